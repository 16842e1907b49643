/*
 * Drives a whole runtime without a window, through HeadlessRunner, and checks what components,
 * scenes and transforms may count on. Most tests build a few objects, advance by frames or by
 * seconds, and then read counters or a log of callbacks left by the small components declared
 * here. Time is scaled or stretched in the middle of some tests to separate game time from real
 * time. The callback log and the error count are static, so a test clears the first and compares
 * the second with a value taken beforehand.
 */
using System.Collections;
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;

namespace Zolta.Tests.Engine;

public class CoreLifecycleTests
{
    sealed class Recorder : Component
    {
        /// <summary>
        /// Static, so that calls from several instances land in one list and their relative order
        /// can be checked. A test that reads it must clear it first.
        /// </summary>
        public static readonly List<string> Calls = new();
        public string Label = "";
        public Recorder Other;
        /// <summary>
        /// Writes down what Other holds at the moment of Awake, which shows whether the builder's
        /// assignments came before it.
        /// </summary>
        public override void Awake() => Calls.Add($"Awake {Label} other={(Other == null ? "-" : Other.Label)}");
        public override void OnEnable() => Calls.Add($"OnEnable {Label}");
        public override void Start() => Calls.Add($"Start {Label}");
        public override void Update() => Calls.Add($"Update {Label}");
        public override void OnDisable() => Calls.Add($"OnDisable {Label}");
        public override void OnDestroy() => Calls.Add($"OnDestroy {Label}");
    }

    sealed class Thrower : Component
    {
        public int Updates;
        public override void Update()
        {
            // Counted before the throw, so the number shows how often the runtime came back to a
            // component that fails.
            Updates++;
            throw new InvalidOperationException("boom");
        }
    }

    sealed class Counter : Component
    {
        public int Updates, Fixed;
        public int Called;
        public override void Update() => Updates++;
        public override void FixedUpdate() => Fixed++;
        /// <summary>
        /// Private on purpose of the lookup: delayed calls and messages find it by its name alone,
        /// so renaming it breaks the strings in the tests.
        /// </summary>
        void Ping() => Called++;
        public IEnumerator Blink()
        {
            yield return Wait.Seconds(1);
            // Adds ten where Ping adds one, so the total tells which of the two ran.
            Called += 10;
        }
    }

    [Fact]
    public void Awake_of_every_component_in_a_scene_build_runs_before_any_Start_and_sees_fields_set_by_the_builder()
    {
        Recorder.Calls.Clear();
        using var h = new HeadlessRunner();
        // Awake waits until the build delegate returns. That is why A already sees its label and
        // its link to B, though both are set after AddComponent.
        h.Runtime.Build(() =>
        {
            var a = new SceneObject("a").AddComponent<Recorder>();
            var b = new SceneObject("b").AddComponent<Recorder>();
            a.Label = "A"; b.Label = "B"; a.Other = b;
        });
        h.Frame();
        // Awake and OnEnable come as a pair for each component, but no Start runs until the last
        // pair is done. B prints a dash because its own Other is never set.
        Assert.Equal(new[] { "Awake A other=B", "OnEnable A", "Awake B other=-", "OnEnable B", "Start A", "Start B", "Update A", "Update B" }, Recorder.Calls);
    }

    [Fact]
    public void An_inactive_object_is_not_awoken_until_it_is_activated_and_then_starts_before_its_first_update()
    {
        Recorder.Calls.Clear();
        using var h = new HeadlessRunner();
        SceneObject o = null;
        h.Runtime.Build(() =>
        {
            o = new SceneObject("o");
            o.AddComponent<Recorder>().Label = "X";
            o.SetActive(false);
        });
        // The object was switched off inside the build, before Awake was due, so two whole frames
        // must leave the log empty.
        h.Frames(2);
        Assert.Empty(Recorder.Calls);
        o.SetActive(true);
        h.Frame();
        Assert.Equal(new[] { "Awake X other=-", "OnEnable X", "Start X", "Update X" }, Recorder.Calls);
        // OnDisable is called within SetActive itself; no frame runs before the check.
        o.SetActive(false);
        Assert.Equal("OnDisable X", Recorder.Calls[^1]);
    }

