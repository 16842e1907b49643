namespace Zolta.Content;

/// <summary>Impacts, the explosion, pickups, the UI click and the slow-motion and parachute effects.</summary>
internal static class EffectSounds
{
    public static float[] Explosion(int rate)
    {
        var buf = Synth.Buffer(1.0f, rate);
        var noise = new NoiseSource(81);
        var roar = new Biquad();
        var crackHp = Biquad.Highpass(rate, 1200f, 0.7f);
        for (int i = 0; i < buf.Length; i++)
        {
            float t = (float)i / rate;
            float w = noise.White();
            float crack = crackHp.Process(w) * Synth.Perc(t, 0.0003f, 0.012f) * 1.2f;
            // The fireball: low noise that starts wide open and closes over a third of a second.
            if ((i & 7) == 0) roar.SetLowpass(rate, Synth.Glide(t, 3500f, 160f, 0.12f), 0.9f);
            float body = roar.Process(noise.Brown() * 0.7f + w * 0.3f) * Synth.Perc(t, 0.004f, 0.28f) * 2.2f;
            buf[i] = crack + body;
        }
        SoundParts.Thump(buf, rate, 0, 75f, 28f, 0.09f, 0.3f, 1.3f, 0.003f);
        SoundParts.Thump(buf, rate, 0.01f, 48f, 30f, 0.2f, 0.45f, 0.7f, 0.02f);
        SoundParts.Grit(buf, rate, 0.12f, 0.7f, 40, 2500f, 0.25f, 82); // debris coming down
        Synth.Drive(buf, 2.4f);
        Synth.Reverb(buf, rate, 0.6f, 0.5f, 0.25f);
        Synth.RemoveDc(buf, rate, 18f);
        Synth.FadeOut(buf, rate, 0.25f);
        Synth.Normalize(buf, 0.97f);
        return buf;
    }

    /// <summary>The ring of the pin pulled from a grenade, then the spoon's lighter clink.</summary>
    public static float[] GrenadePin(int rate)
    {
        var buf = Synth.Buffer(0.4f, rate);
        SoundParts.Burst(buf, rate, 0.0f, SoundParts.Shape.Bandpass, 4200, 5600, 0.03f, 3f, 0.01f, 0.015f, 0.25f, 91); // scrape
        SoundParts.Click(buf, rate, 0.045f, 3800f, 0.6f, 92);
        SoundParts.Ring(buf, rate, 0.045f, 2950f, 0.09f, 1.0f);
        SoundParts.Click(buf, rate, 0.2f, 4500f, 0.3f, 93);
        SoundParts.Ring(buf, rate, 0.2f, 3700f, 0.05f, 0.45f);
        Synth.FadeOut(buf, rate, 0.05f);
        Synth.Normalize(buf, 0.85f);
        return buf;
    }

    /// <summary>A bullet striking hard ground or a wall: snap, knock and a puff of grit.</summary>
    public static float[] BulletImpact(int rate)
    {
        var buf = Synth.Buffer(0.25f, rate);
        SoundParts.Burst(buf, rate, 0, SoundParts.Shape.Highpass, 1800, 1800, 1, 0.7f, 0.0002f, 0.003f, 1.0f, 101);
        SoundParts.Thump(buf, rate, 0, 210, 95, 0.01f, 0.025f, 0.7f);
        SoundParts.Burst(buf, rate, 0.002f, SoundParts.Shape.Bandpass, 3000, 1800, 0.05f, 1.2f, 0.001f, 0.045f, 0.7f, 102);
        SoundParts.Grit(buf, rate, 0.01f, 0.15f, 12, 3500f, 0.4f, 103);
        Synth.Drive(buf, 1.8f);
        Synth.FadeOut(buf, rate, 0.05f);
        Synth.Normalize(buf, 0.9f);
        return buf;
    }

