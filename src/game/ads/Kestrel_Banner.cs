using Zolta.Engine;

namespace Zolta.Game;

/// <summary>A banner source that was never wired: nothing creates it.</summary>
public sealed class Kestrel_Banner : Ibanner
{
    public string bannerPlacement = "banner";

    public bool hasBanner() => false;

    public void ShowBanner() { }

    public void HideBanner() { }

    public void loadBanner(SceneObject owner) { }

    public void loadBanner() => throw new NotImplementedException("Kestrel_Banner.loadBanner");
}
