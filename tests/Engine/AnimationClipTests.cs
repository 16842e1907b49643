/*
 * Exercises named animation clips through a HeadlessRunner that advances 0.1 s per frame, so frame
 * counts translate directly into clip time. Make builds a panel with a child called "Badge" and a
 * NamedAnimation holding the given clips; tests then call Play, step frames and read the child's
 * transform or the counters fed by clip events. Time wrapping and key interpolation are checked
 * directly on AnimationClipData and AnimationTrack, without a runner.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;

namespace Zolta.Tests.Engine;

public class AnimationClipTests
{
    const float Frame = 0.1f;

    sealed class Panel
    {
        /// <summary>
        /// Starts at -1, a value the fade from 1 to 0 cannot produce, so a track that was never
        /// applied would show.
        /// </summary>
        public float Alpha = -1;
    }

    static (NamedAnimation anim, Transform child) Make(HeadlessRunner h, bool playAutomatically, params AnimationClipData[] clips)
    {
        NamedAnimation anim = null;
        Transform child = null;
        // The callback fills the captured locals, which are returned once Build is done. The flag
        // and clips are set after AddComponent, so the automatic start must not happen before the
        // callback has finished with them.
        h.Runtime.Build(() =>
        {
            var o = new SceneObject("panel");
            child = new SceneObject("Badge", o.Transform).Transform;
            anim = o.AddComponent<NamedAnimation>();
            anim.PlayAutomatically = playAutomatically;
            foreach (var c in clips) anim.AddClip(c);
        });
        return (anim, child);
    }

    /// <summary>
    /// The child moves 10 units in 1 second, or 1 unit per frame, so X equals the number of frames
    /// played.
    /// </summary>
    static AnimationClipData Slide(string name = "slide", AnimationWrap wrap = AnimationWrap.Once) =>
        new AnimationClipData(name, 1f, wrap).Position("Badge", (0f, Vector3.Zero), (1f, new Vector3(10, 0, 0)));

    [Fact]
    public void A_clip_played_once_moves_its_child_over_its_duration_then_stops_on_the_last_pose()
    {
        using var h = new HeadlessRunner(Frame);
        var (anim, badge) = Make(h, false, Slide());
        Assert.True(anim.Play("slide"));
        Assert.True(anim.IsPlaying);
        Assert.Equal(Vector3.Zero, badge.LocalPosition);
        h.Frames(4);
        Assert.Equal(4f, badge.LocalPosition.X, 3);
        Assert.True(anim.IsPlayingClip("slide"));
        // Makes 11 frames in all, 1.1 s against a 1 s clip, so rounding in the summed steps cannot
        // leave it just short of the end.
        h.Frames(7);
        Assert.False(anim.IsPlaying);
        Assert.Equal(10f, badge.LocalPosition.X, 3);
    }

    [Fact]
    public void Clips_are_played_by_name_and_an_unknown_name_leaves_the_current_one_running()
    {
        using var h = new HeadlessRunner(Frame);
        var alpha = new Panel();
        var fade = new AnimationClipData("fade", 0.5f).Float("alpha", v => alpha.Alpha = v, (0f, 1f), (0.5f, 0f));
        var (anim, badge) = Make(h, false, Slide(), fade);
        anim.Play("fade");
        h.Frames(2);
        // After 0.2 s of a 0.5 s fade, alpha is 1 - 0.2 / 0.5 = 0.6. The badge stays at zero
        // because the slide clip, though added, is not playing.
        Assert.Equal(0.6f, alpha.Alpha, 3);
        Assert.Equal(Vector3.Zero, badge.LocalPosition);
        Assert.False(anim.Play("nope"));
        Assert.True(anim.IsPlayingClip("fade"));
        Assert.False(anim.IsPlayingClip("slide"));
        anim.Play("slide");
        Assert.True(anim.IsPlayingClip("slide"));
        anim.Stop();
        Assert.False(anim.IsPlaying);
    }

    [Fact]
    public void Play_automatically_starts_the_default_clip_when_the_component_is_enabled()
    {
        using var h = new HeadlessRunner(Frame);
        var (anim, badge) = Make(h, true, Slide("first"), Slide("second"));
        // No DefaultClip has been named yet, so the first clip added is the one that starts.
        Assert.True(anim.IsPlayingClip("first"));
        anim.Stop();
        anim.DefaultClip = "second";
        // Switching the object off and on enables the component again, and that start must use the
        // DefaultClip set just before.
        anim.SceneObject.SetActive(false);
        anim.SceneObject.SetActive(true);
        Assert.True(anim.IsPlayingClip("second"));
    }

    /// <summary>
    /// Loop keeps the remainder, so 2.25 gives 0.25. PingPong runs backwards on every second pass:
    /// 1.25 gives 2 - 1.25 = 0.75, while 2.25 is moving forwards again at 0.25.
    /// </summary>
    [Theory]
    [InlineData(AnimationWrap.Once, 0.25, 0.25f)]
    [InlineData(AnimationWrap.Once, 3.0, 1.0f)]
    [InlineData(AnimationWrap.ClampForever, 3.0, 1.0f)]
    [InlineData(AnimationWrap.Loop, 2.25, 0.25f)]
    [InlineData(AnimationWrap.PingPong, 1.25, 0.75f)]
    [InlineData(AnimationWrap.PingPong, 2.25, 0.25f)]
    public void The_wrap_maps_elapsed_time_onto_the_clip(AnimationWrap wrap, double elapsed, float expected)
    {
        Assert.Equal(expected, new AnimationClipData("c", 1f, wrap).TimeAt(elapsed), 4);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_fires_its_events_once_per_pass()
    {
        using var h = new HeadlessRunner(Frame);
        int starts = 0, middles = 0;
        var clip = Slide("loop", AnimationWrap.Loop).Event(0f, () => starts++).Event(0.55f, () => middles++);
        var (anim, badge) = Make(h, false, clip);
        anim.Play("loop");
        h.Frames(25); // 2.5 passes
        Assert.True(anim.IsPlaying);
        // The start event fires at 0, 1 and 2 s. The middle one fires at 0.55 and 1.55 s, and its
        // third turn at 2.55 s is not reached. 0.55 lies between two frames, so events must fire
        // when passed and not only when hit exactly.
        Assert.Equal(3, starts);
        Assert.Equal(2, middles);
        Assert.Equal(5f, badge.LocalPosition.X, 2);
    }

    [Fact]
    public void An_event_at_the_very_end_of_a_once_clip_fires_and_a_failing_event_does_not_stop_the_rest()
    {
        using var h = new HeadlessRunner(Frame);
        int ends = 0;
        var clip = Slide().Event(0.5f, () => throw new InvalidOperationException("boom")).Event(1f, () => ends++);
        var (anim, _) = Make(h, false, clip);
        // The error count is static, so the test compares the change and not the total, which
        // earlier tests may have raised.
        int errors = Log.ErrorCount;
        anim.Play("slide");
        h.Frames(15);
        Assert.Equal(1, ends);
        Assert.Equal(errors + 1, Log.ErrorCount);
        Assert.False(anim.IsPlaying);
    }

    [Fact]
    public void Real_time_animations_run_while_the_game_is_paused_and_scaled_ones_wait()
    {
        using var h = new HeadlessRunner(Frame);
        var (scaled, a) = Make(h, false, Slide());
        var (real, b) = Make(h, false, Slide());
        real.UseRealTime = true;
        // Scaled time now stands still, while the real-time animation still gains 0.1 s per frame
        // and reaches X = 5 after five frames. Each panel has its own "Badge", so the two cannot
        // move each other's child.
        Time.TimeScale = 0f;
        scaled.Play("slide");
        real.Play("slide");
        h.Frames(5);
        Assert.Equal(0f, a.LocalPosition.X);
        Assert.Equal(5f, b.LocalPosition.X, 3);
    }

    [Fact]
    public void Active_and_rotation_tracks_show_hide_and_turn_children_and_a_missing_path_is_skipped()
    {
        using var h = new HeadlessRunner(Frame);
        // No child matches "Nowhere/Child"; that track must be passed over while the other two
        // still drive the badge.
        var clip = new AnimationClipData("reveal", 1f)
            .Active("Badge", (0f, false), (0.5f, true))
            .Rotation("Badge", (0f, Vector3.Zero), (1f, new Vector3(0, 0, 90)))
            .Scale("Nowhere/Child", (0f, Vector3.One), (1f, Vector3.Zero));
        var (anim, badge) = Make(h, false, clip);
        anim.Play("reveal");
        Assert.False(badge.SceneObject.ActiveSelf);
        // At 0.3 s the badge still holds the hidden key. Three more frames reach 0.6 s, past the
        // key at 0.5, and the turn is then 0.6 * 90 = 54 degrees.
        h.Frames(3);
        Assert.False(badge.SceneObject.ActiveSelf);
        h.Frames(3);
        Assert.True(badge.SceneObject.ActiveSelf);
        Assert.Equal(54f, badge.LocalEulerAngles.Z, 1);
    }

    /// <summary>
    /// Smooth eases with 3t² - 2t³: at 0.25 that is 0.15625, times 10 gives 1.5625. Step keeps the
    /// earlier key's value until the next key, and times outside the keys return the nearest end.
    /// </summary>
    [Theory]
    [InlineData(KeyInterpolation.Linear, 0.25f, 2.5f)]
    [InlineData(KeyInterpolation.Smooth, 0.25f, 1.5625f)]
    [InlineData(KeyInterpolation.Step, 0.75f, 0f)]
    [InlineData(KeyInterpolation.Linear, -1f, 0f)]
    [InlineData(KeyInterpolation.Linear, 7f, 10f)]
    public void A_track_interpolates_between_keys_and_holds_its_ends(KeyInterpolation mode, float time, float expected)
    {
        // The keys are added latest first on purpose to the test: results must depend on key
        // times, not on the order of the calls. A float value is read from the X component.
        var t = new AnimationTrack("", AnimationProperty.Float).Key(1f, 10f).Key(0f, 0f);
        Assert.Equal(expected, t.Evaluate(time, mode).X, 4);
    }
}
