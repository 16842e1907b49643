namespace Zolta.AdsSdk;

/// <summary>
/// How the simulated networks behave. Times are seconds of the runtime's unscaled clock, so ads keep
/// loading and counting down while the game is paused (time scale 0).
/// </summary>
public sealed class MediationSettings
{
    public float InterstitialLoadSeconds = 1f;
    public float RewardedLoadSeconds = 2f;
    public float BannerLoadSeconds = 0.5f;
    /// <summary>After a failed rewarded fetch, the next try comes this much later.</summary>
    public float RewardedRetrySeconds = 10f;
    /// <summary>Share of loads that find an ad (0..1).</summary>
    public float FillRate = 1f;
    public SimulatedFailure Failure = SimulatedFailure.None;
    /// <summary>After an interstitial closes, none is ready again for this long.</summary>
    public float PacingSeconds = 45f;
    /// <summary>An interstitial can be closed after this long.</summary>
    public float InterstitialCloseSeconds = 3f;
    /// <summary>
    /// After an ad appears, its close button ignores taps this long even when the ad may close at once: a
    /// tap meant for the screen the ad just covered must not close it (its backdrop takes that tap).
    /// </summary>
    public float ClickGraceSeconds = 0.4f;
    /// <summary>Length of a rewarded video; it can be closed when it has ended.</summary>
    public float RewardedVideoSeconds = 5f;
}
