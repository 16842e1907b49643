/*
 * Feeds the image decoder PNG and JPEG bytes built in memory and checks the outcome: pixels, size,
 * row order or a format error. PngWriter makes the PNG fixtures from a sample function, and
 * StbImageWriteSharp encodes the JPEG ones. PNG pixels are compared exactly with PngDecoder's
 * result, while JPEG loses detail and is judged by colour thresholds. One test lowers the
 * decoder's static pixel budget and must put it back, since other decodes read the same field.
 */
using StbImageWriteSharp;
using Zolta.Engine;

namespace Zolta.Tests.Engine.Services;

public class ImageDecoderTests
{
    const int W = 13, H = 7;

    /// <summary>
    /// The remainder keeps a sample inside its bit depth, as PngWriter requires. At depth 4, x=3,
    /// y=2, c=1 gives 21+26+5+6 = 58, and 58 % 16 = 10.
    /// </summary>
    static int Sample(int x, int y, int c, int bitDepth) => (x * 7 + y * 13 + c * 5 + x * y) % (1 << bitDepth);

    [Theory]
    [MemberData(nameof(ServicesPngTests.Formats), MemberType = typeof(ServicesPngTests))]
    public void Png_files_decode_to_the_same_pixels_as_the_reference_reader(int colorType, int bitDepth, int filter, bool interlaced)
    {
        byte[] palette = null;
        if (colorType == 3)
        {
            // Three bytes for each of the 1 << bitDepth indices, so no sample can point past the
            // palette: depth 4 gives 48 bytes, or 16 colours.
            palette = new byte[3 << bitDepth];
            for (int i = 0; i < palette.Length; i++) palette[i] = (byte)(i * 37 + 11);
        }
        var png = PngWriter.Write(W, H, colorType, bitDepth, (x, y, c) => Sample(x, y, c, bitDepth), filter, interlaced, palette);
        var expected = PngDecoder.Decode(png);
        var t = ImageDecoder.DecodePngOrJpeg(png);
        Assert.Equal((W, H), (t.Width, t.Height));
        Assert.Equal(expected.Pixels, t.Pixels);
    }

    [Theory]
    [InlineData(16, 16)]
    [InlineData(37, 21)] // not a multiple of the 8x8 blocks
    public void Jpeg_files_decode_with_their_colours_and_top_row_first(int width, int height)
    {
        // Top half red, bottom half blue: a flipped decode would show it at once.
        var rgb = new byte[width * height * 3];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = 3 * (y * width + x);
                // Integer division puts the odd row in the lower half: height 21 has red rows 0 to
                // 9 and blue rows 10 to 20. Green is never written and stays 0.
                bool upper = y < height / 2;
                rgb[i] = upper ? (byte)220 : (byte)20;
                rgb[i + 2] = upper ? (byte)20 : (byte)220;
            }
        using var ms = new MemoryStream();
        new ImageWriter().WriteJpg(rgb, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlue, ms, 95);
        var jpeg = ms.ToArray();
        Assert.True(ImageDecoder.IsJpeg(jpeg));

