using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// Scales a canvas by the window height on wide screens and by its width on narrower ones, so a layout
/// made for 16:9 always fits across the screen.
/// </summary>
public sealed class CanvasFit : Component
{
    Canvas _canvas;

    public override void Awake()
    {
        _canvas = GetComponent<Canvas>();
        Update();
    }

    public override void Update()
    {
        if (_canvas == null || Screen.Height <= 0) return;
        float aspect = Screen.Width / (float)Screen.Height;
        float reference = _canvas.ReferenceResolution.X / _canvas.ReferenceResolution.Y;
        _canvas.MatchWidthOrHeight = aspect >= reference ? 1f : 0f;
    }
}
