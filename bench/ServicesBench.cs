/*
 * Times the preference store on a real temporary folder, then PNG decoding on pictures built in
 * memory. Run opens the store, fills it, measures reads, writes and saves, and closes it before
 * the decoding part starts. MakePng and Chunk assemble valid PNG files, so no picture has to be
 * shipped with the bench. The last part changes the static ImageDecoder.MaxKeptSide and puts it
 * back after each pass.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using Zolta.Engine;

namespace Zolta.Bench;

/// <summary>Preference reads and writes (time and allocation), a durable save of a full store, and PNG decoding speed.</summary>
public sealed class ServicesBench : IBench
{
    public string Name => "services";

    public void Run()
    {
        // The GUID gives each run its own folder, so runs neither share nor overwrite stored
        // preferences.
        string dir = Path.Combine(Path.GetTempPath(), "zolta-bench-prefs-" + Guid.NewGuid().ToString("N"));
        try
        {
            Prefs.Open(dir);
            string[] keys = ["SelectedLevel", "TotalLevels", "TotalCash", "unlockNum", "MP5", "AK47", "Shotgun", "M4Rifle", "SniperRifle",
                "Grenades", "UnlockAllGuns", "IsSoundOn", "IsMusicOn", "TotalLevelsUnlock", "TotalStars", "ShowAds", "productPurchased", "AdsCounter", "UserContest"];
            foreach (var k in keys) Prefs.SetInt(k, 1);
            Prefs.SetFloat("SensAim", 3f);
            Prefs.SetString("Tutorial", "NotDone");
            Prefs.Save();

            const int ops = 1_000_000;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            int sum = 0;
            for (int i = 0; i < ops; i++) sum += Prefs.GetInt(keys[i % keys.Length]);
            // Milliseconds times 1e6 are nanoseconds: 20 ms over 1,000,000 reads is 20 ns each.
            double readNs = sw.Elapsed.TotalMilliseconds * 1e6 / ops;
            sw.Restart();
            for (int i = 0; i < ops; i++) Prefs.SetInt("TotalCash", i);
            double writeNs = sw.Elapsed.TotalMilliseconds * 1e6 / ops;
            long alloc = GC.GetAllocatedBytesForCurrentThread() - a0;
            // The allocation count spans both loops, hence the division by 2 * ops. Printing sum
            // keeps the results of the reads in use.
            Console.WriteLine($"  prefs GetInt: {readNs:F0} ns/op, SetInt: {writeNs:F0} ns/op, bytes allocated per op: {(double)alloc / (2 * ops):F2} (check {sum % 2})");

            const int saves = 50;
            sw.Restart();
            for (int i = 0; i < saves; i++)
            {
                // Each save follows a changed value: the write loop left 999999, then come 0, -1,
                // -2 and so on.
                Prefs.SetInt("TotalCash", -i);
                Prefs.Save();
            }
            Console.WriteLine($"  prefs Save of {keys.Length + 2} keys (write, fsync, rename, fsync folder): {sw.Elapsed.TotalMilliseconds / saves:F2} ms");
        }
        finally
        {
            // The store is closed before its folder is deleted. An IOException from the delete is
            // swallowed, so a leftover folder does not cost the remaining figures.
            Prefs.Close();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }

        var png = MakePng(512, 512);
        // One decode outside the clock keeps first-call compilation out of the mean.
        PngDecoder.Decode(png);
        const int decodes = 20;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < decodes; i++) PngDecoder.Decode(png);
        double ms = clock.Elapsed.TotalMilliseconds / decodes;
        // Pixels per millisecond divided by 1000 gives megapixels per second: 262,144 pixels in 10
        // ms is 26.2.
        Console.WriteLine($"  PNG decode 512x512 RGBA (Paeth rows, {png.Length / 1024} KB): {ms:F2} ms, {512 * 512 / ms / 1000:F1} Mpixel/s");

        // A promotion icon that claims 4096x4096: what stays in memory with the kept-size budget and without it.
        var huge = MakePng(4096, 4096);
        // The array is built before the loop changes the setting, so its second entry is the
        // budget in force on entry.
        foreach (int side in new[] { 4096, ImageDecoder.MaxKeptSide })
        {
            int old = ImageDecoder.MaxKeptSide;
            ImageDecoder.MaxKeptSide = side;
            try
            {
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
                // Passing true collects before reading, here and after the decode, so the
                // difference shows what stays reachable and not the decoder's garbage.
                long before = GC.GetTotalMemory(true);
                var timer = Stopwatch.StartNew();
                var kept = ImageDecoder.DecodePngOrJpeg(huge);
                double decodeMs = timer.Elapsed.TotalMilliseconds;
                long held = GC.GetTotalMemory(true) - before;
                Console.WriteLine($"  4096x4096 picture, kept side {side}: {kept.Width}x{kept.Height} kept, {held / 1048576.0:F1} MB held after decoding, {decodeMs:F0} ms");
                GC.KeepAlive(kept);
            }
            finally { ImageDecoder.MaxKeptSide = old; }
        }
    }

    // Paeth-filtered rows of a noisy gradient: a realistic header picture.
    static byte[] MakePng(int w, int h)
    {
        var rnd = new Random(7);
        var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            // Each row starts with its filter type, 4 for Paeth. The random bytes after it are
            // therefore differences of 0 to 7 that the decoder adds to its prediction, not pixel
            // values.
            raw.WriteByte(4);
            for (int i = 0; i < w * 4; i++) raw.WriteByte((byte)rnd.Next(0, 8));
        }
        var z = new MemoryStream();
        // Disposing the compressor writes the end of the zlib stream, so this must happen before z
        // is read.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(raw.ToArray());
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(ihdr, (uint)w);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), (uint)h);
        // 8 bits per channel, colour type 6 (RGBA). The last three bytes stay 0: standard
        // compression and filtering, no interlacing.
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(png, "IHDR"u8, ihdr);
        Chunk(png, "IDAT"u8, z.ToArray());
        Chunk(png, "IEND"u8, []);
        return png.ToArray();
    }

    static void Chunk(Stream s, ReadOnlySpan<byte> type, byte[] body)
    {
        // The 12 extra bytes are length, type and CRC, 4 each. The length counts the body alone,
        // while the CRC covers type and body. For the 13-byte IHDR the buffer is 25 bytes, with
        // the CRC at 21.
        var buf = new byte[12 + body.Length];
        BinaryPrimitives.WriteUInt32BigEndian(buf, (uint)body.Length);
        type.CopyTo(buf.AsSpan(4));
        body.CopyTo(buf, 8);
        BinaryPrimitives.WriteUInt32BigEndian(buf.AsSpan(8 + body.Length), PngDecoder.Crc(buf.AsSpan(4, 4 + body.Length)));
        s.Write(buf);
    }
}
