namespace Zolta.Engine;

/// <summary>Sound data in memory: interleaved float samples in [-1, 1] with a channel count and a sample rate.</summary>
public sealed class AudioClip
{
    AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        Name = name ?? "";
        _samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    float[] _samples;
    Task<float[]> _pending;

    public string Name { get; }
    /// <summary>Interleaved samples (left, right, left, … for stereo); for a deferred clip, waits until they are made.</summary>
    public float[] Samples
    {
        get
        {
            var s = _samples;
            if (s != null) return s;
            s = _pending.GetAwaiter().GetResult();
            _samples = s;
            return s;
        }
    }

    /// <summary>Whether the samples are there without waiting.</summary>
    public bool IsReady => _samples != null || _pending.IsCompletedSuccessfully;

    /// <summary>
    /// A clip whose samples <paramref name="make"/> produces on the thread pool, starting now: whoever reads
    /// <see cref="Samples"/> first waits only for what is left. Made sounds that no one plays cost no main-thread time.
    /// </summary>
    public static AudioClip Deferred(string name, int channels, int sampleRate, Func<float[]> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        Check(channels, sampleRate);
        var clip = new AudioClip(name, null, channels, sampleRate);
        clip._pending = Task.Run(() =>
        {
            var samples = make() ?? throw new InvalidOperationException($"sound '{name}' made no samples");
            int whole = samples.Length - samples.Length % channels;
            if (whole != samples.Length) Array.Resize(ref samples, whole);
            return samples;
        });
        return clip;
    }

    static void Check(int channels, int sampleRate)
    {
        if (channels < 1 || channels > MaxChannels) throw new ArgumentOutOfRangeException(nameof(channels), channels, $"1 to {MaxChannels} channels");
        if (sampleRate < MinSampleRate || sampleRate > MaxSampleRate) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "unsupported sample rate");
    }
    public int Channels { get; }
    public int SampleRate { get; }
    /// <summary>Samples per channel.</summary>
    public int FrameCount => Samples.Length / Channels;
    /// <summary>Seconds at pitch 1.</summary>
    public float Length => (float)FrameCount / SampleRate;

    public const int MaxChannels = 8;
    public const int MinSampleRate = 1000, MaxSampleRate = 384_000;

    /// <summary>A clip over these samples (kept, not copied). A trailing partial frame is dropped.</summary>
    public static AudioClip FromPcm(string name, float[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Check(channels, sampleRate);
        int whole = samples.Length - samples.Length % channels;
        if (whole != samples.Length) Array.Resize(ref samples, whole);
        return new AudioClip(name, samples, channels, sampleRate);
    }

    /// <summary>Decodes a RIFF/WAVE file: integer PCM of 8, 16, 24 or 32 bits, or 32/64-bit float.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a WAVE file this reader understands.</exception>
    public static AudioClip FromWav(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var (samples, channels, rate) = WavFormat.Decode(data);
        return new AudioClip(name, samples, channels, rate);
    }

    /// <summary>Like <see cref="FromWav"/>, but a bad file gives false (and a logged reason) instead of an exception.</summary>
    public static bool TryFromWav(string name, byte[] data, out AudioClip clip)
    {
        try
        {
            clip = FromWav(name, data);
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException)
        {
            Log.Warning($"Audio clip '{name}' not loaded: {e.Message}");
            clip = null;
            return false;
        }
    }

    /// <summary>Encodes as a 16-bit PCM WAVE file (samples are clamped to [-1, 1]).</summary>
    public byte[] ToWav() => WavFormat.Encode(Samples, Channels, SampleRate);

    public override string ToString() => $"AudioClip({Name}, {Length:F2}s, {Channels}ch, {SampleRate}Hz)";
}