    [Fact]
    public void A_destroyed_object_and_its_components_are_absent_after_the_frame_ends_and_are_not_found()
    {
        Recorder.Calls.Clear();
        using var h = new HeadlessRunner();
        var o = new SceneObject("victim") { Tag = "Enemy" };
        var r = o.AddComponent<Recorder>();
        h.Frame();
        // Destroy only marks the object. It stays alive until the end of the next frame, so code
        // later in the same frame can still use it.
        SceneObject.Destroy(o);
        Assert.True(o.IsAlive());
        h.Frame();
        Assert.False(o.IsAlive());
        Assert.False(r.IsAlive());
        Assert.Null(SceneObject.Find("victim"));
        Assert.Null(SceneObject.FindWithTag("Enemy"));
        Assert.Null(SceneObject.FindFirst<Recorder>());
        // The trailing space belongs to the text: this recorder was never given a label.
        Assert.Contains("OnDestroy ", Recorder.Calls);
        // IsAlive has to accept a null reference and answer false, so callers need no null check
        // of their own.
        Assert.False(((Component)null).IsAlive());
    }


    [Fact]
    public void Objects_toggled_like_pooled_effects_keep_one_update_a_frame_and_a_later_destroy_still_removes_its_object()
    {
        using var h = new HeadlessRunner();
        var pooled = new SceneObject("pooled").AddComponent<Counter>();
        var victim = new SceneObject("victim").AddComponent<Counter>();
        h.Frame();
        // Each round switches off and on with no frame between, which would show up as extra
        // updates if the object were entered in the update list twice.
        for (int i = 0; i < 3; i++)
        {
            pooled.SceneObject.SetActive(false);
            pooled.SceneObject.SetActive(true);
            h.Frame();
        }
        // One frame before the loop and three inside it make four.
        Assert.Equal(4, pooled.Updates);
        Assert.Contains(victim.SceneObject, h.Runtime.AllObjects);

        // A destroy in a frame that also only toggles: both kinds of tidying happen.
        SceneObject.Destroy(victim.SceneObject);
        pooled.SceneObject.SetActive(false);
        h.Frame();
        // Off during the frame of the destroy and on in the next one, the pooled object gains a
        // single update, from four to five.
        pooled.SceneObject.SetActive(true);
        h.Frame();
        Assert.DoesNotContain(victim.SceneObject, h.Runtime.AllObjects);
        Assert.Contains(pooled.SceneObject, h.Runtime.AllObjects);
        Assert.Equal(5, pooled.Updates);
        Assert.Null(SceneObject.Find("victim"));
    }
    /// <summary>
    /// The delay is 2 s of game time, so scale times real seconds decides: 0.5 x 2 = 1 is too
    /// early, 0.5 x 4.1 = 2.05 is enough, and scale 0 never gets there. The first row lands right
    /// on the delay, which counts as due.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 2.0f, true)]
    [InlineData(0.5f, 2.0f, false)]
    [InlineData(0.5f, 4.1f, true)]
    [InlineData(0.0f, 100f, false)]
    public void Delayed_destroy_and_delayed_calls_follow_scaled_time(float timeScale, float realSeconds, bool expectDone)
    {
        using var h = new HeadlessRunner(0.05f);
        var o = new SceneObject("o");
        var c = o.AddComponent<Counter>();
        var doomed = new SceneObject("doomed");
        Time.TimeScale = timeScale;
        c.Invoke("Ping", 2f);
        SceneObject.Destroy(doomed, 2f);
        h.RunRealSeconds(realSeconds);
        Assert.Equal(expectDone ? 1 : 0, c.Called);
        Assert.Equal(!expectDone, doomed.IsAlive());
        Assert.Equal(!expectDone, c.IsInvoking("Ping"));
    }

    [Fact]
    public void A_missing_delayed_call_target_is_an_error_report_not_an_exception()
    {
        using var h = new HeadlessRunner();
        var c = new SceneObject("o").AddComponent<Counter>();
        // Taken before Invoke, so the report counts whether it comes when the call is asked for or
        // when it falls due.
        int errors = Log.ErrorCount;
        c.Invoke("NoSuchOperation", 0.1f);
        h.Frames(10);
        Assert.True(Log.ErrorCount > errors);
        // A call that could not be made must not stay pending, or it would be reported again.
        Assert.False(c.IsInvoking("NoSuchOperation"));
    }

