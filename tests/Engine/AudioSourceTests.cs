/*
 * Checks how AudioSource, AudioListener and AudioSystem turn playing, distance, facing, pausing
 * and muting into voices on an audio backend. Nothing is heard: the system's RecordingAudioBackend
 * keeps what was played, and the tests read it back. TryGetLast gives a sound as it was recorded,
 * while LiveGain asks for the present gain of a voice that is still held. Sounds advance with the
 * runner's 0.1 s frames, so clip lengths are chosen to end between two frames or to outlast the
 * test.
 */
using System.Numerics;
using Zolta.Engine;
using Zolta.Engine.Testing;

namespace Zolta.Tests.Engine;

public class AudioSourceTests
{
    const float Frame = 0.1f;

    /// <summary>
    /// The samples are all zero, because the tests look at gain, pan and timing and not at the
    /// sound itself. At 8000 mono samples a second, 0.35 s is 2800 of them.
    /// </summary>
    static AudioClip Tone(string name, float seconds) =>
        AudioClip.FromPcm(name, new float[(int)(seconds * 8000)], 1, 8000);

    static RecordingAudioBackend Recorder(HeadlessRunner h) => h.Runtime.GetSystem<AudioSystem>().Recorder;

    /// <summary>
    /// Yaw is in degrees about the vertical axis. At 0 the listener faces -Z, so a source at
    /// negative Z is straight ahead.
    /// </summary>
    static AudioListener Listener(Vector3 at, float yaw = 0f)
    {
        var o = new SceneObject("ears");
        o.Transform.Position = at;
        o.Transform.Rotation = MathX.Euler(0, yaw, 0);
        return o.AddComponent<AudioListener>();
    }

