using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// Shows and hides the one banner (messages "showBanner" and "hideBanner"). Persists with its banner
/// template; the banner it spawns persists too, until hidden.
/// </summary>
public sealed class BannerController : Component
{
    /// <summary>Template of the banner object (carries <see cref="FB_Banner"/>); kept as an inactive child so it persists too.</summary>
    public SceneObject Banner;
    public static bool showingbanner;
    public SceneObject newBanner;

    static BannerController _live;

    public override void Awake()
    {
        // Every scene carries one; the first persists and serves them all, so later copies would only pile up.
        if (_live.IsAlive() && _live != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        _live = this;
        SceneObject.Persist(SceneObject);
    }

    public void showBanner()
    {
        if (newBanner.IsAlive()) return; // one banner at most
        if (!Banner.IsAlive())
        {
            Log.Error("BannerController: no banner template");
            return;
        }
        newBanner = SceneObject.Spawn(Banner, Vector3.Zero, Quaternion.Identity);
        newBanner.SetActive(true);
    }

    public void hideBanner()
    {
        if (!newBanner.IsAlive()) return;
        SceneObject.Destroy(newBanner);
        // The object goes at the end of the frame; forgetting it now lets a show in the same frame spawn a fresh one.
        newBanner = null;
    }
}
