using Zolta.AdsSdk;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// Rewarded videos through the mediation SDK. <see cref="hasAd"/> follows the SDK: it takes the answer of
/// every availability query and the value of every availability-changed event, so the rewarded list can
/// offer a video whenever the SDK has one.
/// </summary>
public sealed class R_IronSource : IAds
{
    internal static R_IronSource _instance;

    public bool hasAd;

    public static R_IronSource Instance()
    {
        if (_instance == null)
        {
            _instance = new R_IronSource();
            _instance.ini();
        }
        return _instance;
    }

    /// <summary>
    /// Registers the handlers; the SDK itself is initialised by the interstitial adapter. Every
    /// controller start-up calls this again, so each handler is taken off before it is put on: piled-up
    /// registrations would pay one rewarded video out once per scene visited.
    /// </summary>
    public void ini()
    {
        Mediation.RewardedVideoAdOpened -= RewardedVideoAdOpenedEvent;
        Mediation.RewardedVideoAdOpened += RewardedVideoAdOpenedEvent;
        Mediation.RewardedVideoAdClosed -= RewardedVideoAdClosedEvent;
        Mediation.RewardedVideoAdClosed += RewardedVideoAdClosedEvent;
        Mediation.RewardedVideoAvailabilityChanged -= RewardedVideoAvailabilityChangedEvent;
        Mediation.RewardedVideoAvailabilityChanged += RewardedVideoAvailabilityChangedEvent;
        Mediation.RewardedVideoAdStarted -= RewardedVideoAdStartedEvent;
        Mediation.RewardedVideoAdStarted += RewardedVideoAdStartedEvent;
        Mediation.RewardedVideoAdEnded -= RewardedVideoAdEndedEvent;
        Mediation.RewardedVideoAdEnded += RewardedVideoAdEndedEvent;
        Mediation.RewardedVideoAdRewarded -= RewardedVideoAdRewardedEvent;
        Mediation.RewardedVideoAdRewarded += RewardedVideoAdRewardedEvent;
        Mediation.RewardedVideoAdShowFailed -= RewardedVideoAdShowFailedEvent;
        Mediation.RewardedVideoAdShowFailed += RewardedVideoAdShowFailedEvent;
    }

    // The SDK fetches rewarded videos by itself.
    public void LoadAds() { }

    public void ShowAds()
    {
        if (!hasAd) return;
        hasAd = false;
        Mediation.ShowRewardedVideo();
    }

    public bool IsAviableIntersitial()
    {
        bool available = Mediation.IsRewardedVideoAvailable();
        Log.Debug(available ? "True" : "False");
        hasAd = available;
        return hasAd;
    }

    void RewardedVideoAdOpenedEvent() => Log.Debug("RewardedVideoAdOpenedEvent");

    void RewardedVideoAdClosedEvent() => Log.Debug("RewardedVideoAdClosedEvent");

    void RewardedVideoAvailabilityChangedEvent(bool available)
    {
        Log.Debug("RewardedVideoAvailabilityChangedEvent +" + (available ? "True" : "False"));
        hasAd = available;
    }

    void RewardedVideoAdStartedEvent() { }

    void RewardedVideoAdEndedEvent() { }

    void RewardedVideoAdRewardedEvent(Placement placement)
    {
        Log.Debug("RewardedVideoAdRewardedEvent");
        Monotization.BroadcastReward();
    }

    void RewardedVideoAdShowFailedEvent(AdError error) => Log.Debug("RewardedVideoAdShowFailedEvent" + error);
}
