using Raylib_cs;
using Zolta.Engine;

namespace Zolta.Desktop;

/// <summary>Plugs the UI renderer, fonts, input devices, audio output and clipboard into a host.</summary>
public static class HostIo
{
    /// <summary>Call after the window is open and the runtime started.</summary>
    public static void Install(DesktopHost host)
    {
        var fonts = new UiFonts();
        UISystem.TextMeasurer = fonts;
        host.UiRenderer = new RaylibUiRenderer(fonts);
        host.InputPump = new DesktopInputPump();
        var audio = DesktopAudioOutput.Open();
        if (host.Runtime != null) audio.Attach(host.Runtime);
        host.AudioOutput = audio;
        App.ClipboardSetter = text => Raylib.SetClipboardText(text ?? "");
    }

    /// <summary>Undoes what <see cref="Install"/> set globally (the renderer and audio go with the host).</summary>
    public static void Uninstall(DesktopHost host)
    {
        if (host.UiRenderer is RaylibUiRenderer r)
        {
            if (ReferenceEquals(UISystem.TextMeasurer, r.Fonts)) UISystem.TextMeasurer = null;
            r.Dispose();
        }
        host.UiRenderer = null;
        App.ClipboardSetter = null;
    }
}
