using System.Numerics;
using Zolta.Engine;

namespace Zolta.TouchControls;

/// <summary>
/// A thumb-sized action button. <see cref="OnDown"/> when the first finger (or its key) goes down,
/// <see cref="OnUp"/> when the last one lifts, <see cref="OnClick"/> when it lifts over the button.
/// Bound operations get true on press and false on release, so a held fire button keeps firing.
/// The children "Icon", "Label" and "KeyHint" (a small badge with the desktop key) are made when missing.
/// </summary>
public sealed class TouchButton : Selectable, IPointerClickHandler
{
    public UIEvent OnDown = new();
    public UIEvent OnUp = new();
    public UIEvent OnClick = new();

    /// <summary>Text on the key badge ("LMB", "R", "Space"); empty hides the badge.</summary>
    public string KeyHint = "";
    /// <summary>Small caption under the icon; empty for none.</summary>
    public string Label = "";
    /// <summary>Procedural sprite name of the icon ("icon_fire", "icon_reload"...).</summary>
    public string Icon = "";
    /// <summary>Shrinks the button a little while pressed.</summary>
    public float PressedScale = 0.9f;

    [NoCopy] Action<bool>[] _binds = Array.Empty<Action<bool>>();
    [NoCopy] bool _keyDown;
    [NoCopy] UIImage _icon;
    [NoCopy] Engine.Label _label, _hint;
    [NoCopy] SceneObject _hintBadge;
    [NoCopy] string _shownIcon, _shownLabel, _shownHint;
    [NoCopy] Vector3 _restScale;
    [NoCopy] bool _scaled;

    public TouchButton()
    {
        Colors.Normal = new Color(1f, 1f, 1f, 1f);
        Colors.Pressed = new Color(0.75f, 0.85f, 1f, 1f);
        Colors.Disabled = new Color(0.6f, 0.6f, 0.6f, 0.45f);
    }

    /// <summary>op(true) on press, op(false) on release.</summary>
    public void Bind(Action<bool> op)
    {
        if (op == null) return;
        var n = new Action<bool>[_binds.Length + 1];
        _binds.CopyTo(n, 0);
        n[^1] = op;
        _binds = n;
    }

    /// <summary>op() once per tap (finger or key lifted over the button).</summary>
    public void BindTap(Action op) => OnClick.AddListener(op);

    /// <summary>A key standing in for a finger: presses the same button, with the same look and events.</summary>
    public void PressFromKey(bool down)
    {
        if (down == _keyDown) return;
        var e = new PointerEvent { PointerId = TouchControlsKit.KeyPointerId, Position = ScreenRectCentre(), TapCount = 1 };
        if (down)
        {
            if (!IsActiveAndEnabled || !IsInteractable()) return;
            _keyDown = true;
            OnPointerDown(e);
            return;
        }
        _keyDown = false;
        OnPointerUp(e);
        if (ClickAllowed(e)) OnClick.Invoke();
    }

    Vector2 ScreenRectCentre()
    {
        var r = SceneObject.GetComponent<UIRect>();
        return r != null ? r.ScreenRect.Center : Vector2.Zero;
    }

    protected override void Pressed(PointerEvent e)
    {
        OnDown.Invoke();
        Call(true);
    }

    protected override void Released()
    {
        OnUp.Invoke();
        Call(false);
    }

    void Call(bool value)
    {
        var list = _binds;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](value); }
            catch (Exception ex) { Log.Exception("touch button " + Name, ex); }
        }
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (ClickAllowed(e)) OnClick.Invoke();
    }

    public override void OnDisable()
    {
        _keyDown = false;
        base.OnDisable();
        RestoreScale();
    }

    public override void Start()
    {
        base.Start();
        _restScale = Transform.LocalScale;
        EnsureVisuals();
        SyncVisuals();
    }

    public override void LateUpdate()
    {
        SyncVisuals();
        bool pressed = IsPressed && IsInteractable();
        if (pressed && !_scaled)
        {
            _restScale = Transform.LocalScale;
            Transform.LocalScale = new Vector3(_restScale.X * PressedScale, _restScale.Y * PressedScale, _restScale.Z);
            _scaled = true;
        }
        else if (!pressed) RestoreScale();
    }

    void RestoreScale()
    {
        if (!_scaled) return;
        Transform.LocalScale = _restScale;
        _scaled = false;
    }

    void EnsureVisuals()
    {
        _icon = Child("Icon")?.GetComponent<UIImage>();
        _label = Child("Label")?.GetComponent<Engine.Label>();
        _hintBadge = Child("KeyHint");
        _hint = _hintBadge != null ? _hintBadge.Transform.Find("Text")?.SceneObject.GetComponent<Engine.Label>() : null;
        if (_icon == null && !string.IsNullOrEmpty(Icon)) _icon = TouchLayout.AddIcon(Transform);
        if (_label == null && !string.IsNullOrEmpty(Label)) _label = TouchLayout.AddCaption(Transform);
        if (_hint == null && !string.IsNullOrEmpty(KeyHint))
        {
            _hint = TouchLayout.AddKeyBadge(Transform);
            _hintBadge = _hint.SceneObject.Transform.Parent.SceneObject;
        }
    }

    SceneObject Child(string name) => Transform.Find(name)?.SceneObject;

    // Texts are compared by reference, so an unchanged button costs nothing per frame.
    void SyncVisuals()
    {
        if (!ReferenceEquals(_shownIcon ?? "", Icon ?? ""))
        {
            _shownIcon = Icon;
            if (_icon == null && !string.IsNullOrEmpty(Icon)) _icon = TouchLayout.AddIcon(Transform);
            if (_icon != null)
            {
                _icon.Sprite = string.IsNullOrEmpty(Icon) ? null : Sprite.Named(Icon);
                _icon.Enabled = !string.IsNullOrEmpty(Icon);
            }
        }
        if (!ReferenceEquals(_shownLabel ?? "", Label ?? ""))
        {
            _shownLabel = Label;
            if (_label == null && !string.IsNullOrEmpty(Label)) _label = TouchLayout.AddCaption(Transform);
            if (_label != null) _label.Text = Label ?? "";
        }
        if (!ReferenceEquals(_shownHint ?? "", KeyHint ?? ""))
        {
            _shownHint = KeyHint;
            if (_hint == null && !string.IsNullOrEmpty(KeyHint))
            {
                _hint = TouchLayout.AddKeyBadge(Transform);
                _hintBadge = _hint.SceneObject.Transform.Parent.SceneObject;
            }
            if (_hint != null) _hint.Text = KeyHint ?? "";
            if (_hintBadge != null) _hintBadge.SetActive(!string.IsNullOrEmpty(KeyHint));
        }
    }
}