    /// <summary>
    /// A spatial blend of 1 applies distance and pan, and 0 leaves the gain to volume alone. Tests
    /// about timing or volume pass 0 so that position plays no part.
    /// </summary>
    static AudioSource Source(Vector3 at, float spatial = 1f, string name = "speaker")
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var s = o.AddComponent<AudioSource>();
        s.SpatialBlend = spatial;
        return s;
    }

    /// <summary>
    /// The voice must still be held by the backend, or the assertion inside fails. Tests pass the
    /// handle of the sound started by Play, since one-shots have voices of their own.
    /// </summary>
    static float LiveGain(HeadlessRunner h, int voice)
    {
        Assert.True(Recorder(h).TryGetVoice(voice, out var v, out _, out _));
        return v.Gain;
    }

    [Fact]
    public void A_one_shot_is_recorded_at_the_source_volume_times_its_scale_and_does_not_count_as_playing()
    {
        using var h = new HeadlessRunner(Frame);
        var s = Source(Vector3.Zero, spatial: 0f);
        s.Volume = 0.5f;
        s.PlayOneShot(Tone("shot", 0.3f), 0.6f);
        Assert.True(Recorder(h).TryGetLast("shot", out var p));
        // The source volume 0.5 times the shot's own scale 0.6. The 0.3 s clip is still going
        // after two frames and has ended, with its voice given back, after four.
        Assert.Equal(0.3f, p.Gain, 4);
        Assert.False(p.Loop);
        Assert.False(s.IsPlaying);
        h.Frames(2);
        Assert.True(Recorder(h).IsClipPlaying("shot"));
        h.Frames(2);
        Assert.False(Recorder(h).IsClipPlaying("shot"));
        Assert.Equal(0, h.Runtime.GetSystem<AudioSystem>().VoiceCount);
    }

    [Fact]
    public void A_source_plays_its_clip_until_the_clip_has_run_out_while_a_looping_one_goes_on()
    {
        using var h = new HeadlessRunner(Frame);
        var once = Source(Vector3.Zero, 0f, "once");
        var looped = Source(Vector3.Zero, 0f, "looped");
        once.Clip = Tone("jingle", 0.35f);
        looped.Clip = Tone("music", 0.35f);
        looped.Loop = true;
        once.Play();
        looped.Play();
        // Three frames reach 0.3 s of the 0.35 s clip and the fourth passes its end. By the last
        // check the looping source has run for 2.4 s, so a Time still within 0.35 shows that it
        // wraps.
        h.Frames(3);
        Assert.True(once.IsPlaying);
        Assert.Equal(0.3f, once.Time, 3);
        h.Frame();
        Assert.False(once.IsPlaying);
        h.Frames(20);
        Assert.True(looped.IsPlaying);
        Assert.InRange(looped.Time, 0f, 0.35f);
        Assert.True(Recorder(h).TryGetLast("music", out var m) && m.Loop);
    }

    /// <summary>
    /// With a minimum of 2 and a maximum of 100, the logarithmic gain is 2 / distance, so 8 gives
    /// 0.25 and anything from 100 on stays at 0.02. The linear gain is (100 - distance) / 98, so 51
    /// gives 0.5, and it does reach 0.
    /// </summary>
    public static TheoryData<AudioRolloffMode, float, float> Distances => new()
    {
        { AudioRolloffMode.Logarithmic, 0.5f, 1f },
        { AudioRolloffMode.Logarithmic, 2f, 1f },      // inside the minimum distance
        { AudioRolloffMode.Logarithmic, 8f, 0.25f },
        { AudioRolloffMode.Logarithmic, 40f, 0.05f },
        { AudioRolloffMode.Logarithmic, 100f, 0.02f },  // the maximum: no quieter beyond it
        { AudioRolloffMode.Logarithmic, 400f, 0.02f },
        { AudioRolloffMode.Linear, 2f, 1f },
        { AudioRolloffMode.Linear, 51f, 0.5f },
        { AudioRolloffMode.Linear, 100f, 0f },
        { AudioRolloffMode.Linear, 300f, 0f },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void A_3D_source_fades_with_distance_between_its_minimum_and_maximum(AudioRolloffMode mode, float distance, float expected)
    {
        using var h = new HeadlessRunner(Frame);
        Listener(Vector3.Zero);
        var s = Source(new Vector3(0, 0, -distance));
        s.MinDistance = 2f;
        s.MaxDistance = 100f;
        s.RolloffMode = mode;
        s.PlayOneShot(Tone("t", 1f));
        Assert.True(Recorder(h).TryGetLast("t", out var p));
        Assert.Equal(expected, p.Gain, 4);
    }

    [Fact]
    public void The_gain_follows_a_moving_source_every_frame_and_a_2D_source_ignores_distance()
    {
        using var h = new HeadlessRunner(Frame);
        Listener(Vector3.Zero);
        var moving = Source(new Vector3(0, 0, -1), 1f, "moving");
        var flat = Source(new Vector3(0, 0, -50), 0f, "flat");
        // Both sources share one clip, so a lookup by clip name could not tell them apart. The
        // voice handles can.
        moving.Clip = flat.Clip = Tone("hum", 5f);
        moving.Loop = true;
        moving.Play();
        flat.Play();
        Assert.Equal(1f, LiveGain(h, moving._mainHandle), 4);
        // The move itself is not enough: the gain is worked out again during the next frame. At
        // distance 4 with the default minimum it is 1/4.
        moving.Transform.Position = new Vector3(0, 0, -4);
        h.Frame();
        Assert.Equal(0.25f, LiveGain(h, moving._mainHandle), 4);
        Assert.Equal(1f, LiveGain(h, flat._mainHandle), 4);
    }

    /// <summary>
    /// Columns are the source's X and Z, the listener's yaw and whether the sound belongs on the
    /// right. Distance lowers the gain but not the pan, so sources 5 units away still exceed 0.9.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 0f, true)]    // +X is the right of a listener facing -Z
    [InlineData(-5f, 0f, 0f, false)]
    [InlineData(5f, 0f, 180f, false)] // turned round
    [InlineData(0f, -5f, 90f, true)]  // turned to face -X: -Z is now on the right
    [InlineData(0f, 5f, 90f, false)]
    public void Pan_leans_to_the_side_the_source_is_on_as_the_listener_faces(float x, float z, float yaw, bool right)
    {
        using var h = new HeadlessRunner(Frame);
        Listener(Vector3.Zero, yaw);
        var s = Source(new Vector3(x, 0, z));
        s.PlayOneShot(Tone("p", 1f));
        Assert.True(Recorder(h).TryGetLast("p", out var p));
        if (right) Assert.True(p.Pan > 0.9f, $"pan {p.Pan}");
        else Assert.True(p.Pan < -0.9f, $"pan {p.Pan}");
    }

    [Fact]
    public void A_source_straight_ahead_is_centred_and_without_a_listener_every_source_sounds_flat()
    {
        using var h = new HeadlessRunner(Frame);
        // At 30 units to the side this would be quiet and far right for a listener. With none in
        // the scene it plays at full gain and centred.
        var s = Source(new Vector3(30, 0, 0));
        s.PlayOneShot(Tone("nobody", 1f));
        Assert.True(Recorder(h).TryGetLast("nobody", out var flat));
        Assert.Equal((1f, 0f), (flat.Gain, flat.Pan));
        Listener(Vector3.Zero);
        s.Transform.Position = new Vector3(0, 0, -3);
        s.PlayOneShot(Tone("ahead", 1f));
        Assert.True(Recorder(h).TryGetLast("ahead", out var ahead));
        Assert.Equal(0f, ahead.Pan, 3);
        Assert.Equal(1f / 3f, ahead.Gain, 3);
    }

    public static TheoryData<string> WaysToLoseASource => new() { "deactivate object", "deactivate parent", "disable component", "destroy object", "destroy component" };

    [Theory]
    [MemberData(nameof(WaysToLoseASource))]
    public void Everything_a_source_plays_stops_when_it_is_disabled_or_destroyed(string how)
    {
        using var h = new HeadlessRunner(Frame);
        var parent = new SceneObject("parent");
        var o = new SceneObject("radio", parent.Transform);
        var s = o.AddComponent<AudioSource>();
        s.Clip = Tone("song", 10f);
        s.Loop = true;
        s.Play();
        s.PlayOneShot(Tone("blip", 10f));
        var rec = Recorder(h);
        // One voice is the looping clip and one the one-shot. Both clips last 10 s, so they cannot
        // run out by themselves in the single frame that follows.
        Assert.Equal(2, rec.ActiveVoiceCount);
        switch (how)
        {
            case "deactivate object": o.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "disable component": s.Enabled = false; break;
            case "destroy object": SceneObject.Destroy(o); break;
            default: SceneObject.Destroy(s); break;
        }
        h.Frame();
        Assert.Equal(0, rec.ActiveVoiceCount);
        // This is read after the component may have been destroyed, so IsPlaying has to answer
        // false then rather than throw.
        Assert.False(s.IsPlaying);
        Assert.Equal(0, h.Runtime.GetSystem<AudioSystem>().VoiceCount);
    }

    [Fact]
    public void A_clip_played_at_a_point_cleans_up_after_itself_in_real_time_and_its_object_is_reused()
    {
        using var h = new HeadlessRunner(Frame);
        Listener(Vector3.Zero);
        Time.TimeScale = 0f; // paused games still finish their sounds
        var pickup = Tone("pickup", 0.25f);
        AudioSource.PlayClipAtPoint(pickup, new Vector3(0, 0, -4), 0.75f);
        var temp = SceneObject.Find("One shot audio");
        Assert.NotNull(temp);
        Assert.Equal(new Vector3(0, 0, -4), temp.Transform.Position);
        Assert.True(Recorder(h).TryGetLast("pickup", out var p));
        // The volume 0.75 is divided by the distance of 4, so a sound played at a point is treated
        // as a 3D one.
        Assert.Equal(0.75f / 4f, p.Gain, 4);
        // Counted while the first temporary object is in use. After the 0.25 s clip has ended, the
        // second call must neither raise the count nor produce a different object.
        int objects = h.Runtime.AllObjects.Count;
        h.Frames(3);
        Assert.Null(SceneObject.Find("One shot audio"));
        Assert.Equal(0, h.Runtime.GetSystem<AudioSystem>().VoiceCount);
        AudioSource.PlayClipAtPoint(pickup, Vector3.Zero);
        Assert.Equal(objects, h.Runtime.AllObjects.Count);
        Assert.Same(temp, SceneObject.Find("One shot audio"));
    }

    [Fact]
    public void Pausing_a_source_or_the_listener_holds_sounds_where_they_are()
    {
        using var h = new HeadlessRunner(Frame);
        var s = Source(Vector3.Zero, 0f);
        s.Clip = Tone("speech", 1f);
        s.Play();
        h.Frames(2);
        s.Pause();
        Assert.False(s.IsPlaying);
        h.Frames(20);
        s.UnPause();
        Assert.True(s.IsPlaying);
        Assert.Equal(0.2f, s.Time, 3);

        // The beep needs 0.15 s but sits through a full second of listener pause, so finding it
        // still playing shows that one-shots are held too. Three frames after the release it has
        // ended, and the speech has gone from 0.2 to 0.5.
        s.PlayOneShot(Tone("beep", 0.15f));
        AudioListener.Pause = true;
        h.Frames(10);
        Assert.True(Recorder(h).IsClipPlaying("beep"));
        Assert.Equal(0.2f, s.Time, 3);
        AudioListener.Pause = false;
        h.Frames(3);
        Assert.False(Recorder(h).IsClipPlaying("beep"));
        Assert.Equal(0.5f, s.Time, 3);
    }

    [Fact]
    public void Mute_master_volume_and_the_output_mute_all_lower_what_is_heard()
    {
        using var h = new HeadlessRunner(Frame);
        var s = Source(Vector3.Zero, 0f);
        s.Clip = Tone("bed", 5f);
        s.Play();
        // The master volume belongs to the listener class and not to a source. It reaches a
        // sounding voice through the next frame's gain update.
        AudioListener.Volume = 0.5f;
        h.Frame();
        Assert.Equal(0.5f, LiveGain(h, s._mainHandle), 4);
        // Muting brings the gain to 0 but keeps the voice, so the source still counts as playing
        // and its clip runs on.
        s.Mute = true;
        h.Frame();
        Assert.Equal(0f, LiveGain(h, s._mainHandle));
        Assert.True(s.IsPlaying);
        var sys = h.Runtime.GetSystem<AudioSystem>();
        // This mute is handed to the backend at once, with no frame in between, unlike the
        // per-source one above.
        sys.Muted = true;
        Assert.True(sys.Recorder.MasterMuted);
    }

    [Fact]
    public void Past_the_voice_limit_the_oldest_one_shot_gives_way()
    {
        using var h = new HeadlessRunner(Frame);
        var sys = h.Runtime.GetSystem<AudioSystem>();
        sys.MaxVoices = 3;
        var s = Source(Vector3.Zero, 0f);
        s.Clip = Tone("music", 5f);
        s.Loop = true;
        s.Play();
        s.PlayOneShot(Tone("a", 5f));
        s.PlayOneShot(Tone("b", 5f));
        // Music, a and b already fill the three places. The music is the oldest voice but was
        // started by Play, so "a", the oldest one-shot, is dropped to make room for "c".
        s.PlayOneShot(Tone("c", 5f));
        var rec = sys.Recorder;
        Assert.Equal(3, sys.VoiceCount);
        Assert.False(rec.IsClipPlaying("a"));
        Assert.True(rec.IsClipPlaying("b") && rec.IsClipPlaying("c") && rec.IsClipPlaying("music"));
    }

    [Fact]
    public void A_scene_load_silences_the_old_scene_but_a_persistent_source_keeps_playing()
    {
        using var h = new HeadlessRunner(Frame);
        // The scene must be registered under this name before LoadScene can ask for it.
        SceneRegistry.Register("audio-empty", () => new SceneObject("floor"));
        var music = Source(Vector3.Zero, 0f, "music");
        SceneObject.Persist(music.SceneObject);
        music.Clip = Tone("theme", 30f);
        music.Loop = true;
        music.Play();
        var local = Source(Vector3.Zero, 0f, "local");
        // A 30 s clip cannot end within the test, so its silence after the load comes from the
        // scene change.
        local.Clip = Tone("ambience", 30f);
        local.Play();
        h.LoadScene("audio-empty");
        h.Frame();
        Assert.True(music.IsPlaying);
        Assert.False(Recorder(h).IsClipPlaying("ambience"));
    }

    [Fact]
    public void Playing_without_a_clip_or_on_a_disabled_source_warns_and_plays_nothing()
    {
        using var h = new HeadlessRunner(Frame);
        var s = Source(Vector3.Zero);
        s.Play();
        s.PlayOneShot(null);
        AudioSource.PlayClipAtPoint(null, Vector3.Zero);
        // Disabled before the clip is set, so the last Play fails for being disabled and not for
        // lacking a clip. The recorder's list must be empty after all four attempts.
        s.Enabled = false;
        s.Clip = Tone("x", 1f);
        s.Play();
        Assert.Empty(Recorder(h).Played);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Replacing_the_output_stops_the_voices_on_the_old_one()
    {
        using var h = new HeadlessRunner(Frame);
        var s = Source(Vector3.Zero, 0f);
        s.Clip = Tone("bed", 5f);
        s.Loop = true;
        s.Play();
        var sys = h.Runtime.GetSystem<AudioSystem>();
        var old = sys.Recorder;
        // Muting before the swap lets the test see that the setting is carried over to the new
        // backend.
        sys.Muted = true;
        var fresh = new RecordingAudioBackend();
        sys.Backend = fresh;
        Assert.Equal(0, old.ActiveVoiceCount);
        Assert.True(fresh.MasterMuted);
        // Voices are not moved across: even a looping source stops, and it takes a new Play to be
        // heard on the new backend.
        Assert.False(s.IsPlaying);
        s.Play();
        Assert.Equal(1, fresh.ActiveVoiceCount);
    }
}