    [Fact]
    public void CancelInvoke_by_name_leaves_the_others_pending()
    {
        using var h = new HeadlessRunner();
        var c = new SceneObject("o").AddComponent<Counter>();
        c.Invoke("Ping", 1f);
        c.Invoke("Ping", 2f);
        // Both pending calls of that name go, not just the nearest one.
        c.CancelInvoke("Ping");
        Assert.False(c.IsInvoking());
        c.Invoke("Ping", 0.5f);
        // Runs up to the moment at which the first cancelled call was due, so a total of one shows
        // that only the new call fired.
        h.RunGameSeconds(1f);
        Assert.Equal(1, c.Called);
    }

    [Fact]
    public void Real_time_waits_ignore_the_time_scale_and_scaled_waits_freeze_at_zero()
    {
        using var h = new HeadlessRunner(0.02f);
        var c = new SceneObject("o").AddComponent<Counter>();
        bool real = false, scaled = false;
        IEnumerator RealWait() { yield return Wait.RealSeconds(3f); real = true; }
        IEnumerator ScaledWait() { yield return Wait.Seconds(0.5f); scaled = true; }
        h.Frame();
        Time.TimeScale = 0f;
        c.StartSequence(RealWait());
        c.StartSequence(ScaledWait());
        // 2.9 s and then 3.1 s bracket the 3 s wait, while the time scale stands at zero
        // throughout.
        h.RunRealSeconds(2.9f);
        Assert.False(real);
        h.RunRealSeconds(0.2f);
        Assert.True(real);
        Assert.False(scaled);
        Time.TimeScale = 1f;
        // The scaled wait made no headway during those 3.1 s, so it still needs its full 0.5 s
        // once time runs again.
        h.RunRealSeconds(0.6f);
        Assert.True(scaled);
    }

    [Fact]
    public void Sequences_run_at_once_up_to_their_first_wait_and_stop_when_the_object_is_deactivated_or_destroyed()
    {
        using var h = new HeadlessRunner();
        var o = new SceneObject("o");
        var c = o.AddComponent<Counter>();
        int steps = 0;
        IEnumerator Loop() { while (true) { steps++; yield return null; } }
        c.StartSequence(Loop());
        // StartSequence runs the body at once as far as its first yield, so the count is one
        // before any frame. A yielded null then resumes once a frame: 1 + 3 = 4.
        Assert.Equal(1, steps);
        h.Frames(3);
        Assert.Equal(4, steps);
        o.SetActive(false);
        h.Frames(3);
        Assert.Equal(4, steps);
        o.SetActive(true);
        // Blink waits 1 s before it touches Called. Running 2 s after the destroy would let it
        // finish if it were still alive, so zero shows it was stopped.
        var s = c.StartSequence("Blink");
        SceneObject.Destroy(o);
        h.RunGameSeconds(2f);
        // A sequence that is cut short also counts as done, so nothing that waits on it hangs.
        Assert.True(s.IsDone);
        Assert.Equal(0, c.Called);
    }

    [Fact]
    public void A_sequence_waits_for_another_sequence_and_for_an_awaitable()
    {
        using var h = new HeadlessRunner();
        var c = new SceneObject("o").AddComponent<Counter>();
        var order = new List<string>();
        var gate = new Gate();
        IEnumerator Inner() { yield return Wait.Seconds(1); order.Add("inner"); }
        // Inner ends at 1 s, which lets Outer go on and stop at the gate; by 1.5 s the list holds
        // the first two entries only.
        IEnumerator Outer() { yield return c.StartSequence(Inner()); order.Add("outer"); yield return gate; order.Add("gate"); }
        c.StartSequence(Outer());
        h.RunGameSeconds(1.5f);
        Assert.Equal(new[] { "inner", "outer" }, order);
        // The runtime looks at IsDone as frames pass, so setting the flag is enough and one frame
        // later the sequence resumes.
        gate.IsDone = true;
        h.Frame();
        Assert.Equal("gate", order[^1]);
    }

    sealed class Gate : IAwaitable { public bool IsDone { get; set; } }

