using Zolta.Engine;

namespace Zolta.Game;

/// <summary>The level-failed panel: shows half the reward (display only), then the same delayed ad and buttons as the complete panel.</summary>
public sealed class LevelFailed : Component
{
    public Label CashReward;
    public SceneObject Button1;
    public SceneObject Button2;

    public override void OnEnable()
    {
        var level = GameData.Instance.getSelectedLevel(0, SavedProgress.SelectedLevel);
        if (CashReward != null) CashReward.Text = (level.reward / 2).ToString();
        Invoke("Delayads", 2f);
    }

    // A panel taken down before its ad (the win replacing the loss) asks for nothing: one result, one ad.
    public override void OnDisable() => CancelInvoke();

    void Delayads()
    {
        Monotization.ShowAds(false);
        Invoke("Delaybuttons", 2f);
    }

    void Delaybuttons()
    {
        Button1?.SetActive(true);
        Button2?.SetActive(true);
    }
}
