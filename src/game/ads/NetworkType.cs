namespace Zolta.Game;

/// <summary>Ad sources. The names appear in the mediation controller's log lines, so they keep their spelling.</summary>
public enum NetworkType
{
    CustomeAds = 0,
    ChartBoost = 1,
    KestrelAd = 2,
    Facebook = 3,
    AppLovin = 4,
    Orgy = 5,
    Ironsorce = 6,
}