    [Fact]
    public void An_exception_in_one_component_is_reported_with_its_object_name_and_the_frame_goes_on()
    {
        using var h = new HeadlessRunner();
        var t = new SceneObject("broken thing").AddComponent<Thrower>();
        var c = new SceneObject("healthy").AddComponent<Counter>();
        var lines = new List<string>();
        // A named handler, so that the same delegate can be taken off again. Log.Line is static,
        // and a handler left on it would go on collecting lines from later tests.
        void OnLine(LogLevel l, string m) { if (l == LogLevel.Error) lines.Add(m); }
        Log.Line += OnLine;
        try { h.Frames(3); }
        finally { Log.Line -= OnLine; }
        // Three updates in three frames: a component that throws is neither switched off nor able
        // to stop the ones after it.
        Assert.Equal(3, t.Updates);
        Assert.Equal(3, c.Updates);
        Assert.Contains(lines, l => l.Contains("broken thing") && l.Contains("boom") && l.Contains("Update"));
    }

    /// <summary>
    /// The expected count is the scale divided by the step length: 1 / 0.02 = 50, 0.1 / 0.002 = 50
    /// and 0.5 / 0.02 = 25. Shrinking the step along with the scale keeps slow motion as smooth as
    /// normal play.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0.02f, 50)]
    [InlineData(0.1f, 0.002f, 50)]
    [InlineData(0.5f, 0.02f, 25)]
    [InlineData(0.0f, 0.02f, 0)]
    public void Physics_steps_per_real_second_follow_the_time_scale_and_step_length(float scale, float step, int expected)
    {
        using var h = new HeadlessRunner(1f / 60f);
        var c = new SceneObject("o").AddComponent<Counter>();
        h.Frame();
        Time.TimeScale = scale;
        Time.FixedDeltaTime = step;
        h.Frame(); // time banked at the old step length is spent first
        int before = c.Fixed;
        // Sixty frames of 1/60 s make one real second. The margin of one step covers the part of a
        // step left over at either end.
        h.Frames(60);
        Assert.InRange(c.Fixed - before, expected - 1, expected + 1);
    }

    sealed class DeltaProbe : Component
    {
        /// <summary>
        /// Starts at a value no step length can have, so the test also fails if FixedUpdate never
        /// runs.
        /// </summary>
        public float SeenInFixed = -1;
        public override void FixedUpdate() => SeenInFixed = Time.DeltaTime;
    }

    [Fact]
    public void Frame_time_read_inside_a_physics_step_is_the_step_length()
    {
        // Frames of about 0.033 s differ from the 0.02 s step, so reading the frame's time by
        // mistake would be noticed.
        using var h = new HeadlessRunner(1f / 30f);
        var p = new SceneObject("p").AddComponent<DeltaProbe>();
        h.Frames(3);
        Assert.Equal(0.02f, p.SeenInFixed, 5);
    }

    [Fact]
    public void A_long_hitch_runs_a_capped_number_of_steps_and_drops_the_debt()
    {
        using var h = new HeadlessRunner();
        var c = new SceneObject("o").AddComponent<Counter>();
        h.Frame();
        h.Runtime.TimeState.MaxStepsPerFrame = 5;
        int before = c.Fixed;
        // Ten seconds would call for 500 steps of 0.02 s; the cap lets five run.
        h.Runtime.Step(10f);
        Assert.Equal(5, c.Fixed - before);
        before = c.Fixed;
        // If the other 495 steps were still owed, this short frame would hit the cap of five
        // again. Two at most shows the debt was dropped.
        h.Runtime.Step(0.02f);
        Assert.InRange(c.Fixed - before, 0, 2);
    }

    [Fact]
    public void Scene_loads_replace_every_object_but_persistent_ones_and_keep_the_time_scale()
    {
        // Registering goes through a static class and needs no runtime, so the scenes are in place
        // before the runner exists.
        SceneRegistry.Register("core-test-a", () => new SceneObject("from A"));
        SceneRegistry.Register("core-test-b", () => new SceneObject("from B"));
        using var h = new HeadlessRunner();
        h.LoadScene("core-test-a");
        var keeper = new SceneObject("keeper");
        new SceneObject("child", keeper.Transform);
        // Persisting the root is enough: its child comes through the load with it, as the lookup
        // below shows.
        SceneObject.Persist(keeper);
        Time.TimeScale = 0.25f;
        // Only a request. The old scene stays whole until the next frame swaps it, so the caller
        // can finish its work on live objects.
        h.Runtime.RequestLoad("core-test-b");
        Assert.NotNull(SceneObject.Find("from A"));
        h.Frame();
        Assert.Null(SceneObject.Find("from A"));
        Assert.NotNull(SceneObject.Find("from B"));
        Assert.True(keeper.IsAlive());
        Assert.NotNull(keeper.Transform.Find("child"));
        Assert.Equal(0.25f, Time.TimeScale);
        Assert.Equal("core-test-b", Scenes.ActiveName);
    }

