/*
 * Writes small PNG files in memory with PngWriter, decodes them with PngDecoder and compares the
 * result pixel by pixel. Expected colours come from the same Sample formula the writer was fed,
 * turned into 8-bit channels by To8, so the tests need no image files. Damaged variants start from
 * a good file that is cut, altered or given a rewritten header, and must end in a FormatException.
 * The last test swaps the static ImageDecoder.Decode delegate and has to put it back.
 */
using System.Buffers.Binary;
using Zolta.Engine;

namespace Zolta.Tests.Engine.Services;

public class ServicesPngTests
{
    const int W = 13, H = 7; // odd sizes: partial bytes in packed rows and short interlace passes

    // A sample pattern that uses the whole range of every bit depth and differs per channel.
    static int Sample(int x, int y, int c, int bitDepth) => (x * 7 + y * 13 + c * 5 + x * y) % (1 << bitDepth);

    /// <summary>
    /// Reduces a sample to 8 bits: 16-bit values keep their high byte, smaller depths are stretched
    /// so the largest value becomes 255. A 2-bit sample of 2 gives 2 * 255 / 3 = 170, and an 8-bit
    /// sample is unchanged.
    /// </summary>
    static byte To8(int v, int bitDepth) => bitDepth == 16 ? (byte)(v >> 8) : (byte)(v * 255 / ((1 << bitDepth) - 1));

    public static TheoryData<int, int, int, bool> Formats()
    {
        var d = new TheoryData<int, int, int, bool>();
        // Covers the five filter types on 8-bit RGBA; the other formats below use filter 4 alone,
        // which keeps the table from growing to every combination.
        for (int filter = 0; filter <= 4; filter++) d.Add(6, 8, filter, false);
        foreach (var (type, depth) in new[] { (0, 1), (0, 2), (0, 4), (0, 8), (0, 16), (2, 8), (2, 16), (3, 1), (3, 2), (3, 4), (3, 8), (4, 8), (4, 16), (6, 16) })
            d.Add(type, depth, 4, false);
        // Interlaced cases include 2-bit palette and 1-bit grey, where a pass can hold only a few
        // pixels and so less than one full byte per row.
        d.Add(6, 8, 4, true);
        d.Add(6, 16, 1, true);
        d.Add(3, 2, 3, true);
        d.Add(0, 1, 2, true);
        return d;
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public void Every_colour_type_bit_depth_filter_and_interlacing_decodes_to_the_right_pixels(int colorType, int bitDepth, int filter, bool interlaced)
    {
        byte[] palette = null;
        if (colorType == 3)
        {
            // Three bytes for each of the 2^bitDepth entries, for example 12 bytes at depth 2.
            // Sample stays below 2^bitDepth, so an index can't run past the palette.
            palette = new byte[3 << bitDepth];
            for (int i = 0; i < palette.Length; i++) palette[i] = (byte)(i * 37 + 11);
        }
        var png = PngWriter.Write(W, H, colorType, bitDepth, (x, y, c) => Sample(x, y, c, bitDepth), filter, interlaced, palette);
        var t = PngDecoder.Decode(png);
        Assert.Equal((W, H), (t.Width, t.Height));
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                Color32 expected;
                int S(int c) => Sample(x, y, c, bitDepth);
                switch (colorType)
                {
                    case 0: { byte g = To8(S(0), bitDepth); expected = new Color32(g, g, g, 255); break; }
                    case 2: expected = new Color32(To8(S(0), bitDepth), To8(S(1), bitDepth), To8(S(2), bitDepth), 255); break;
                    // The sample is an index here, so it is used raw; scaling it with To8 would
                    // point at the wrong entry.
                    case 3: { int i = S(0); expected = new Color32(palette[3 * i], palette[3 * i + 1], palette[3 * i + 2], 255); break; }
                    case 4: { byte g = To8(S(0), bitDepth); expected = new Color32(g, g, g, To8(S(1), bitDepth)); break; }
                    default: expected = new Color32(To8(S(0), bitDepth), To8(S(1), bitDepth), To8(S(2), bitDepth), To8(S(3), bitDepth)); break;
                }
                Assert.True(expected == t.GetPixel(x, y), $"pixel ({x},{y}): expected {expected}, got {t.GetPixel(x, y)}");
            }
    }