    /// <summary>A bullet into a body: a wet, low slap.</summary>
    public static float[] FleshHit(int rate)
    {
        var buf = Synth.Buffer(0.2f, rate);
        SoundParts.Thump(buf, rate, 0, 150, 60, 0.015f, 0.045f, 1.0f, 0.001f);
        SoundParts.Burst(buf, rate, 0, SoundParts.Shape.Lowpass, 1800, 500, 0.02f, 0.9f, 0.001f, 0.035f, 0.8f, 111);
        SoundParts.Burst(buf, rate, 0.001f, SoundParts.Shape.Bandpass, 1200, 900, 0.02f, 2.5f, 0.0005f, 0.012f, 0.6f, 112); // the slap
        Synth.Drive(buf, 1.5f);
        Synth.FadeOut(buf, rate, 0.04f);
        Synth.Normalize(buf, 0.9f);
        return buf;
    }

    /// <summary>A heavy hit landing on the player: a punchy thud with a crunch on top.</summary>
    public static float[] Bite(int rate)
    {
        var buf = Synth.Buffer(0.3f, rate);
        SoundParts.Thump(buf, rate, 0, 120, 45, 0.02f, 0.08f, 1.2f, 0.0015f);
        SoundParts.Burst(buf, rate, 0, SoundParts.Shape.Lowpass, 2500, 400, 0.015f, 0.8f, 0.001f, 0.03f, 0.9f, 121);
        SoundParts.Grit(buf, rate, 0.003f, 0.06f, 14, 3000f, 0.6f, 122);
        Synth.Drive(buf, 2.2f);
        Synth.FadeOut(buf, rate, 0.06f);
        Synth.Normalize(buf, 0.92f);
        return buf;
    }

    /// <summary>A boot on dirt: a soft heel thud and a little gravel.</summary>
    public static float[] Footstep(int rate)
    {
        var buf = Synth.Buffer(0.18f, rate);
        SoundParts.Thump(buf, rate, 0, 95, 60, 0.015f, 0.022f, 0.6f, 0.002f);
        SoundParts.Burst(buf, rate, 0, SoundParts.Shape.Lowpass, 900, 400, 0.02f, 0.7f, 0.003f, 0.025f, 0.6f, 131, brown: true);
        SoundParts.Grit(buf, rate, 0.008f, 0.08f, 10, 1900f, 0.45f, 132);
        Synth.FadeOut(buf, rate, 0.04f);
        Synth.Normalize(buf, 0.7f);
        return buf;
    }

    /// <summary>Taking an item: a quick rising three-note chime over a soft click.</summary>
    public static float[] Pickup(int rate)
    {
        var buf = Synth.Buffer(0.45f, rate);
        SoundParts.Click(buf, rate, 0, 2400f, 0.3f, 141);
        ReadOnlySpan<float> notes = stackalloc float[] { 84, 88, 91 }; // C6 E6 G6
        for (int k = 0; k < notes.Length; k++) Bell(buf, rate, 0.01f + k * 0.065f, Synth.MidiToHz(notes[k]), 0.12f, 0.5f);
        Synth.Reverb(buf, rate, 0.3f, 0.5f, 0.15f);
        Synth.FadeOut(buf, rate, 0.08f);
        Synth.Normalize(buf, 0.8f);
        return buf;
    }