        var t = ImageDecoder.Decode(jpeg);
        Assert.Equal((width, height), (t.Width, t.Height));
        // Rows 1 and height - 2 lie well inside their halves, away from the blurred border between
        // the colours. The limits of 180 and 60 leave room for compression loss around 220 and 20.
        var top = t.GetPixel(width / 2, 1);
        var bottom = t.GetPixel(width / 2, height - 2);
        Assert.True(top.R > 180 && top.B < 60 && top.A == 255, $"top {top}");
        Assert.True(bottom.B > 180 && bottom.R < 60, $"bottom {bottom}");
    }

    /// <summary>
    /// The segment case declares a length of 0x0102 = 258 bytes when only 10 are left, counting the
    /// length field itself.
    /// </summary>
    public static TheoryData<string, byte[]> NotPngOrJpeg => new()
    {
        { "empty", [] },
        { "GIF", "GIF89a\x01\0\x01\0\0\0\0;"u8.ToArray() },
        { "BMP", "BM\0\0\0\0\0\0\0\0\x36\0\0\0"u8.ToArray() },
        { "JPEG start then nothing", [0xFF, 0xD8, 0xFF] },
        { "JPEG segment longer than the file", [0xFF, 0xD8, 0xFF, 0xE0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10] },
        { "JPEG scan before any frame", [0xFF, 0xD8, 0xFF, 0xDA, 0, 2, 1, 2, 0xFF, 0xD9] },
    };

    [Theory]
    [MemberData(nameof(NotPngOrJpeg))]
    public void Other_formats_and_broken_files_are_refused_with_a_format_error(string kind, byte[] data)
    {
        // Recording the exception, instead of asserting a throw, lets the failure message name the
        // kind of input and the type that came out.
        var ex = Record.Exception(() => ImageDecoder.DecodePngOrJpeg(data));
        Assert.True(ex is FormatException, $"{kind}: {ex?.GetType().Name ?? "no exception"}");
    }

    static byte[] Jpeg(int width, int height, int quality, Random rng)
    {
        var rgb = new byte[width * height * 3];
        // Noise gives the encoder plenty of data to store, so random damage has many places to
        // land. It also advances the caller's generator, so the order of the calls affects later
        // cases.
        rng.NextBytes(rgb);
        using var ms = new MemoryStream();
        new ImageWriter().WriteJpg(rgb, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlue, ms, quality);
        return ms.ToArray();
    }

    [Fact]
    public void Mangled_jpeg_and_png_files_end_in_a_texture_or_a_format_error_and_never_hang()
    {
        // A segment length that runs past the end once made the decoder spin for ever.
        var rng = new Random(20261224);
        byte[][] originals =
        [
            Jpeg(37, 21, 90, rng), Jpeg(64, 64, 40, rng),
            PngWriter.Write(W, H, 6, 8, (x, y, c) => Sample(x, y, c, 8), filter: 4),
            PngWriter.Write(W, H, 3, 4, (x, y, c) => Sample(x, y, c, 4), interlaced: true, palette: Enumerable.Range(0, 48).Select(i => (byte)(i * 5)).ToArray()),
        ];
        for (int i = 0; i < 1200; i++)
        {
            // The clone matters because two of the branches below write into the array, and each
            // original is used again four cases later.
            var d = (byte[])originals[i % originals.Length].Clone();
            switch (rng.Next(4))
            {
                case 0: for (int k = rng.Next(1, 6); k > 0; k--) d[rng.Next(d.Length)] = (byte)rng.Next(256); break;
                case 1: d = d[..rng.Next(2, d.Length)]; break;
                // Overwrites two neighbouring bytes near the start, where headers and two-byte
                // lengths sit. The upper bound keeps p + 1 inside the array.
                case 2: { int p = rng.Next(2, Math.Min(120, d.Length - 1)); d[p] = (byte)rng.Next(256); d[p + 1] = (byte)rng.Next(256); break; }
                default: { var tail = new byte[rng.Next(1, 40)]; rng.NextBytes(tail); d = [.. d[..rng.Next(2, d.Length)], .. tail]; break; }
            }
            // The decode runs on a worker so that an endless loop shows up as a timed-out wait.
            // The exception is recorded inside the task, so Wait does not rethrow it.
            var run = Task.Run(() => Record.Exception(() => ImageDecoder.DecodePngOrJpeg(d)));
            Assert.True(run.Wait(TimeSpan.FromSeconds(10)), $"case {i} did not finish: {Convert.ToHexString(d)}");
            Assert.True(run.Result is null or FormatException, $"case {i}: {run.Result}");
        }
    }

    [Fact]
    public void A_header_claiming_more_pixels_than_the_budget_is_refused_before_decoding()
    {
        var png = PngWriter.Write(64, 64, 6, 8, (x, y, c) => x);
        long old = ImageDecoder.MaxPixels;
        try
        {
            // 63 * 64 = 4032 is just under the picture's 4096 pixels. The last assertion decodes
            // the same bytes under the old limit, which shows that the budget alone caused the
            // refusal.
            ImageDecoder.MaxPixels = 63 * 64;
            Assert.Throws<FormatException>(() => ImageDecoder.DecodePngOrJpeg(png));
        }
        finally { ImageDecoder.MaxPixels = old; }
        Assert.Equal(64, ImageDecoder.DecodePngOrJpeg(png).Width);
    }

    /// <summary>
    /// Both sides are divided by one whole step and rounded up: 1500x900 with step 2 gives 750x450,
    /// and 1025x3 with step 2 gives 513x2.
    /// </summary>
    [Theory]
    // width, height, kept width, kept height
    [InlineData(4096, 4096, 1024, 1024)]
    [InlineData(4096, 16, 1024, 4)]
    [InlineData(1500, 900, 750, 450)]
    [InlineData(1025, 3, 513, 2)]
    [InlineData(1024, 1024, 1024, 1024)]
    [InlineData(300, 140, 300, 140)]
    public void A_picture_larger_than_the_kept_budget_is_scaled_down_by_whole_steps_with_its_colours(int w, int h, int keptW, int keptH)
    {
        // Four quarters of four colours: an averaging that mixes them up, or flips them, shows.
        Color32 At(int x, int y) => (x < w / 2, y < h / 2) switch
        {
            (true, true) => new Color32(250, 10, 10, 255),
            (false, true) => new Color32(10, 250, 10, 255),
            (true, false) => new Color32(10, 10, 250, 255),
            _ => new Color32(250, 250, 10, 128),
        };
        var png = PngWriter.Write(w, h, 6, 8, (x, y, c) => { var p = At(x, y); return c switch { 0 => p.R, 1 => p.G, 2 => p.B, _ => p.A }; });
        var t = ImageDecoder.DecodePngOrJpeg(png);
        Assert.Equal((keptW, keptH), (t.Width, t.Height));
        Assert.Equal(keptW * keptH, t.Pixels.Length);
        // With so few rows a kept pixel can average two quarters. For 1025x3 the colours change at
        // row 1, so the first kept row mixes them and no exact colour can be expected.
        if (keptH < 4) return;
        Assert.Equal(At(0, 0), t.GetPixel(0, 0));
        Assert.Equal(At(w - 1, 0), t.GetPixel(keptW - 1, 0));
        Assert.Equal(At(0, h - 1), t.GetPixel(0, keptH - 1));
        Assert.Equal(At(w - 1, h - 1), t.GetPixel(keptW - 1, keptH - 1));
    }
}
