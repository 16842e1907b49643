namespace Zolta.Game;

/// <summary>A banner source. The banner actually shown goes through <see cref="BannerController"/> instead.</summary>
public interface Ibanner
{
    void loadBanner();
    void ShowBanner();
    bool hasBanner();
    void HideBanner();
}
