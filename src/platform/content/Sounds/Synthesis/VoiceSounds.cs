namespace Zolta.Content;

/// <summary>Grunts, cries and the soldiers' alert shouts, all from the formant voice; no words.</summary>
internal static class VoiceSounds
{
    static float[] Voice(float length, int rate, ReadOnlySpan<VoicePoint> contour, float growl, float drive, uint seed,
        float reverb = 0f)
    {
        var buf = Synth.Buffer(length, rate);
        FormantVoice.Render(buf, rate, 0, contour, growl, drive, seed);
        if (reverb > 0) Synth.Reverb(buf, rate, 0.3f, 0.6f, reverb);
        Synth.RemoveDc(buf, rate, 40f);
        Synth.FadeOut(buf, rate, 0.03f);
        Synth.Normalize(buf, 0.9f);
        return buf;
    }

    /// <summary>The player taking a hit: a short pushed-out "uh".</summary>
    public static float[] Hurt(int rate) => Voice(0.42f, rate, stackalloc VoicePoint[]
    {
        new(0.00f, Vowel.Uh, 150, 0.0f, 0.9f),
        new(0.03f, Vowel.Uh, 158, 0.9f, 0.25f),
        new(0.12f, Vowel.Uh, 140, 1.0f, 0.12f),
        new(0.28f, Vowel.O, 112, 0.55f, 0.2f),
        new(0.40f, Vowel.O, 100, 0.0f, 0.6f),
    }, 0.25f, 1.2f, 61);

    /// <summary>A soldier hit: a rough "agh".</summary>
    public static float[] EnemyHurt(int rate) => Voice(0.38f, rate, stackalloc VoicePoint[]
    {
        new(0.00f, Vowel.A, 120, 0.0f, 0.8f),
        new(0.025f, Vowel.A, 135, 1.0f, 0.2f),
        new(0.10f, Vowel.A, 150, 1.0f, 0.1f),
        new(0.26f, Vowel.Uh, 105, 0.5f, 0.3f),
        new(0.36f, Vowel.Uh, 95, 0.0f, 0.8f),
    }, 0.55f, 2.0f, 62);

    /// <summary>A soldier falling: a long cry that sinks and roughens as it dies away.</summary>
    public static float[] EnemyDeath(int rate) => Voice(0.95f, rate, stackalloc VoicePoint[]
    {
        new(0.00f, Vowel.A, 140, 0.0f, 0.7f),
        new(0.04f, Vowel.A, 155, 1.0f, 0.15f),
        new(0.15f, Vowel.A, 165, 1.0f, 0.1f),
        new(0.45f, Vowel.O, 120, 0.7f, 0.15f),
        new(0.75f, Vowel.U, 85, 0.35f, 0.35f),
        new(0.92f, Vowel.U, 75, 0.0f, 0.9f),
    }, 0.7f, 1.8f, 63, 0.12f);

    // Alerts are shouted: high in the chest voice, strained (drive) and rough (growl).

    /// <summary>"Hey!"</summary>
    public static float[] Alert1(int rate) => Voice(0.5f, rate, stackalloc VoicePoint[]
    {
        new(0.00f, Vowel.E, 190, 0.35f, 0.95f),
        new(0.06f, Vowel.E, 215, 1.0f, 0.1f),
        new(0.20f, Vowel.E, 205, 1.0f, 0.08f),
        new(0.34f, Vowel.I, 175, 0.7f, 0.1f),
        new(0.46f, Vowel.I, 160, 0.0f, 0.5f),
    }, 0.45f, 2.6f, 71, 0.1f);

    /// <summary>"Ha!"</summary>
    public static float[] Alert2(int rate) => Voice(0.45f, rate, stackalloc VoicePoint[]
    {
        new(0.00f, Vowel.A, 200, 0.3f, 0.95f),
        new(0.05f, Vowel.A, 230, 1.0f, 0.1f),
        new(0.18f, Vowel.A, 225, 1.0f, 0.08f),
        new(0.32f, Vowel.Ae, 165, 0.5f, 0.2f),
        new(0.42f, Vowel.Ae, 150, 0.0f, 0.7f),
    }, 0.5f, 2.8f, 72, 0.1f);

    /// <summary>"Oi!"</summary>
    public static float[] Alert3(int rate) => Voice(0.55f, rate, stackalloc VoicePoint[]
    {
        new(0.00f, Vowel.O, 175, 0.0f, 0.3f),
        new(0.04f, Vowel.O, 195, 1.0f, 0.08f),
        new(0.20f, Vowel.O, 210, 1.0f, 0.06f),
        new(0.34f, Vowel.I, 195, 0.85f, 0.08f),
        new(0.50f, Vowel.I, 160, 0.0f, 0.4f),
    }, 0.4f, 2.4f, 73, 0.1f);

    /// <summary>"Hoo-ah!": two barked syllables.</summary>
    public static float[] Alert4(int rate) => Voice(0.65f, rate, stackalloc VoicePoint[]
    {
        new(0.00f, Vowel.U, 165, 0.2f, 0.9f),
        new(0.04f, Vowel.U, 180, 1.0f, 0.1f),
        new(0.15f, Vowel.U, 170, 0.8f, 0.1f),
        new(0.20f, Vowel.U, 160, 0.1f, 0.6f),
        new(0.25f, Vowel.A, 205, 1.0f, 0.1f),
        new(0.42f, Vowel.A, 215, 1.0f, 0.08f),
        new(0.60f, Vowel.Uh, 150, 0.0f, 0.6f),
    }, 0.55f, 3.0f, 74, 0.1f);
}
