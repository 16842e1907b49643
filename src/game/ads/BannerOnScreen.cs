using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// Puts the top banner up (menu screens) or takes it down (play) when its scene starts. The banner
/// object persists across scene loads, so each scene says which it wants.
/// </summary>
public sealed class BannerOnScreen : Component
{
    public bool show;

    public override void Start()
    {
        if (show) Monotization.ShowBannerAd();
        else Monotization.HideBannerAd();
    }
}
