/*
 * Smooths a signal by moving its stored output a fixed fraction towards each new sample.
 */
namespace Zolta.Content;

/// <summary>A one-pole low-pass (gentle -6 dB/octave); <see cref="HighpassOf"/> gives the matching high-pass.</summary>
public struct OnePole
{
    float _a, _y;

    public OnePole(float rate, float freq)
    {
        _a = 0;
        _y = 0;
        SetCutoff(rate, freq);
    }

    public void SetCutoff(float rate, float freq) =>
        _a = 1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(freq, 1f, rate * 0.49f) / rate);

    public float Process(float x)
    {
        _y += _a * (x - _y);
        // Flushes tiny values to zero, since denormal floats can be slow.
        if (_y is > -1e-20f and < 1e-20f) _y = 0;
        return _y;
    }

    /// <summary>
    /// Advances the same state as Process, so call only one of them per sample.
    /// </summary>
    public float HighpassOf(float x) => x - Process(x);
}
