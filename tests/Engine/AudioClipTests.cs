/*
 * Checks that AudioClip decodes WAVE bytes into interleaved floats, refuses malformed input,
 * writes WAVE data back and can make its samples later on a worker thread. The Wav helper
 * assembles files in memory, and its optional arguments let a test bend single header fields;
 * Bytes turns typed samples into the data it expects. The good and bad tables feed the two
 * decoding theories. The remaining tests start from raw samples or from a deferred factory.
 */
using System.Buffers.Binary;
using System.Text;
using Zolta.Engine;

namespace Zolta.Tests.Engine;

public class AudioClipTests
{
    /// <summary>A WAVE file from parts: format tag, channels, rate, bits, the data bytes, and optional extra chunks before the data.</summary>
    static byte[] Wav(int format, int channels, int rate, int bits, byte[] data, byte[] extraChunk = null, int? blockAlign = null,
        uint? dataSize = null, bool extensible = false)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // A placeholder for the RIFF size, which is patched once the total length is known. It
        // counts what follows the first eight bytes, hence the length minus 8.
        w.Write(0);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        // The long form is the 16 common bytes, a 2-byte extension size and the 22 bytes of
        // extension written below.
        w.Write(extensible ? 40 : 16);
        w.Write((short)(extensible ? 0xFFFE : format));
        w.Write((short)channels);
        w.Write(rate);
        // For whole-byte samples this is the frame size: 2 channels of 16 bits give 4. The integer
        // division yields 1 for 12-bit mono and 0 for 4-bit, so rows with such depths pass their
        // own value.
        int align = blockAlign ?? channels * bits / 8;
        w.Write(rate * align);
        w.Write((short)align);
        w.Write((short)bits);
        if (extensible)
        {
            w.Write((short)22);
            w.Write((short)bits);
            w.Write(0);
            // In the extensible form the real format tag leads the 16-byte sub-format field, and
            // 14 filler bytes complete it. The tag in the usual place is then just the 0xFFFE
            // marker.
            w.Write((short)format);
            w.Write(new byte[14]);
        }
        // The chunk is written as given, so the caller supplies its name, size and any padding
        // byte.
        if (extraChunk != null) w.Write(extraChunk);
        w.Write(Encoding.ASCII.GetBytes("data"));
        // The stated size may differ from the bytes that follow, which lets a row imitate a writer
        // that never filled it in.
        w.Write(dataSize ?? (uint)data.Length);
        w.Write(data);
        var bytes = ms.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    /// <summary>
    /// The bytes come out in the machine's own order, which suits WAVE on little-endian hardware.
    /// Whole-number literals need an explicit &lt;short&gt;, or they would be laid out as four-byte
    /// ints.
    /// </summary>
    static byte[] Bytes<T>(params T[] values) where T : struct =>
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(values.AsSpan()).ToArray();

