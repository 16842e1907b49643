namespace Zolta.Game;

/// <summary>The in-house entry: a flag that stands for an ad; it never draws anything.</summary>
public sealed class N_CustomAds : IAds
{
    internal static N_CustomAds _instance;

    public bool hasAd;

    public static N_CustomAds Instance() => _instance ??= new N_CustomAds();

    public void ini() { }

    public void LoadAds() => hasAd = true;

    public void ShowAds() => hasAd = false;

    public bool IsAviableIntersitial() => hasAd;
}
