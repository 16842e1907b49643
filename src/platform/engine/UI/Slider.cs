/*
 * Turns presses and drags into a clamped number and shows it by moving anchors. A pointer position
 * becomes a 0..1 fraction of the track, then a value between the limits, and Set stores it. Every
 * route to a new value or limit ends in Set, which clamps, stores, redraws and only then notifies.
 * Press tracking and locking come from Selectable, whose accepted presses arrive through
 * PointerDown.
 */
using System.Numerics;

namespace Zolta.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by pressing or dragging
/// anywhere along its track. The track is the parent of <see cref="HandleRect"/> (or of
/// <see cref="FillRect"/>) when one is set, else the slider's own rect. Setting <see cref="Value"/>
/// to a new value fires <see cref="OnValueChanged"/>; <see cref="SetValueWithoutNotify"/> does not.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    public UIRect FillRect;
    public UIRect HandleRect;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    public UIEvent<float> OnValueChanged = new();

    float _min, _max = 1f, _value;
    bool _whole;

    /// <summary>
    /// Moving a limit clamps the value again and can notify: at 0.8, lowering MaxValue to 0.5 sends
    /// 0.5 to listeners.
    /// </summary>
    public float MinValue { get => _min; set { _min = value; Set(_value, true); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, true); } }
    public bool WholeNumbers { get => _whole; set { _whole = value; Set(_value, true); } }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>0 at <see cref="MinValue"/>, 1 at <see cref="MaxValue"/>.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    float Clamp(float v)
    {
        if (float.IsNaN(v)) v = _min;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        // Rounding can step outside a fractional range, so clamp again to the whole numbers inside
        // it: in 0.5..2.5, 2.5 rounds to 3 and comes back as 2.
        if (_whole) v = Math.Clamp(MathF.Round(v, MidpointRounding.AwayFromZero), MathF.Ceiling(lo), MathF.Floor(hi));
        return v;
    }

    void Set(float v, bool notify)
    {
        v = Clamp(v);
        bool changed = v != _value;
        _value = v;
        // Runs even when the value is unchanged, because a moved limit shifts its fraction of the
        // track.
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    public override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    void UpdateVisuals()
    {
        float t = NormalizedValue;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        // Screen space is Y down: "bottom to top" starts at y = 1.
        bool reversed = Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;
        // The fill spans a..b and the handle sits at h. At t = 0.25 that is 0..0.25 with the
        // handle at 0.25, or 0.75..1 with the handle at 0.75 when reversed.
        float a = reversed ? 1f - t : 0f, b = reversed ? 1f : t;
        float h = reversed ? 1f - t : t;
        if (FillRect != null)
        {
            FillRect.AnchorMin = horizontal ? new Vector2(a, 0f) : new Vector2(0f, a);
            FillRect.AnchorMax = horizontal ? new Vector2(b, 1f) : new Vector2(1f, b);
        }
        if (HandleRect != null)
        {
            HandleRect.AnchorMin = horizontal ? new Vector2(h, 0f) : new Vector2(0f, h);
            HandleRect.AnchorMax = horizontal ? new Vector2(h, 1f) : new Vector2(1f, h);
        }
    }

    Rect TrackRect()
    {
        // Measures the parent because the handle and fill move with the value.
        var child = HandleRect ?? FillRect;
        var parent = child != null && child.IsAlive() ? child.Transform.Parent : null;
        return parent != null ? UIRectOf(parent) : UIRectOf(Transform);
    }

    static Rect UIRectOf(Transform t)
    {
        UILayout.Resolve(t, out var r, out _);
        return r;
    }

    void SetFromPointer(Vector2 p)
    {
        var r = TrackRect();
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        float len = horizontal ? r.Width : r.Height;
        if (len <= 0f) return;
        float t = horizontal ? (p.X - r.X) / len : (p.Y - r.Y) / len;
        t = Math.Clamp(t, 0f, 1f);
        // Mirrors the flip in UpdateVisuals so the handle lands under the finger: a quarter along
        // a right-to-left track gives 0.75.
        if (Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop) t = 1f - t;
        NormalizedValue = t;
    }

    protected override void PointerDown(PointerEvent e) => SetFromPointer(e.Position);

    public void OnBeginDrag(PointerEvent e) { }

    public void OnDrag(PointerEvent e)
    {
        // Checked on each drag, since a canvas group can lock the slider while a finger is still
        // down.
        if (IsPressed && IsInteractable()) SetFromPointer(e.Position);
    }
}
