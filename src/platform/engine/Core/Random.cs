namespace Zolta.Engine;

/// <summary>One seeded source per run so tests repeat.</summary>
public static class Rng
{
    static System.Random _r = new(12345);

    public static void Seed(int seed) => _r = new System.Random(seed);

    /// <summary>Float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)_r.NextDouble() * (max - min);

    /// <summary>Int in [min, max) like the usual integer range.</summary>
    public static int Range(int min, int max) => max <= min ? min : _r.Next(min, max);

    public static float Value => (float)_r.NextDouble();

    public static System.Numerics.Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
