/*
 * Lets tests drive the input pump without a window or real devices. A test sets the public fields,
 * the pump reads them through the interface members, and EndFrame then drops the values that last
 * one frame. Held keys, held buttons, touches and gamepad state stay until the test changes them.
 * The cursor lock goes the other way: the pump sets it and the test reads it.
 */
using System.Numerics;
using Raylib_cs;
using Zolta.Desktop;

namespace Zolta.Tests.Desktop;

/// <summary>A window's devices as the pump sees them, set by hand between frames.</summary>
sealed class FakeInputDevice : IInputDevice
{
    /// <summary>
    /// Kept apart from KeysDown so that a tap already over can be staged: queued as a press, yet
    /// not held.
    /// </summary>
    public readonly Queue<KeyboardKey> Pressed = new();
    public readonly HashSet<KeyboardKey> KeysDown = new();
    public readonly HashSet<MouseButton> MouseDown = new(), MousePressed = new(), MouseReleased = new();
    public Vector2 Mouse = new(100, 100), Delta;
    public float Wheel;
    public bool OnScreen = true;
    public bool RealTouches;
    public readonly List<(int Id, Vector2 Position)> Touches = new();
    public bool Pad;
    public readonly Dictionary<GamepadAxis, float> Axes = new();
    public readonly HashSet<GamepadButton> PadDown = new();
    /// <summary>
    /// Null until the pump first sets the lock, which tells "never set" from "set to free".
    /// </summary>
    public bool? Locked;

    /// <summary>A click that went down and up since the last frame.</summary>
    public void QuickClick(MouseButton b = MouseButton.Left)
    {
        MousePressed.Add(b);
        MouseReleased.Add(b);
        // The button ends up not held though both edges are set, so a reader that looks only at
        // IsMouseDown misses this click.
        MouseDown.Remove(b);
    }

    /// <summary>
    /// Sets the edge and the held state together; EndFrame clears the edge, and the button stays
    /// down until Release.
    /// </summary>
    public void Press(MouseButton b = MouseButton.Left) { MousePressed.Add(b); MouseDown.Add(b); }
    public void Release(MouseButton b = MouseButton.Left) { MouseReleased.Add(b); MouseDown.Remove(b); }

    /// <summary>What Raylib forgets at the start of the next frame.</summary>
    public void EndFrame()
    {
        Pressed.Clear();
        MousePressed.Clear();
        MouseReleased.Clear();
        Delta = Vector2.Zero;
        Wheel = 0f;
    }

    /// <summary>
    /// Each queued press is handed out once, and Null marks the end of the queue, so a caller can
    /// read until it gets Null.
    /// </summary>
    public KeyboardKey NextKeyPressed() => Pressed.Count > 0 ? Pressed.Dequeue() : KeyboardKey.Null;
    public bool IsKeyDown(KeyboardKey key) => KeysDown.Contains(key);
    public Vector2 MousePosition => Mouse;
    public Vector2 MouseDelta => Delta;
    public float MouseWheel => Wheel;
    public bool IsMouseDown(MouseButton button) => MouseDown.Contains(button);
    public bool IsMousePressed(MouseButton button) => MousePressed.Contains(button);
    public bool IsMouseReleased(MouseButton button) => MouseReleased.Contains(button);
    public bool CursorOnScreen => OnScreen;
    public bool HasRealTouches => RealTouches;
    public int TouchCount => Touches.Count;
    public int TouchId(int index) => Touches[index].Id;
    public Vector2 TouchPosition(int index) => Touches[index].Position;
    public bool GamepadAvailable => Pad;
    /// <summary>
    /// An axis that the test has not set reads as 0.
    /// </summary>
    public float GamepadAxis(GamepadAxis axis) => Axes.TryGetValue(axis, out var v) ? v : 0f;
    public bool IsGamepadDown(GamepadButton button) => PadDown.Contains(button);
    public void SetCursorLocked(bool locked) => Locked = locked;
}