    [Fact]
    public void An_asynchronous_load_reports_progress_up_to_point_nine_then_is_done_with_the_scene_in()
    {
        SceneRegistry.Register("core-async-target", () => new SceneObject("arrived"));
        using var h = new HeadlessRunner(0.05f);
        // Half a second at 0.05 s a frame is about ten frames. The loop allows twenty and then
        // gives up, so a load that never ends fails instead of hanging.
        h.Runtime.AsyncLoadSeconds = 0.5f;
        var op = Scenes.LoadAsync("core-async-target");
        var seen = new List<float>();
        for (int i = 0; i < 20 && !op.IsDone; i++) { h.Frame(); seen.Add(op.Progress); }
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        // At least one reading must lie strictly between the ends, so a load that jumps straight
        // from nothing to done does not pass.
        Assert.Contains(seen, p => p > 0f && p < 0.9f);
        Assert.NotNull(SceneObject.Find("arrived"));
    }

    [Fact]
    public void A_message_by_name_reaches_every_component_and_a_missing_target_is_reported()
    {
        using var h = new HeadlessRunner();
        var o = new SceneObject("target");
        var a = o.AddComponent<Counter>();
        var b = o.AddComponent<Counter>();
        Assert.True(SceneObject.SendMessageTo("target", "Ping"));
        // Checked with no frame in between: messages are delivered during the call.
        Assert.Equal(1, a.Called);
        Assert.Equal(1, b.Called);
        int errors = Log.ErrorCount;
        Assert.False(SceneObject.SendMessageTo("nobody", "Ping"));
        Assert.False(o.SendMessage("NoSuchOperation"));
        // An unknown object and an unknown method each return false and add exactly one error.
        Assert.Equal(errors + 2, Log.ErrorCount);
    }

    /// <summary>
    /// Holds one field for each case a copy must tell apart: references into the copied hierarchy,
    /// a reference out of it, a list that mixes the two, a plain array, and a field marked to be
    /// left out.
    /// </summary>
    sealed class Holder : Component
    {
        public Transform Muzzle;
        public Holder Self;
        public Transform Outside;
        public List<Transform> Points = new();
        public int[] Numbers = { 1, 2 };
        [NoCopy] public object Handle = new();
    }

    [Fact]
    public void Spawning_copies_the_hierarchy_and_points_inner_references_into_the_copy()
    {
        using var h = new HeadlessRunner();
        var outside = new SceneObject("outside").Transform;
        SceneObject template = null;
        h.Runtime.Build(() =>
        {
            template = new SceneObject("soldier") { Tag = "Enemy", Layer = 13 };
            var muzzle = new SceneObject("muzzle", template.Transform);
            muzzle.Transform.LocalPosition = new Vector3(0, 1, -1);
            var holder = template.AddComponent<Holder>();
            holder.Muzzle = muzzle.Transform;
            holder.Self = holder;
            holder.Outside = outside;
            holder.Points.Add(muzzle.Transform);
            holder.Points.Add(outside);
        });
        // The template's own pose is replaced by the one passed in, so the muzzle's world position
        // below can be worked out from these arguments.
        var copy = SceneObject.Spawn(template, new Vector3(10, 0, 0), MathX.Euler(0, 90, 0));
        var ch = copy.GetComponent<Holder>();
        var th = template.GetComponent<Holder>();
        Assert.NotSame(th, ch);
        // A reference to something inside the template has to lead to its counterpart inside the
        // copy, or every soldier would fire from the template's muzzle.
        Assert.Same(copy.Transform.GetChild(0), ch.Muzzle);
        Assert.Same(ch, ch.Self);
        Assert.Same(outside, ch.Outside);
        Assert.Same(ch.Muzzle, ch.Points[0]);
        Assert.Same(outside, ch.Points[1]);
        // Lists and arrays are made anew for the copy, so changing one soldier's list leaves the
        // other's alone.
        Assert.NotSame(th.Points, ch.Points);
        Assert.NotSame(th.Numbers, ch.Numbers);
        // The field initialiser does not save it: a NoCopy field is null in the copy, so the
        // component must make its own.
        Assert.Null(ch.Handle);
        Assert.Equal("Enemy", copy.Tag);
        Assert.Equal(13, copy.Layer);
        var muzzleWorld = ch.Muzzle.Position;
        // A quarter turn about Y takes the local offset (0, 1, -1) to (-1, 1, 0); added to (10, 0,
        // 0) that gives (9, 1, 0).
        Assert.Equal(10 - 1, muzzleWorld.X, 3);
        Assert.Equal(1, muzzleWorld.Y, 3);
    }

