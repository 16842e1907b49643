using System.Numerics;
using Zolta.Engine;

namespace Zolta.TouchControls;

/// <summary>
/// The look area. While a finger drags on it, <see cref="HorizontalValue"/>/<see cref="VerticalValue"/>
/// give this frame's movement in look units (reference pixels × <see cref="Sensitivity"/>, Y up positive).
/// The first finger on the pad owns it; others are ignored until it lifts. Mouse and right-stick look
/// arrive through <see cref="AddExternalDelta"/>: what is added before this frame's first read counts in this
/// frame (the desktop controls run ahead of the look's readers), anything later in the next.
/// </summary>
[RunOrder(FrameOrder.DeviceInput)]
public sealed class TouchPad : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public float Sensitivity = 1f;

    const int NoFinger = int.MinValue;

    [NoCopy] int _finger = NoFinger;
    [NoCopy] Vector2 _touchDelta;
    [NoCopy] long _touchFrame = long.MinValue;
    [NoCopy] Vector2 _external, _pendingExternal;
    [NoCopy] long _flipFrame = long.MinValue, _pendingFrame = long.MinValue;
    [NoCopy] long _pollFrame = long.MinValue;
    [NoCopy] bool _rawFinger;
    [NoCopy] Canvas _canvas;

    public bool IsDragging
    {
        get
        {
            Poll();
            if (!IsActiveAndEnabled) return false;
            return _finger != NoFinger || External != Vector2.Zero;
        }
    }

    public float HorizontalValue => Delta.X;
    public float VerticalValue => Delta.Y;

    public Vector2 Delta
    {
        get
        {
            Poll();
            if (!IsActiveAndEnabled) return Vector2.Zero;
            var d = _touchFrame == Time.FrameCount ? _touchDelta : Vector2.Zero;
            return d + External;
        }
    }

    /// <summary>Look movement from the mouse or a stick, already in look units.</summary>
    public void AddExternalDelta(Vector2 delta)
    {
        if (float.IsNaN(delta.X) || float.IsNaN(delta.Y) || float.IsInfinity(delta.X) || float.IsInfinity(delta.Y)) return;
        long f = Time.FrameCount;
        if (_pendingFrame < f - 1) _pendingExternal = Vector2.Zero;
        _pendingExternal += delta;
        _pendingFrame = f;
    }

    Vector2 External
    {
        get
        {
            Flip();
            return _external;
        }
    }

    // The first read of a frame takes what was added since the last read, in this frame or the one
    // before; additions after it wait for the next frame, and anything older has gone stale.
    void Flip()
    {
        long f = Time.FrameCount;
        if (f == _flipFrame) return;
        _external = _pendingFrame >= f - 1 ? _pendingExternal : Vector2.Zero;
        _pendingExternal = Vector2.Zero;
        _flipFrame = f;
    }

    public override void Start() => _canvas = SceneObject.GetComponentInParent<Canvas>();

    public override void OnDisable() => Release();

    float Scale
    {
        get
        {
            if (!_canvas.IsAlive()) _canvas = SceneObject.GetComponentInParent<Canvas>();
            return _canvas != null && _canvas.ScaleFactor > 0f ? _canvas.ScaleFactor : 1f;
        }
    }

    void AddTouchDelta(Vector2 pixels)
    {
        long f = Time.FrameCount;
        if (_touchFrame != f) { _touchDelta = Vector2.Zero; _touchFrame = f; }
        var d = pixels / Scale * Sensitivity;
        _touchDelta += new Vector2(d.X, -d.Y);
    }

    void Release()
    {
        _finger = NoFinger;
        _rawFinger = false;
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (!TouchControlsKit.UiMode || _finger != NoFinger) return;
        _finger = e.PointerId;
        _rawFinger = false;
    }

    public void OnDrag(PointerEvent e)
    {
        if (e.PointerId == _finger && !_rawFinger) AddTouchDelta(e.Delta);
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (e.PointerId == _finger && !_rawFinger) Release();
    }

    public override void Update() => Poll();

    /// <summary>Out of UI mode the pad reads raw touches inside its area, whatever lies on top.</summary>
    void Poll()
    {
        long f = Time.FrameCount;
        if (_pollFrame == f) return;
        _pollFrame = f;
        if (TouchControlsKit.UiMode || !IsActiveAndEnabled)
        {
            if (_rawFinger) Release();
            return;
        }
        if (_finger != NoFinger && !_rawFinger) return; // a UI-routed finger from before the switch
        var touches = Input.Touches;
        if (_rawFinger)
        {
            bool seen = false;
            for (int i = 0; i < touches.Length; i++)
            {
                var t = touches[i];
                if (t.FingerId != _finger) continue;
                seen = true;
                if (t.Phase == TouchPhase.Moved) AddTouchDelta(t.DeltaPosition);
                else if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) Release();
                break;
            }
            if (!seen) Release();
            return;
        }
        var zone = SceneObject.GetComponent<UIRect>();
        if (zone == null) return;
        var r = zone.ScreenRect;
        for (int i = 0; i < touches.Length; i++)
        {
            var t = touches[i];
            if (t.Phase != TouchPhase.Began || !r.Contains(t.Position)) continue;
            _finger = t.FingerId;
            _rawFinger = true;
            break;
        }
    }
}
