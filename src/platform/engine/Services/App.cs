using System.Diagnostics;

namespace Zolta.Engine;

/// <summary>Application services: identity, quit, links, clipboard.</summary>
public static class App
{
    public const string PackageIdentifier = "com.zolta.commando";
    public const string DisplayName = "Zolta Commando";
    /// <summary>Our store-link scheme: "market://details?id=PACKAGE", opened as the store's web page.</summary>
    public const string StoreScheme = "market";
    const int MaxUrlLength = 4096;

    /// <summary>Web address of a store app page; the URI-escaped package identifier is appended.</summary>
    public static string StoreWebPage = "https://play.google.com/store/apps/details?id=";

    public static bool IsEditor => false;

    public static string Platform =>
        OperatingSystem.IsWindows() ? "Windows" :
        OperatingSystem.IsMacOS() ? "macOS" :
        OperatingSystem.IsLinux() ? "Linux" : "Other";

    /// <summary>Set by <see cref="Quit"/>; the host closes its window when it sees it.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>Hands a checked absolute http(s) address to the OS. Replaced by tests and hosts; returns false when it failed.</summary>
    public static Func<string, bool> UrlOpener = OpenWithSystem;

    /// <summary>Every link accepted by <see cref="OpenURL"/>, as the caller gave it (tests read it).</summary>
    public static readonly List<string> OpenedUrls = new();

    /// <summary>The program the default opener starts with the address as its only argument.</summary>
    public static string OpenerProgram =
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>Host hook for the system clipboard; headless runs only remember the text.</summary>
    public static Action<string> ClipboardSetter;
    public static string LastClipboardText { get; private set; }

    public static void Quit()
    {
        QuitRequested = true;
        Log.Debug("Quit requested");
        Prefs.SaveIfOpen();
    }

    /// <summary>Clears the quit request (tests and a host that cancels quitting).</summary>
    public static void ResetQuit() => QuitRequested = false;

    /// <summary>The app-details link of a package in our store scheme.</summary>
    public static string StoreLink(string packageId) =>
        $"{StoreScheme}://details?id={Uri.EscapeDataString(packageId ?? "")}";

    /// <summary>
    /// Opens an http or https address, or a store link, in the system browser. Anything else
    /// (other schemes, spaces, control characters, an empty string) is refused with a log line.
    /// </summary>
    public static bool OpenURL(string url)
    {
        if (!TryResolveUrl(url, out string target, out string reason))
        {
            Log.Warning($"Refused to open link '{Printable(url)}': {reason}");
            return false;
        }
        lock (OpenedUrls) OpenedUrls.Add(url);
        bool opened;
        try { opened = UrlOpener?.Invoke(target) ?? false; }
        catch (Exception e)
        {
            Log.Warning($"Could not open link '{target}': {e.Message}");
            return false;
        }
        if (!opened) Log.Warning($"Could not open link '{target}'");
        return opened;
    }

    /// <summary>Checks a link and gives the web address to hand to the OS.</summary>
    public static bool TryResolveUrl(string url, out string target, out string reason)
    {
        target = null;
        if (string.IsNullOrEmpty(url)) { reason = "empty"; return false; }
        if (url.Length > MaxUrlLength) { reason = "too long"; return false; }
        foreach (char c in url)
            if (char.IsWhiteSpace(c) || char.IsControl(c)) { reason = "contains spaces or control characters"; return false; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) { reason = "not an absolute address"; return false; }

        if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        {
            if (string.IsNullOrEmpty(uri.Host)) { reason = "no host"; return false; }
            target = uri.AbsoluteUri;
            reason = null;
            return true;
        }
        if (uri.Scheme == StoreScheme)
        {
            string id = StoreLinkPackage(uri);
            if (id == null) { reason = "not a store app-details link"; return false; }
            target = StoreWebPage + Uri.EscapeDataString(id);
            reason = null;
            return true;
        }
        reason = $"scheme '{uri.Scheme}' is not allowed";
        return false;
    }

    // market://details?id=PACKAGE, with a package identifier made of letters, digits, '_' and '.'.
    static string StoreLinkPackage(Uri uri)
    {
        if (!string.Equals(uri.Host, "details", StringComparison.OrdinalIgnoreCase) || uri.AbsolutePath is not ("" or "/")) return null;
        string query = uri.Query;
        if (!query.StartsWith("?id=", StringComparison.Ordinal)) return null;
        string id = Uri.UnescapeDataString(query.Substring(4));
        if (id.Length == 0) return null;
        foreach (char c in id)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '.')) return null;
        return id;
    }

    public static void SetClipboardText(string text)
    {
        LastClipboardText = text ?? "";
        try { ClipboardSetter?.Invoke(LastClipboardText); }
        catch (Exception e) { Log.Warning($"Clipboard unavailable: {e.Message}"); }
    }

    // The address goes to the opener as one argument, never through a shell.
    public static bool OpenWithSystem(string url)
    {
        string opener = OpenerProgram;
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        try
        {
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"No link opener ({opener}): {e.Message}");
            return false;
        }
    }

    static string Printable(string s)
    {
        if (s == null) return "";
        if (s.Length > 200) s = s.Substring(0, 200) + "...";
        var chars = s.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }
}
