using System.Runtime.InteropServices;
using StbImageSharp;

namespace Zolta.Engine;

/// <summary>Turns downloaded image bytes (PNG or JPEG) into a texture. A host may install another decoder.</summary>
public static class ImageDecoder
{
    /// <summary>Images above this many pixels are refused before any pixel is decoded, so a tiny file cannot claim gigabytes.</summary>
    public static long MaxPixels = 4096L * 4096L;

    /// <summary>
    /// The longest side a decoded picture keeps: pictures are drawn a few hundred pixels wide, so anything
    /// larger is scaled down by a whole factor as it is decoded, and only the small copy stays in memory.
    /// </summary>
    public static int MaxKeptSide = 1024;

    /// <summary>Bytes to texture; throws <see cref="FormatException"/> (or returns null) for data it cannot read. Called off the main thread.</summary>
    public static Func<byte[], Texture2D> Decode = static bytes => DecodePngOrJpeg(bytes);

    public static bool IsJpeg(ReadOnlySpan<byte> data) => data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF;

    /// <summary>PNG and JPEG through stb_image; other formats are refused even where stb could read them.</summary>
    public static Texture2D DecodePngOrJpeg(byte[] data)
    {
        if (data == null || (!PngDecoder.IsPng(data) && !IsJpeg(data))) throw new FormatException("not a PNG or JPEG image");
        // stb_image loops for ever on a JPEG segment that claims to run past the end; such files stop here.
        if (IsJpeg(data) && !IsWellFormedJpeg(data)) throw new FormatException("JPEG segments are damaged or cut short");
        ImageInfo? info;
        try
        {
            using var probe = new MemoryStream(data, writable: false);
            info = ImageInfo.FromStream(probe);
        }
        catch (Exception e) when (e is not OutOfMemoryException) { throw new FormatException($"image header could not be read: {e.Message}", e); }
        if (info is not { } i || i.Width <= 0 || i.Height <= 0) throw new FormatException("image header could not be read");
        if ((long)i.Width * i.Height > MaxPixels) throw new FormatException($"image of {i.Width}x{i.Height} is over the limit of {MaxPixels} pixels");
        ImageResult image;
        try { image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) when (e is not OutOfMemoryException) { throw new FormatException($"image could not be decoded: {e.Message}", e); }
        if (image?.Data == null || image.Data.Length < (long)image.Width * image.Height * 4) throw new FormatException("image could not be decoded");
        var pixels = MemoryMarshal.Cast<byte, Color32>(image.Data.AsSpan(0, image.Width * image.Height * 4));
        int factor = Math.Max(1, (Math.Max(image.Width, image.Height) + MaxKeptSide - 1) / Math.Max(1, MaxKeptSide));
        if (factor == 1)
        {
            var texture = new Texture2D(image.Width, image.Height);
            pixels.CopyTo(texture.Pixels);
            return texture;
        }
        return Shrink(pixels, image.Width, image.Height, factor);
    }

    /// <summary>Averages each <paramref name="f"/> x <paramref name="f"/> block (fewer at the right and bottom edges) into one pixel.</summary>
    static Texture2D Shrink(ReadOnlySpan<Color32> src, int w, int h, int f)
    {
        int tw = (w + f - 1) / f, th = (h + f - 1) / f;
        var texture = new Texture2D(tw, th);
        var dst = texture.Pixels;
        var sums = new long[tw * 4];
        for (int ty = 0; ty < th; ty++)
        {
            Array.Clear(sums);
            int y0 = ty * f, y1 = Math.Min(h, y0 + f);
            for (int y = y0; y < y1; y++)
            {
                var row = src.Slice(y * w, w);
                for (int x = 0; x < w; x++)
                {
                    var p = row[x];
                    int k = (x / f) * 4;
                    sums[k] += p.R; sums[k + 1] += p.G; sums[k + 2] += p.B; sums[k + 3] += p.A;
                }
            }
            for (int tx = 0; tx < tw; tx++)
            {
                long n = (long)(Math.Min(w, tx * f + f) - tx * f) * (y1 - y0);
                int k = tx * 4;
                dst[ty * tw + tx] = new Color32((byte)((sums[k] + n / 2) / n), (byte)((sums[k + 1] + n / 2) / n),
                    (byte)((sums[k + 2] + n / 2) / n), (byte)((sums[k + 3] + n / 2) / n));
            }
        }
        return texture;
    }

    /// <summary>
    /// Walks the JPEG's segments: every length within the file, a frame header before the first scan, and
    /// an end marker. Says nothing about the pixels themselves.
    /// </summary>
    public static bool IsWellFormedJpeg(ReadOnlySpan<byte> d)
    {
        if (d.Length < 4 || d[0] != 0xFF || d[1] != 0xD8) return false;
        int pos = 2;
        bool frame = false;
        while (true)
        {
            if (pos >= d.Length || d[pos] != 0xFF) return false;
            while (pos < d.Length && d[pos] == 0xFF) pos++; // fill bytes
            if (pos >= d.Length) return false;
            byte m = d[pos++];
            if (m == 0xD9) return frame;
            if (m == 0x01 || (m >= 0xD0 && m <= 0xD7)) continue; // markers without a length
            if (m == 0x00 || m == 0xD8) return false;
            if (pos + 2 > d.Length) return false;
            int length = (d[pos] << 8) | d[pos + 1];
            if (length < 2 || pos + length > d.Length) return false;
            if (m >= 0xC0 && m <= 0xCF && m != 0xC4 && m != 0xC8 && m != 0xCC) frame = true;
            pos += length;
            if (m != 0xDA) continue;
            if (!frame) return false;
            // A scan's coded data runs to the next marker that is neither a stuffed zero nor a restart.
            while (true)
            {
                if (pos + 1 >= d.Length) return false;
                if (d[pos] == 0xFF && d[pos + 1] != 0x00 && (d[pos + 1] < 0xD0 || d[pos + 1] > 0xD7)) break;
                pos++;
            }
        }
    }
}
