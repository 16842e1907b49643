/*
 * Checks the path from a touch pad through DragHandeler to the look input of SmoothLook. The Rig
 * wires the three together by hand, and each test feeds the pad by finger or by external delta,
 * steps frames and reads what arrived at the far end. Deltas reach the look input at a tenth of
 * their size.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.FirstPersonKit;
using Zolta.Game;
using Zolta.TouchControls;

namespace Zolta.Tests.Player;

/// <summary>The look pad driving the kit's smooth look.</summary>
public class DragHandelerTests
{
    sealed class Rig : IDisposable
    {
        public readonly HeadlessRunner H = new();
        public readonly TouchPad Pad;
        public readonly SmoothLook Look;
        public readonly DragHandeler Drag;

        public Rig()
        {
            // The size is fixed before the canvas is built, so the finger positions used below
            // fall on the pad.
            Screen.SetSize(1280, 720);
            var canvas = TouchLayout.CreateCanvas();
            Pad = TouchLayout.AddLookPad(canvas);
            Look = new SceneObject("Rig").AddComponent<SmoothLook>();
            Drag = new SceneObject("Look").AddComponent<DragHandeler>();
            Drag.touchPad = Pad;
            Drag.MouseLook = Look;
            H.Frame();
        }

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void A_finger_dragging_on_the_pad_turns_the_view_and_lifting_it_stops_at_once()
    {
        using var r = new Rig();
        var input = Input.System;
        // Moves (80, -40) in 4 steps, so the last frame sees (20, -10). The pad reports it with y
        // flipped, as (20, 10), and a tenth of that gives the look input (2, 1).
        input.Drag(new Vector2(900, 400), new Vector2(980, 360), 4, release: false);
        Assert.True(r.Look.aimAllowed);
        Assert.Equal(new Vector2(20f, 10f), r.Drag.PointerPosition);
        Assert.Equal(new Vector2(2f, 1f), r.Look.lookInput);

        input.QueueTouch(0, TouchPhase.Ended, new Vector2(980, 360));
        r.H.Frame();
        Assert.False(r.Look.aimAllowed);
        Assert.Equal(Vector2.Zero, r.Drag.PointerPosition);
        Assert.Equal(Vector2.Zero, r.Look.lookInput);
    }

    [Fact]
    public void Mouse_look_fed_into_the_pad_turns_the_view_like_a_finger()
    {
        using var r = new Rig();
        // Unlike a finger's movement, an external delta keeps its y sign: 3 arrives as 0.3.
        r.Pad.AddExternalDelta(new Vector2(-6f, 3f));
        r.H.Frame();
        Assert.True(r.Look.aimAllowed);
        Assert.Equal(new Vector2(-0.6f, 0.3f), r.Look.lookInput);
        // A delta counts for one frame only, so the next frame without one ends the aim.
        r.H.Frame();
        Assert.False(r.Look.aimAllowed);
    }

    [Fact]
    public void With_the_pad_switched_off_the_view_keeps_its_last_look_state()
    {
        using var r = new Rig();
        r.Pad.AddExternalDelta(new Vector2(5f, 0f));
        r.H.Frame();
        // Switching the pad off freezes the look state. Without this the idle frames would have
        // cleared it, as in the test above.
        r.Pad.Enabled = false;
        r.H.Frames(3);
        Assert.True(r.Look.aimAllowed);
        Assert.Equal(new Vector2(0.5f, 0f), r.Look.lookInput);
    }
}
