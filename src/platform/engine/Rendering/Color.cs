/*
 * Holds float colours and converts them to and from hex text and Color32. Arithmetic covers all
 * four channels, alpha included, and does not clamp; limiting to 0..1 happens in the byte
 * conversion, which ToHex goes through. FromHex relies on TryParseHex and turns its false result
 * into an exception.
 */
using System.Globalization;
using System.Numerics;

namespace Zolta.Engine;

/// <summary>Linear RGBA colour, each channel 0..1 (values above 1 are kept for emissive tints).</summary>
public struct Color : IEquatable<Color>
{
    public float R, G, B, A;

    public Color(float r, float g, float b, float a = 1f) { R = r; G = g; B = b; A = a; }

    public static Color White => new(1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f);
    public static Color Green => new(0f, 1f, 0f);
    public static Color Blue => new(0f, 0f, 1f);
    public static Color Yellow => new(1f, 0.92f, 0.016f);
    public static Color Cyan => new(0f, 1f, 1f);
    public static Color Magenta => new(1f, 0f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);
    public static Color Grey => Gray;
    public static Color Orange => new(1f, 0.5f, 0f);
    public static Color Clear => new(0f, 0f, 0f, 0f);

    public readonly Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>Clamped interpolation: t outside 0..1 gives the end colours.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = t < 0f ? 0f : t > 1f ? 1f : t;
        return LerpUnclamped(a, b, t);
    }

    /// <summary>
    /// Extrapolates when t is outside 0..1: from 0.2 to 0.6 at t = 1.5 gives 0.8.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Parses "#RGB", "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static Color FromHex(string hex)
    {
        if (!TryParseHex(hex, out var c)) throw new FormatException($"not a colour: '{hex}'");
        return c;
    }

    public static bool TryParseHex(string hex, out Color color)
    {
        // Set first, so a failed parse leaves transparent black.
        color = default;
        if (string.IsNullOrWhiteSpace(hex)) return false;
        var s = hex.Trim();
        if (s[0] == '#') s = s.Substring(1);
        // Doubles each digit of the short form: "fa0" becomes "ffaa00".
        if (s.Length == 3) s = new string(new[] { s[0], s[0], s[1], s[1], s[2], s[2] });
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Appends an opaque alpha byte, so one unpacking serves both lengths: FF8000 becomes
        // FF8000FF.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public readonly string ToHex()
    {
        // Rounds to bytes, so values above 1 end as FF and 0.5 is written as 80. Alpha is left out
        // when it rounds to 255.
        var c = (Color32)this;
        return c.A == 255 ? $"#{c.R:X2}{c.G:X2}{c.B:X2}" : $"#{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}";
    }

    public readonly Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>
    /// Alpha is multiplied too, so tinting with a half-transparent colour halves the opacity.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public static implicit operator Color(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    /// <summary>
    /// Exact comparison without tolerance; a colour with a NaN channel is not equal even to itself.
    /// </summary>
    public readonly bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override readonly bool Equals(object obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);
    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
