namespace Zolta.Engine;

/// <summary>
/// Base of touchable controls: interactable switch, pressed state per finger and the tint of the
/// target graphic. A control that is not interactable (itself or through a canvas group) still
/// swallows touches that land on it but does nothing with them.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    public bool Interactable = true;
    /// <summary>The graphic tinted by state; the graphic on the same object when left empty.</summary>
    public Graphic TargetGraphic;
    public ColorBlock Colors = ColorBlock.Default;

    [NoCopy] List<int> _pointers;
    [NoCopy] Graphic _tinted;

    /// <summary>Held down by at least one finger that went down while it was interactable.</summary>
    public bool IsPressed => _pointers != null && _pointers.Count > 0;

    /// <summary>Interactable itself and not locked by a canvas group above.</summary>
    public bool IsInteractable() => Interactable && UILayout.GroupsAllowInteraction(Transform);

    public Color NormalColor { get => Colors.Normal; set => Colors.Normal = value; }
    public Color PressedColor { get => Colors.Pressed; set => Colors.Pressed = value; }
    public Color DisabledColor { get => Colors.Disabled; set => Colors.Disabled = value; }

    internal Color CurrentTint => !IsInteractable() ? Colors.Disabled : IsPressed ? Colors.Pressed : Colors.Normal;

    public override void OnEnable() => BindGraphic();

    // The graphic may be added after the control; look again when it first runs.
    public override void Start()
    {
        if (_tinted == null) BindGraphic();
    }

    void BindGraphic()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        _tinted = TargetGraphic;
        if (_tinted != null) _tinted._tintOwner = this;
    }

    public override void OnDisable()
    {
        if (_tinted != null && ReferenceEquals(_tinted._tintOwner, this)) _tinted._tintOwner = null;
        _tinted = null;
        // A control hidden under a finger must not stay pressed (a fire button would keep firing).
        if (IsPressed)
        {
            _pointers.Clear();
            Released();
        }
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (!IsInteractable()) return;
        _pointers ??= new List<int>(4);
        if (_pointers.Contains(e.PointerId)) return;
        _pointers.Add(e.PointerId);
        if (_pointers.Count == 1) Pressed(e);
        PointerDown(e);
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (_pointers == null || !_pointers.Remove(e.PointerId)) { _lastUpWasOurs = false; return; }
        _lastUpWasOurs = true;
        if (_pointers.Count == 0) Released();
    }

    [NoCopy] bool _lastUpWasOurs;

    /// <summary>True inside a click that follows a press this control accepted.</summary>
    protected bool ClickAllowed(PointerEvent e) => _lastUpWasOurs && IsInteractable();

    protected virtual void Pressed(PointerEvent e) { }
    protected virtual void PointerDown(PointerEvent e) { }
    protected virtual void Released() { }
}