    /// <summary>
    /// Integer samples are divided by half their range, so the lowest value is exactly -1 and the
    /// highest falls just short of 1. 8-bit data is unsigned around 128: 255 gives 127/128. In the
    /// 24-bit row the bytes 00 00 40 read as 0x400000, and over 0x800000 that is 0.5. A NaN becomes
    /// silence.
    /// </summary>
    public static TheoryData<string, byte[], int, float[]> Formats => new()
    {
        { "8-bit", Wav(1, 1, 8000, 8, new byte[] { 0, 128, 255 }), 1, new[] { -1f, 0f, 127f / 128f } },
        { "16-bit stereo", Wav(1, 2, 22050, 16, Bytes<short>(-32768, 16384, 0, 32767)), 2, new[] { -1f, 0.5f, 0f, 32767f / 32768f } },
        { "24-bit", Wav(1, 1, 44100, 24, new byte[] { 0x00, 0x00, 0x80, 0x00, 0x00, 0x40 }), 1, new[] { -1f, 0.5f } },
        { "32-bit int", Wav(1, 1, 48000, 32, Bytes(int.MinValue, 1 << 30)), 1, new[] { -1f, 0.5f } },
        { "32-bit float", Wav(3, 1, 44100, 32, Bytes(0.25f, -0.75f, float.NaN)), 1, new[] { 0.25f, -0.75f, 0f } },
        { "64-bit float", Wav(3, 1, 44100, 64, Bytes(0.125, -1.0)), 1, new[] { 0.125f, -1f } },
        { "extensible float", Wav(3, 1, 44100, 32, Bytes(0.5f), extensible: true), 1, new[] { 0.5f } },
        // An odd-sized chunk before the data is padded to an even length.
        { "odd chunk first", Wav(1, 1, 8000, 16, Bytes<short>(16384), extraChunk: new byte[] { (byte)'L', (byte)'I', (byte)'S', (byte)'T', 3, 0, 0, 0, 1, 2, 3, 0 }), 1, new[] { 0.5f } },
        // Streaming writers leave the data size at its maximum.
        { "open-ended data", Wav(1, 1, 8000, 16, Bytes<short>(16384, -16384), dataSize: uint.MaxValue), 1, new[] { 0.5f, -0.5f } },
        // A trailing partial frame is dropped.
        { "partial frame", Wav(1, 2, 8000, 16, new byte[] { 0, 64, 0, 192, 1 }), 2, new[] { 0.5f, -0.5f } },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Wave_files_of_each_sample_format_decode_to_floats(string what, byte[] file, int channels, float[] expected)
    {
        var clip = AudioClip.FromWav(what, file);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(expected.Length, clip.Samples.Length);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], clip.Samples[i], 5);
    }

    /// <summary>
    /// Each row breaks one rule of the format. The slice to 30 bytes leaves 10 of the 16 fmt bytes,
    /// and "block size lies" states 3 where two 16-bit channels need 4.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "empty", Array.Empty<byte>() },
        { "not RIFF", Encoding.ASCII.GetBytes("OggS........") },
        { "header only", Encoding.ASCII.GetBytes("RIFF\0\0\0\0WAVE") },
        { "data before fmt", Encoding.ASCII.GetBytes("RIFF\0\0\0\0WAVEdata\u0002\0\0\0\0\0") },
        { "truncated fmt", Wav(1, 1, 8000, 16, new byte[2])[..30] },
        { "ADPCM", Wav(2, 1, 8000, 4, new byte[4], blockAlign: 1) },
        { "12-bit", Wav(1, 1, 8000, 12, new byte[4], blockAlign: 2) },
        { "block size lies", Wav(1, 2, 8000, 16, new byte[8], blockAlign: 3) },
        { "no channels", Wav(1, 0, 8000, 16, new byte[4], blockAlign: 0) },
        { "absurd rate", Wav(1, 1, 5, 16, new byte[4]) },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_damaged_or_unsupported_wave_file_is_refused_cleanly(string what, byte[] file)
    {
        // Both entry points must agree: one throws InvalidDataException, the other returns false
        // and leaves the clip null.
        Assert.Throws<InvalidDataException>(() => AudioClip.FromWav(what, file));
        Assert.False(AudioClip.TryFromWav(what, file, out var clip));
        Assert.Null(clip);
    }

    [Fact]
    public void A_clip_written_as_a_wave_file_reads_back_within_one_step_of_16_bits()
    {
        var samples = new float[] { 0f, 0.5f, -0.5f, 1f, -1f, 0.123f, 2f, float.NaN };
        var clip = AudioClip.FromPcm("round", samples, 2, 22050);
        var back = AudioClip.FromWav("back", clip.ToWav());
        // Eight interleaved samples over two channels make four frames, and the length in seconds
        // is counted in frames, not samples.
        Assert.Equal((2, 22050, 4), (back.Channels, back.SampleRate, back.FrameCount));
        var expected = new float[] { 0f, 0.5f, -0.5f, 1f, -1f, 0.123f, 1f, 0f }; // clamped, NaN silenced
        // One 16-bit step is about 0.00003, so a full-scale sample that comes back as 32767/32768
        // still equals 1 at four decimals.
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], back.Samples[i], 4);
        Assert.Equal(4f / 22050f, back.Length, 6);
    }

    [Theory]
    [InlineData(0, 8000)]
    [InlineData(9, 8000)]
    [InlineData(1, 10)]
    public void Pcm_with_an_impossible_layout_is_refused(int channels, int rate)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.FromPcm("x", new float[4], channels, rate));
    }

    [Fact]
    public void A_deferred_clip_is_made_off_the_calling_thread_once_and_reads_like_a_made_one()
    {
        int calls = 0, thread = -1;
        // The factory blocks on this gate, which keeps the clip unfinished for as long as the test
        // needs to look at IsReady and the layout.
        var gate = new ManualResetEventSlim();
        var started = new ManualResetEventSlim();
        var clip = AudioClip.Deferred("late", 2, 22050, () =>
        {
            started.Set();
            gate.Wait();
            Interlocked.Increment(ref calls);
            thread = Environment.CurrentManagedThreadId;
            return new float[] { 0.1f, 0.2f, 0.3f, 0.4f, 0.5f };
        });
        Assert.False(clip.IsReady);
        Assert.Equal(("late", 2, 22050), (clip.Name, clip.Channels, clip.SampleRate));
        // Started on a worker before the read, so the read cannot run it inline on this thread.
        Assert.True(started.Wait(10_000));
        gate.Set();
        // A trailing half frame is dropped, as for a clip made from samples at once.
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f, 0.4f }, clip.Samples);
        Assert.Equal(2, clip.FrameCount);
        Assert.True(clip.IsReady);
        _ = clip.Samples;
        Assert.Equal(1, calls);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        // A bad layout is refused by the Deferred call itself, not later when the samples are
        // read.
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Deferred("bad", 0, 22050, () => new float[2]));
    }
}
