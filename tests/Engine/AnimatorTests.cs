/*
 * Checks how an Animator moves through the states of an AnimatorController: by condition, exit
 * time, trigger, direct jump and fade, and also under bad input, on copies and with clip events. A
 * test builds a controller, usually hands it to an animator through Make, sets parameters and
 * steps a HeadlessRunner in fixed frames. Expected times are therefore frames times 0.1 s divided
 * by the state's length. Parameters set between frames act on the next frame, while Play and
 * CrossFade act at once. The controller is shared data, but parameter values and the current state
 * belong to the animator.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;

namespace Zolta.Tests.Engine;

public class AnimatorTests
{
    // Frames of 0.1 s keep the arithmetic readable.
    const float Frame = 0.1f;

    /// <summary>The soldier's controller in miniature: locomotion by a float, hit triggers from any state, a death state.</summary>
    static AnimatorController Soldier()
    {
        var c = new AnimatorController("soldier");
        c.AddParameter("State_ID", AnimatorParameterType.Float);
        c.AddParameter("Hitted_1", AnimatorParameterType.Trigger);
        c.AddParameter("alert", AnimatorParameterType.Bool);
        c.AddState("Idle", 2f);
        c.AddState("Run", 0.8f);
        c.AddState("Hitted_1", 1f, loop: false);
        // NoAnyState shuts out the null-source hit transition below, and Dead has no transition of
        // its own, so no parameter can lead out of it.
        c.AddState("Dead", 1.5f, loop: false).NoAnyState();
        // The thresholds 1.5 and 0.5 leave a gap: with State_ID at 1 neither transition fires and
        // the current state stays. Tests that need a quiet controller rely on that.
        c.AddTransition("Idle", "Run", 0.2f).When("State_ID", AnimatorConditionMode.Greater, 1.5f);
        c.AddTransition("Run", "Idle", 0.2f).When("State_ID", AnimatorConditionMode.Less, 0.5f);
        // A null source means the transition is tried from any state that allows it. The zero
        // duration makes it a cut, not a fade.
        c.AddTransition(null, "Hitted_1", 0f).When("Hitted_1", AnimatorConditionMode.If);
        // No condition is attached, so the exit time alone decides: 0.9 of a one-second state,
        // which is nine frames after entry.
        c.AddTransition("Hitted_1", "Idle", 0f, hasExitTime: true, exitTime: 0.9f);
        return c;
    }

    static Animator Make(HeadlessRunner h, AnimatorController c, string name = "soldier")
    {
        Animator a = null;
        // The animator is created and given its controller inside one Build call. The callback has
        // to run before Build returns, because the captured variable is returned straight after.
        h.Runtime.Build(() =>
        {
            a = new SceneObject(name).AddComponent<Animator>();
            a.Controller = c;
        });
        return a;
    }

    [Fact]
    public void An_animator_starts_in_the_default_state_and_changes_state_when_a_condition_holds()
    {
        using var h = new HeadlessRunner(Frame);
        var a = Make(h, Soldier());
        Assert.Equal("Idle", a.GetCurrentStateName());
        h.Frames(3);
        Assert.Equal("Idle", a.GetCurrentStateName());
        a.SetFloat("State_ID", 2f);
        h.Frame();
        Assert.True(a.IsInState("Run", 0));
        Assert.True(a.IsInTransition());
        Assert.Equal("Idle", a.PreviousStateName);
        a.SetFloat("State_ID", 0f);
        h.Frame();
        // State_ID is already below 0.5 here, so Run's way back to Idle is open, but the 0.2 s
        // fade begun one frame earlier is still running. Two frames later the fade is over and the
        // transition is taken.
        Assert.Equal("Run", a.GetCurrentStateName()); // a running fade is not cut short by the new state's own transitions
        h.Frames(2);
        Assert.Equal("Idle", a.GetCurrentStateName());
    }

    /// <summary>
    /// Columns are parameter type, mode, threshold, value set and whether the transition is taken.
    /// Rows at the threshold itself pin Greater and Less as strict: 1.5 against 1.5 stays in A,
    /// 1.51 goes to B. If and IfNot rows carry a threshold of 0 only to fill the column.
    /// </summary>
    public static TheoryData<AnimatorParameterType, AnimatorConditionMode, float, double, bool> Conditions => new()
    {
        { AnimatorParameterType.Bool, AnimatorConditionMode.If, 0, 1, true },
        { AnimatorParameterType.Bool, AnimatorConditionMode.If, 0, 0, false },
        { AnimatorParameterType.Bool, AnimatorConditionMode.IfNot, 0, 0, true },
        { AnimatorParameterType.Float, AnimatorConditionMode.Greater, 1.5f, 1.5, false },
        { AnimatorParameterType.Float, AnimatorConditionMode.Greater, 1.5f, 1.51, true },
        { AnimatorParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.49, true },
        { AnimatorParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.5, false },
        { AnimatorParameterType.Int, AnimatorConditionMode.Equals, 3, 3, true },
        { AnimatorParameterType.Int, AnimatorConditionMode.Equals, 3, 2, false },
        { AnimatorParameterType.Int, AnimatorConditionMode.NotEqual, 3, 2, true },
        { AnimatorParameterType.Int, AnimatorConditionMode.Greater, 3, 4, true },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void Each_condition_mode_decides_the_transition_from_the_parameter_value(
        AnimatorParameterType type, AnimatorConditionMode mode, float threshold, double value, bool taken)
    {
        using var h = new HeadlessRunner(Frame);
        var c = new AnimatorController();
        c.AddParameter("p", type);
        c.AddState("A");
        c.AddState("B");
        // The zero duration and the lack of other transitions leave the condition as the one thing
        // that decides between A and B after a single frame.
        c.AddTransition("A", "B", 0f).When("p", mode, threshold);
        var a = Make(h, c);
        // The value travels as a double so that one column serves three types. It must be written
        // with the setter that matches the declared type, since a mismatched setter changes
        // nothing.
        switch (type)
        {
            case AnimatorParameterType.Bool: a.SetBool("p", value != 0); break;
            case AnimatorParameterType.Int: a.SetInteger("p", (int)value); break;
            default: a.SetFloat("p", (float)value); break;
        }
        h.Frame();
        Assert.Equal(taken ? "B" : "A", a.GetCurrentStateName());
    }

    [Fact]
    public void A_transition_with_exit_time_waits_until_the_source_reaches_it()
    {
        using var h = new HeadlessRunner(Frame);
        var a = Make(h, Soldier());
        a.Play("Hitted_1");
        // Play enters the state at time 0, so eight frames give 0.8, short of the 0.9 exit time.
        // The ninth frame reaches it, and the state changes without any parameter being set.
        h.Frames(8); // 0.8 of a one-second state
        Assert.Equal("Hitted_1", a.GetCurrentStateName());
        Assert.InRange(a.GetNormalizedTime(), 0.79f, 0.81f);
        h.Frame(); // passes 0.9
        Assert.Equal("Idle", a.GetCurrentStateName());
    }

    [Fact]
    public void On_a_looping_state_an_exit_time_inside_the_cycle_gives_one_chance_per_cycle()
    {
        using var h = new HeadlessRunner(Frame);
        var c = new AnimatorController();
        c.AddParameter("go", AnimatorParameterType.Bool);
        c.AddState("Loop", 1f);
        c.AddState("Next");
        c.AddTransition("Loop", "Next", 0f, hasExitTime: true, exitTime: 0.5f).When("go", AnimatorConditionMode.If);
        var a = Make(h, c);
        // At 0.7 the chance at 0.5 has gone by unused. Setting "go" now must not fire at once, as
        // it would if the test were merely "time is past 0.5". Nine more frames bring the time to
        // 1.6, past the chance at 1.5.
        h.Frames(7); // past 0.5 of the first cycle with "go" still false
        a.SetBool("go", true);
        h.Frames(7); // 1.4: the next chance is at 1.5
        Assert.Equal("Loop", a.GetCurrentStateName());
        h.Frames(2);
        Assert.Equal("Next", a.GetCurrentStateName());
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_transition_that_uses_it_and_fires_it_once()
    {
        using var h = new HeadlessRunner(Frame);
        var a = Make(h, Soldier());
        var entered = new List<string>();
        // The listener is attached after Make and still hears "Idle", so the default state's entry
        // is raised later than the build, once frames run.
        a.StateEntered += entered.Add;
        a.SetTrigger("Hitted_1");
        Assert.True(a.IsTriggerSet("Hitted_1"));
        h.Frame();
        Assert.Equal("Hitted_1", a.GetCurrentStateName());
        Assert.False(a.IsTriggerSet("Hitted_1"));
        // Twenty frames outlast the 0.9 s hit state and leave about a second in Idle. A trigger
        // that had not been consumed would show up as a second "Hitted_1" in the list.
        h.Frames(20);
        Assert.Equal("Idle", a.GetCurrentStateName());
        Assert.Equal(new[] { "Idle", "Hitted_1", "Idle" }, entered); // the default state counts as entered
    }

    [Fact]
    public void An_any_state_transition_does_not_restart_its_own_target_unless_allowed()
    {
        using var h = new HeadlessRunner(Frame);
        var c = Soldier();
        var a = Make(h, c);
        a.SetTrigger("Hitted_1");
        // The first of these frames enters the state at time 0 and the other four add 0.1 each.
        // The frame after the second trigger makes 0.5, whereas a restart would read about 0.
        h.Frames(5);
        a.SetTrigger("Hitted_1");
        h.Frame();
        Assert.InRange(a.GetNormalizedTime(), 0.45f, 0.55f); // not restarted
        Assert.True(a.IsTriggerSet("Hitted_1"));             // and still waiting for a transition to use it

        // The flag is changed on the controller while the animator is running, and the next frame
        // obeys it: the waiting trigger now restarts the state. Index 0 is the null-source
        // transition made in Soldier.
        c.Layers[0].AnyStateTransitions[0].CanTransitionToSelf = true;
        h.Frame();
        Assert.InRange(a.GetNormalizedTime(), 0f, 0.01f);
        Assert.False(a.IsTriggerSet("Hitted_1"));
    }

    [Fact]
    public void The_death_state_stays_once_entered_even_when_a_hit_trigger_follows()
    {
        using var h = new HeadlessRunner(Frame);
        var a = Make(h, Soldier());
        a.SetFloat("State_ID", 2f);
        h.Frame();
        // Play is called while the fade from Idle to Run is under way. It must drop that fade,
        // which is why IsInTransition is checked before another frame runs.
        a.Play("Dead");
        a.SetTrigger("Hitted_1");
        Assert.Equal("Dead", a.GetCurrentStateName());
        Assert.False(a.IsInTransition());
        // Forty frames are 4 s of a 1.5 s state, so the normalised time climbs to about 2.67 while
        // the pose time is held at 1.
        h.Frames(40);
        Assert.Equal("Dead", a.GetCurrentStateName());
        Assert.True(a.GetNormalizedTime() > 1f);
        Assert.Equal(1f, a.GetCurrentStateInfo().PoseNormalizedTime); // a pose held at its last frame
    }

    [Fact]
    public void Play_jumps_to_a_state_at_a_normalised_time_and_an_unknown_state_changes_nothing()
    {
        using var h = new HeadlessRunner(Frame);
        var a = Make(h, Soldier());
        a.SetFloat("State_ID", 2f);
        h.Frame();
        Assert.True(a.IsInTransition());
        // The third argument is a fraction of the state's length, not seconds. With no fade left,
        // TransitionWeight reads 1, meaning the current state counts in full.
        a.Play("Hitted_1", 0, 0.5f);
        Assert.Equal("Hitted_1", a.GetCurrentStateName());
        Assert.Equal(0.5f, a.GetNormalizedTime());
        Assert.False(a.IsInTransition());
        Assert.Equal(1f, a.TransitionWeight);

        a.Play("NoSuchState");
        Assert.Equal("Hitted_1", a.GetCurrentStateName());
    }

    /// <summary>
    /// Fifteen frames are 1.5 s of a one-second state, multiplied by both speeds: 1.5 × 1 × 0.5
    /// gives 0.75. The pose time is the fraction alone, so 1.5 poses at 0.5 and 3.0 poses at 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1.5f)]
    [InlineData(2f, 1f, 3.0f)]
    [InlineData(1f, 0.5f, 0.75f)]
    public void Normalised_time_counts_cycles_past_one_at_the_animator_and_state_speeds(float animatorSpeed, float stateSpeed, float expected)
    {
        using var h = new HeadlessRunner(Frame);
        var c = new AnimatorController();
        c.AddState("Walk", 1f, loop: true, speed: stateSpeed);
        var a = Make(h, c);
        a.Speed = animatorSpeed;
        h.Frames(15);
        Assert.Equal(expected, a.GetNormalizedTime(), 3);
        Assert.Equal(expected - MathF.Floor(expected), a.GetCurrentStateInfo().PoseNormalizedTime, 3);
    }

    [Fact]
    public void A_disabled_animator_and_a_time_scale_of_zero_both_freeze_it_but_real_time_mode_runs_on()
    {
        using var h = new HeadlessRunner(Frame);
        var a = Make(h, Soldier());
        h.Frames(3);
        a.Enabled = false;
        // The trigger is stored although the animator is disabled. It then waits through the
        // disabled frames and those at time scale zero, and is used on the first frame that has
        // real time to advance by.
        a.SetTrigger("Hitted_1");
        h.Frames(5);
        Assert.Equal("Idle", a.GetCurrentStateName());
        // Three frames are 0.3 s of the two-second Idle, hence 0.15. The same figure after each
        // freeze shows that no time was added or caught up.
        Assert.Equal(0.15f, a.GetNormalizedTime(), 3);

        a.Enabled = true;
        Time.TimeScale = 0f;
        h.Frames(5);
        Assert.Equal("Idle", a.GetCurrentStateName());
        Assert.Equal(0.15f, a.GetNormalizedTime(), 3);

        a.UseUnscaledTime = true;
        h.Frame();
        Assert.Equal("Hitted_1", a.GetCurrentStateName());
    }

    [Fact]
    public void A_cross_fade_reports_its_weight_rising_to_one_and_then_ends()
    {
        using var h = new HeadlessRunner(Frame);
        var a = Make(h, Soldier());
        a.SetFloat("State_ID", 1f); // keeps Run from heading straight back once the fade ends
        h.Frames(2);
        a.CrossFade("Run", 0.4f);
        Assert.Equal(0f, a.TransitionWeight);
        // One frame of a 0.4 s fade gives a weight of 0.1 / 0.4 = 0.25, so the fourth frame
        // completes it. Idle is then at 0.15, having stood at 0.1 when the fade began.
        h.Frame();
        Assert.Equal(0.25f, a.TransitionWeight, 3);
        Assert.Equal("Idle", a.GetPreviousStateInfo().Name);
        Assert.True(a.GetPreviousStateInfo().NormalizedTime > 0.1f); // the old state keeps moving while it fades
        h.Frames(3);
        Assert.False(a.IsInTransition());
        Assert.Equal("", a.PreviousStateName);
    }

    [Fact]
    public void A_spawned_copy_runs_the_same_controller_with_its_own_values_and_states()
    {
        using var h = new HeadlessRunner(Frame);
        var c = Soldier();
        var a = Make(h, c);
        int entered = 0;
        a.StateEntered += _ => entered++;
        a.SetFloat("State_ID", 2f);
        h.Frame();
        // The count is taken after the template has entered its states, so any later rise could
        // only come from the copy entering Idle or Dead through an inherited listener.
        int before = entered;
        var copy = SceneObject.Spawn(a, Vector3.Zero, Quaternion.Identity);
        h.Frame();
        Assert.Equal("Run", a.GetCurrentStateName());
        Assert.Equal("Idle", copy.GetCurrentStateName());
        Assert.Equal(0f, copy.GetFloat("State_ID"));
        // The controller is the same instance, not a clone, so editing it would reach both
        // animators.
        Assert.Same(c, copy.Controller);
        copy.Play("Dead");
        Assert.Equal("Run", a.GetCurrentStateName());
        Assert.Equal(before, entered); // the template's listeners did not come along
    }

    [Fact]
    public void Unknown_or_mistyped_parameters_warn_once_and_change_nothing()
    {
        using var h = new HeadlessRunner(Frame);
        var a = Make(h, Soldier());
        var warnings = new List<string>();
        Action<LogLevel, string> listen = (l, m) => { if (l == LogLevel.Warning) warnings.Add(m); };
        // Log.Line outlives this test, so the listener is removed in the finally block even when
        // an assertion fails. Otherwise it would go on collecting lines from later tests.
        Log.Line += listen;
        try
        {
            for (int i = 0; i < 3; i++) a.SetFloat("Speed", 1f);
            a.SetBool("State_ID", true);
            Assert.False(a.GetBool("State_ID"));
            Assert.Equal(0f, a.GetFloat("Speed"));
        }
        finally { Log.Line -= listen; }
        // One warning is for the unknown "Speed", despite three calls, and one for writing the
        // float State_ID as a bool. The two reads of bad parameters add none.
        Assert.Equal(2, warnings.Count);
        Assert.Equal(0f, a.GetFloat("State_ID"));
    }

    [Fact]
    public void An_animator_without_a_controller_answers_empty_and_does_nothing()
    {
        using var h = new HeadlessRunner(Frame);
        var a = new SceneObject("empty").AddComponent<Animator>();
        a.SetTrigger("x");
        a.Play("Idle");
        h.Frames(2);
        Assert.Equal("", a.GetCurrentStateName());
        Assert.Equal(0f, a.GetNormalizedTime());
        Assert.False(a.IsInTransition());
    }

    [Fact]
    public void A_state_motion_poses_children_and_its_events_send_messages_by_name()
    {
        using var h = new HeadlessRunner(Frame);
        var c = new AnimatorController("door");
        // The track finds its target by the child's name, so "Hinge" must match the object built
        // below. The event sits at the very end of the clip, at 1 s.
        var swing = new AnimationClipData("open", 1f)
            .Rotation("Hinge", (0f, Vector3.Zero), (1f, new Vector3(0, 90, 0)))
            .Event(1f, "DoorOpened");
        c.AddState("Closed", 1f);
        c.AddState("Open").WithMotion(swing);
        c.AddParameter("open", AnimatorParameterType.Bool);
        c.AddTransition("Closed", "Open", 0f).When("open", AnimatorConditionMode.If);
        Animator a = null;
        Transform hinge = null;
        DoorListener listener = null;
        h.Runtime.Build(() =>
        {
            var door = new SceneObject("door");
            hinge = new SceneObject("Hinge", door.Transform).Transform;
            a = door.AddComponent<Animator>();
            a.Controller = c;
            listener = door.AddComponent<DoorListener>();
        });
        // The next frame enters Open at time 0. Five more reach 0.5 s, halfway to 90 degrees.
        // Another six pass the end at 1.1 s, firing the event once, and the last ten check that
        // neither the pose nor the event repeats.
        a.SetBool("open", true);
        h.Frame();
        Assert.Equal("Open", a.GetCurrentStateName());
        h.Frames(5);
        Assert.Equal(45f, hinge.LocalEulerAngles.Y, 1);
        Assert.Equal(0, listener.Opened);
        h.Frames(6);
        Assert.Equal(90f, hinge.LocalEulerAngles.Y, 1);
        Assert.Equal(1, listener.Opened);
        h.Frames(10);
        Assert.Equal(1, listener.Opened);
    }

    sealed class DoorListener : Component
    {
        public int Opened;
        /// <summary>
        /// Nothing calls this directly. The clip event finds it by its name on the animator's own
        /// object, so renaming it without the event string would leave Opened at 0.
        /// </summary>
        void DoorOpened() => Opened++;
    }
}
