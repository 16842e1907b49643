namespace Zolta.Content;

/// <summary>
/// The building blocks every game sound is made from: band-limited oscillators, envelopes, buffer
/// mixing, shaping, echo and reverb, and seamless looping. Phases are in cycles (0..1), times in seconds.
/// </summary>
public static class Synth
{
    /// <summary>Short effects are made at this rate; long loops and music at <see cref="LoopRate"/>.</summary>
    public const int EffectRate = 44100, LoopRate = 22050;
    const float TwoPi = MathF.PI * 2f;

    public static int Samples(float seconds, int rate) => Math.Max(0, (int)MathF.Round(seconds * rate));
    public static float[] Buffer(float seconds, int rate) => new float[Samples(seconds, rate)];
    public static float MidiToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    // ---- oscillators ----

    public static float Sine(double phase) => MathF.Sin(TwoPi * (float)(phase - Math.Floor(phase)));

    public static float Triangle(double phase)
    {
        float p = (float)(phase - Math.Floor(phase));
        return p < 0.5f ? 4f * p - 1f : 3f - 4f * p;
    }

    /// <summary>Sawtooth with its step smoothed (PolyBLEP) so high notes do not alias; <paramref name="step"/> is cycles per sample.</summary>
    public static float Saw(double phase, double step)
    {
        float p = (float)(phase - Math.Floor(phase));
        return 2f * p - 1f - Blep(p, (float)step);
    }

    public static float Square(double phase, double step, float duty = 0.5f)
    {
        float p = (float)(phase - Math.Floor(phase));
        float dt = (float)step;
        float q = p + (1f - duty);
        q -= MathF.Floor(q);
        return (p < duty ? 1f : -1f) + Blep(p, dt) - Blep(q, dt);
    }

    static float Blep(float t, float dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    // ---- envelopes ----

    /// <summary>Exponential fall with time constant tau (to 37% after tau seconds).</summary>
    public static float Decay(float t, float tau) => t < 0 ? 0 : MathF.Exp(-t / MathF.Max(tau, 1e-5f));

    /// <summary>A linear rise over <paramref name="attack"/> then an exponential fall.</summary>
    public static float Perc(float t, float attack, float tau)
    {
        if (t < 0) return 0;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / MathF.Max(tau, 1e-5f));
    }

    /// <summary>Attack, decay to sustain, hold while the gate is open, release after it closes.</summary>
    public static float Adsr(float t, float attack, float decay, float sustain, float release, float gate)
    {
        if (t < 0) return 0;
        float level;
        if (t < attack) level = t / attack;
        else if (t < attack + decay) level = 1f - (1f - sustain) * (t - attack) / decay;
        else level = sustain;
        if (t <= gate) return level;
        float atGate = Adsr(gate, attack, decay, sustain, release, float.MaxValue);
        float r = (t - gate) / MathF.Max(release, 1e-5f);
        return r >= 1f ? 0f : atGate * (1f - r);
    }

    /// <summary>Rises then falls like a bell curve: 0 at both ends, 1 at <paramref name="peak"/> (0..1 of the length).</summary>
    public static float Swell(float t, float length, float peak)
    {
        if (t <= 0 || t >= length) return 0;
        float u = t / length;
        float s = u < peak ? u / peak : (1f - u) / (1f - peak);
        return s * s * (3f - 2f * s);
    }

    /// <summary>A value sliding exponentially from <paramref name="from"/> to <paramref name="to"/> with time constant tau.</summary>
    public static float Glide(float t, float from, float to, float tau) => to + (from - to) * Decay(t, tau);

    // ---- buffers ----

    public static float SoftClip(float x) => MathF.Tanh(x);

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> starting at a sample offset (what runs past the end is dropped).</summary>
    public static void Mix(float[] dst, float[] src, int offset, float gain = 1f)
    {
        int start = Math.Max(0, -offset);
        int end = Math.Min(src.Length, dst.Length - offset);
        for (int i = start; i < end; i++) dst[offset + i] += src[i] * gain;
    }

