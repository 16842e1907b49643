/*
 * Turns the mediation callbacks into one list of short strings, so that a test can check which
 * events fired and in what order. The handlers are attached in the constructor, so create the
 * recorder before the calls under test: earlier events are missed.
 */
using Zolta.AdsSdk;

namespace Zolta.Tests.AdsSdk;

/// <summary>Subscribes to every SDK event of the current runtime and writes them down in order.</summary>
sealed class SdkRecorder
{
    public readonly List<string> Events = new();

    public SdkRecorder()
    {
        Mediation.InterstitialReady += () => Events.Add("interstitial ready");
        // Failures keep only their code, so an error with code 7 is noted as "interstitial load
        // failed 7".
        Mediation.InterstitialLoadFailed += e => Events.Add($"interstitial load failed {e.Code}");
        Mediation.InterstitialOpened += () => Events.Add("interstitial opened");
        Mediation.InterstitialShowSucceeded += () => Events.Add("interstitial shown");
        Mediation.InterstitialShowFailed += e => Events.Add($"interstitial show failed {e.Code}");
        Mediation.InterstitialClosed += () => Events.Add("interstitial closed");
        Mediation.RewardedVideoAdOpened += () => Events.Add("video opened");
        Mediation.RewardedVideoAdStarted += () => Events.Add("video started");
        Mediation.RewardedVideoAvailabilityChanged += a => Events.Add($"video available {a}");
        Mediation.RewardedVideoAdEnded += () => Events.Add("video ended");
        Mediation.RewardedVideoAdRewarded += p => Events.Add($"video rewarded {p.Name}");
        Mediation.RewardedVideoAdClosed += () => Events.Add("video closed");
        Mediation.RewardedVideoAdShowFailed += e => Events.Add($"video show failed {e.Code}");
        Mediation.BannerLoaded += () => Events.Add("banner loaded");
        Mediation.BannerLoadFailed += e => Events.Add($"banner load failed {e.Code}");
    }

    /// <summary>
    /// Returns what was noted since the previous call, or an empty list. The copy comes first
    /// because clearing Events would also empty a returned reference to it.
    /// </summary>
    public List<string> Take()
    {
        var copy = new List<string>(Events);
        Events.Clear();
        return copy;
    }
}
