/*
 * Checks that the desktop audio output falls back to a silent backend when no device opens, and
 * that pan values are converted to Raylib's scale. Capture gathers the log lines written while an
 * action runs, so the fallback's warning can be counted and compared.
 */
using Zolta.Desktop;
using Zolta.Engine;
using Zolta.Engine.Testing;

namespace Zolta.Tests.Desktop;

public class HostIoAudioTests
{
    /// <summary>
    /// The listener comes off in the finally block; left on the static event, it would go on
    /// collecting lines after a throwing action.
    /// </summary>
    static List<(LogLevel, string)> Capture(Action a)
    {
        var lines = new List<(LogLevel, string)>();
        Action<LogLevel, string> listen = (l, t) => lines.Add((l, t));
        Log.Line += listen;
        try { a(); }
        finally { Log.Line -= listen; }
        return lines;
    }

    /// <summary>
    /// One opener fails by returning false and the other by throwing; both must end in the same
    /// single warning.
    /// </summary>
    public static TheoryData<string, Func<bool>> DeviceFailures => new()
    {
        { "no device", () => false },
        { "device throws", () => throw new InvalidOperationException("no ALSA") },
    };

    [Theory]
    [MemberData(nameof(DeviceFailures))]
    public void Without_a_device_the_game_runs_silently_and_says_so_in_one_warning(string why, Func<bool> open)
    {
        DesktopAudioOutput output = null;
        var lines = Capture(() => output = DesktopAudioOutput.Open(open));
        Assert.False(output.HasDevice, why);
        Assert.IsType<RecordingAudioBackend>(output.Backend);
        var warnings = lines.Where(l => l.Item1 != LogLevel.Debug).ToList();
        Assert.Single(warnings);
        Assert.Equal(DesktopAudioOutput.NoDeviceLine, warnings[0].Item2);

        // Sounds still play out in time on the silent output, and muting on focus loss is harmless.
        using var h = new HeadlessRunner();
        output.Attach(h.Runtime);
        output.SetMuted(true);
        AudioSource src = null;
        h.Runtime.Build(() => src = new SceneObject("Speaker").AddComponent<AudioSource>());
        h.Frame();
        // 4410 samples at 44100 Hz last 0.1 s, so the clip is still playing after one frame and
        // over after a further 0.3 s.
        src.Clip = AudioClip.FromPcm("beep", new float[4410], 1, 44100);
        src.Play();
        h.Frame();
        Assert.True(src.IsPlaying);
        h.RunRealSeconds(0.3f);
        Assert.False(src.IsPlaying);
        output.Dispose();
    }

    /// <summary>
    /// The rows follow (1 - pan) / 2 with pan first held to -1..1: -0.5 gives 0.75, and 4 counts as
    /// 1 and gives 0. NaN lands on the centre, 0.5.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(-0.5f, 0.75f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(4f, 0f)]
    [InlineData(float.NaN, 0.5f)]
    public void Our_left_to_right_pan_maps_onto_the_device_scale_where_one_is_full_left(float pan, float expected) =>
        Assert.Equal(expected, RaylibAudioBackend.ToRaylibPan(pan), 4);
}
