/*
 * Computes every sprite pixel directly from its distance and angle around the centre, with no
 * random state, so repeated calls give the same image. Generate picks a formula by kind, and the
 * alpha carries the shape. Smooth softens the rims, and A packs the result into bytes.
 */
using Zolta.Engine;

namespace Zolta.Content;

/// <summary>Small RGBA sprites for particles and decals, generated once.</summary>
public static class EffectTextures
{
    public const int Size = 64;

    public enum Kind { Puff, Glow, Solid, BulletHole, Scorch, Blood, Shadow }

    public static Color32[] Generate(Kind kind, int size = Size)
    {
        var px = new Color32[size * size];
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Scaled so the outermost pixels sit at -1 and 1 and the corners at r = 1.41; c is
                // the divisor, so size must be at least 2.
                float dx = (x - c) / c, dy = (y - c) / c;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float ang = MathF.Atan2(dy, dx);
                // Stays within 0.7 to 1, so dividing r by it gives a ragged rim that still fades
                // out by r = 1.
                float wobble = 0.85f + 0.15f * MathF.Sin(ang * 7f) * MathF.Sin(ang * 3f + 1f);
                px[y * size + x] = kind switch
                {
                    Kind.Puff => A(255, 255, 255, Smooth(1f - r / wobble) * 0.9f),
                    Kind.Glow => A(255, 255, 255, MathF.Pow(MathX.Clamp01(1f - r), 2f)),
                    Kind.Solid => A(255, 255, 255, 1f),
                    Kind.BulletHole => r < 0.35f ? A(15, 13, 12, 1f) : A(40, 36, 32, Smooth((1f - r) / 0.65f) * 0.8f),
                    Kind.Scorch => A(18, 16, 14, Smooth(1f - r / wobble) * 0.85f),
                    Kind.Shadow => A(0, 0, 0, MathF.Pow(Smooth(1f - r), 0.7f)),
                    Kind.Blood => A(110, 8, 8, r < 0.55f * wobble + 0.1f * MathF.Sin(ang * 11f) ? 0.9f : 0f),
                    _ => A(255, 255, 255, 1f),
                };
            }
        return px;
    }

    static float Smooth(float t) { t = MathX.Clamp01(t); return t * t * (3f - 2f * t); }

    /// <summary>
    /// Clamps before the cast, which truncates: 0.9 becomes 229.
    /// </summary>
    static Color32 A(byte r, byte g, byte b, float a) => new(r, g, b, (byte)(MathX.Clamp01(a) * 255f));
}
