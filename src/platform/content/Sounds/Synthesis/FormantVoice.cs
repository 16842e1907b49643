namespace Zolta.Content;

/// <summary>
/// A small source-filter voice: a glottal buzz (with jitter and an optional growl) and breath noise sent
/// through four formant band-passes that glide along a contour. Enough for grunts, cries and shouts.
/// </summary>
public static class FormantVoice
{
    static readonly float[] FormantGain = { 1.0f, 0.62f, 0.32f, 0.16f };
    static readonly float[] FormantQ = { 7f, 11f, 16f, 20f };

    /// <summary>
    /// Renders the contour into <paramref name="buf"/> from <paramref name="offset"/>. <paramref name="growl"/>
    /// (0..1) adds a rough under-tone, <paramref name="drive"/> pushes the voice into a strained shout.
    /// </summary>
    public static void Render(float[] buf, int rate, int offset, ReadOnlySpan<VoicePoint> contour, float growl, float drive, uint seed)
    {
        if (contour.Length == 0) return;
        var noise = new NoiseSource(seed);
        var formants = new Biquad[4];
        var breathFilter = Biquad.Highpass(rate, 600f, 0.7f);
        // Tames the fizz that the drive adds above the voice's own range.
        var tame = Biquad.Lowpass(rate, 5200f, 0.7f);
        float end = contour[^1].Time;
        int n = Math.Min(buf.Length - offset, Synth.Samples(end, rate));
        double phase = 0, sub = 0;
        float jitter = 0;
        int seg = 0;
        float norm = 1f / MathF.Tanh(1f + drive);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            while (seg < contour.Length - 2 && t >= contour[seg + 1].Time) seg++;
            var a = contour[seg];
            var b = contour[Math.Min(seg + 1, contour.Length - 1)];
            float span = b.Time - a.Time;
            float u = span > 0 ? Math.Clamp((t - a.Time) / span, 0f, 1f) : 1f;
            u = u * u * (3f - 2f * u);
            float pitch = a.Pitch + (b.Pitch - a.Pitch) * u;
            float loud = a.Loudness + (b.Loudness - a.Loudness) * u;
            float breath = a.Breath + (b.Breath - a.Breath) * u;
            if ((i & 15) == 0)
            {
                var v = Vowel.Lerp(a.Vowel, b.Vowel, u);
                formants[0].SetBandpass(rate, v.F1, FormantQ[0]);
                formants[1].SetBandpass(rate, v.F2, FormantQ[1]);
                formants[2].SetBandpass(rate, v.F3, FormantQ[2]);
                formants[3].SetBandpass(rate, v.F4, FormantQ[3]);
            }

            // Pitch wobbles a little from period to period, as a real throat does.
            float f0 = pitch * (1f + jitter) * (1f + 0.012f * Synth.Sine(t * 5.3));
            double step = f0 / rate;
            phase += step;
            if (phase >= 1)
            {
                phase -= 1;
                jitter = noise.Range(-0.02f, 0.02f);
            }
            sub += step * 0.5;
            float glottal = Synth.Saw(phase, step);
            // The growl: the buzz beating against half its pitch, like a strained, rough throat.
            if (growl > 0) glottal *= 1f + growl * 0.8f * Synth.Sine(sub);
            float air = breathFilter.Process(noise.White());
            float src = glottal * (1f - breath) + air * breath * 1.6f;

            float y = 0;
            for (int k = 0; k < 4; k++) y += formants[k].Process(src) * FormantGain[k];
            y = MathF.Tanh(y * (1f + drive)) * norm;
            buf[offset + i] += tame.Process(y) * loud;
        }
    }
}
