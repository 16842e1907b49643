using System.Runtime.InteropServices;
using StbImageSharp;

namespace Zolta.Engine;

/// <summary>Turns downloaded image bytes (PNG or JPEG) into a texture. A host may install another decoder.</summary>
public static class ImageDecoder
{
    /// <summary>Images above this many pixels are refused before any pixel is decoded, so a tiny file cannot claim gigabytes.</summary>
    public static long MaxPixels = 4096L * 4096L;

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
        var texture = new Texture2D(image.Width, image.Height);
        MemoryMarshal.Cast<byte, Color32>(image.Data.AsSpan(0, image.Width * image.Height * 4)).CopyTo(texture.Pixels);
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
