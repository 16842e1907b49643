using System.Numerics;
using Raylib_cs;
using Zolta.Engine;
using Zolta.Game;
using RlColor = Raylib_cs.Color;

namespace Zolta.Desktop;

/// <summary>
/// The shipped TTF (regular and bold) rasterised at a ladder of pixel sizes, so text is drawn from an
/// atlas at or just above the size asked for and stays sharp at any window size. Glyph metrics come from
/// the CPU side of loading, so measuring (and with it label wrapping) works without a window and always
/// matches what is drawn. Atlas textures are made on first draw.
/// </summary>
public sealed unsafe class UiFonts : ITextMeasurer, IDisposable
{
    public const string RegularFile = "fonts/DejaVuSans.ttf";
    public const string BoldFile = "fonts/DejaVuSans-Bold.ttf";
    public const float LineHeightFactor = 1.2f;

    internal static readonly int[] Sizes = { 12, 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 128 };
    const int Padding = 4;
    const int LookupSize = 0x2800;

    sealed class Face
    {
        public int Size;
        public int GlyphCount;
        public GlyphInfo* Glyphs;
        public byte[] Data;
        public Rectangle[] Recs;
        public Raylib_cs.Texture2D Texture;
        public bool HasTexture;
        // The rarely drawn Latin Extended letters: an atlas of their own, made the first time one is drawn.
        public Rectangle[] ExtraRecs;
        public Raylib_cs.Texture2D ExtraTexture;
        public bool HasExtra, ExtraFailed;
        public float[] Advance; // by glyph index
        public short[] Lookup;  // codepoint -> glyph index (+1; 0 = missing)
        public int Fallback;
    }

    readonly byte[][] _data = new byte[2][];
    readonly Face[,] _faces = new Face[2, Sizes.Length];
    readonly int[] _codepoints;
    readonly int _common;
    bool _warned;

    public bool Loaded => _data[0] != null;

    public UiFonts(string regularPath = null, string boldPath = null)
    {
        _codepoints = BuildCodepoints(out _common);
        _data[0] = Read(regularPath ?? GameContent.Path(RegularFile));
        _data[1] = Read(boldPath ?? GameContent.Path(BoldFile)) ?? _data[0];
    }

    byte[] Read(string path)
    {
        try { return File.ReadAllBytes(path); }
        catch (Exception e)
        {
            if (!_warned) Log.Warning($"UI font '{path}' could not be read ({e.Message}); using the built-in font");
            _warned = true;
            return null;
        }
    }