    /// <summary>The UI button: a short, soft tick with a little tone.</summary>
    public static float[] Click(int rate)
    {
        var buf = Synth.Buffer(0.06f, rate);
        int n = buf.Length;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            float env = Synth.Perc(t, 0.0005f, 0.009f);
            buf[i] = (MathF.Sin(2 * MathF.PI * 1750f * t) + 0.35f * MathF.Sin(2 * MathF.PI * 3500f * t)) * env;
        }
        SoundParts.Burst(buf, rate, 0, SoundParts.Shape.Highpass, 4000, 4000, 1, 0.7f, 0.0001f, 0.0008f, 0.5f, 151);
        Synth.FadeOut(buf, rate, 0.01f);
        Synth.Normalize(buf, 0.7f);
        return buf;
    }

    /// <summary>Time slowing: everything sinks and smears into a low swell.</summary>
    public static float[] BulletTimeIn(int rate)
    {
        var buf = Synth.Buffer(1.0f, rate);
        SoundParts.Whoosh(buf, rate, 0, 0.95f, 3500f, 180f, 1.8f, 0.12f, 1.0f, 161);
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = (float)i / rate;
            float f = Synth.Glide(t, 240f, 42f, 0.25f);
            phase += f / rate;
            buf[i] += Synth.Sine(phase) * Synth.Swell(t, 0.98f, 0.15f) * 0.8f;
        }
        Synth.Reverb(buf, rate, 0.7f, 0.4f, 0.35f);
        Synth.FadeOut(buf, rate, 0.2f);
        Synth.Normalize(buf, 0.85f);
        return buf;
    }

    /// <summary>Time snapping back: a rising rush that cuts off.</summary>
    public static float[] BulletTimeOut(int rate)
    {
        var buf = Synth.Buffer(0.8f, rate);
        SoundParts.Whoosh(buf, rate, 0, 0.75f, 250f, 4200f, 1.8f, 0.85f, 1.0f, 171);
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = (float)i / rate;
            float u = Math.Min(t / 0.75f, 1f);
            float f = 50f * MathF.Pow(6f, u);
            phase += f / rate;
            buf[i] += Synth.Sine(phase) * Synth.Swell(t, 0.78f, 0.85f) * 0.7f;
        }
        Synth.Reverb(buf, rate, 0.4f, 0.5f, 0.2f);
        Synth.FadeOut(buf, rate, 0.05f);
        Synth.Normalize(buf, 0.85f);
        return buf;
    }

    /// <summary>The canopy catching air: flapping cloth rising to a deep "fwump", then a ripple.</summary>
    public static float[] ParachuteOpen(int rate)
    {
        var buf = Synth.Buffer(0.9f, rate);
        var noise = new NoiseSource(181);
        var cloth = Biquad.Bandpass(rate, 650f, 1.2f);
        double flap = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = (float)i / rate;
            // Cloth flutter: fast irregular beating, quickening as the canopy fills.
            float rateHz = t < 0.38f ? 14f + 30f * t : 11f;
            flap += rateHz / rate;
            float beat = 0.5f + 0.5f * Synth.Sine(flap + 0.3 * Synth.Sine(flap * 0.37));
            float env = t < 0.38f ? t / 0.38f : Synth.Decay(t - 0.38f, 0.12f) * 0.6f;
            buf[i] = cloth.Process(noise.White()) * beat * env * 1.4f;
        }
        SoundParts.Burst(buf, rate, 0.38f, SoundParts.Shape.Lowpass, 1500, 250, 0.04f, 0.8f, 0.004f, 0.09f, 1.2f, 182, brown: true);
        SoundParts.Thump(buf, rate, 0.38f, 95, 55, 0.03f, 0.1f, 0.9f, 0.004f);
        Synth.Reverb(buf, rate, 0.3f, 0.6f, 0.1f);
        Synth.FadeOut(buf, rate, 0.15f);
        Synth.Normalize(buf, 0.9f);
        return buf;
    }

    /// <summary>A bell-like tone: a sine with a faint inharmonic partial.</summary>
    internal static void Bell(float[] buf, int rate, float at, float freq, float tau, float level)
    {
        int start = Synth.Samples(at, rate);
        int n = Math.Min(buf.Length - start, Synth.Samples(tau * 7f, rate));
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            float env = Synth.Perc(t, 0.002f, tau);
            buf[start + i] += (MathF.Sin(2 * MathF.PI * freq * t) + 0.25f * MathF.Sin(2 * MathF.PI * freq * 2.76f * t) * Synth.Decay(t, tau * 0.3f)) * env * level;
        }
    }
}
