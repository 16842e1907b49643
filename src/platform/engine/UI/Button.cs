namespace Zolta.Engine;

/// <summary>
/// A push button. <see cref="OnPress"/> when the first finger goes down on it, <see cref="OnRelease"/>
/// when the last one lifts (or the button is hidden), <see cref="OnClick"/> when a finger lifts over it.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick = new();
    public UIEvent OnPress = new();
    public UIEvent OnRelease = new();

    protected override void Pressed(PointerEvent e) => OnPress.Invoke();
    protected override void Released() => OnRelease.Invoke();

    public void OnPointerClick(PointerEvent e)
    {
        if (ClickAllowed(e)) OnClick.Invoke();
    }
}
