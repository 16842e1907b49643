using System.Numerics;
using Zolta.Engine;

namespace Zolta.TouchControls;

/// <summary>
/// The movement stick. Its object's rect is the touch zone; the child "Base" is the ring and its child
/// "Knob" follows the finger. A floating stick moves its base to where the finger lands and goes home
/// when it lifts. Values are -1..1 with Y up meaning forward. While not <see cref="Activated"/> it is
/// hidden, ignores touches and reads zero.
/// </summary>
public sealed class TouchJoystick : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    /// <summary>How far the knob travels from the centre, in reference pixels.</summary>
    public float Radius = 80f;
    public bool Floating = true;
    /// <summary>Deflection below this reads zero; above it the values run from 0 to 1 again.</summary>
    public float DeadZone;
    public UIRect BaseRect;
    public UIRect KnobRect;

    [NoCopy] int _finger = NoFinger;
    [NoCopy] Vector2 _touchValue;
    [NoCopy] Vector2 _external;
    [NoCopy] long _externalFrame = long.MinValue;
    [NoCopy] Vector2 _home;
    [NoCopy] bool _homeKnown;
    [NoCopy] CanvasGroup _group;
    [NoCopy] Canvas _canvas;
    bool _activated = true;

    const int NoFinger = int.MinValue;

    public float HorizontalValue => Value.X;
    public float VerticalValue => Value.Y;

    /// <summary>Touch deflection while a finger holds the stick, else the keyboard/gamepad axis.</summary>
    public Vector2 Value
    {
        get
        {
            if (!_activated || !IsActiveAndEnabled) return Vector2.Zero;
            if (_finger != NoFinger) return _touchValue;
            // The feeder sets the axis every frame; a stale one (feeder gone) falls back to zero.
            if (Time.FrameCount - _externalFrame > 1) return Vector2.Zero;
            return ApplyDeadZone(_external);
        }
    }

    public bool IsHeld => _finger != NoFinger;

    public bool Activated
    {
        get => _activated;
        set
        {
            if (_activated == value) return;
            _activated = value;
            if (!value) ReleaseFinger();
            ApplyVisibility();
        }
    }

    /// <summary>Keyboard or gamepad movement (WASD, left stick) this frame; a finger on the stick wins.</summary>
    public void SetExternalAxis(Vector2 axis)
    {
        if (float.IsNaN(axis.X) || float.IsNaN(axis.Y)) axis = Vector2.Zero;
        if (axis.LengthSquared() > 1f) axis = Vector2.Normalize(axis);
        _external = axis;
        _externalFrame = Time.FrameCount;
    }

    public override void Awake()
    {
        BaseRect ??= Transform.Find("Base")?.SceneObject.GetComponent<UIRect>();
        KnobRect ??= (BaseRect != null ? BaseRect.Transform.Find("Knob") : Transform.Find("Knob"))?.SceneObject.GetComponent<UIRect>();
        _group = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        ApplyVisibility();
    }

    public override void Start()
    {
        _canvas = SceneObject.GetComponentInParent<Canvas>();
        RememberHome();
    }

    void RememberHome()
    {
        if (_homeKnown || BaseRect == null) return;
        _home = BaseRect.AnchoredPosition;
        _homeKnown = true;
    }

    public override void OnDisable() => ReleaseFinger();

    void ApplyVisibility()
    {
        if (_group == null) return;
        _group.Alpha = _activated ? 1f : 0f;
        _group.BlocksRaycasts = _activated;
        _group.Interactable = _activated;
    }

    float Scale
    {
        get
        {
            if (!_canvas.IsAlive()) _canvas = SceneObject.GetComponentInParent<Canvas>();
            return _canvas != null ? _canvas.ScaleFactor : 1f;
        }
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (!_activated || _finger != NoFinger) return;
        _finger = e.PointerId;
        RememberHome();
        if (Floating && BaseRect != null)
        {
            // Keep the base's own anchor: only its offset moves, so releasing restores it exactly.
            var zone = SceneObject.GetComponent<UIRect>();
            var zr = zone != null ? zone.ScreenRect : new Rect(0, 0, Screen.Width, Screen.Height);
            var anchor = new Vector2(zr.X + BaseRect.AnchorMin.X * zr.Width, zr.Y + BaseRect.AnchorMin.Y * zr.Height);
            var size = BaseRect.SizeDelta * Scale;
            var centreOffset = (new Vector2(0.5f, 0.5f) - BaseRect.Pivot) * size;
            BaseRect.AnchoredPosition = (e.Position - centreOffset - anchor) / Scale;
        }
        Track(e.Position);
    }

    public void OnDrag(PointerEvent e)
    {
        if (e.PointerId == _finger) Track(e.Position);
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (e.PointerId == _finger) ReleaseFinger();
    }

    void Track(Vector2 position)
    {
        var centre = BaseCentre();
        float r = MathF.Max(1e-3f, Radius * Scale);
        var d = (position - centre) / r;
        d.Y = -d.Y;
        if (d.LengthSquared() > 1f) d = Vector2.Normalize(d);
        _touchValue = ApplyDeadZone(d);
    }

    Vector2 BaseCentre()
    {
        if (BaseRect != null) return BaseRect.ScreenRect.Center;
        var zone = SceneObject.GetComponent<UIRect>();
        return zone != null ? zone.ScreenRect.Center : new Vector2(Screen.Width, Screen.Height) * 0.5f;
    }

    Vector2 ApplyDeadZone(Vector2 v)
    {
        if (DeadZone <= 0f) return v;
        float len = v.Length();
        if (len <= DeadZone || DeadZone >= 1f) return Vector2.Zero;
        return v / len * ((len - DeadZone) / (1f - DeadZone));
    }

    void ReleaseFinger()
    {
        _finger = NoFinger;
        _touchValue = Vector2.Zero;
        if (Floating && _homeKnown && BaseRect != null) BaseRect.AnchoredPosition = _home;
    }

    public override void LateUpdate()
    {
        if (KnobRect == null) return;
        var v = Value;
        KnobRect.AnchoredPosition = new Vector2(v.X * Radius, -v.Y * Radius);
    }
}