    /// <summary>Scales so the largest sample is <paramref name="peak"/> (silence stays silence).</summary>
    public static void Normalize(float[] buf, float peak = 0.95f)
    {
        float max = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float a = MathF.Abs(buf[i]);
            if (a > max) max = a;
        }
        if (max < 1e-9f) return;
        float g = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= g;
    }

    public static void Drive(float[] buf, float amount)
    {
        float norm = 1f / MathF.Tanh(amount);
        for (int i = 0; i < buf.Length; i++) buf[i] = MathF.Tanh(buf[i] * amount) * norm;
    }

    /// <summary>Ramps the last <paramref name="seconds"/> to silence, so a clip never ends on a click.</summary>
    public static void FadeOut(float[] buf, int rate, float seconds)
    {
        int n = Math.Min(buf.Length, Samples(seconds, rate));
        for (int i = 0; i < n; i++)
        {
            float g = (float)i / n;
            buf[buf.Length - 1 - i] *= g * g;
        }
    }

    public static void FadeIn(float[] buf, int rate, float seconds)
    {
        int n = Math.Min(buf.Length, Samples(seconds, rate));
        for (int i = 0; i < n; i++) buf[i] *= (float)i / n;
    }

    /// <summary>Removes a DC offset (a one-pole high-pass at a few hertz).</summary>
    public static void RemoveDc(float[] buf, int rate, float cutoff = 12f)
    {
        var lp = new OnePole(rate, cutoff);
        for (int i = 0; i < buf.Length; i++) buf[i] = lp.HighpassOf(buf[i]);
    }

    /// <summary>Repeats of the sound, each darker and quieter (slapback off walls, valley echoes).</summary>
    public static void Echo(float[] buf, int rate, float delay, float feedback, float wet, float damping = 2500f)
    {
        int d = Math.Max(1, Samples(delay, rate));
        var line = new float[d];
        var lp = Biquad.Lowpass(rate, damping, 0.7f);
        int w = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float echoed = line[w];
            line[w] = lp.Process(buf[i] + echoed * feedback);
            buf[i] += echoed * wet;
            if (++w == d) w = 0;
        }
    }

    static readonly int[] CombTunings = { 1116, 1188, 1277, 1356, 1422, 1491 };
    static readonly int[] AllpassTunings = { 556, 441, 341 };

    /// <summary>
    /// A small room-to-hall reverb (parallel damped combs into all-passes). <paramref name="size"/> 0..1
    /// sets the decay, <paramref name="damping"/> 0..1 how fast highs die, <paramref name="wet"/> the mix.
    /// </summary>
    public static void Reverb(float[] buf, int rate, float size, float damping, float wet)
    {
        float scale = rate / 44100f;
        float feedback = 0.7f + 0.28f * Math.Clamp(size, 0f, 1f);
        float damp = Math.Clamp(damping, 0f, 1f) * 0.4f;
        int nc = CombTunings.Length;
        var combs = new float[nc][];
        var idx = new int[nc];
        var store = new float[nc];
        for (int c = 0; c < nc; c++) combs[c] = new float[Math.Max(1, (int)(CombTunings[c] * scale))];
        var aps = new float[AllpassTunings.Length][];
        var aidx = new int[AllpassTunings.Length];
        for (int a = 0; a < aps.Length; a++) aps[a] = new float[Math.Max(1, (int)(AllpassTunings[a] * scale))];
        float inGain = 0.015f * 6f / nc;
        for (int i = 0; i < buf.Length; i++)
        {
            float x = buf[i] * inGain;
            float o = 0;
            for (int c = 0; c < nc; c++)
            {
                var line = combs[c];
                float y = line[idx[c]];
                store[c] = y * (1 - damp) + store[c] * damp;
                line[idx[c]] = x + store[c] * feedback;
                if (++idx[c] == line.Length) idx[c] = 0;
                o += y;
            }
            for (int a = 0; a < aps.Length; a++)
            {
                var line = aps[a];
                float bo = line[aidx[a]];
                line[aidx[a]] = o + bo * 0.5f;
                o = bo - o;
                if (++aidx[a] == line.Length) aidx[a] = 0;
            }
            buf[i] += o * wet * 3f;
        }
    }

    // ---- loops ----

    /// <summary>
    /// Makes a loop of <paramref name="length"/> samples from a render that runs
    /// <paramref name="overlap"/> samples longer: the extra tail is faded into the head, so the end meets the start.
    /// </summary>
    public static float[] CrossfadeLoop(float[] rendered, int length, int overlap)
    {
        overlap = Math.Min(overlap, Math.Min(rendered.Length - length, length));
        var loop = new float[length];
        Array.Copy(rendered, loop, length);
        for (int i = 0; i < overlap; i++)
        {
            float u = (float)i / overlap;
            // Equal-power fade: the two uncorrelated halves keep their loudness through the seam.
            float a = MathF.Sin(u * MathF.PI * 0.5f), b = MathF.Cos(u * MathF.PI * 0.5f);
            loop[i] = rendered[i] * a + rendered[length + i] * b;
        }
        return loop;
    }

    /// <summary>
    /// Folds everything past <paramref name="length"/> back onto the start: a loop whose notes ring over the
    /// seam (echo and reverb tails included) sounds exactly as if it had been playing before.
    /// </summary>
    public static float[] WrapLoop(float[] rendered, int length)
    {
        var loop = new float[length];
        for (int i = 0; i < rendered.Length; i++) loop[i % length] += rendered[i];
        return loop;
    }
}