    [Fact]
    public void Detaching_a_child_keeps_its_world_pose()
    {
        using var h = new HeadlessRunner();
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.Rotation = MathX.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, -1);
        // The local offset of -1 on Z is doubled by the parent's scale, turned onto -X and added
        // to 5, which puts the child at about (3, 0, 0).
        var before = child.Transform.Position;
        var rot = child.Transform.Rotation;
        child.Transform.SetParent(null);
        Assert.True(Vector3.Distance(before, child.Transform.Position) < 1e-4f);
        Assert.True(MathX.Angle(rot, child.Transform.Rotation) < 0.01f);
        // With no parent left, the inherited scale has to move into the child's own local scale,
        // or it would shrink to half its size.
        Assert.Equal(2f, child.Transform.LocalScale.X, 4);
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 0f)]
    [InlineData(-20f, 200f, 10f)]
    [InlineData(80f, 10f, 5f)]
    public void Euler_angles_round_trip_through_rotations(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        var e = MathX.ToEuler(q);
        // Compares the rotations, not the angles, since several sets of angles describe one
        // rotation: 200 degrees may come back as -160.
        Assert.True(MathX.Angle(q, MathX.Euler(e)) < 0.05f, $"{e}");
    }

    [Fact]
    public void Forward_is_negative_z_and_look_at_points_it_at_the_target()
    {
        using var h = new HeadlessRunner();
        var t = new SceneObject("eye").Transform;
        Assert.Equal(-1f, t.Forward.Z, 5);
        t.Position = new Vector3(1, 2, 3);
        // The target lies ten units along X at the same height, so forward must become +X and up
        // must stay +Y.
        t.LookAt(new Vector3(11, 2, 3));
        Assert.True(Vector3.Distance(Vector3.UnitX, t.Forward) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitY, t.Up) < 1e-4f);
    }

    [Fact]
    public void Switching_on_more_pooled_objects_than_were_ever_on_at_once_allocates_nothing()
    {
        using var h = new HeadlessRunner();
        var pool = new List<SceneObject>();
        h.Runtime.Build(() =>
        {
            for (int i = 0; i < 300; i++)
            {
                var o = new SceneObject("effect" + i);
                o.AddComponent<Counter>();
                o.SetActive(false);
                pool.Add(o);
            }
        });
        // A few at a time, as a pool in play: every copy has been on (and started), never many at once.
        for (int batch = 0; batch < pool.Count; batch += 10)
        {
            // Ten divides 300 evenly, so the index never runs past the pool. These rounds get each
            // object's first Awake and Start, which may allocate, out of the way before the
            // measuring.
            for (int i = batch; i < batch + 10; i++) pool[i].SetActive(true);
            h.Frame();
            for (int i = batch; i < batch + 10; i++) pool[i].SetActive(false);
            h.Frame();
        }
        // Then a firefight: all of them at once, far past the few the update lists held since.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The counter covers this thread only, and foreach over a List uses a struct enumerator,
        // so the loop adds no bytes of its own. The update lists must already have room for all
        // 300, though they last held ten.
        foreach (var o in pool) o.SetActive(true);
        h.Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.All(pool, o => Assert.True(o.GetComponent<Counter>().Updates > 0));
    }
}
