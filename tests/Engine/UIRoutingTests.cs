/*
 * Drives the UI's pointer routing from simulated devices through to button and drag events. A
 * routing test opens a HeadlessRunner, builds canvases and controls with UITestKit, queues touches
 * on Devices and then steps frames, since the queued input is handled while a frame runs. What
 * happened is read back from string logs, filled in call order by button listeners or by Pad, and
 * from UISystem queries such as HitTest and IsPointerOverUI. The runner has to be created before
 * the canvases, because the builders and Devices work on the current runtime. One test exercises
 * UIEvent alone and needs no runner.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using static Zolta.Tests.Engine.UITestKit;

namespace Zolta.Tests.Engine;

public class UIRoutingTests
{
    /// <summary>A joystick-like control that records the pointer events it gets.</summary>
    sealed class Pad : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Entries carry the pointer id and share one list, so a test can check both which finger
        /// was routed here and the order in which the different handlers ran.
        /// </summary>
        public readonly List<string> Log = new();
        /// <summary>
        /// Sums the delta of each drag event. It equals the last position minus the press position
        /// only if no movement is lost or counted twice.
        /// </summary>
        public Vector2 TotalDelta;
        public void OnPointerDown(PointerEvent e) => Log.Add($"down {e.PointerId}");
        public void OnPointerUp(PointerEvent e) => Log.Add($"up {e.PointerId}");
        /// <summary>
        /// Logs where the finger went down, not where it is when the drag starts; the two differ
        /// because a drag begins only after a move.
        /// </summary>
        public void OnBeginDrag(PointerEvent e) => Log.Add($"begin {e.PointerId} from {e.PressPosition.X},{e.PressPosition.Y}");
        public void OnDrag(PointerEvent e) { TotalDelta += e.Delta; Log.Add($"drag {e.PointerId}"); }
        public void OnEndDrag(PointerEvent e) => Log.Add($"end {e.PointerId}");
    }

    [Fact]
    public void Hit_testing_takes_the_topmost_touchable_element()
    {
        // Each x range below isolates one rule of hit testing, so a wrong answer at one point
        // names the rule that broke.
        using var h = new HeadlessRunner();
        var back = MakeCanvas("back", sortOrder: 0);
        var front = MakeCanvas("front", sortOrder: 5);
        var later = MakeCanvas("later", sortOrder: 0);           // same order as "back", enabled later: above it
        Image(front, "front-image", 0, 0, 100, 100);
        Image(back, "under-front", 0, 0, 100, 100);
        Image(back, "first-sibling", 200, 0, 100, 100);
        // Overlaps its older sibling from x 250 to 300. A point at 210 can reach only the first,
        // while 290 lies in both and must go to the later one.
        var second = Image(back, "second-sibling", 250, 0, 100, 100);
        // Covers x 250 to 270 and y 0 to 20 on the canvas, so (260,10) hits the child but (290,50)
        // falls to its parent.
        Image(second, "child", 0, 0, 20, 20);                   // child over its parent (it starts at the parent's corner)
        Image(back, "under-later", 400, 0, 100, 100);
        Image(later, "later-image", 400, 0, 100, 100);
        Image(back, "solid", 600, 0, 100, 100);
        var ghost = Image(back, "ghost", 600, 0, 100, 100);
        ghost.RaycastTarget = false;                             // passes touches to what is below
        Image(back, "behind-hidden", 800, 0, 100, 100);
        // Deactivated after being placed on top; an inactive element must not take the hit from
        // the one behind it.
        Image(back, "hidden", 800, 0, 100, 100).SceneObject.SetActive(false);
        Image(back, "behind-group", 1000, 0, 100, 100);
        // The panel has a rect but no image. The group setting must therefore reach down to the
        // child image "in-group" for the touch to fall through to "behind-group".
        var groupPanel = Element(back, "group", 1000, 0, 100, 100);
        groupPanel.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Image(groupPanel.GetComponent<UIRect>(), "in-group", 0, 0, 100, 100);
        // The mask is 50 wide while its child is 200 wide. At (25,325) both contain the point; at
        // (100,325) the child's own rect still does, but the mask cuts it off and nothing is hit.
        var clipper = Element(back, "clipper", 0, 300, 50, 50);
        clipper.AddComponent<UIMask>();
        Image(clipper.GetComponent<UIRect>(), "clipped", 0, 0, 200, 50);
        // HitTest is called directly afterwards, so this frame lets the engine process the new
        // scene once before it is queried.
        h.Frame();

        // A null name means that no element may be hit. The points are compared directly with
        // rects given in reference pixels, so the numbers rely on a canvas scale close to 1 at the
        // runner's screen size.
        var cases = new (float x, float y, string expected)[]
        {
            (50, 50, "front-image"), (210, 50, "first-sibling"), (260, 10, "child"), (290, 50, "second-sibling"),
            (450, 50, "later-image"), (650, 50, "solid"), (850, 50, "behind-hidden"), (1050, 50, "behind-group"),
            (25, 325, "clipped"), (100, 325, null), (50, 600, null),
        };
        foreach (var (x, y, expected) in cases)
            Assert.True(expected == UISystem.HitTest(new Vector2(x, y))?.Name, $"at {x},{y} expected {expected ?? "nothing"}, got {UISystem.HitTest(new Vector2(x, y))?.Name ?? "nothing"}");
    }

    [Fact]
    public void A_tap_that_begins_and_ends_between_frames_clicks_exactly_once()
    {
        using var h = new HeadlessRunner();
        var log = new List<string>();
        MakeButton(MakeCanvas(), "ok", 100, 100, 200, 80, log);
        // Both the touch down and the lift are queued before a frame runs. The extra frames after
        // it would show a click that came late or was repeated.
        Devices.Tap(new Vector2(150, 120));
        h.Frames(5);
        Assert.Equal(new[] { "press ok", "release ok", "click ok" }, log);
    }

    [Fact]
    public void A_click_needs_the_finger_to_lift_over_the_element_it_went_down_on()
    {
        using var h = new HeadlessRunner();
        var log = new List<string>();
        var canvas = MakeCanvas();
        MakeButton(canvas, "a", 0, 0, 100, 100, log);
        MakeButton(canvas, "b", 200, 0, 100, 100, log);
        // The lift happens over b, so a is released without a click. The button b logs nothing
        // either, because the press did not start on it.
        Devices.Drag(new Vector2(50, 50), new Vector2(250, 50), frames: 3); // slides off a onto b
        // Stops at x 150, in the gap between a (0 to 100) and b (200 to 300), with the finger
        // still down so that the next queued move continues the same press.
        Devices.Drag(new Vector2(50, 50), new Vector2(150, 50), frames: 2, release: false);
        Devices.QueueTouch(0, TouchPhase.Moved, new Vector2(60, 60)); // back over a before lifting
        h.Frame();
        Devices.QueueTouch(0, TouchPhase.Ended, new Vector2(60, 60));
        h.Frame();
        // The first two entries come from the slide onto b, the last three from the press that
        // left a and came back. Leaving the button in between writes no release of its own.
        Assert.Equal(new[] { "press a", "release a", "press a", "release a", "click a" }, log);
    }

    /// <summary>
    /// The button's own flag and its group's flag must both be true for a click; either one alone
    /// blocks it.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void A_button_that_is_not_interactable_swallows_the_touch_without_clicking(bool interactable, bool groupInteractable, bool clicks)
    {
        using var h = new HeadlessRunner();
        var log = new List<string>();
        var canvas = MakeCanvas();
        // Lies exactly under the top button and writes to the same log, so a touch that leaked
        // through would show up as "press beneath".
        MakeButton(canvas, "beneath", 0, 0, 100, 100, log);
        var panel = Element(canvas, "panel", 0, 0, 100, 100);
        panel.AddComponent<CanvasGroup>().Interactable = groupInteractable;
        var top = MakeButton(panel.GetComponent<UIRect>(), "top", 0, 0, 100, 100, log);
        top.Interactable = interactable;
        Devices.Tap(new Vector2(50, 50));
        h.Frames(3);
        Assert.Equal(clicks ? new[] { "press top", "release top", "click top" } : Array.Empty<string>(), log);
        // IsInteractable has to include the group: in the third row the button's own flag is true
        // and the answer is still false.
        Assert.Equal(clicks, top.IsInteractable());
    }

    [Fact]
    public void A_button_made_interactable_during_a_press_that_it_ignored_does_not_click()
    {
        using var h = new HeadlessRunner();
        var log = new List<string>();
        var b = MakeButton(MakeCanvas(), "b", 0, 0, 100, 100, log);
        // The flag is off when the finger lands and on when it lifts. An empty log means that the
        // decision is made at the press and holds for that whole touch.
        b.Interactable = false;
        Devices.QueueTouch(0, TouchPhase.Began, new Vector2(50, 50));
        h.Frame();
        b.Interactable = true;
        Devices.QueueTouch(0, TouchPhase.Ended, new Vector2(50, 50));
        h.Frame();
        Assert.Empty(log);
    }

    [Fact]
    public void Two_fingers_work_two_controls_at_once()
    {
        using var h = new HeadlessRunner();
        var log = new List<string>();
        var canvas = MakeCanvas();
        // The pad covers x 0 to 300 and y 400 to 700, far from the fire button at x 1000 to 1150,
        // so the two presses cannot compete for one element.
        var pad = Element(canvas, "pad", 0, 400, 300, 300);
        pad.AddComponent<UIImage>();
        var stick = pad.AddComponent<Pad>();
        var fire = MakeButton(canvas, "fire", 1000, 500, 150, 150, log);

        Devices.QueueTouch(1, TouchPhase.Began, new Vector2(150, 550));
        h.Frame();
        // The stick's first move and the second finger's landing share a frame, so both pointers
        // have to be handled in the same step.
        Devices.QueueTouch(1, TouchPhase.Moved, new Vector2(180, 540));
        Devices.QueueTouch(2, TouchPhase.Began, new Vector2(1050, 550));
        h.Frame();
        Assert.True(fire.IsPressed);
        // The stick's finger wanders over the fire button: it stays the stick's.
        Devices.QueueTouch(1, TouchPhase.Moved, new Vector2(1060, 560));
        // Finger 2 lifts in the frame in which finger 1 arrives over the button. The click must
        // still be credited to finger 2.
        Devices.QueueTouch(2, TouchPhase.Ended, new Vector2(1050, 550));
        h.Frame();
        Devices.QueueTouch(1, TouchPhase.Ended, new Vector2(1060, 560));
        h.Frame();

        Assert.Equal(new[] { "press fire", "release fire", "click fire" }, log);
        // Two moves give two drags, and the begin entry comes before the first of them. On
        // lifting, the pointer-up arrives before the end of the drag.
        Assert.Equal(new[] { "down 1", "begin 1 from 150,550", "drag 1", "drag 1", "up 1", "end 1" }, stick.Log);
        // The moves add up as (30,-10) + (880,20) = (910,10), which is the full way from (150,550)
        // to (1060,560). No part of the first move is swallowed by the start of the drag.
        Assert.Equal(new Vector2(910, 10), stick.TotalDelta);
        Assert.False(fire.IsPressed);
    }

    [Fact]
    public void A_child_without_handlers_passes_its_touches_to_the_control_above_it()
    {
        using var h = new HeadlessRunner();
        var log = new List<string>();
        var b = MakeButton(MakeCanvas(), "b", 0, 0, 200, 100, log);
        // Covers the tap point and is drawn over its parent, so it is the element hit. Having no
        // handlers, it leaves the event to the button it is a child of.
        var icon = Image(b, "icon", 10, 10, 50, 50);
        Devices.Tap(new Vector2(20, 20));
        h.Frames(2);
        Assert.Equal("icon", icon.Name);
        Assert.Equal(new[] { "press b", "release b", "click b" }, log);
    }

    [Fact]
    public void Touches_that_begin_while_the_ui_is_blocked_are_ignored_but_count_as_over_the_ui()
    {
        using var h = new HeadlessRunner();
        var log = new List<string>();
        MakeButton(MakeCanvas(), "b", 0, 0, 100, 100, log);
        h.Frame();
        // The limit is two frames ahead, so the touch down in the next frame falls inside the
        // block.
        UISystem.BlockTouchesUntilFrame(Time.FrameCount + 2);
        Devices.QueueTouch(0, TouchPhase.Began, new Vector2(50, 50));
        h.Frame();
        Assert.True(UISystem.IsPointerOverUI(0));
        Devices.QueueTouch(0, TouchPhase.Ended, new Vector2(50, 50));
        h.Frame();
        Devices.Tap(new Vector2(50, 50)); // the block is over
        h.Frames(2);
        // The one press, release and click belong to the later tap. Lifting the ignored finger
        // adds nothing.
        Assert.Equal(new[] { "press b", "release b", "click b" }, log);
    }

    [Fact]
    public void A_pointer_is_over_the_ui_while_an_element_holds_it_or_lies_under_it()
    {
        using var h = new HeadlessRunner();
        var canvas = MakeCanvas();
        MakeButton(canvas, "b", 0, 0, 100, 100);
        Image(canvas, "label-backing", 500, 0, 100, 100);
        Devices.QueueTouch(0, TouchPhase.Began, new Vector2(50, 50));   // on the button
        Devices.QueueTouch(1, TouchPhase.Began, new Vector2(300, 300)); // on nothing
        h.Frame();
        Assert.True(UISystem.IsPointerOverUI(0));
        Assert.False(UISystem.IsPointerOverUI(1));
        // No element lies at (300,50), so the true answer for this finger can come only from the
        // button that still holds it.
        Devices.QueueTouch(0, TouchPhase.Moved, new Vector2(300, 50));  // dragged off, still held by the button
        // The reverse case: this finger was pressed on nothing and is held by nothing, so only the
        // image now under it can make the answer true.
        Devices.QueueTouch(1, TouchPhase.Moved, new Vector2(550, 50));  // slid over an image
        h.Frame();
        Assert.True(UISystem.IsPointerOverUI(0));
        Assert.True(UISystem.IsPointerOverUI(1));
        // An id that never touched the screen gives false and does not throw.
        Assert.False(UISystem.IsPointerOverUI(9));
        // The mouse is asked for as pointer -1, and hovering is enough; no mouse button is
        // pressed.
        Devices.SetMousePosition(new Vector2(550, 50));
        h.Frame();
        Assert.True(UISystem.IsPointerOverUI(-1));
    }

    [Fact]
    public void A_button_hidden_under_a_finger_releases_and_does_not_stay_pressed()
    {
        using var h = new HeadlessRunner();
        var log = new List<string>();
        var fire = MakeButton(MakeCanvas(), "fire", 0, 0, 100, 100, log);
        Devices.QueueTouch(0, TouchPhase.Began, new Vector2(50, 50));
        h.Frame();
        fire.SceneObject.SetActive(false);
        // Checked before another frame runs, so deactivating the object has to release the press
        // at once.
        Assert.False(fire.IsPressed);
        // The finger lifts while the button is hidden. This must add neither a second release nor
        // a click, even once the button is shown again.
        Devices.QueueTouch(0, TouchPhase.Ended, new Vector2(50, 50));
        h.Frame();
        fire.SceneObject.SetActive(true);
        h.Frame();
        Assert.Equal(new[] { "press fire", "release fire" }, log);
    }

    [Fact]
    public void A_throwing_listener_is_reported_and_the_other_listeners_and_the_frame_go_on()
    {
        using var h = new HeadlessRunner();
        var errors = new List<string>();
        // A named local function, so that the finally block can remove the same handler from
        // Log.Line, which outlives this test. The text filter keeps unrelated log lines out.
        void OnLine(LogLevel level, string l) { if (l.Contains("boom")) errors.Add(l); }
        Log.Line += OnLine;
        try
        {
            var b = MakeButton(MakeCanvas(), "b", 0, 0, 100, 100);
            int after = 0;
            // Added before the counting listener, so a count of 1 shows that the invoke carried on
            // past the exception.
            b.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
            b.OnClick.AddListener(() => after++);
            Devices.Tap(new Vector2(50, 50));
            h.Frames(3);
            Assert.Equal(1, after);
            Assert.NotEmpty(errors);
        }
        finally { Log.Line -= OnLine; }
    }

    [Fact]
    public void A_spawned_button_has_its_own_listener_list()
    {
        using var h = new HeadlessRunner();
        var canvas = MakeCanvas();
        var template = MakeButton(canvas, "template", 0, 0, 100, 100);
        int shared = 0, onlyCopy = 0;
        // Added before the spawn, so the copy starts with this listener too. Invoking the template
        // gives (1, 0); invoking the copy then raises both counters, to (2, 1).
        template.OnClick.AddListener(() => shared++);
        var copy = SceneObject.Spawn(template.SceneObject, canvas.Transform).GetComponent<Button>();
        copy.OnClick.AddListener(() => onlyCopy++);
        template.OnClick.Invoke();
        Assert.Equal((1, 0), (shared, onlyCopy));
        copy.OnClick.Invoke();
        Assert.Equal((2, 1), (shared, onlyCopy));
        // Still 1 although the copy gained a listener, so the two lists are not the same object.
        Assert.Equal(1, template.OnClick.ListenerCount);
    }

    [Fact]
    public void Listeners_removed_or_added_during_an_invoke_take_effect_from_the_next_one()
    {
        var e = new UIEvent();
        var calls = new List<string>();
        Action second = () => calls.Add("second");
        // In the first invoke "second" still runs although it has just been removed. The second
        // invoke removes it again, harmlessly, and adds another "late" that has to wait for a
        // third, so only one "late" is logged.
        e.AddListener(() => { calls.Add("first"); e.RemoveListener(second); e.AddListener(() => calls.Add("late")); });
        e.AddListener(second);
        e.Invoke();
        Assert.Equal(new[] { "first", "second" }, calls);
        calls.Clear();
        e.Invoke();
        Assert.Equal(new[] { "first", "late" }, calls);
    }

    [Fact]
    public void A_scene_load_forgets_fingers_held_on_the_old_scene()
    {
        using var h = new HeadlessRunner();
        SceneRegistry.Register("ui-empty-scene", () => { });
        var log = new List<string>();
        MakeButton(MakeCanvas(), "old", 0, 0, 100, 100, log);
        Devices.QueueTouch(0, TouchPhase.Began, new Vector2(50, 50));
        h.Frame();
        h.LoadScene("ui-empty-scene");
        var fresh = new List<string>();
        // Placed exactly where the old button was, so a press remembered across the load would be
        // released or clicked here and show up in the fresh log.
        MakeButton(MakeCanvas(), "new", 0, 0, 100, 100, fresh);
        Devices.QueueTouch(0, TouchPhase.Ended, new Vector2(50, 50));
        h.Frames(2);
        Assert.Empty(fresh);
        Assert.False(UISystem.IsPointerOverUI(0));
    }
}
