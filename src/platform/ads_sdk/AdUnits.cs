namespace Zolta.AdsSdk;

/// <summary>Which kinds of ads an initialise call sets up.</summary>
[Flags]
public enum AdUnits
{
    None = 0,
    Interstitial = 1,
    RewardedVideo = 2,
    Banner = 4,
    All = Interstitial | RewardedVideo | Banner,
}
