/*
 * Keeps a boolean that accepted clicks and code both change through Set, which updates the
 * checkmark before telling listeners and does nothing when the value is the same.
 */
namespace Zolta.Engine;

/// <summary>An on/off switch flipped by a click; <see cref="Checkmark"/> is shown while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    public Graphic Checkmark;
    public UIEvent<bool> OnValueChanged = new();

    bool _isOn = true;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        if (Checkmark != null) Checkmark.Enabled = value;
        if (notify) OnValueChanged.Invoke(value);
    }

    public override void OnEnable()
    {
        base.OnEnable();
        // Set skips equal values, so a checkmark assigned later is matched to the state here.
        if (Checkmark != null) Checkmark.Enabled = _isOn;
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (ClickAllowed(e)) IsOn = !IsOn;
    }
}
