/*
 * Stores a colour in four bytes and narrows a float Color to that form by clamping and rounding
 * each channel.
 */
namespace Zolta.Engine;

/// <summary>8-bit RGBA colour, the pixel format of <see cref="Texture2D"/>.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte R, G, B, A;

    public Color32(byte r, byte g, byte b, byte a = 255) { R = r; G = g; B = b; A = a; }

    /// <summary>
    /// The limits keep the cast from wrapping; 0.5 gives 127.5, which rounds to the even 128.
    /// </summary>
    static byte ToByte(float v) => (byte)(v <= 0f ? 0 : v >= 1f ? 255 : (int)MathF.Round(v * 255f));

    public static explicit operator Color32(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public readonly bool Equals(Color32 o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override readonly bool Equals(object obj) => obj is Color32 c && Equals(c);
    /// <summary>
    /// Each channel has its own eight bits, so different colours get different hashes.
    /// </summary>
    public override readonly int GetHashCode() => R | (G << 8) | (B << 16) | (A << 24);
    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);
    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);
    public override readonly string ToString() => $"RGBA32({R}, {G}, {B}, {A})";
}
