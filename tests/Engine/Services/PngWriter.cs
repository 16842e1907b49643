/*
 * Builds complete PNG files in memory for the decoder tests. Write samples the picture pass by
 * pass, packs each row with Put, filters it against the row above, compresses the result and wraps
 * it in chunks. Arguments are not validated, so the caller must pass a colour type, bit depth and
 * palette that belong together. Chunk checksums come from the engine's own PngDecoder.Crc.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Zolta.Engine;

namespace Zolta.Tests.Engine.Services;

/// <summary>Writes PNG fixtures from raw samples, with a chosen filter on every row and optional interlacing.</summary>
static class PngWriter
{
    /// <summary>
    /// Each entry holds the first column and row of a pass and the steps between its pixels.
    /// </summary>
    static readonly (int x0, int y0, int dx, int dy)[] Adam7 =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    public static int Channels(int colorType) => colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };

    /// <param name="sample">Sample value (within the bit depth) of channel c at (x, y).</param>
    public static byte[] Write(int width, int height, int colorType, int bitDepth, Func<int, int, int, int> sample,
        int filter = 0, bool interlaced = false, byte[] palette = null, byte[] trns = null)
    {
        int channels = Channels(colorType);
        int bpp = channels * bitDepth;
        var raw = new MemoryStream();
        var passes = interlaced ? Adam7 : [(0, 0, 1, 1)];
        foreach (var (x0, y0, dx, dy) in passes)
        {
            // Counts the pass's columns, rounding up: width 13 with x0 = 4 and dx = 8 gives (13 -
            // 4 + 7) / 8 = 2, namely columns 4 and 12.
            int pw = width > x0 ? (width - x0 + dx - 1) / dx : 0;
            int ph = height > y0 ? (height - y0 + dy - 1) / dy : 0;
            // An empty pass must add nothing to the stream, not even filter bytes.
            if (pw == 0 || ph == 0) continue;
            int rowBytes = (pw * bpp + 7) / 8;
            // A fresh zero row for each pass, because the first row of a pass is filtered as if
            // zeros stood above it.
            var previous = new byte[rowBytes];
            for (int y = 0; y < ph; y++)
            {
                var row = new byte[rowBytes];
                for (int x = 0; x < pw; x++)
                    for (int c = 0; c < channels; c++)
                        Put(row, x * channels + c, bitDepth, sample(x0 + x * dx, y0 + y * dy, c));
                raw.WriteByte((byte)filter);
                raw.Write(Filter(filter, row, previous, Math.Max(1, bpp / 8)));
                // Filters predict from unfiltered bytes, so the raw row is kept here and not the
                // filtered output.
                previous = row;
            }
        }
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 and 11, the compression and filter methods, stay 0, the only values PNG
        // defines.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(ihdr, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), (uint)height);
        ihdr[8] = (byte)bitDepth;
        ihdr[9] = (byte)colorType;
        ihdr[12] = (byte)(interlaced ? 1 : 0);
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "tEXt", "Comment\0fixture"u8.ToArray()); // ancillary: must be skipped
        // The palette has to come before the transparency chunk, and both before the image data.
        if (palette != null) Chunk(png, "PLTE", palette);
        if (trns != null) Chunk(png, "tRNS", trns);
        var z = new MemoryStream();
        // Disposing the compressor writes out its last bytes, so it must happen before the buffer
        // is read.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw.ToArray());
        var data = z.ToArray();
        // Split the data over two IDAT chunks, as encoders do.
        Chunk(png, "IDAT", data[..(data.Length / 2)]);
        Chunk(png, "IDAT", data[(data.Length / 2)..]);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    public static void Chunk(Stream s, string type, byte[] body)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(len, (uint)body.Length);
        s.Write(len);
        // The checksum covers type and body but not the length, hence the joined array.
        var typeAndBody = new byte[4 + body.Length];
        for (int i = 0; i < 4; i++) typeAndBody[i] = (byte)type[i];
        body.CopyTo(typeAndBody, 4);
        s.Write(typeAndBody);
        BinaryPrimitives.WriteUInt32BigEndian(len, PngDecoder.Crc(typeAndBody));
        s.Write(len);
    }

    static void Put(byte[] row, int index, int bitDepth, int value)
    {
        switch (bitDepth)
        {
            case 8: row[index] = (byte)value; break;
            case 16: row[2 * index] = (byte)(value >> 8); row[2 * index + 1] = (byte)value; break;
            default:
                int bit = index * bitDepth;
                // Packs from the high bit down: depth 2, index 5 starts at bit 10, so the value
                // goes into byte 1 shifted left by 4. The OR relies on a zeroed row and on a value
                // that fits its depth.
                row[bit >> 3] |= (byte)(value << (8 - bitDepth - (bit & 7)));
                break;
        }
    }

    /// <summary>
    /// Here bpp counts whole bytes, at least 1, while in Write it counts bits.
    /// </summary>
    static byte[] Filter(int filter, byte[] row, byte[] up, int bpp)
    {
        var o = new byte[row.Length];
        for (int i = 0; i < row.Length; i++)
        {
            int a = i >= bpp ? row[i - bpp] : 0, b = up[i], c = i >= bpp ? up[i - bpp] : 0;
            int predictor = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) >> 1,
                _ => Paeth(a, b, c),
            };
            // The cast wraps modulo 256, which the decoder's addition undoes: 10 - 250 = -240 is
            // stored as 16.
            o[i] = (byte)(row[i] - predictor);
        }
        return o;
    }

    static int Paeth(int a, int b, int c)
    {
        // Ties go to a, then b, then c: a=6, b=12, c=10 gives p=8 with distances 2, 4 and 2, so
        // the result is 6.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
