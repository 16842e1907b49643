/*
 * Gives buttons parameterless instance methods to bind to, each forwarding to a static
 * Monotization call, so the component keeps no state.
 */
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>Button bindings for the ad requests.</summary>
public sealed class AdsCalling : Component
{
    public void LoadAd() => Monotization.LoadAds();
    public void ShowAd() => Monotization.ShowAds();
    public void LoadAdReward() => Monotization.LoadRewardAds();
    public void ShowReward() => Monotization.ShowRewardAds();
    public void ShowBanner() => Monotization.ShowBannerAd();
    public void HideBanner() => Monotization.HideBannerAd();
}
