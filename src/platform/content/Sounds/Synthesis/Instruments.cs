/*
 * Builds the voices that the music code layers into its buffers, in two forms. The pitched voices
 * (brass, pad, bass) add into a buffer the caller owns, from a start time in seconds, and stop at
 * its end. The drums instead return a fresh one-shot buffer, so a caller can render a hit once and
 * mix it in many times at different levels. Pitches are MIDI note numbers, and the drum noise uses
 * fixed seeds, so a hit renders the same on each call.
 */
namespace Zolta.Content;

/// <summary>The band for the music and jingles: brass, string pad, bass and a military drum kit.</summary>
internal static class Instruments
{
    /// <summary>A brass voice: two slightly detuned saws and a sub an octave down, the filter opening on the attack.</summary>
    public static void Brass(float[] buf, int rate, float at, float dur, float note, float level, float vibrato = 1f)
    {
        int start = Synth.Samples(at, rate);
        const float release = 0.14f;
        // The note sounds for `dur` plus its release, cut at the buffer end. A start past the end
        // makes n negative and the loop does nothing.
        int n = Math.Min(buf.Length - start, Synth.Samples(dur + release, rate));
        float f = Synth.MidiToHz(note);
        var lp = new Biquad();
        double p1 = 0, p2 = 0.31, p3 = 0.6;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            // Vibrato waits 0.22 s, then deepens over 0.3 s to 0.5% of pitch at strength 1;
            // strength 0 gives a steady tone.
            float vib = 1f + 0.005f * vibrato * MathF.Min(1f, MathF.Max(0f, (t - 0.22f) / 0.3f)) * MathF.Sin(2 * MathF.PI * 5.3f * t);
            double step = f * vib / rate;
            // Offsets of 0.35% either way make the saws beat: at 440 Hz they run at about 441.5
            // and 438.5 Hz, some 3 beats a second.
            p1 += step * 1.0035;
            p2 += step * 0.9965;
            p3 += step * 0.5;
            // Coefficients are refreshed every 16 samples to save work, starting at i = 0 so the
            // filter is set before its first use. For 440 Hz the cutoff rests at 928 Hz, and the
            // envelope scales a further 2900 Hz.
            if ((i & 15) == 0) lp.SetLowpass(rate, f * 1.2f + (1800f + f * 2.5f) * Synth.Perc(t, 0.035f, 0.3f) + 400f, 1.1f);
            float x = Synth.Saw(p1, step) + Synth.Saw(p2, step) + 0.45f * Synth.Square(p3, step * 0.5);
            buf[start + i] += lp.Process(x) * Synth.Adsr(t, 0.03f, 0.12f, 0.78f, release, dur) * level;
        }
    }

    /// <summary>A soft string pad holding a chord.</summary>
    public static void Pad(float[] buf, int rate, float at, float dur, ReadOnlySpan<float> notes, float level)
    {
        int start = Synth.Samples(at, rate);
        const float release = 0.5f;
        int n = Math.Min(buf.Length - start, Synth.Samples(dur + release, rate));
        var lp = Biquad.Lowpass(rate, 1500f, 0.7f);
        // Two saws per note: even slots run 0.6% sharp, odd slots 0.6% flat. Their start phases
        // are spread so they don't begin in step. The sum isn't divided by the note count, so
        // bigger chords need a lower level.
        Span<double> phases = stackalloc double[notes.Length * 2];
        Span<double> steps = stackalloc double[notes.Length * 2];
        for (int k = 0; k < notes.Length; k++)
        {
            double f = Synth.MidiToHz(notes[k]);
            steps[2 * k] = f * 1.006 / rate;
            steps[2 * k + 1] = f * 0.994 / rate;
            phases[2 * k] = 0.13 * k;
            phases[2 * k + 1] = 0.57 + 0.21 * k;
        }
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            float x = 0;
            for (int v = 0; v < phases.Length; v++)
            {
                phases[v] += steps[v];
                x += Synth.Saw(phases[v], steps[v]);
            }
            buf[start + i] += lp.Process(x) * Synth.Adsr(t, 0.25f, 0.3f, 0.8f, release, dur) * level;
        }
    }

    /// <summary>
    /// Saw and sine share one phase, so the sine firmly backs the saw's fundamental. The 0.08 s
    /// release appears both in the length and in the envelope; change them together or the tail is
    /// cut.
    /// </summary>
    public static void Bass(float[] buf, int rate, float at, float dur, float note, float level)
    {
        int start = Synth.Samples(at, rate);
        int n = Math.Min(buf.Length - start, Synth.Samples(dur + 0.08f, rate));
        float f = Synth.MidiToHz(note);
        var lp = new Biquad();
        double p = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            double step = f / rate;
            p += step;
            if ((i & 15) == 0) lp.SetLowpass(rate, 260f + 900f * Synth.Perc(t, 0.004f, 0.08f), 1.2f);
            float x = Synth.Saw(p, step) * 0.7f + Synth.Sine(p) * 0.6f;
            buf[start + i] += lp.Process(x) * Synth.Adsr(t, 0.004f, 0.15f, 0.6f, 0.08f, dur) * level;
        }
    }

    /// <summary>
    /// A 120 to 45 Hz drop gives the body and a very short noise burst the beater's tick. The
    /// buffer length, not the decay, ends the sound.
    /// </summary>
    public static float[] Kick(int rate)
    {
        var b = Synth.Buffer(0.4f, rate);
        SoundParts.Thump(b, rate, 0, 120, 45, 0.03f, 0.12f, 1f, 0.001f);
        SoundParts.Burst(b, rate, 0, SoundParts.Shape.Lowpass, 3000, 800, 0.004f, 0.7f, 0.0003f, 0.004f, 0.3f, 301);
        return b;
    }

    /// <summary>A marching snare: bright wires over a short drum tone.</summary>
    public static float[] Snare(int rate)
    {
        var b = Synth.Buffer(0.35f, rate);
        SoundParts.Thump(b, rate, 0, 240, 185, 0.01f, 0.05f, 0.55f, 0.0005f);
        SoundParts.Thump(b, rate, 0, 360, 330, 0.01f, 0.03f, 0.3f, 0.0005f);
        SoundParts.Burst(b, rate, 0, SoundParts.Shape.Highpass, 1800, 1800, 1, 0.7f, 0.0005f, 0.06f, 0.8f, 302);
        SoundParts.Burst(b, rate, 0, SoundParts.Shape.Bandpass, 4500, 4500, 1, 1.0f, 0.0005f, 0.04f, 0.5f, 303);
        return b;
    }

    /// <summary>
    /// The fundamental and a quieter, shorter fifth above it (1.5 times the frequency) both start
    /// sharp and settle, as a struck skin does. Note 45 slides from 118.8 to 110 Hz.
    /// </summary>
    public static float[] Timpani(int rate, float note)
    {
        var b = Synth.Buffer(1.6f, rate);
        float f = Synth.MidiToHz(note);
        SoundParts.Thump(b, rate, 0, f * 1.08f, f, 0.02f, 0.45f, 1f, 0.002f);
        SoundParts.Thump(b, rate, 0, f * 1.5f * 1.05f, f * 1.5f, 0.02f, 0.25f, 0.35f, 0.002f);
        SoundParts.Burst(b, rate, 0, SoundParts.Shape.Lowpass, 1200, 300, 0.02f, 0.7f, 0.001f, 0.03f, 0.4f, 304);
        return b;
    }

    /// <summary>
    /// Two noise layers move in opposite directions, the high-pass rising while the band-pass
    /// falls, so the colour shifts as the crash fades.
    /// </summary>
    public static float[] Crash(int rate)
    {
        var b = Synth.Buffer(2.2f, rate);
        SoundParts.Burst(b, rate, 0, SoundParts.Shape.Highpass, 4500, 6000, 0.3f, 0.7f, 0.002f, 0.55f, 0.6f, 305);
        SoundParts.Burst(b, rate, 0, SoundParts.Shape.Bandpass, 7000, 5000, 0.5f, 2f, 0.002f, 0.35f, 0.4f, 306);
        return b;
    }
}
