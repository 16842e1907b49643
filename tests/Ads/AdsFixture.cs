/*
 * Resets the static state that ad tests would otherwise pass on to each other, once before the
 * runner is built and again on Dispose, so a test holds it in a using declaration. The constructor
 * also replaces App.UrlOpener and subscribes to Log.Line, and Dispose undoes both. Two fixtures
 * alive at once would disturb each other, because they change the same static fields.
 */
using Zolta.AdsSdk;
using Zolta.Engine;
using Zolta.Engine.Testing;
using Zolta.Game;

namespace Zolta.Tests.Ads;

/// <summary>
/// A fresh runtime and in-memory preferences with every process-wide ad singleton cleared, links
/// caught instead of opened, and the log written down.
/// </summary>
sealed class AdsFixture : IDisposable
{
    public readonly HeadlessRunner Runner;
    public readonly List<string> Lines = new();
    public readonly List<string> Errors = new();
    public readonly List<string> Opened = new();
    readonly Func<string, bool> _savedOpener;
    /// <summary>
    /// Held in a field so that Dispose removes the same delegate that was added; a new lambda would
    /// not match it.
    /// </summary>
    readonly Action<LogLevel, string> _listen;

    static void ResetSingletons()
    {
        N_CustomAds._instance = null;
        N_IronSorce._instance = null;
        R_IronSource._instance = null;
        AdsController._NetWorks = null;
        AdsController.R_NetWorks = null;
        AdsManager._instance = null;
        AdsManager.ClearCallbacks();
        FbLogger.local = null;
        crosspromoHelper.Reset();
    }

    public AdsFixture()
    {
        Prefs.OpenInMemory();
        ResetSingletons();
        // No test reaches the network: cross-promotion downloads fail unless a test answers them.
        crosspromoHelper.GetText = _ => PromoDownload.Failed();
        crosspromoHelper.GetTexture = _ => PromoDownload.Failed();
        _savedOpener = App.UrlOpener;
        App.UrlOpener = url => { Opened.Add(url); return true; };
        _listen = (level, message) =>
        {
            Lines.Add(message);
            if (level == LogLevel.Error) Errors.Add(message);
        };
        Log.Line += _listen;
        Runner = new HeadlessRunner();
        var s = Mediation.Settings;
        // Short, fixed times let a test step past a load, for example with RunRealSeconds(1.1f).
        s.InterstitialLoadSeconds = 1f;
        s.RewardedLoadSeconds = 1f;
        s.BannerLoadSeconds = 0.5f;
        s.InterstitialCloseSeconds = 0f;
        s.RewardedVideoSeconds = 1f;
        s.PacingSeconds = 0f;
    }

    public int Count(string line) => Lines.Count(l => l == line);

    public void Dispose()
    {
        Runner.Dispose();
        Log.Line -= _listen;
        App.UrlOpener = _savedOpener;
        ResetSingletons();
    }
}
