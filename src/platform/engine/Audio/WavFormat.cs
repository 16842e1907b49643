/*
 * Converts WAV bytes to interleaved float samples and back. Decode walks the chunk list, remembers
 * the fields of the fmt chunk and hands the first data chunk to Convert, which validates those
 * fields before it scales the samples. Encode is the opposite path, but always writes 16-bit PCM
 * behind a fixed 44-byte header. No state is kept between calls, and input that Decode cannot read
 * ends in InvalidDataException.
 */
using System.Buffers.Binary;

namespace Zolta.Engine;

/// <summary>RIFF/WAVE reading and writing. Every length in the file is checked against the bytes present.</summary>
internal static class WavFormat
{
    const int FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;
    // Keeps a hostile header from asking for gigabytes.
    const long MaxSamples = 64L * 1024 * 1024;

    public static (float[] samples, int channels, int rate) Decode(ReadOnlySpan<byte> d)
    {
        if (d.Length < 12 || !Tag(d, 0, "RIFF") || !Tag(d, 8, "WAVE")) throw new InvalidDataException("not a RIFF/WAVE file");
        int pos = 12;
        int format = -1, channels = 0, rate = 0, blockAlign = 0, bits = 0;
        // A chunk needs 8 bytes for its tag and size, so a shorter tail is ignored.
        while (pos + 8 <= d.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(d.Slice(pos + 4, 4));
            int body = pos + 8;
            long available = d.Length - body;
            if (Tag(d, pos, "fmt "))
            {
                if (size < 16 || size > available) throw new InvalidDataException("truncated fmt chunk");
                var f = d.Slice(body, (int)size);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f.Slice(2));
                // Capped before the cast, so a huge rate stays positive and reaches the range
                // check in Convert.
                rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(f.Slice(4)), int.MaxValue);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f.Slice(12));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f.Slice(14));
                if (format == FormatExtensible)
                {
                    if (size < 40) throw new InvalidDataException("truncated extensible fmt chunk");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f.Slice(24)); // first bytes of the sub-format GUID
                }
            }
            else if (Tag(d, pos, "data"))
            {
                // The fmt fields are what give the data bytes a meaning, so fmt has to come first.
                if (format < 0) throw new InvalidDataException("data chunk before fmt chunk");
                // Streaming writers leave the size at its maximum; take what is there.
                long len = Math.Min(size, available);
                return Convert(d.Slice(body, (int)len), format, channels, rate, blockAlign, bits);
            }
            // Chunks are padded to an even length: a body at 20 with size 5 puts the next chunk at
            // 26. The sum is a long because size can be near 4 GB and would wrap an int.
            long next = body + (long)size + (size & 1);
            if (next > d.Length) break;
            pos = (int)next;
        }
        throw new InvalidDataException(format < 0 ? "no fmt chunk" : "no data chunk");
    }

    static (float[], int, int) Convert(ReadOnlySpan<byte> data, int format, int channels, int rate, int blockAlign, int bits)
    {
        if (channels < 1 || channels > AudioClip.MaxChannels) throw new InvalidDataException($"unsupported channel count {channels}");
        if (rate < AudioClip.MinSampleRate || rate > AudioClip.MaxSampleRate) throw new InvalidDataException($"unsupported sample rate {rate}");
        bool ok = format switch
        {
            FormatPcm => bits is 8 or 16 or 24 or 32,
            FormatFloat => bits is 32 or 64,
            _ => false,
        };
        if (!ok) throw new InvalidDataException($"unsupported sample format {format} with {bits} bits (PCM 8/16/24/32 and float 32/64 are read)");
        int bytes = bits / 8;
        // Samples must be packed without padding, so 16-bit stereo needs a block of 4 bytes.
        // Passing this check also means blockAlign is at least 1, which the division below relies
        // on.
        if (blockAlign != bytes * channels) throw new InvalidDataException($"block size {blockAlign} does not match {channels} × {bits} bits");
        // Whole frames only: 10 bytes in blocks of 4 give 2 frames, and the last 2 bytes are
        // dropped.
        long frames = data.Length / blockAlign;
        long count = frames * channels;
        if (count > MaxSamples) throw new InvalidDataException("audio data too long");
        var s = new float[count];
        for (long i = 0; i < count; i++)
        {
            // The offset fits an int because it lies inside data, whose length is an int.
            var b = data.Slice((int)(i * bytes), bytes);
            // 8-bit PCM is unsigned around 128, so 0 becomes -1 and 128 becomes 0; the wider PCM
            // forms are signed and divided by 2^(bits-1). In the 24-bit case the sbyte cast
            // carries the sign up, so FF FF FF reads as -1 rather than 16777215. Float samples
            // keep their value, even beyond ±1, and a double too large for a float turns infinite
            // and is then silenced by Finite.
            s[i] = (format, bits) switch
            {
                (FormatPcm, 8) => (b[0] - 128) / 128f,
                (FormatPcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f,
                (FormatPcm, 24) => ((b[0] | (b[1] << 8) | ((sbyte)b[2] << 16))) / 8388608f,
                (FormatPcm, _) => (float)(BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648.0),
                (_, 32) => Finite(BinaryPrimitives.ReadSingleLittleEndian(b)),
                _ => Finite((float)BinaryPrimitives.ReadDoubleLittleEndian(b)),
            };
        }
        return (s, channels, rate);
    }

    // A NaN or infinity in a float file would poison the mixer; silence it instead.
    static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    /// <summary>
    /// The caller must ensure that four bytes exist at this position.
    /// </summary>
    static bool Tag(ReadOnlySpan<byte> d, int at, string tag) =>
        d[at] == tag[0] && d[at + 1] == tag[1] && d[at + 2] == tag[2] && d[at + 3] == tag[3];

    /// <summary>
    /// Expects interleaved samples; channels and rate only shape the header.
    /// </summary>
    public static byte[] Encode(float[] samples, int channels, int rate)
    {
        int dataLen = samples.Length * 2;
        var b = new byte[44 + dataLen];
        var s = b.AsSpan();
        Write(s, 0, "RIFF");
        // The RIFF size leaves out its own 8-byte tag and size, hence 44 - 8 = 36 plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(s.Slice(4), 36 + dataLen);
        Write(s, 8, "WAVE");
        Write(s, 12, "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(s.Slice(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(s.Slice(20), FormatPcm);
        BinaryPrimitives.WriteInt16LittleEndian(s.Slice(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s.Slice(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(s.Slice(28), rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s.Slice(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s.Slice(34), 16);
        Write(s, 36, "data");
        BinaryPrimitives.WriteInt32LittleEndian(s.Slice(40), dataLen);
        for (int i = 0; i < samples.Length; i++)
        {
            float v = samples[i];
            // NaN is replaced first because Math.Clamp would pass it through; infinities clamp to
            // ±1.
            v = float.IsNaN(v) ? 0 : Math.Clamp(v, -1f, 1f);
            // Scaling by 32767 keeps +1 inside a short. Decode divides by 32768, so a full-scale 1
            // comes back as about 0.99997.
            BinaryPrimitives.WriteInt16LittleEndian(s.Slice(44 + i * 2), (short)MathF.Round(v * 32767f));
        }
        return b;
    }

    static void Write(Span<byte> s, int at, string tag)
    {
        for (int i = 0; i < 4; i++) s[at + i] = (byte)tag[i];
    }
}
