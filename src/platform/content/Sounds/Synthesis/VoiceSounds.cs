namespace Zolta.Content;

/// <summary>Grunts, cries and the soldiers' alert shouts, all from the formant voice; no words.</summary>
internal static class VoiceSounds
{
    /// <summary>One cry of the formant voice; each cry's contour, growl and strain are in content/sounds.json.</summary>
    public static float[] Voice(VoiceRecipe v, int rate)
    {
        var buf = Synth.Buffer(v.Length, rate);
        FormantVoice.Render(buf, rate, 0, v.Contour, v.Growl, v.Drive, v.Seed);
        if (v.Reverb > 0) Synth.Reverb(buf, rate, 0.3f, 0.6f, v.Reverb);
        Synth.RemoveDc(buf, rate, 40f);
        Synth.FadeOut(buf, rate, 0.03f);
        Synth.Normalize(buf, 0.9f);
        return buf;
    }
}
