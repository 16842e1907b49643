using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// The only ad entry point for game code: each request is a message by name to the scene object
/// "AdsController" (full-screen ads) or "BannerController" (the banner). A missing object is an error
/// report and the request returns false; the caller goes on.
/// </summary>
public sealed class Monotization : Component
{
    public const string AdsControllerName = "AdsController";
    public const string BannerControllerName = "BannerController";

    /// <summary>Loads interstitials, then rewarded videos (not sent when the first request found no controller).</summary>
    public static bool LoadAds()
    {
        if (!SceneObject.SendMessageTo(AdsControllerName, "LoadAd")) return false;
        return LoadRewardAds();
    }

    public static bool LoadRewardAds() => SceneObject.SendMessageTo(AdsControllerName, "LoadAd_Rewards");

    public static bool ShowAds() => SceneObject.SendMessageTo(AdsControllerName, "ShowAd");

    /// <summary>The flag is not used; callers pass whether the request comes from a pause.</summary>
    public static bool ShowAds(bool fromPause) => SceneObject.SendMessageTo(AdsControllerName, "ShowAd");

    public static bool ShowAdsNonFB() => SceneObject.SendMessageTo(AdsControllerName, "ShowAdNonFB");

    public static bool ShowRewardAds()
    {
        Log.Debug("ShowRewardAds");
        return SceneObject.SendMessageTo(AdsControllerName, "ShowAd_Reward");
    }

    public static bool ShowBannerAd()
    {
        Log.Debug("Banner - Show");
        return SceneObject.SendMessageTo(BannerControllerName, "showBanner");
    }

    public static bool HideBannerAd()
    {
        Log.Debug("Banner - Hide");
        return SceneObject.SendMessageTo(BannerControllerName, "hideBanner");
    }

    /// <summary>A rewarded video paid out.</summary>
    public static bool BroadcastReward() => SceneObject.SendMessageTo(AdsControllerName, "HandleShowResult");
}
