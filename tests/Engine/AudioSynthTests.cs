/*
 * Measures the sounds that SoundBank makes and the Biquad filters they can be judged against only
 * by number. One theory runs a table of names and length limits through checks on length, peak,
 * loudness and ending, and a second looks at the seam of the looping sounds. The rest compare
 * clips with each other, by reference for the bank's cache and by sample for the recipes. The
 * filter test needs no bank: it feeds in sine waves and compares the energy going in and coming
 * out.
 */
using Zolta.Engine;

namespace Zolta.Tests.Engine;

public class AudioSynthTests
{
    // Every sound the game asks for, with the length it must have (effects stay under about a second).
    public static TheoryData<string, float, float> Sounds
    {
        get
        {
            var d = new TheoryData<string, float, float>();
            foreach (var n in new[] { "knife", "pistol", "uzi", "shotgun", "mp5", "ak47", "m4", "sniper", "reload", "empty",
                         "explosion", "grenade_pin", "bullet_impact", "flesh_hit", "hurt", "enemy_hurt", "enemy_death",
                         "alert_1", "alert_2", "alert_3", "alert_4", "footstep", "pickup", "click", "bullet_time_in",
                         "bullet_time_out", "parachute_open", "bite" })
                d.Add(n, 0.04f, 1.0f);
            d.Add("heli_rotor", 1f, 8f);
            d.Add("wind", 2f, 10f);
            d.Add("gameplay_ambience", 8f, 40f);
            d.Add("menu_music", 20f, 30f);
            d.Add("level_complete", 1.5f, 5f);
            d.Add("game_over", 1.5f, 5f);
            return d;
        }
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Every_game_sound_is_made_audible_finite_within_full_scale_and_of_its_length(string name, float minSeconds, float maxSeconds)
    {
        var clip = SoundBank.Get(name);
        Assert.NotNull(clip);
        Assert.Equal(name, clip.Name);
        Assert.Equal(1, clip.Channels);
        Assert.Contains(clip.SampleRate, new[] { 22050, 44100 });
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        // Peak catches a sample beyond full scale, while the summed squares give the RMS level
        // below, so a clip with one loud spike and nothing else still fails.
        double energy = 0;
        float peak = 0;
        foreach (var s in clip.Samples)
        {
            Assert.True(float.IsFinite(s), $"{name} has a NaN or infinity");
            peak = Math.Max(peak, Math.Abs(s));
            energy += s * s;
        }
        Assert.InRange(peak, 0.3f, 1f);
        Assert.True(Math.Sqrt(energy / clip.Samples.Length) > 0.02, $"{name} is nearly silent");
        // Ends in silence, not on a click (loops excepted: they run on into their own start).
        if (!SoundBank.LoopNames.Contains(name)) Assert.True(Math.Abs(clip.Samples[^1]) < 0.02f, $"{name} ends on {clip.Samples[^1]}");
    }

    [Theory]
    [InlineData("heli_rotor")]
    [InlineData("wind")]
    [InlineData("menu_music")]
    [InlineData("gameplay_ambience")]
    public void A_loop_runs_from_its_end_into_its_start_without_a_jump(string name)
    {
        var s = SoundBank.Get(name).Samples;
        // The typical step is the mean difference between neighbouring samples. With a mean of
        // 0.01 the seam may be up to 0.041; the added 0.001 leaves room when the sound is very
        // smooth.
        double step = 0;
        for (int i = 1; i < s.Length; i++) step += Math.Abs(s[i] - s[i - 1]);
        step /= s.Length - 1;
        Assert.True(Math.Abs(s[^1] - s[0]) < 4 * step + 1e-3, $"{name}: seam {Math.Abs(s[^1] - s[0])} against a typical step of {step}");
        // The last and first tenths of a second are about as loud: no gap and no fade at the seam.
        int w = (int)(0.1f * 22050);
        // Both sums cover the same number of samples, so the root of their ratio is the ratio of
        // the RMS levels, and 0.25 to 4 allows about 12 dB either way.
        double head = 0, tail = 0;
        for (int i = 0; i < w; i++) { head += s[i] * s[i]; tail += s[^(i + 1)] * s[^(i + 1)]; }
        Assert.InRange(Math.Sqrt(tail / head), 0.25, 4);
    }

    [Fact]
    public void The_bank_keeps_one_clip_per_name_and_the_recipes_come_out_the_same_every_time()
    {
        Assert.Same(SoundBank.Get("pistol"), SoundBank.Get("pistol"));
        // Generate is compared by content, not by reference: two separate runs must agree sample
        // for sample, so a recipe may not draw on unseeded randomness.
        Assert.Equal(SoundBank.Generate("alert_2").Samples, SoundBank.Generate("alert_2").Samples);
        Assert.Null(SoundBank.Get("kazoo"));
        Assert.False(SoundBank.Has("kazoo"));
        Assert.All(SoundBank.WeaponNames, n => Assert.True(SoundBank.Has(n)));
    }

    [Fact]
    public void The_weapons_and_the_alert_shouts_each_sound_different()
    {
        var names = SoundBank.WeaponNames.Concat(new[] { "alert_1", "alert_2", "alert_3", "alert_4" }).ToArray();
        for (int i = 0; i < names.Length; i++)
            for (int j = i + 1; j < names.Length; j++)
            {
                var a = SoundBank.Get(names[i]).Samples;
                var b = SoundBank.Get(names[j]).Samples;
                Assert.False(a.Length == b.Length && a.AsSpan().SequenceEqual(b), $"{names[i]} and {names[j]} are the same sound");
            }
    }

    [Fact]
    public void Filters_pass_their_band_and_cut_the_rest()
    {
        const int rate = 44100;
        // Gives output RMS over input RMS for a sine, so 1 means unchanged. Each call needs a
        // fresh filter, because a biquad carries its past samples into the next ones.
        static double Gain(Biquad f, float freq)
        {
            double inE = 0, outE = 0;
            for (int i = 0; i < rate / 2; i++)
            {
                float x = MathF.Sin(2 * MathF.PI * freq * i / rate);
                float y = f.Process(x);
                // Skips the first tenth of a second, while the filter is still settling, and
                // measures the remaining 0.4 s.
                if (i > rate / 10) { inE += x * x; outE += y * y; }
            }
            return Math.Sqrt(outE / inE);
        }
        Assert.InRange(Gain(Biquad.Lowpass(rate, 1000, 0.707f), 100), 0.95, 1.05);
        // 8000 Hz is three octaves above the cutoff; at about 12 dB an octave the gain is near
        // 1/64, or 0.016, so 0.03 leaves a margin.
        Assert.True(Gain(Biquad.Lowpass(rate, 1000, 0.707f), 8000) < 0.03);
        Assert.True(Gain(Biquad.Highpass(rate, 1000, 0.707f), 100) < 0.03);
        Assert.InRange(Gain(Biquad.Bandpass(rate, 2000, 4), 2000), 0.95, 1.05);
        Assert.True(Gain(Biquad.Bandpass(rate, 2000, 4), 200) < 0.1);
    }
}
