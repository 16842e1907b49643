using Zolta.Engine;

namespace Zolta.Game;

/// <summary>The level-complete panel: shows the reward, asks for an interstitial after 2 s and reveals its buttons 2 s later.</summary>
public sealed class LevelComplete : Component
{
    public Label CashReward;
    public SceneObject Button1;
    public SceneObject Button2;
    public SoundController soundController;

    public override void Start()
    {
        soundController = SceneObject.FindFirst<SoundController>() ?? SoundController.Instance;
    }

    public override void OnEnable()
    {
        var level = GameData.Instance.getSelectedLevel(0, SavedProgress.SelectedLevel);
        if (CashReward != null) CashReward.Text = level.reward.ToString();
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
