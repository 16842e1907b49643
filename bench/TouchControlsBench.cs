/*
 * Measures what one frame of the on-screen shooter controls costs in time and in managed bytes.
 * Run builds a headless scene, puts three fingers down, runs 120 unmeasured frames and then times
 * 3000 more through the same Frame helper. Frame queues its touches before the tick, reads the
 * control values after it, and only then ends the frame.
 */
using System.Diagnostics;
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.TouchControls;

namespace Zolta.Bench;

/// <summary>
/// The on-screen controls in play: the shooter layout with three fingers held (stick pushed, fire held,
/// look pad dragging), key-fed stick and look, and the off-screen indicator following 40 targets.
/// Reports the cost per frame and the bytes allocated per steady frame (goal 0).
/// </summary>
public sealed class TouchControlsBench : IBench
{
    public string Name => "touch controls frame";

    public void Run()
    {
        using var h = new HeadlessRunner(1f / 60f);
        var input = h.Runtime.GetSystem<InputSystem>();
        TouchHud hud = null;
        OffScreenIndicator ind = null;
        h.Runtime.Build(() =>
        {
            var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>();
            hud = TouchLayout.AddShooterControls(TouchLayout.CreateCanvas());
            ind = new SceneObject("Indicator").AddComponent<OffScreenIndicator>();
            for (int i = 0; i < 40; i++)
            {
                var t = new SceneObject("target" + i);
                float a = i * 0.7f;
                // Angles step by 0.7 rad on a circle of radius 30, so 40 targets wind round the
                // origin about four and a half times and lie in all directions.
                t.Transform.Position = new Vector3(MathF.Cos(a) * 30f, 0f, MathF.Sin(a) * 30f);
                ind.Register(t.Transform, i % 2);
            }
        });
        h.Frame();
        var fire = hud.Fire.GetComponent<UIRect>().ScreenRect.Center;
        input.QueueTouch(1, TouchPhase.Began, new Vector2(300, 450));
        input.QueueTouch(2, TouchPhase.Began, fire);
        input.QueueTouch(3, TouchPhase.Began, new Vector2(800, 300));
        int held = 0;
        // Bound before the tick that follows the queued press, so the press counts +1 and a
        // release would count -1; a final 1 means fire stayed held.
        hud.Fire.Bind(v => held += v ? 1 : -1);
        for (int i = 0; i < 120; i++) Frame(h, input, hud, i);

        const int frames = 3000;
        // The counter covers this thread only. The Stopwatch made after it is counted too, but its
        // few dozen bytes over 3000 frames print as 0.0.
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Frame(h, input, hud, i);
        sw.Stop();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        Console.WriteLine($"  shooter controls, 3 fingers, 40 indicator targets: {sw.Elapsed.TotalMilliseconds * 1000 / frames:F1} µs/frame (fire held: {held == 1})");
        Console.WriteLine($"  bytes allocated per steady frame: {(double)alloc / frames:F1}");
    }

    static void Frame(HeadlessRunner h, InputSystem input, TouchHud hud, int i)
    {
        // The offsets wrap at 40, 30 and 60, which all divide 120, so the measured loop continues
        // the warm-up motion without an extra jump.
        input.QueueTouch(1, TouchPhase.Moved, new Vector2(300 + (i % 40), 450 - (i % 30)));
        input.QueueTouch(3, TouchPhase.Moved, new Vector2(800 + (i % 60), 300));
        hud.LookPad.AddExternalDelta(new Vector2(0.5f, 0f));
        h.Runtime.Tick(h.FrameTime);
        // What the game's bridge reads every frame.
        float sum = hud.Joystick.HorizontalValue + hud.Joystick.VerticalValue + hud.LookPad.HorizontalValue;
        if (float.IsNaN(sum)) throw new InvalidOperationException();
        h.Runtime.EndFrame();
    }
}
