namespace Zolta.Content;

/// <summary>Gunshots, the knife swing, reloading and the dry click of an empty gun.</summary>
internal static class WeaponSounds
{
    /// <summary>What makes one gun sound like itself (each gun's figures are in content/sounds.json).</summary>
    internal readonly record struct Gun(
        float Length, float Crack, float CrackTau,
        float BodyFrom, float BodyTo, float BodyTau, float BodyLevel,
        float ThumpFrom, float ThumpTo, float ThumpGlide, float ThumpTau, float ThumpLevel,
        float TailCutoff, float TailTau, float TailLevel,
        float Mechanism, float Drive, float EchoDelay, float EchoLevel, uint Seed);


    public static float[] Shot(in Gun g, int rate)
    {
        var buf = Synth.Buffer(g.Length, rate);
        var noise = new NoiseSource(g.Seed * 7919u + 1);
        var body = new Biquad();
        var crackHp = Biquad.Highpass(rate, 2200f, 0.7f);
        var tail = Biquad.Lowpass(rate, g.TailCutoff, 0.6f);
        int n = buf.Length;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            float w = noise.White();
            // Crack: the supersonic snap, a few milliseconds of bright noise.
            float crack = crackHp.Process(w) * Synth.Perc(t, 0.0002f, g.CrackTau) * g.Crack * 1.5f;
            // Blast: broadband noise whose top closes fast as the gas expands.
            if ((i & 7) == 0) body.SetLowpass(rate, Synth.Glide(t, g.BodyFrom, g.BodyTo, g.BodyTau), 0.8f);
            float blast = body.Process(w) * Synth.Perc(t, 0.0006f, g.BodyTau * 2.2f) * g.BodyLevel;
            // Tail: the shot rolling off the surroundings.
            float roll = tail.Process(noise.Pink()) * Synth.Perc(t, 0.01f, g.TailTau) * g.TailLevel * 2.5f;
            buf[i] = crack + blast + roll;
        }
        SoundParts.Thump(buf, rate, 0, g.ThumpFrom, g.ThumpTo, g.ThumpGlide, g.ThumpTau, g.ThumpLevel, 0.0008f);
        if (g.Mechanism > 0)
        {
            // The action cycling: slide or bolt, a beat after the bang.
            SoundParts.Click(buf, rate, 0.035f, 3400f, g.Mechanism * 0.5f, g.Seed + 100);
            SoundParts.Click(buf, rate, 0.052f, 2600f, g.Mechanism * 0.35f, g.Seed + 200);
        }
        Synth.Drive(buf, g.Drive);
        if (g.EchoDelay > 0) Synth.Echo(buf, rate, g.EchoDelay, 0.45f, g.EchoLevel, 1800f);
        Synth.RemoveDc(buf, rate);
        Synth.FadeOut(buf, rate, g.Length * 0.3f);
        Synth.Normalize(buf, 0.95f);
        return buf;
    }

    /// <summary>A blade cutting the air, fast and a little hissy.</summary>
    public static float[] Knife(int rate)
    {
        var buf = Synth.Buffer(0.3f, rate);
        SoundParts.Whoosh(buf, rate, 0.0f, 0.26f, 700f, 3800f, 2.2f, 0.45f, 1.0f, 31);
        SoundParts.Whoosh(buf, rate, 0.03f, 0.2f, 1800f, 6000f, 4f, 0.5f, 0.35f, 32);
        Synth.FadeOut(buf, rate, 0.04f);
        Synth.Normalize(buf, 0.85f);
        return buf;
    }

    /// <summary>Magazine out, magazine in, bolt back and forward.</summary>
    public static float[] Reload(int rate)
    {
        var buf = Synth.Buffer(0.95f, rate);
        SoundParts.Click(buf, rate, 0.04f, 3200f, 0.5f, 41);                                  // release catch
        SoundParts.Burst(buf, rate, 0.07f, SoundParts.Shape.Bandpass, 1400, 900, 0.08f, 3f, 0.02f, 0.04f, 0.35f, 42); // magazine slides out
        SoundParts.Burst(buf, rate, 0.40f, SoundParts.Shape.Bandpass, 900, 1600, 0.05f, 3f, 0.02f, 0.03f, 0.3f, 43); // in it goes
        SoundParts.Click(buf, rate, 0.46f, 2100f, 1.0f, 44, 0.009f);                           // seated
        SoundParts.Thump(buf, rate, 0.46f, 320, 180, 0.01f, 0.02f, 0.5f);
        SoundParts.Ring(buf, rate, 0.46f, 4100f, 0.03f, 0.35f);
        SoundParts.Click(buf, rate, 0.68f, 2800f, 0.6f, 45);                                   // bolt back
        SoundParts.Burst(buf, rate, 0.69f, SoundParts.Shape.Bandpass, 1000, 2600, 0.05f, 4f, 0.01f, 0.035f, 0.3f, 46);
        SoundParts.Click(buf, rate, 0.80f, 2400f, 1.0f, 47, 0.01f);                            // and home
        SoundParts.Ring(buf, rate, 0.80f, 3600f, 0.04f, 0.4f);
        Synth.FadeOut(buf, rate, 0.05f);
        Synth.Normalize(buf, 0.9f);
        return buf;
    }

    /// <summary>The hammer falling on nothing.</summary>
    public static float[] Empty(int rate)
    {
        var buf = Synth.Buffer(0.12f, rate);
        SoundParts.Click(buf, rate, 0.002f, 2600f, 1f, 51, 0.005f);
        SoundParts.Click(buf, rate, 0.028f, 1700f, 0.35f, 52, 0.004f);
        Synth.FadeOut(buf, rate, 0.02f);
        Synth.Normalize(buf, 0.8f);
        return buf;
    }
}
