/*
 * Decodes PNG bytes into a Texture2D. Decode walks the chunks in file order, checks each length
 * and checksum, and gathers the header, palette, transparency and compressed data. It then
 * inflates the data into one buffer whose size follows from the header. Rows are unfiltered in
 * place from top to bottom, because a row may depend on the one above it, and Converter turns
 * their samples into colours. Malformed structure is reported as a FormatException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Zolta.Engine;

/// <summary>
/// A small PNG reader: grey, grey+alpha, RGB, RGBA and palette images at every legal bit depth
/// (16-bit samples keep their high byte), transparency chunks, and interlaced images.
/// </summary>
public static class PngDecoder
{
    /// <summary>Images above this many pixels are refused, so a tiny file cannot claim gigabytes.</summary>
    public static long MaxPixels = 4096L * 4096L;

    static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// Built once when the class initializes and only read afterwards by Crc.
    /// </summary>
    static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>
    /// First column, first row, column step and row step of each interlace pass, in the order the
    /// passes are stored. Passes and Decode both walk this table, so their indexes must agree.
    /// </summary>
    static readonly (int x0, int y0, int dx, int dy)[] Adam7 =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    public static bool IsPng(ReadOnlySpan<byte> data) => data.StartsWith(Signature);

    public static Texture2D Decode(ReadOnlySpan<byte> data)
    {
        if (!IsPng(data)) throw new FormatException("not a PNG file");
        int pos = Signature.Length;
        Header h = default;
        bool haveHeader = false, haveEnd = false;
        byte[] palette = null;
        byte[] paletteAlpha = null;
        // Samples lie between 0 and 65535, so -1 matches none and means that no colour is
        // transparent.
        int keyR = -1, keyG = -1, keyB = -1; // colour key from tRNS for grey / RGB
        using var compressed = new MemoryStream();

        // Runs until the end chunk, and bytes after that are not looked at. An unknown chunk is
        // refused if bit 0x20 of its first type byte is clear, which marks it as essential, and
        // skipped otherwise.
        while (!haveEnd)
        {
            // A chunk takes at least 12 bytes: length, type and checksum of 4 bytes each around a
            // body that may be empty.
            if (data.Length - pos < 12) throw new FormatException("PNG is truncated");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(pos));
            // Rejecting lengths above int.MaxValue and beyond the remaining data makes the int
            // casts and slices below stay in range.
            if (length > int.MaxValue || length > data.Length - pos - 12) throw new FormatException("PNG is truncated");
            var typeAndData = data.Slice(pos + 4, 4 + (int)length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(pos + 8 + (int)length));
            // The checksum covers the type and the body, but not the length field.
            if (Crc(typeAndData) != crc) throw new FormatException("PNG chunk checksum mismatch");
            var type = typeAndData[..4];
            var body = typeAndData[4..];
            pos += 12 + (int)length;

            // The header must come first because the transparency chunk is interpreted by its
            // colour type.
            if (!haveHeader && !type.SequenceEqual("IHDR"u8)) throw new FormatException("PNG does not start with a header");
            if (type.SequenceEqual("IHDR"u8))
            {
                if (haveHeader) throw new FormatException("PNG has two headers");
                h = ReadHeader(body);
                haveHeader = true;
            }
            else if (type.SequenceEqual("PLTE"u8))
            {
                // Three bytes per entry and at most 256 entries, the most an 8-bit index can
                // address.
                if (body.Length % 3 != 0 || body.Length == 0 || body.Length > 256 * 3) throw new FormatException("bad PNG palette");
                palette = body.ToArray();
            }
            else if (type.SequenceEqual("tRNS"u8))
            {
                // The meaning depends on colour type: one alpha per palette entry, or a single
                // transparent colour for grey and RGB. Bodies too short for their key, and chunks
                // on other colour types, are ignored.
                switch (h.ColorType)
                {
                    case 3: paletteAlpha = body.ToArray(); break;
                    case 0 when body.Length >= 2: keyR = keyG = keyB = BinaryPrimitives.ReadUInt16BigEndian(body); break;
                    case 2 when body.Length >= 6:
                        keyR = BinaryPrimitives.ReadUInt16BigEndian(body);
                        keyG = BinaryPrimitives.ReadUInt16BigEndian(body[2..]);
                        keyB = BinaryPrimitives.ReadUInt16BigEndian(body[4..]);
                        break;
                }
            }
            else if (type.SequenceEqual("IDAT"u8)) compressed.Write(body);
            else if (type.SequenceEqual("IEND"u8)) haveEnd = true;
            else if ((type[0] & 0x20) == 0) throw new FormatException($"PNG needs an unknown chunk '{(char)type[0]}{(char)type[1]}{(char)type[2]}{(char)type[3]}'");
        }
        if (h.ColorType == 3 && palette == null) throw new FormatException("PNG palette missing");
        if (compressed.Length == 0) throw new FormatException("PNG has no image data");

        // The inflated size is known from the header; read exactly that much.
        int channels = h.ColorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int bitsPerPixel = channels * h.BitDepth;
        // Filters work on bytes and look back one whole pixel: 6 bytes for 16-bit RGB, but 1 byte
        // for 1-bit grey, where several pixels share a byte.
        int filterStride = Math.Max(1, bitsPerPixel / 8);
        long rawSize = 0;
        foreach (var (pw, ph) in Passes(h)) rawSize += ph * (1 + RowBytes(pw, bitsPerPixel));
        if (rawSize > int.MaxValue) throw new FormatException("PNG is too large");
        var raw = new byte[rawSize];
        // The data chunks were appended back to back because together they form a single zlib
        // stream; reading has to start again at its beginning.
        compressed.Position = 0;
        using (var z = new ZLibStream(compressed, CompressionMode.Decompress))
        {
            int read = 0;
            try
            {
                // One Read may return fewer bytes than asked for, so it repeats until the buffer
                // is full or the stream ends.
                while (read < raw.Length)
                {
                    int n = z.Read(raw, read, raw.Length - read);
                    if (n == 0) break;
                    read += n;
                }
            }
            catch (InvalidDataException e) { throw new FormatException($"PNG image data is corrupt: {e.Message}", e); }
            if (read < raw.Length) throw new FormatException("PNG image data is truncated");
        }

        var texture = new Texture2D(h.Width, h.Height, "png");
        var pixels = texture.Pixels;
        var ctx = new Converter(h, palette, paletteAlpha, keyR, keyG, keyB);
        // Runs on through all passes, as their rows follow one another in raw.
        int offset = 0;
        int passIndex = 0;
        foreach (var (pw, ph) in Passes(h))
        {
            var (x0, y0, dx, dy) = h.Interlaced ? Adam7[passIndex] : (0, 0, 1, 1);
            passIndex++;
            if (pw == 0 || ph == 0) continue;
            int rowBytes = RowBytes(pw, bitsPerPixel);
            // The first row of each pass is filtered against zeros, and row widths differ between
            // passes, so each pass starts with a fresh zeroed row.
            Span<byte> previous = new byte[rowBytes];
            for (int y = 0; y < ph; y++)
            {
                // Each row is stored as one filter byte followed by its packed samples.
                byte filter = raw[offset];
                var row = raw.AsSpan(offset + 1, rowBytes);
                Unfilter(filter, row, previous, filterStride);
                int py = y0 + y * dy;
                // Spreads the pass over the full image: with the entry (2, 0, 4, 4), x = 1 lands
                // in column 6 and y = 1 in row 4.
                for (int x = 0; x < pw; x++)
                    pixels[py * h.Width + x0 + x * dx] = ctx.Pixel(row, x);
                // This is a view into raw, not a copy. It already holds unfiltered bytes, which is
                // what the next row's filter needs.
                previous = row;
                offset += 1 + rowBytes;
            }
        }
        texture.Apply();
        return texture;
    }

    struct Header
    {
        public int Width, Height, BitDepth, ColorType;
        public bool Interlaced;
    }

    static Header ReadHeader(ReadOnlySpan<byte> b)
    {
        if (b.Length != 13) throw new FormatException("bad PNG header");
        // Clamping before the cast keeps a size above int.MaxValue from turning negative.
        var h = new Header
        {
            Width = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(b), int.MaxValue),
            Height = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(b[4..]), int.MaxValue),
            BitDepth = b[8],
            ColorType = b[9],
        };
        if (b[10] != 0 || b[11] != 0 || b[12] > 1) throw new FormatException("unsupported PNG compression, filter or interlace method");
        h.Interlaced = b[12] == 1;
        if (h.Width <= 0 || h.Height <= 0) throw new FormatException("PNG has no pixels");
        // The product is taken as long: 65536 x 65536 would wrap to 0 in an int and slip under the
        // limit.
        if ((long)h.Width * h.Height > MaxPixels) throw new FormatException($"PNG of {h.Width}x{h.Height} is over the pixel limit");
        // Lists the permitted bit depths per colour type; the sample and channel code relies on no
        // other pair getting through.
        bool ok = h.ColorType switch
        {
            0 => h.BitDepth is 1 or 2 or 4 or 8 or 16,
            3 => h.BitDepth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => h.BitDepth is 8 or 16,
            _ => false,
        };
        if (!ok) throw new FormatException($"PNG colour type {h.ColorType} with bit depth {h.BitDepth} is not valid");
        return h;
    }

    /// <summary>
    /// Rounds up to whole bytes: 10 pixels of 1 bit need (10 + 7) / 8 = 2 bytes.
    /// </summary>
    static int RowBytes(int width, int bitsPerPixel) => (int)(((long)width * bitsPerPixel + 7) / 8);

    static IEnumerable<(int w, int h)> Passes(Header h)
    {
        if (!h.Interlaced)
        {
            yield return (h.Width, h.Height);
            yield break;
        }
        foreach (var (x0, y0, dx, dy) in Adam7)
        {
            // Counts the columns that the pass touches, rounding up: a width of 10 with start 0
            // and step 8 gives 17 / 8 = 2, columns 0 and 8.
            int w = h.Width > x0 ? (h.Width - x0 + dx - 1) / dx : 0;
            int hh = h.Height > y0 ? (h.Height - y0 + dy - 1) / dy : 0;
            yield return (w, hh);
        }
    }

    /// <summary>
    /// Restores a row in place from left to right, so the left neighbour read at each step is
    /// already final. Sums must wrap modulo 256: 200 + 100 gives 44.
    /// </summary>
    static void Unfilter(byte filter, Span<byte> row, ReadOnlySpan<byte> up, int bpp)
    {
        switch (filter)
        {
            case 0: break;
            case 1:
                // The first pixel has no left neighbour and is stored unchanged, so the loop
                // starts one pixel in.
                for (int i = bpp; i < row.Length; i++) row[i] += row[i - bpp];
                break;
            case 2:
                for (int i = 0; i < row.Length; i++) row[i] += up[i];
                break;
            case 3:
                for (int i = 0; i < row.Length; i++)
                {
                    // Added as int so the carry is kept: 255 and 255 average to 255.
                    int left = i >= bpp ? row[i - bpp] : 0;
                    row[i] += (byte)((left + up[i]) >> 1);
                }
                break;
            case 4:
                for (int i = 0; i < row.Length; i++)
                {
                    int a = i >= bpp ? row[i - bpp] : 0, b = up[i], c = i >= bpp ? up[i - bpp] : 0;
                    // Predicts a + b - c and picks whichever neighbour is nearest, with ties going
                    // to a, then b. For a = 10, b = 20, c = 12, p is 18 and the distances are 8, 2
                    // and 6, so b is added. The tie order has to match the encoder's.
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    row[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                break;
            default: throw new FormatException($"unknown PNG filter {filter}");
        }
    }

    /// <summary>
    /// Carries the per-image settings needed to turn an unfiltered row into colours.
    /// </summary>
    readonly struct Converter
    {
        readonly int _colorType, _bitDepth;
        readonly byte[] _palette, _paletteAlpha;
        readonly int _keyR, _keyG, _keyB;

        public Converter(Header h, byte[] palette, byte[] paletteAlpha, int keyR, int keyG, int keyB)
        {
            _colorType = h.ColorType;
            _bitDepth = h.BitDepth;
            _palette = palette;
            _paletteAlpha = paletteAlpha;
            _keyR = keyR; _keyG = keyG; _keyB = keyB;
        }

        // Sample i of a row as its full-precision value.
        int Sample(ReadOnlySpan<byte> row, int i)
        {
            // The index counts samples, not pixels, so callers multiply by the channel count.
            switch (_bitDepth)
            {
                case 8: return row[i];
                case 16: return (row[2 * i] << 8) | row[2 * i + 1];
                default:
                    int bit = i * _bitDepth;
                    // Small samples are packed from the high bits down. At depth 2, sample 5
                    // starts at bit 10, which is byte 1 with a shift of 8 - 2 - 2 = 4.
                    int shift = 8 - _bitDepth - (bit & 7);
                    return (row[bit >> 3] >> shift) & ((1 << _bitDepth) - 1);
            }
        }

        /// <summary>
        /// Shallow depths are stretched over the full range, so at depth 2 the values 0 to 3 become
        /// 0, 85, 170 and 255.
        /// </summary>
        byte To8(int v) => _bitDepth switch
        {
            8 => (byte)v,
            16 => (byte)(v >> 8),
            _ => (byte)(v * 255 / ((1 << _bitDepth) - 1)),
        };

        public Color32 Pixel(ReadOnlySpan<byte> row, int x)
        {
            switch (_colorType)
            {
                case 0:
                {
                    // The key is compared with the full sample, not the reduced byte: at 16 bits,
                    // 0x1234 and 0x1235 both show as 0x12 but only one can be transparent.
                    int g = Sample(row, x);
                    byte v = To8(g);
                    return new Color32(v, v, v, g == _keyR ? (byte)0 : (byte)255);
                }
                case 2:
                {
                    int r = Sample(row, 3 * x), g = Sample(row, 3 * x + 1), b = Sample(row, 3 * x + 2);
                    byte a = r == _keyR && g == _keyG && b == _keyB ? (byte)0 : (byte)255;
                    return new Color32(To8(r), To8(g), To8(b), a);
                }
                case 3:
                {
                    // The sample is an index and must not be scaled by To8.
                    int i = Sample(row, x);
                    if (3 * i + 2 >= _palette.Length) return new Color32(0, 0, 0, 255); // out-of-range index: black, like most readers
                    // The alpha table may be shorter than the palette; entries past its end are
                    // opaque.
                    byte a = _paletteAlpha != null && i < _paletteAlpha.Length ? _paletteAlpha[i] : (byte)255;
                    return new Color32(_palette[3 * i], _palette[3 * i + 1], _palette[3 * i + 2], a);
                }
                case 4:
                {
                    byte v = To8(Sample(row, 2 * x));
                    return new Color32(v, v, v, To8(Sample(row, 2 * x + 1)));
                }
                default:
                    // Only colour type 6 arrives here, since ReadHeader refuses other values.
                    return new Color32(To8(Sample(row, 4 * x)), To8(Sample(row, 4 * x + 1)), To8(Sample(row, 4 * x + 2)), To8(Sample(row, 4 * x + 3)));
            }
        }
    }

    /// <summary>
    /// Entry n is the result of pushing byte n through eight single-bit CRC-32 steps, so Crc can
    /// handle a whole byte with one lookup.
    /// </summary>
    static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// Starts from all ones and inverts at the end, as CRC-32 prescribes; empty input gives 0.
    /// </summary>
    public static uint Crc(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
