namespace Zolta.Content;

/// <summary>
/// Seamless loops: every periodic part repeats a whole number of times over the loop, and noise beds are
/// rendered a little long and cross-faded into their own start.
/// </summary>
internal static class LoopSounds
{
    /// <summary>A helicopter hovering: blade slaps, a turbine whine and the tail rotor's buzz over a rumble.</summary>
    public static float[] HeliRotor(int rate)
    {
        const float length = 2f;
        const int slaps = 22; // 11 per second
        int n = Synth.Samples(length, rate), overlap = rate / 5;
        var bed = new float[n + overlap];
        var noise = new NoiseSource(191);
        var rumble = Biquad.Lowpass(rate, 320f, 0.7f);
        for (int i = 0; i < bed.Length; i++) bed[i] = rumble.Process(noise.Brown()) * 0.5f;
        var buf = Synth.CrossfadeLoop(bed, n, overlap);

        // Each slap is the same burst but not quite the same level: blades are never perfectly matched.
        var slap = new float[Synth.Samples(0.07f, rate)];
        SoundParts.Burst(slap, rate, 0, SoundParts.Shape.Lowpass, 1400, 500, 0.01f, 0.9f, 0.004f, 0.016f, 1.0f, 192);
        SoundParts.Thump(slap, rate, 0, 110, 70, 0.01f, 0.02f, 0.8f, 0.004f);
        int period = n / slaps;
        var wrapped = new float[n + slap.Length];
        for (int k = 0; k < slaps; k++) Synth.Mix(wrapped, slap, k * period, k % 2 == 0 ? 1f : 0.72f);
        Synth.Mix(buf, Synth.WrapLoop(wrapped, n), 0, 1f);

        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            // Whole cycles over the loop: 1400 Hz and 57.5 Hz both repeat exactly every two seconds.
            float whine = Synth.Sine(t * 1400) * 0.03f + Synth.Sine(t * 2800.5) * 0.012f;
            float tail = Synth.Saw(t * 57.5, 57.5 / rate) * 0.06f * (0.6f + 0.4f * Synth.Sine(t * 23));
            buf[i] += whine + tail;
        }
        Synth.Normalize(buf, 0.85f);
        return buf;
    }

    /// <summary>Wind over open ground: slowly moving band of noise with gusts and a faint whistle.</summary>
    public static float[] Wind(int rate)
    {
        const float length = 4f;
        int n = Synth.Samples(length, rate), overlap = rate / 2;
        var buf = new float[n + overlap];
        var noise = new NoiseSource(201);
        var band = new Biquad();
        var whistle = new Biquad();
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / rate;
            // LFOs complete whole cycles in the loop, so the filter at t and at t + length agree.
            float lfo = 0.5f + 0.3f * Synth.Sine(t / length) + 0.2f * Synth.Sine(2 * t / length + 0.3);
            if ((i & 15) == 0)
            {
                band.SetBandpass(rate, 300f + 600f * lfo, 1.3f);
                whistle.SetBandpass(rate, 1200f + 500f * lfo, 18f);
            }
            float gust = 0.55f + 0.45f * lfo;
            float p = noise.Pink();
            buf[i] = (band.Process(p) * 3f + whistle.Process(p) * 2.5f * lfo * lfo) * gust;
        }
        var loop = Synth.CrossfadeLoop(buf, n, overlap);
        Synth.Normalize(loop, 0.7f);
        return loop;
    }

    /// <summary>A level's background: low wind, birds now and then, and the odd far-off boom.</summary>
    public static float[] GameplayAmbience(int rate)
    {
        const float length = 16f;
        int n = Synth.Samples(length, rate), overlap = rate;
        var bed = new float[n + overlap];
        var noise = new NoiseSource(211);
        var lp = Biquad.Lowpass(rate, 450f, 0.6f);
        var hiss = Biquad.Bandpass(rate, 2500f, 0.8f);
        for (int i = 0; i < bed.Length; i++)
        {
            double t = (double)i / rate;
            float swell = 0.7f + 0.3f * Synth.Sine(t * 3 / length);
            bed[i] = (lp.Process(noise.Pink()) * 2.2f + hiss.Process(noise.White()) * 0.06f) * swell;
        }
        var buf = Synth.CrossfadeLoop(bed, n, overlap);

        // Events are placed on a longer canvas and folded back, so one straddling the seam is heard whole.
        var events = new float[n + rate * 3];
        var rnd = new NoiseSource(212);
        for (int k = 0; k < 7; k++) Bird(events, rate, rnd.Range(0, length), rnd.Range(2600, 4200), rnd.NextUInt());
        DistantBoom(events, rate, 4.5f, 213);
        DistantBoom(events, rate, 12.2f, 214);
        Synth.Mix(buf, Synth.WrapLoop(events, n), 0, 1f);
        Synth.Normalize(buf, 0.6f);
        return buf;
    }

    static void Bird(float[] buf, int rate, float at, float freq, uint seed)
    {
        var rnd = new NoiseSource(seed);
        int chirps = 2 + (int)(rnd.Value() * 3);
        for (int c = 0; c < chirps; c++)
        {
            int start = Synth.Samples(at + c * 0.13f, rate);
            int len = Synth.Samples(0.07f, rate);
            double phase = 0;
            for (int i = 0; i < len && start + i < buf.Length; i++)
            {
                float u = (float)i / len;
                float f = freq * (1.15f - 0.3f * u) * (1f + 0.05f * MathF.Sin(u * 40f));
                phase += f / rate;
                buf[start + i] += Synth.Sine(phase) * Synth.Swell(u, 1f, 0.3f) * 0.08f;
            }
        }
    }

    static void DistantBoom(float[] buf, int rate, float at, uint seed)
    {
        // Far away, only the lows arrive, late and smeared.
        var boom = new float[Synth.Samples(2.5f, rate)];
        SoundParts.Burst(boom, rate, 0, SoundParts.Shape.Lowpass, 300, 120, 0.3f, 0.7f, 0.05f, 0.5f, 1.0f, seed, brown: true);
        SoundParts.Thump(boom, rate, 0, 55, 35, 0.2f, 0.4f, 0.5f, 0.04f);
        Synth.Reverb(boom, rate, 0.8f, 0.7f, 0.5f);
        Synth.Mix(buf, boom, Synth.Samples(at, rate), 0.35f);
    }
}