    /// <summary>
    /// Every codepoint the faces measure and draw: first the common ones (ASCII, Latin-1, the symbols the UI
    /// uses), then Latin Extended-A and -B, which no text of the game uses but a promoted app's name may.
    /// </summary>
    internal static int[] BuildCodepoints(out int common)
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 0x100; c++) list.Add(c);
        list.AddRange(new[]
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25CF,
            0x2713, 0x2714, 0x2715, 0x2716, 0x266A, 0x266B, 0x00D7,
        });
        var distinct = list.Distinct().ToList();
        common = distinct.Count;
        for (int c = 0x100; c < 0x250; c++) distinct.Add(c);
        return distinct.ToArray();
    }

    /// <summary>The ladder index used for a pixel size: the smallest at or above it.</summary>
    internal static int SizeIndex(float pixels)
    {
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixels - 0.01f) return i;
        return Sizes.Length - 1;
    }

    Face GetFace(float pixels, bool bold)
    {
        int b = bold ? 1 : 0;
        int i = SizeIndex(pixels);
        var f = _faces[b, i];
        if (f != null) return f;
        return _faces[b, i] = LoadFace(_data[b], Sizes[i]);
    }

    Face LoadFace(byte[] data, int size)
    {
        if (data == null) return null;
        var f = new Face { Size = size, GlyphCount = _codepoints.Length, Data = data };
        // A few accented capitals overhang the smallest sizes; Raylib warns about each, which is noise here.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            fixed (byte* d = data)
            fixed (int* cps = _codepoints)
                f.Glyphs = Raylib.LoadFontData(d, data.Length, size, cps, _codepoints.Length, FontType.Default);
        }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
        if (f.Glyphs == null) return null;
        f.Advance = new float[f.GlyphCount];
        f.Lookup = new short[LookupSize];
        for (int g = 0; g < f.GlyphCount; g++)
        {
            var gi = f.Glyphs[g];
            // Like the drawing code: a glyph without an advance takes its image width.
            f.Advance[g] = gi.AdvanceX != 0 ? gi.AdvanceX : gi.Image.Width;
            if ((uint)gi.Value < LookupSize) f.Lookup[gi.Value] = (short)(g + 1);
        }
        f.Fallback = f.Lookup['?'] - 1;
        return f;
    }

    int GlyphIndex(Face f, int codepoint)
    {
        if ((uint)codepoint < LookupSize)
        {
            int g = f.Lookup[codepoint] - 1;
            if (g >= 0) return g;
        }
        return f.Fallback;
    }

    // ---- ITextMeasurer ----

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, string font, bool bold)
    {
        if (fontSize <= 0f || text.IsEmpty) return 0f;
        var f = GetFace(fontSize, bold);
        if (f == null) return HeadlessTextMeasurer.Instance.MeasureWidth(text, fontSize, font, bold);
        float scale = fontSize / f.Size;
        float w = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            w += f.Advance[GlyphIndex(f, cp)] * scale;
        }
        return w;
    }

    public float LineHeight(float fontSize, string font) => fontSize * LineHeightFactor;

    static int NextCodepoint(ReadOnlySpan<char> s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            return char.ConvertToUtf32(c, s[++i]);
        return c;
    }

    // ---- drawing ----

    void EnsureTexture(Face f)
    {
        if (f.HasTexture) return;
        (f.Texture, f.Recs) = BuildAtlas(f.Glyphs, _common);
        // The glyph bitmaps are in the atlas now (the rare ones are made again if ever drawn); only their
        // metrics are read from here on.
        for (int g = 0; g < f.GlyphCount; g++)
        {
            Raylib.UnloadImage(f.Glyphs[g].Image);
            f.Glyphs[g].Image.Data = null;
        }
        f.HasTexture = true;
    }

    bool EnsureExtra(Face f)
    {
        if (f.HasExtra) return true;
        if (f.ExtraFailed || f.Data == null) return false;
        int n = _codepoints.Length - _common;
        GlyphInfo* glyphs;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            fixed (byte* d = f.Data)
            fixed (int* cps = &_codepoints[_common])
                glyphs = Raylib.LoadFontData(d, f.Data.Length, f.Size, cps, n, FontType.Default);
        }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
        if (glyphs == null)
        {
            f.ExtraFailed = true;
            return false;
        }
        (f.ExtraTexture, f.ExtraRecs) = BuildAtlas(glyphs, n);
        Raylib.UnloadFontData(glyphs, n);
        f.HasExtra = true;
        return true;
    }

    // Coverage only: one byte a pixel, read back as white with that alpha. Packed to the glyphs' own boxes,
    // not raylib's power-of-two square rows, that is a fifth of the memory at the large sizes.
    static (Raylib_cs.Texture2D, Rectangle[]) BuildAtlas(GlyphInfo* glyphs, int count)
    {
        var w = new int[count];
        var h = new int[count];
        for (int g = 0; g < count; g++)
        {
            w[g] = glyphs[g].Image.Width;
            h[g] = glyphs[g].Image.Height;
        }
        var at = PackAtlas(w, h, Padding, out int width, out int height);
        var coverage = new byte[width * height];
        var recs = new Rectangle[count];
        for (int g = 0; g < count; g++)
        {
            var img = glyphs[g].Image;
            int x0 = at[g].X + Padding, y0 = at[g].Y + Padding;
            recs[g] = new Rectangle(x0, y0, img.Width, img.Height);
            var src = (byte*)img.Data;
            if (src == null || img.Format != PixelFormat.UncompressedGrayscale) continue;
            for (int y = 0; y < img.Height; y++)
                new ReadOnlySpan<byte>(src + y * img.Width, img.Width).CopyTo(coverage.AsSpan((y0 + y) * width + x0));
        }
        var texture = LoadCoverage(coverage, width, height);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return (texture, recs);
    }

    static Raylib_cs.Texture2D LoadCoverage(byte[] coverage, int width, int height)
    {
        if (GlNative.CanSwizzle)
        {
            fixed (byte* p = coverage)
            {
                var img = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
                var t = Raylib.LoadTextureFromImage(img);
                if (t.Id != 0 && GlNative.SwizzleWhiteWithAlpha(t.Id)) return t;
                if (t.Id != 0) Raylib.UnloadTexture(t);
            }
        }
        // Without texture swizzles: white with the coverage as alpha, two bytes a pixel.
        var pair = new byte[coverage.Length * 2];
        for (int i = 0; i < coverage.Length; i++)
        {
            pair[2 * i] = 255;
            pair[2 * i + 1] = coverage[i];
        }
        fixed (byte* p = pair)
        {
            var img = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            return Raylib.LoadTextureFromImage(img);
        }
    }

    /// <summary>
    /// Places boxes of the given sizes, each with <paramref name="padding"/> clear pixels on every side, on
    /// shelves of a texture about as wide as it is tall (tallest first, so a shelf wastes little). Returns each
    /// box's padded top-left corner and the texture's size.
    /// </summary>
    internal static (int X, int Y)[] PackAtlas(int[] widths, int[] heights, int padding, out int width, out int height)
    {
        int n = widths.Length;
        long area = 0;
        int widest = 1;
        for (int i = 0; i < n; i++)
        {
            area += (long)(widths[i] + 2 * padding) * (heights[i] + 2 * padding);
            widest = Math.Max(widest, widths[i] + 2 * padding);
        }
        width = Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area * 1.1)));
        width = (width + 3) & ~3;
        var order = new int[n];
        for (int i = 0; i < n; i++) order[i] = i;
        Array.Sort(order, (a, b) => heights[b] != heights[a] ? heights[b].CompareTo(heights[a]) : a.CompareTo(b));
        var at = new (int X, int Y)[n];
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            int cw = widths[i] + 2 * padding, ch = heights[i] + 2 * padding;
            if (x + cw > width)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            at[i] = (x, y);
            x += cw;
            shelf = Math.Max(shelf, ch);
        }
        height = Math.Max(1, y + shelf);
        return at;
    }

    /// <summary>Draws one line with its top-left corner at <paramref name="pos"/>, centred in its line height.</summary>
    public void DrawLine(string text, Vector2 pos, float fontSize, bool bold, RlColor color)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f) return;
        var f = GetFace(fontSize, bold);
        if (f == null)
        {
            Raylib.DrawTextEx(Raylib.GetFontDefault(), text, pos, fontSize, fontSize / 10f, color);
            return;
        }
        EnsureTexture(f);
        float scale = fontSize / f.Size;
        float x = pos.X;
        float y = pos.Y + (LineHeight(fontSize, null) - fontSize) * 0.5f;
        var span = text.AsSpan();
        for (int i = 0; i < span.Length; i++)
        {
            int cp = NextCodepoint(span, ref i);
            int g = GlyphIndex(f, cp);
            if (cp != ' ' && cp != '\t') DrawGlyph(f, g, x, y, scale, color);
            x += f.Advance[g] * scale;
        }
    }

    // The glyph index is ours already, so skip the font's own codepoint search.
    void DrawGlyph(Face f, int g, float x, float y, float scale, RlColor color)
    {
        Rectangle r;
        Raylib_cs.Texture2D texture;
        if (g < _common)
        {
            r = f.Recs[g];
            texture = f.Texture;
        }
        else
        {
            if (!EnsureExtra(f)) return;
            r = f.ExtraRecs[g - _common];
            texture = f.ExtraTexture;
        }
        var gi = f.Glyphs[g];
        var src = new Rectangle(r.X - Padding, r.Y - Padding, r.Width + 2f * Padding, r.Height + 2f * Padding);
        var dst = new Rectangle(x + (gi.OffsetX - Padding) * scale, y + (gi.OffsetY - Padding) * scale, src.Width * scale, src.Height * scale);
        Raylib.DrawTexturePro(texture, src, dst, Vector2.Zero, 0f, color);
    }

    public void Dispose()
    {
        for (int b = 0; b < 2; b++)
        for (int i = 0; i < Sizes.Length; i++)
        {
            var f = _faces[b, i];
            if (f == null) continue;
            if (f.HasTexture) Raylib.UnloadTexture(f.Texture);
            if (f.HasExtra) Raylib.UnloadTexture(f.ExtraTexture);
            Raylib.UnloadFontData(f.Glyphs, f.GlyphCount);
            _faces[b, i] = null;
        }
    }
}
