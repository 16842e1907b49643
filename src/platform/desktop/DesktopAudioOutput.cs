using Raylib_cs;
using Zolta.Engine;

namespace Zolta.Desktop;

/// <summary>
/// Opens the audio device and puts <see cref="RaylibAudioBackend"/> under the engine's audio system.
/// Without a device (a machine with no sound card, a test display) the game runs silently on the
/// engine's recording output, and says so in exactly one log line.
/// </summary>
public sealed class DesktopAudioOutput : IAudioOutput
{
    public const string NoDeviceLine = "Audio: no output device, the game runs silently";

    readonly IAudioBackend _backend;
    readonly RaylibAudioBackend _device;
    readonly bool _ownsDevice;
    bool _focusMuted;

    DesktopAudioOutput(IAudioBackend backend, RaylibAudioBackend device, bool ownsDevice)
    {
        _backend = backend;
        _device = device;
        _ownsDevice = ownsDevice;
    }

    /// <summary>True when sound reaches a device.</summary>
    public bool HasDevice => _device != null;

    public IAudioBackend Backend => _backend;

    /// <summary>
    /// Tries the device (<paramref name="openDevice"/> replaces Raylib's for tests; it returns whether a
    /// device is ready) and builds the output over it, or the silent one.
    /// </summary>
    public static DesktopAudioOutput Open(Func<bool> openDevice = null, Func<RaylibAudioBackend> makeBackend = null)
    {
        bool ready;
        try { ready = (openDevice ?? OpenRaylibDevice)(); }
        catch (Exception e)
        {
            Log.Debug($"audio device: {e.Message}");
            ready = false;
        }
        if (!ready)
        {
            Log.Warning(NoDeviceLine);
            return new DesktopAudioOutput(new RecordingAudioBackend { RecordLimit = 64 }, null, false);
        }
        var dev = (makeBackend ?? (() => new RaylibAudioBackend()))();
        return new DesktopAudioOutput(dev, dev, openDevice == null);
    }

    static bool OpenRaylibDevice()
    {
        // Our own line says what matters; Raylib would add its own warnings about the missing device.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady();
        }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
    }

    /// <summary>Puts this output under the runtime's audio system (again after a new runtime).</summary>
    public void Attach(Runtime runtime)
    {
        var audio = runtime.GetSystem<AudioSystem>();
        if (!ReferenceEquals(audio.Backend, _backend)) audio.Backend = _backend;
    }

    public void Update(DesktopHost host)
    {
        if (host.Runtime != null) Attach(host.Runtime);
    }

    public void SetMuted(bool muted)
    {
        _focusMuted = muted;
        _device?.SetFocusMute(muted);
    }

    public bool FocusMuted => _focusMuted;

    public void Dispose()
    {
        _device?.Dispose();
        if (_ownsDevice) Raylib.CloseAudioDevice();
    }
}
