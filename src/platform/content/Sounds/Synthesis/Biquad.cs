/*
 * Filters a signal one sample at a time, with coefficients set by shape and two state values
 * carried between samples. A Set method must run before Process, since a default instance outputs
 * only zeros. Setting again replaces the coefficients but keeps the state, which lets a caller
 * sweep the cutoff mid-sound, as EffectSounds.Explosion does. Being a struct, a copy carries its
 * own state from then on.
 */
namespace Zolta.Content;

/// <summary>A second-order filter (the usual cookbook shapes), in transposed direct form II.</summary>
public struct Biquad
{
    float _b0, _b1, _b2, _a1, _a2, _z1, _z2;

    public static Biquad Lowpass(float rate, float freq, float q) { var b = new Biquad(); b.SetLowpass(rate, freq, q); return b; }
    public static Biquad Highpass(float rate, float freq, float q) { var b = new Biquad(); b.SetHighpass(rate, freq, q); return b; }
    public static Biquad Bandpass(float rate, float freq, float q) { var b = new Biquad(); b.SetBandpass(rate, freq, q); return b; }
    public static Biquad Peak(float rate, float freq, float q, float gainDb) { var b = new Biquad(); b.SetPeak(rate, freq, q, gainDb); return b; }

    static void Prep(float rate, float freq, float q, out double cos, out double alpha)
    {
        // Keeps the frequency below half the rate, where the sine stays positive: at 44100 the
        // ceiling is 19845 Hz. With q also floored, alpha is positive and the division by a0 is
        // sound.
        double f = Math.Clamp(freq, 10.0, rate * 0.45);
        double w = 2 * Math.PI * f / rate;
        cos = Math.Cos(w);
        alpha = Math.Sin(w) / (2 * Math.Max(q, 0.05));
    }

    public void SetLowpass(float rate, float freq, float q)
    {
        Prep(rate, freq, q, out var c, out var a);
        Set((1 - c) / 2, 1 - c, (1 - c) / 2, 1 + a, -2 * c, 1 - a);
    }

    public void SetHighpass(float rate, float freq, float q)
    {
        Prep(rate, freq, q, out var c, out var a);
        Set((1 + c) / 2, -(1 + c), (1 + c) / 2, 1 + a, -2 * c, 1 - a);
    }

    /// <summary>Band-pass with 0 dB at the centre.</summary>
    public void SetBandpass(float rate, float freq, float q)
    {
        Prep(rate, freq, q, out var c, out var a);
        Set(a, 0, -a, 1 + a, -2 * c, 1 - a);
    }

    public void SetPeak(float rate, float freq, float q, float gainDb)
    {
        Prep(rate, freq, q, out var c, out var a);
        // Divides by 40, not 20, because g scales the numerator and divides the denominator, so
        // the centre gain is g squared: 6 dB gives about 1.41, squared about 2.
        double g = Math.Pow(10, gainDb / 40);
        Set(1 + a * g, -2 * c, 1 - a * g, 1 + a / g, -2 * c, 1 - a / g);
    }

    void Set(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        _b0 = (float)(b0 / a0);
        _b1 = (float)(b1 / a0);
        _b2 = (float)(b2 / a0);
        _a1 = (float)(a1 / a0);
        _a2 = (float)(a2 / a0);
    }

    public float Process(float x)
    {
        float y = _b0 * x + _z1;
        // Needs the old _z2, so it must run before the next line overwrites it.
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        // Decaying state would otherwise sink into denormals, which are very slow.
        if (_z1 is > -1e-20f and < 1e-20f) _z1 = 0;
        if (_z2 is > -1e-20f and < 1e-20f) _z2 = 0;
        return y;
    }

    public void Reset() => _z1 = _z2 = 0;
}
