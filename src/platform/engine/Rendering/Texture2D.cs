namespace Zolta.Engine;

/// <summary>
/// A CPU-side RGBA image. Row 0 is the top row. The host uploads it and re-uploads whenever
/// <see cref="Version"/> changes, so edits become visible only after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D
{
    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    /// <summary>Bumped by <see cref="Apply"/>; the host compares it with what it uploaded.</summary>
    public int Version { get; private set; }
    /// <summary>Width × Height pixels, row-major from the top-left.</summary>
    public Color32[] Pixels { get; }

    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height}");
        Width = width;
        Height = height;
        Name = name ?? "";
        Pixels = new Color32[width * height];
        Version = 1;
    }

    public Color32 GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return default;
        return Pixels[y * Width + x];
    }

    /// <summary>Out-of-range writes are ignored (painting decals near an edge is normal).</summary>
    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        Pixels[y * Width + x] = c;
    }

    public void SetPixel(int x, int y, Color c) => SetPixel(x, y, (Color32)c);

    /// <summary>Replaces every pixel; the source must have exactly Width × Height entries.</summary>
    public void SetPixels(ReadOnlySpan<Color32> pixels)
    {
        if (pixels.Length != Pixels.Length)
            throw new ArgumentException($"expected {Pixels.Length} pixels, got {pixels.Length}", nameof(pixels));
        pixels.CopyTo(Pixels);
    }

    public void SetPixels(Color32[] pixels) => SetPixels((ReadOnlySpan<Color32>)pixels);

    public void Fill(Color32 c) => Array.Fill(Pixels, c);

    /// <summary>Marks the pixels as changed so the host uploads them again.</summary>
    public void Apply() => Version++;

    public override string ToString() => $"Texture2D '{Name}' {Width}x{Height}";
}
