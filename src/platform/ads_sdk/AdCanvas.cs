namespace Zolta.AdsSdk;

/// <summary>The ad card and the banner as UI the player sees, on a canvas that survives scene loads.</summary>
internal sealed class AdCanvas
{
    readonly MediationSystem _sdk;

    public AdCanvas(MediationSystem sdk) { _sdk = sdk; }

    public void ShowAd(AdOverlay overlay) { }
    public void UpdateAd(AdOverlay overlay) { }
    public void HideAd() { }
    public void ShowBanner(BannerSize size, BannerPosition position) { }
    public void HideBanner() { }
    public void Revive() { }
}
