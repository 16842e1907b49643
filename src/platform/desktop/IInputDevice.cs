using System.Numerics;
using Raylib_cs;

namespace Zolta.Desktop;

/// <summary>What the input pump reads from the window each frame (Raylib in the game, a fake in tests).</summary>
public interface IInputDevice
{
    /// <summary>Next key from the press queue of this frame, <see cref="KeyboardKey.Null"/> when empty.</summary>
    KeyboardKey NextKeyPressed();
    bool IsKeyDown(KeyboardKey key);

    Vector2 MousePosition { get; }
    Vector2 MouseDelta { get; }
    float MouseWheel { get; }
    bool IsMouseDown(MouseButton button);
    bool IsMousePressed(MouseButton button);
    bool IsMouseReleased(MouseButton button);
    bool CursorOnScreen { get; }

    /// <summary>False where the window system only turns the mouse into a touch (desktop GLFW).</summary>
    bool HasRealTouches { get; }
    int TouchCount { get; }
    int TouchId(int index);
    Vector2 TouchPosition(int index);

    bool GamepadAvailable { get; }
    float GamepadAxis(GamepadAxis axis);
    bool IsGamepadDown(GamepadButton button);

    void SetCursorLocked(bool locked);

    /// <summary>Called once a frame before anything is read.</summary>
    void BeginFrame() { }
}

/// <summary>The window's devices through Raylib.</summary>
public sealed class RaylibInputDevice : IInputDevice
{
    public KeyboardKey NextKeyPressed() => (KeyboardKey)Raylib.GetKeyPressed();
    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);
    public Vector2 MousePosition => Raylib.GetMousePosition();
    public Vector2 MouseDelta => Raylib.GetMouseDelta();
    public float MouseWheel => Raylib.GetMouseWheelMove();
    public bool IsMouseDown(MouseButton button) => Raylib.IsMouseButtonDown(button);
    // A click that went down and up inside one poll is only in the hook's counts.
    public bool IsMousePressed(MouseButton button) => Raylib.IsMouseButtonPressed(button) || MouseClickHook.PressedThisFrame(button);
    public bool IsMouseReleased(MouseButton button) => Raylib.IsMouseButtonReleased(button) || MouseClickHook.ReleasedThisFrame(button);
    public void BeginFrame() => MouseClickHook.BeginFrame();
    public bool CursorOnScreen => Raylib.IsCursorOnScreen();
    // GLFW reports the mouse as touch point 0; that is already the mouse.
    public bool HasRealTouches => false;
    public int TouchCount => Raylib.GetTouchPointCount();
    public int TouchId(int index) => Raylib.GetTouchPointId(index);
    public Vector2 TouchPosition(int index) => Raylib.GetTouchPosition(index);
    public bool GamepadAvailable => Raylib.IsGamepadAvailable(0);
    public float GamepadAxis(GamepadAxis axis) => Raylib.GetGamepadAxisMovement(0, axis);
    public bool IsGamepadDown(GamepadButton button) => Raylib.IsGamepadButtonDown(0, button);

    public void SetCursorLocked(bool locked)
    {
        if (locked) Raylib.DisableCursor();
        else Raylib.EnableCursor();
    }
}
