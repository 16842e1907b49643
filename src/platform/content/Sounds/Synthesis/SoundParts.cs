namespace Zolta.Content;

/// <summary>Pieces several sounds share: thumps, noise bursts, metal clicks and rings, whooshes.</summary>
internal static class SoundParts
{
    /// <summary>A sine whose pitch drops from <paramref name="from"/> to <paramref name="to"/> (the body of a hit or a kick).</summary>
    public static void Thump(float[] buf, int rate, float at, float from, float to, float glideTau, float decayTau, float level, float attack = 0.001f)
    {
        int start = Synth.Samples(at, rate);
        int n = Math.Min(buf.Length - start, Synth.Samples(decayTau * 7f + attack, rate));
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            float f = Synth.Glide(t, from, to, glideTau);
            phase += f / rate;
            buf[start + i] += Synth.Sine(phase) * Synth.Perc(t, attack, decayTau) * level;
        }
    }

    public enum Shape { Lowpass, Highpass, Bandpass }

    /// <summary>Filtered noise with a quick rise and an exponential fall; the cutoff may slide from one value to another.</summary>
    public static void Burst(float[] buf, int rate, float at, Shape shape, float freqFrom, float freqTo, float freqTau, float q,
        float attack, float decayTau, float level, uint seed, bool brown = false)
    {
        int start = Synth.Samples(at, rate);
        int n = Math.Min(buf.Length - start, Synth.Samples(decayTau * 7f + attack, rate));
        var noise = new NoiseSource(seed);
        var f = new Biquad();
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            if ((i & 7) == 0)
            {
                float fc = Synth.Glide(t, freqFrom, freqTo, freqTau);
                switch (shape)
                {
                    case Shape.Lowpass: f.SetLowpass(rate, fc, q); break;
                    case Shape.Highpass: f.SetHighpass(rate, fc, q); break;
                    default: f.SetBandpass(rate, fc, q); break;
                }
            }
            float x = brown ? noise.Brown() : noise.White();
            buf[start + i] += f.Process(x) * Synth.Perc(t, attack, decayTau) * level;
        }
    }

    /// <summary>A short metallic click: a resonant tick plus a dull knock below it.</summary>
    public static void Click(float[] buf, int rate, float at, float freq, float level, uint seed, float decay = 0.006f)
    {
        Burst(buf, rate, at, Shape.Bandpass, freq, freq, 1, 5f, 0.0003f, decay, level * 2.2f, seed);
        Burst(buf, rate, at, Shape.Highpass, 5000, 5000, 1, 0.7f, 0.0001f, 0.0012f, level * 0.8f, seed + 7);
        Thump(buf, rate, at, freq * 0.3f, freq * 0.22f, 0.01f, decay * 1.5f, level * 0.35f, 0.0004f);
    }

    /// <summary>Struck metal: inharmonic partials, the higher ones dying sooner.</summary>
    public static void Ring(float[] buf, int rate, float at, float baseFreq, float decayTau, float level)
    {
        ReadOnlySpan<float> ratios = stackalloc float[] { 1f, 1.48f, 2.07f, 2.64f, 3.42f };
        ReadOnlySpan<float> gains = stackalloc float[] { 1f, 0.7f, 0.5f, 0.35f, 0.2f };
        int start = Synth.Samples(at, rate);
        int n = Math.Min(buf.Length - start, Synth.Samples(decayTau * 7f, rate));
        for (int k = 0; k < ratios.Length; k++)
        {
            float f = baseFreq * ratios[k];
            if (f > rate * 0.45f) continue;
            float tau = decayTau / (1f + k * 0.6f);
            for (int i = 0; i < n; i++)
            {
                float t = (float)i / rate;
                buf[start + i] += MathF.Sin(2f * MathF.PI * f * t) * Synth.Perc(t, 0.0005f, tau) * gains[k] * level * 0.4f;
            }
        }
    }

    /// <summary>Air moving past: band-passed noise whose centre slides, under a swell envelope.</summary>
    public static void Whoosh(float[] buf, int rate, float at, float length, float freqFrom, float freqTo, float q, float peak, float level, uint seed)
    {
        int start = Synth.Samples(at, rate);
        int n = Math.Min(buf.Length - start, Synth.Samples(length, rate));
        var noise = new NoiseSource(seed);
        var f = new Biquad();
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            float u = t / length;
            if ((i & 7) == 0) f.SetBandpass(rate, freqFrom * MathF.Pow(freqTo / freqFrom, u), q);
            buf[start + i] += f.Process(noise.Pink() * 3f) * Synth.Swell(t, length, peak) * level;
        }
    }

    /// <summary>Many tiny clicks thinning out over time: grit, gravel, falling debris.</summary>
    public static void Grit(float[] buf, int rate, float at, float length, int count, float freq, float level, uint seed)
    {
        var rnd = new NoiseSource(seed);
        for (int k = 0; k < count; k++)
        {
            float u = rnd.Value();
            float t = at + length * u * u; // denser early
            float g = level * (1f - u) * rnd.Range(0.4f, 1f);
            Burst(buf, rate, t, Shape.Bandpass, freq * rnd.Range(0.7f, 1.4f), freq, 1, 4f, 0.0002f, rnd.Range(0.002f, 0.006f), g, rnd.NextUInt());
        }
    }
}
