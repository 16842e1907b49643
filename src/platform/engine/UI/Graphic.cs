namespace Zolta.Engine;

/// <summary>Something the UI draws: an image or a label. Only graphics with a raycast target are hit by touches.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;
    public bool RaycastTarget = true;

    /// <summary>The control that tints this graphic (pressed, disabled); set while that control is enabled.</summary>
    [NoCopy] internal Selectable _tintOwner;

    internal Color TintedColor
    {
        get
        {
            var t = _tintOwner;
            return t != null && t.IsActiveAndEnabled ? Color * t.CurrentTint : Color;
        }
    }

    public Rect ScreenRect
    {
        get
        {
            UILayout.Resolve(Transform, out var r, out _);
            return r;
        }
    }
}
