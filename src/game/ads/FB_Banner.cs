using Zolta.AdsSdk;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>The spawned banner: asks the SDK for a standard top banner and removes it when destroyed.</summary>
public sealed class FB_Banner : Component
{
    public bool showingad;

    public override void Awake() => SceneObject.Persist(SceneObject);

    public override void Start() => Load(SceneObject);

    public override void OnDestroy() => tryToDispose();

    /// <summary>The SDK shows the banner itself once it has loaded.</summary>
    public void Load(SceneObject owner) => Mediation.LoadBanner(BannerSize.Banner, BannerPosition.Top);

    public void tryToDispose()
    {
        try { Mediation.DestroyBanner(); }
        catch (Exception) { /* the banner may already be gone */ }
    }

    public void HideBanner() { }
}
