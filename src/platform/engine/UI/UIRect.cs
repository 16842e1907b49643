using System.Numerics;

namespace Zolta.Engine;

/// <summary>
/// Where a UI element sits inside its parent's rect. All vectors use the screen convention:
/// (0,0) is the parent's top-left corner and Y grows downwards, so AnchorMin is the top-left anchor.
/// Positions and sizes are reference pixels of the canvas; <see cref="ScreenRect"/> is window pixels.
/// The transform's local X/Y scale scales the element (and its children) about its pivot.
/// An object without a UIRect under a canvas takes its parent's rect.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchor reference point.</summary>
    public Vector2 AnchoredPosition;
    /// <summary>Size beyond the anchors' span (the whole size when both anchors coincide).</summary>
    public Vector2 SizeDelta = new(100f, 100f);
    /// <summary>A <see cref="GridLayout"/> on the parent leaves this element alone.</summary>
    public bool IgnoreLayout;

    /// <summary>Top-left corner relative to the top-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set => SetOffsets(value, OffsetMax);
    }

    /// <summary>Bottom-right corner relative to the bottom-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set => SetOffsets(OffsetMin, value);
    }

    void SetOffsets(Vector2 min, Vector2 max)
    {
        SizeDelta = max - min;
        AnchoredPosition = min + SizeDelta * Pivot;
    }

    /// <summary>Fills the parent, optionally inset by the given reference pixels.</summary>
    public UIRect Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SetOffsets(new Vector2(left, top), new Vector2(-right, -bottom));
        return this;
    }

    /// <summary>
    /// Pins the element to one anchor point of its parent with a fixed size. The pivot defaults to the
    /// anchor, so (1,0) with position (-20, 20) keeps the element 20 px inside the top-right corner.
    /// </summary>
    public UIRect SetAnchored(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>This element's rect given its parent's rect and the pixels per reference pixel there.</summary>
    public Rect Resolve(Rect parent, float scale) => Resolve(parent, new Vector2(scale, scale));

    public Rect Resolve(Rect parent, Vector2 scale)
    {
        float aMinX = parent.X + AnchorMin.X * parent.Width, aMinY = parent.Y + AnchorMin.Y * parent.Height;
        float aMaxX = parent.X + AnchorMax.X * parent.Width, aMaxY = parent.Y + AnchorMax.Y * parent.Height;
        float w = aMaxX - aMinX + SizeDelta.X * scale.X;
        float h = aMaxY - aMinY + SizeDelta.Y * scale.Y;
        float px = aMinX + (aMaxX - aMinX) * Pivot.X + AnchoredPosition.X * scale.X;
        float py = aMinY + (aMaxY - aMinY) * Pivot.Y + AnchoredPosition.Y * scale.Y;
        var ls = Transform.LocalScale;
        w *= MathF.Abs(ls.X);
        h *= MathF.Abs(ls.Y);
        return new Rect(px - Pivot.X * w, py - Pivot.Y * h, w, h);
    }

    /// <summary>Window pixels, computed from the parents now (always current).</summary>
    public Rect ScreenRect
    {
        get
        {
            UILayout.Resolve(Transform, out var r, out _);
            return r;
        }
    }

    /// <summary>Size in reference pixels.</summary>
    public Vector2 Size
    {
        get
        {
            UILayout.Resolve(Transform, out var r, out var k);
            return k.X > 0f && k.Y > 0f ? new Vector2(r.Width / k.X, r.Height / k.Y) : Vector2.Zero;
        }
    }
}
