namespace Zolta.Game;

/// <summary>A full-screen ad source: interstitials, or rewarded videos behind the same four operations.</summary>
public interface IAds
{
    void ini();
    void LoadAds();
    void ShowAds();
    /// <summary>Whether an ad can be shown now (rewarded adapters answer it too).</summary>
    bool IsAviableIntersitial();
}
