using System.Numerics;

namespace Zolta.Engine;

public enum UIDrawKind { Image, Label, WorldBar }

/// <summary>
/// One thing for the host to draw, in order, with everything resolved: window-pixel rect (origin
/// top-left, Y down), clip rect, colour with the canvas groups' alpha already in its A.
/// Images: the sprite's <see cref="SourceRect"/> (texture pixels) goes onto <see cref="Rect"/>;
/// horizontal and vertical fills are already cropped into both; a radial fill is left to the host
/// (<see cref="FillMethod"/>, <see cref="FillAmount"/>, <see cref="FillOrigin"/>, <see cref="FillClockwise"/>).
/// Labels: <see cref="Lines"/> relative to the rect's corner at <see cref="FontSize"/> pixels.
/// World bars: <see cref="WorldPosition"/> to project, <see cref="Rect"/> holds the size (centred on 0,0).
/// </summary>
public struct UIDrawItem
{
    public UIDrawKind Kind;
    public Rect Rect;
    public Rect Clip;
    public Color Color;
    public float Alpha;
    public int SortOrder;
    public Component Source;
    public Canvas Canvas;
    /// <summary>Set for items of a world-space canvas: rects are in the canvas's own units.</summary>
    public bool WorldSpace;

    // image
    public Sprite Sprite;
    public Rect SourceRect;
    public FillMethod FillMethod;
    public float FillAmount;
    public int FillOrigin;
    public bool FillClockwise;
    /// <summary>Degrees clockwise about the rect's centre.</summary>
    public float Rotation;

    // label
    public IReadOnlyList<TextLine> Lines;
    public float FontSize;
    public string Font;
    public bool Bold;
    public bool Outline;
    public Color OutlineColor;
    public bool Shadow;
    public Color ShadowColor;
    public Vector2 ShadowOffset;

    // world bar
    public Vector3 WorldPosition;
    public Color BackColor;
    public float MaxDistance;
}
