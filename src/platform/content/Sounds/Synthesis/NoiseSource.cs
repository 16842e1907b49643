namespace Zolta.Content;

/// <summary>
/// Seeded noise for the synthesiser (its own generator, so a sound comes out the same whatever the game's
/// random state): white, pink (-3 dB/octave) and brown (-6 dB/octave), all roughly within [-1, 1].
/// </summary>
public struct NoiseSource
{
    uint _s;
    float _p0, _p1, _p2, _p3, _p4, _p5, _p6, _brown;

    public NoiseSource(uint seed)
    {
        _s = seed == 0 ? 0x9E3779B9u : seed;
        _p0 = _p1 = _p2 = _p3 = _p4 = _p5 = _p6 = _brown = 0;
    }

    public uint NextUInt()
    {
        uint x = _s;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _s = x;
        return x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Value() => (NextUInt() >> 8) * (1f / 16777216f);

    public float Range(float lo, float hi) => lo + (hi - lo) * Value();

    public float White() => Value() * 2f - 1f;

    public float Pink()
    {
        // Paul Kellet's filter: a sum of one-pole low-passes over white noise.
        float w = White();
        _p0 = 0.99886f * _p0 + w * 0.0555179f;
        _p1 = 0.99332f * _p1 + w * 0.0750759f;
        _p2 = 0.96900f * _p2 + w * 0.1538520f;
        _p3 = 0.86650f * _p3 + w * 0.3104856f;
        _p4 = 0.55000f * _p4 + w * 0.5329522f;
        _p5 = -0.7616f * _p5 - w * 0.0168980f;
        float p = _p0 + _p1 + _p2 + _p3 + _p4 + _p5 + _p6 + w * 0.5362f;
        _p6 = w * 0.115926f;
        return p * 0.2f;
    }

    public float Brown()
    {
        // Leaky integration keeps it from wandering off.
        _brown = 0.985f * _brown + 0.12f * White();
        return Math.Clamp(_brown * 1.6f, -1f, 1f);
    }
}
