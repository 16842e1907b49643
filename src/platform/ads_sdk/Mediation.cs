using Zolta.Engine;

namespace Zolta.AdsSdk;

/// <summary>
/// The mediation SDK: initialise once with an app key, then interstitials, rewarded videos and a banner.
/// Every outcome, success or error, comes back through the events, on the main thread, a frame or more
/// after the call; no call throws. State belongs to the running <see cref="Runtime"/>.
/// </summary>
public static class Mediation
{
    const string DefaultInterstitialPlacement = "DefaultInterstitial";

    static MediationSystem Sys
    {
        get
        {
            var rt = Runtime.Current;
            return rt?.GetSystem<MediationSystem>();
        }
    }

    public static MediationSettings Settings => Sys?.Settings;
    public static AdOverlay Overlay => Sys?.Overlay;
    public static bool IsInitialised => Sys?.IsInitialised ?? false;

    /// <summary>True while a full-screen ad covers the game; input belongs to the ad then.</summary>
    public static bool IsAdShowing => Sys?.Overlay.IsShowing ?? false;

    // ---- set-up ----

    /// <summary>Initialises every ad unit.</summary>
    public static void Init(string appKey) => Sys?.Init(appKey, AdUnits.All);

    public static void Init(string appKey, AdUnits units) => Sys?.Init(appKey, units);

    /// <summary>Writes what the SDK finds about its own set-up to the log.</summary>
    public static void ValidateIntegration()
    {
        var s = Sys;
        if (s == null) return;
        s.ValidateIntegration(s.RewardedVideoAdRewarded?.GetInvocationList().Length ?? 0);
    }

    // ---- interstitials ----

    public static void LoadInterstitial() => Sys?.LoadInterstitial();
    public static bool IsInterstitialReady() => Sys?.IsInterstitialReady() ?? false;
    public static int InterstitialLoadRequests => Sys?.InterstitialLoadRequests ?? 0;
    public static void ShowInterstitial() => Sys?.ShowInterstitial(DefaultInterstitialPlacement);
    public static void ShowInterstitial(string placement) => Sys?.ShowInterstitial(placement);

    public static event Action InterstitialReady { add { var s = Sys; if (s != null) s.InterstitialReady += value; } remove { var s = Sys; if (s != null) s.InterstitialReady -= value; } }
    public static event Action<AdError> InterstitialLoadFailed { add { var s = Sys; if (s != null) s.InterstitialLoadFailed += value; } remove { var s = Sys; if (s != null) s.InterstitialLoadFailed -= value; } }
    public static event Action InterstitialOpened { add { var s = Sys; if (s != null) s.InterstitialOpened += value; } remove { var s = Sys; if (s != null) s.InterstitialOpened -= value; } }
    public static event Action InterstitialShowSucceeded { add { var s = Sys; if (s != null) s.InterstitialShowSucceeded += value; } remove { var s = Sys; if (s != null) s.InterstitialShowSucceeded -= value; } }
    public static event Action<AdError> InterstitialShowFailed { add { var s = Sys; if (s != null) s.InterstitialShowFailed += value; } remove { var s = Sys; if (s != null) s.InterstitialShowFailed -= value; } }
    public static event Action InterstitialClosed { add { var s = Sys; if (s != null) s.InterstitialClosed += value; } remove { var s = Sys; if (s != null) s.InterstitialClosed -= value; } }

    // ---- rewarded videos (fetched by the SDK itself once initialised) ----

    public static bool IsRewardedVideoAvailable() => Sys?.IsRewardedVideoAvailable() ?? false;
    public static void ShowRewardedVideo() => Sys?.ShowRewardedVideo(null);
    public static void ShowRewardedVideo(string placement) => Sys?.ShowRewardedVideo(placement);

    public static event Action RewardedVideoAdOpened { add { var s = Sys; if (s != null) s.RewardedVideoAdOpened += value; } remove { var s = Sys; if (s != null) s.RewardedVideoAdOpened -= value; } }
    public static event Action RewardedVideoAdClosed { add { var s = Sys; if (s != null) s.RewardedVideoAdClosed += value; } remove { var s = Sys; if (s != null) s.RewardedVideoAdClosed -= value; } }
    public static event Action<bool> RewardedVideoAvailabilityChanged { add { var s = Sys; if (s != null) s.RewardedVideoAvailabilityChanged += value; } remove { var s = Sys; if (s != null) s.RewardedVideoAvailabilityChanged -= value; } }
    public static event Action RewardedVideoAdStarted { add { var s = Sys; if (s != null) s.RewardedVideoAdStarted += value; } remove { var s = Sys; if (s != null) s.RewardedVideoAdStarted -= value; } }
    public static event Action RewardedVideoAdEnded { add { var s = Sys; if (s != null) s.RewardedVideoAdEnded += value; } remove { var s = Sys; if (s != null) s.RewardedVideoAdEnded -= value; } }
    public static event Action<Placement> RewardedVideoAdRewarded { add { var s = Sys; if (s != null) s.RewardedVideoAdRewarded += value; } remove { var s = Sys; if (s != null) s.RewardedVideoAdRewarded -= value; } }
    public static event Action<AdError> RewardedVideoAdShowFailed { add { var s = Sys; if (s != null) s.RewardedVideoAdShowFailed += value; } remove { var s = Sys; if (s != null) s.RewardedVideoAdShowFailed -= value; } }

    // ---- the ad on screen ----

    /// <summary>What the close button does; false while the countdown or the video still runs.</summary>
    public static bool CloseAd() => Sys?.CloseAd() ?? false;

    // ---- banner ----

    public static void LoadBanner(BannerSize size, BannerPosition position) => Sys?.LoadBanner(size, position);
    public static void DisplayBanner() => Sys?.DisplayBanner();
    public static void HideBanner() => Sys?.HideBanner();
    public static void DestroyBanner() => Sys?.DestroyBanner();
    public static bool IsBannerLoaded => Sys?.IsBannerLoaded ?? false;
    public static bool IsBannerVisible => Sys?.IsBannerVisible ?? false;
    /// <summary>The banner's window rect (empty while none is shown), for screens that keep clear of it.</summary>
    public static Rect BannerScreenRect => Sys?.BannerScreenRect ?? default;

    public static event Action BannerLoaded { add { var s = Sys; if (s != null) s.BannerLoaded += value; } remove { var s = Sys; if (s != null) s.BannerLoaded -= value; } }
    public static event Action<AdError> BannerLoadFailed { add { var s = Sys; if (s != null) s.BannerLoadFailed += value; } remove { var s = Sys; if (s != null) s.BannerLoadFailed -= value; } }
}
