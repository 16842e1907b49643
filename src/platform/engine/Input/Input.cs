using System.Numerics;

namespace Zolta.Engine;

/// <summary>
/// What the player is doing this frame: touches, keys, mouse and gamepad, as applied at the start of
/// the frame by the current runtime's <see cref="InputSystem"/>. Positions are window pixels,
/// origin at the top-left corner, Y down. Down/Up queries are true for exactly one frame.
/// </summary>
public static class Input
{
    static Runtime _cachedRuntime;
    static InputSystem _cached;

    /// <summary>The current runtime's input system (created on first use).</summary>
    public static InputSystem System
    {
        get
        {
            var rt = Runtime.Current;
            if (!ReferenceEquals(rt, _cachedRuntime) || _cached == null)
            {
                _cachedRuntime = rt;
                _cached = rt.GetSystem<InputSystem>();
            }
            return _cached;
        }
    }

    public static int TouchCount => System.TouchCount;
    /// <summary>Touches in the order their fingers went down. Throws for an index outside 0..TouchCount-1.</summary>
    public static Touch GetTouch(int index) => System.GetTouch(index);
    /// <summary>All touches of this frame, oldest finger first; valid until the next frame.</summary>
    public static ReadOnlySpan<Touch> Touches => System.Touches;
    public static bool TryGetTouchById(int fingerId, out Touch touch) => System.TryGetTouchById(fingerId, out touch);

    public static bool GetKey(Key key) => System.GetKey(key);
    public static bool GetKeyDown(Key key) => System.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => System.GetKeyUp(key);
    /// <summary>Some key, mouse button or gamepad button went down this frame.</summary>
    public static bool AnyKeyDown => System.AnyKeyDown;

    public static Vector2 MousePosition => System.MousePosition;
    /// <summary>Raw mouse motion this frame (also while the pointer is locked).</summary>
    public static Vector2 MouseDelta => System.MouseDelta;
    public static float MouseWheel => System.MouseWheel;
    /// <summary>0 left, 1 right, 2 middle, 3 back, 4 forward.</summary>
    public static bool GetMouseButton(int button) => System.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => System.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => System.GetMouseButtonUp(button);

    public static bool GamepadConnected => System.GamepadConnected;
    public static float GetGamepadAxis(GamepadAxis axis) => System.GetGamepadAxis(axis);
    public static bool GetGamepadButton(GamepadButton button) => System.GetGamepadButton(button);
    public static bool GetGamepadButtonDown(GamepadButton button) => System.GetGamepadButtonDown(button);
    public static bool GetGamepadButtonUp(GamepadButton button) => System.GetGamepadButtonUp(button);

    /// <summary>Set by game code that wants mouse look; the host hides and captures the cursor.</summary>
    public static bool PointerLocked
    {
        get => System.PointerLocked;
        set => System.PointerLocked = value;
    }
}
