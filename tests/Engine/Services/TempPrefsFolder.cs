using Zolta.Engine;

namespace Zolta.Tests.Engine.Services;

/// <summary>A fresh data folder with the preference store opened in it; closed and deleted afterwards.</summary>
sealed class TempPrefsFolder : IDisposable
{
    public readonly string Path;
    public string PrefsFile => System.IO.Path.Combine(Path, PrefsStore.FileName);

    public TempPrefsFolder(bool open = true)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "zolta-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        if (open) Prefs.Open(Path);
    }

    /// <summary>The store's file as it is on disk now.</summary>
    public Dictionary<string, PrefValue> ReadDisk()
    {
        var values = new Dictionary<string, PrefValue>();
        if (!File.Exists(PrefsFile)) return values;
        Assert.True(PrefsStore.TryParse(File.ReadAllBytes(PrefsFile), values, out string problem), problem);
        return values;
    }

    public string[] DamagedFiles() => Directory.GetFiles(Path, PrefsStore.FileName + ".damaged-*");

    public void Dispose()
    {
        Prefs.Close();
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
