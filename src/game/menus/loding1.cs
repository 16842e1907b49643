#pragma warning disable CS8981 // the component keeps its given lower-case name
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>The loading screen between the insertion and the level: loads build index 4 behind an interstitial.</summary>
public sealed class loding1 : loding
{
    public int selectedLevelNumber;

    protected override int NextBuildIndex => 4;

    public override void Start()
    {
        selectedLevelNumber = SavedProgress.SelectedLevel;
        base.Start();
    }

    protected override void BeforeLoad() => Monotization.ShowAds(true);
}
