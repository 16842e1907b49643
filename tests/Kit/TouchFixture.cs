/*
 * Sets up the touch tests' runtime and turns finger numbers and window points into queued touch
 * events. The constructor builds the controls and runs one frame, so their rectangles are laid out
 * before a test asks for a centre to press. Events wait in the queue until Frame is called.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.TouchControls;

namespace Zolta.Tests.Kit;

/// <summary>A 1280×720 runtime with the standard shooter controls and helpers to press them.</summary>
sealed class TouchFixture : IDisposable
{
    public readonly HeadlessRunner H = new();
    public readonly InputSystem Input;
    public TouchHud Hud;

    public TouchFixture(Action<TouchHud> configure = null)
    {
        // Static, so it is set both here and on disposal; a value left by one test would change
        // how the next one routes fingers.
        TouchControlsKit.UiMode = true;
        Input = H.Runtime.GetSystem<InputSystem>();
        Input.SetScreenSize(1280, 720);
        H.Runtime.Build(() =>
        {
            Hud = TouchLayout.AddShooterControls(TouchLayout.CreateCanvas());
            // Runs before the first frame, so changed settings are in place from the start.
            configure?.Invoke(Hud);
        });
        H.Frame();
    }

    public static Vector2 Centre(Component c) => c.GetComponent<UIRect>().ScreenRect.Center;

    public void Down(int finger, Vector2 p) => Input.QueueTouch(finger, TouchPhase.Began, p);
    public void Move(int finger, Vector2 p) => Input.QueueTouch(finger, TouchPhase.Moved, p);
    public void Up(int finger, Vector2 p) => Input.QueueTouch(finger, TouchPhase.Ended, p);
    public void Frame() => H.Frame();

    public void Dispose()
    {
        TouchControlsKit.UiMode = true;
        H.Dispose();
    }
}
