using Zolta.AdsSdk;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>The spawned banner: asks the SDK for a standard top banner and removes it when destroyed.</summary>
public sealed class FB_Banner : Component
{
    public bool showingad;

    // The SDK has one banner. A banner hidden and shown again in one frame is destroyed after its
    // successor has loaded, so only the latest loader may take the SDK banner down with it.
    static FB_Banner _latest;

    public override void Awake() => SceneObject.Persist(SceneObject);

    public override void Start() => Load(SceneObject);

    public override void OnDestroy()
    {
        if (_latest != this) return;
        _latest = null;
        tryToDispose();
    }

    /// <summary>The SDK shows the banner itself once it has loaded.</summary>
    public void Load(SceneObject owner)
    {
        _latest = this;
        Mediation.LoadBanner(BannerSize.Banner, BannerPosition.Top);
    }

    public void tryToDispose()
    {
        try { Mediation.DestroyBanner(); }
        catch (Exception) { /* the banner may already be gone */ }
    }

    public void HideBanner() { }
}