    [Fact]
    public void Transparency_chunks_give_palette_alpha_and_colour_keys()
    {
        byte[] palette = [10, 20, 30, 40, 50, 60, 70, 80, 90];
        // The trns list covers entries 0 and 1 only. Entry 2 has no alpha given and must come out
        // opaque.
        var pal = PngDecoder.Decode(PngWriter.Write(3, 1, 3, 8, (x, _, _) => x, palette: palette, trns: [0, 128]));
        Assert.Equal([new Color32(10, 20, 30, 0), new Color32(40, 50, 60, 128), new Color32(70, 80, 90, 255)], pal.Pixels);

        // For RGB the trns bytes are one 16-bit big-endian key per channel, here 5, 5, 5. Only a
        // pixel that matches in all three channels turns transparent.
        var rgb = PngDecoder.Decode(PngWriter.Write(2, 1, 2, 8, (x, _, c) => x == 0 ? 5 : c, trns: [0, 5, 0, 5, 0, 5]));
        Assert.Equal([new Color32(5, 5, 5, 0), new Color32(0, 1, 2, 255)], rgb.Pixels);

        // Both samples share the high byte 0x12 and look the same once reduced to 8 bits, so the
        // key has to be compared at the full 16 bits.
        var grey = PngDecoder.Decode(PngWriter.Write(2, 1, 0, 16, (x, _, _) => x == 0 ? 0x1234 : 0x1235, trns: [0x12, 0x34]));
        Assert.Equal([0, 255], grey.Pixels.Select(p => (int)p.A));
    }

    /// <summary>
    /// Each entry maps a good file to a damaged one. The final 12 bytes are the whole end chunk
    /// (length, type and checksum, no data), and the bit flip lands two bytes into the image data
    /// without updating its checksum.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "not a PNG", _ => "GIF89a not at all"u8.ToArray() },
        { "empty", _ => [] },
        { "cut in the middle", png => png[..(png.Length / 2)] },
        { "cut before the end chunk", png => png[..^12] },
        { "a flipped bit in the image data", png => { var b = (byte[])png.Clone(); b[IndexOf(b, "IDAT") + 6] ^= 0x40; return b; } },
        { "a header that claims a huge image", png => WithHeader(png, 100_000, 100_000) },
        { "a header that claims no pixels", png => WithHeader(png, 0, 5) },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void Broken_or_hostile_files_are_refused_with_a_format_error(string kind, Func<byte[], byte[]> damage)
    {
        var good = PngWriter.Write(W, H, 6, 8, (x, y, c) => Sample(x, y, c, 8), filter: 4);
        // Catches whatever is thrown, so a wrong exception type, or none, is named in the failure
        // message next to the kind of damage.
        var ex = Record.Exception(() => PngDecoder.Decode(damage(good)));
        Assert.True(ex is FormatException, $"{kind}: {ex?.GetType().Name ?? "no exception"}");
    }

    [Fact]
    public void Image_data_that_inflates_short_of_the_header_size_is_refused()
    {
        // A valid file for a 13x7 image whose header then claims 13x9: the data runs out.
        var png = PngWriter.Write(W, H, 6, 8, (x, y, c) => Sample(x, y, c, 8));
        // Each row takes 1 filter byte plus 13 * 4, so 53 bytes. The file holds 7 rows (371 bytes)
        // while the header asks for 9 (477).
        Assert.Throws<FormatException>(() => PngDecoder.Decode(WithHeader(png, W, H + 2)));
    }

    [Fact]
    public void The_host_can_replace_the_image_decoder()
    {
        // The delegate is shared by the whole process, so it is restored in the finally block even
        // if an assert fails. The decode after it shows that the previous decoder works again.
        var old = ImageDecoder.Decode;
        try
        {
            var stub = new Texture2D(2, 2, "stub");
            ImageDecoder.Decode = _ => stub;
            Assert.Same(stub, ImageDecoder.Decode([1, 2, 3]));
        }
        finally { ImageDecoder.Decode = old; }
        Assert.Equal(3, ImageDecoder.Decode(PngWriter.Write(3, 1, 0, 8, (x, _, _) => x)).Width);
    }

    static int IndexOf(byte[] b, string type)
    {
        // Returns the first place the four letters occur, or -1. The bound i + 4 keeps the last
        // comparison inside the array.
        for (int i = 0; i + 4 <= b.Length; i++)
            if (b[i] == type[0] && b[i + 1] == type[1] && b[i + 2] == type[2] && b[i + 3] == type[3]) return i;
        return -1;
    }

    // Rewrites the header's size and fixes its checksum, so only the claim is wrong.
    static byte[] WithHeader(byte[] png, int width, int height)
    {
        var b = (byte[])png.Clone();
        // Offsets count from the type letters: width at 4, height at 8, and the checksum at 17,
        // after 4 type bytes and 13 data bytes. The checksum covers those 17 bytes, so it must be
        // computed after both sizes are written.
        int type = IndexOf(b, "IHDR");
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(type + 4), (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(type + 8), (uint)height);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(type + 17), PngDecoder.Crc(b.AsSpan(type, 17)));
        return b;
    }
}
