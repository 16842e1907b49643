/*
 * Measures the time and managed bytes that one frame of a busy HUD takes. Run builds ten panels of
 * twenty elements, a drag pad and thirty world bars, puts two fingers down, warms up for 120
 * frames and then times 2000. Both loops go through Frame, which queues the finger move, ticks the
 * runtime, collects the draw list into one shared list and ends the frame.
 */
using System.Diagnostics;
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;

namespace Zolta.Bench;

/// <summary>
/// A game HUD's UI cost per frame: layout, touch routing with two fingers held (one dragging a pad),
/// and building the draw list, plus the bytes this allocates per steady frame (goal 0).
/// </summary>
public sealed class UIFrameBench : IBench
{
    public string Name => "ui frame";

    /// <summary>
    /// A minimal drag target: it gives the routed pointer events a real handler to reach. Axis sums
    /// the drag deltas at a hundredth of their size and returns to zero on press and on release.
    /// </summary>
    sealed class Pad : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        public Vector2 Axis;
        public void OnPointerDown(PointerEvent e) => Axis = Vector2.Zero;
        public void OnDrag(PointerEvent e) => Axis += e.Delta * 0.01f;
        public void OnPointerUp(PointerEvent e) => Axis = Vector2.Zero;
    }

    public void Run()
    {
        using var h = new HeadlessRunner(1f / 60f);
        var input = h.Runtime.GetSystem<InputSystem>();
        h.Runtime.Build(() =>
        {
            var canvas = new SceneObject("hud").AddComponent<Canvas>();
            for (int panel = 0; panel < 10; panel++)
            {
                var p = new SceneObject("panel" + panel, canvas.Transform);
                // Panels sit 120 apart and are 110 wide, leaving gaps of 10. The twenty rows
                // inside are 30 apart and 28 high, so the last ends at 19 * 30 + 28 = 598, within
                // the panel's 600.
                p.AddComponent<UIRect>().SetAnchored(Vector2.Zero, new Vector2(panel * 120, 0), new Vector2(110, 600));
                p.AddComponent<CanvasGroup>().Alpha = 0.9f;
                for (int i = 0; i < 20; i++)
                {
                    var e = new SceneObject($"e{panel}_{i}", p.Transform);
                    e.AddComponent<UIRect>().SetAnchored(Vector2.Zero, new Vector2(0, i * 30), new Vector2(110, 28));
                    // The remainder of i picks the kind of element, so each panel gets 7 image
                    // buttons, 7 labels and 6 partly filled images.
                    if (i % 3 == 0)
                    {
                        e.AddComponent<UIImage>();
                        e.AddComponent<Button>();
                    }
                    else if (i % 3 == 1)
                    {
                        var l = e.AddComponent<Label>();
                        l.Text = "Label number " + i;
                        l.FontSize = 14;
                    }
                    else
                    {
                        var img = e.AddComponent<UIImage>();
                        img.FillMethod = FillMethod.Horizontal;
                        img.FillAmount = 0.6f;
                    }
                }
            }
            var pad = new SceneObject("pad", canvas.Transform);
            pad.AddComponent<UIRect>().SetAnchored(new Vector2(0, 1), new Vector2(0, 0), new Vector2(300, 100));
            pad.AddComponent<UIImage>();
            pad.AddComponent<Pad>();
            for (int i = 0; i < 30; i++) new SceneObject("enemy" + i).AddComponent<WorldBar>().Fill = 0.5f;
        });

        // One list serves every frame, so its storage is reused; the initial room for 512 items
        // avoids early regrowth.
        var items = new List<UIDrawItem>(512);
        var ui = h.Runtime.GetSystem<UISystem>();
        input.QueueTouch(1, TouchPhase.Began, new Vector2(100, 680));
        input.QueueTouch(2, TouchPhase.Began, new Vector2(5, 5));
        // Warm-up frames keep first-call compilation and one-time buffer growth out of the
        // measured figures.
        for (int i = 0; i < 120; i++) Frame(h, input, ui, items, i);

        const int frames = 2000;
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Frame(h, input, ui, items, i);
        sw.Stop();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        Console.WriteLine($"  HUD of ~200 elements + 30 world bars, two fingers held: {sw.Elapsed.TotalMilliseconds * 1000 / frames:F1} µs/frame ({items.Count} draw items)");
        Console.WriteLine($"  bytes allocated per steady frame: {(double)alloc / frames:F1}");
    }

    static void Frame(HeadlessRunner h, InputSystem input, UISystem ui, List<UIDrawItem> items, int i)
    {
        // Finger 1 moves right one unit a frame from 100 to 149, then jumps back 49. Each full
        // cycle of moves sums to zero, so the pad's Axis does not drift however many frames run.
        input.QueueTouch(1, TouchPhase.Moved, new Vector2(100 + (i % 50), 680));
        h.Runtime.Tick(h.FrameTime);
        // Collected after the tick, so the list reflects this frame's update, and before EndFrame
        // closes the frame.
        ui.CollectDrawList(items);
        h.Runtime.EndFrame();
    }
}
