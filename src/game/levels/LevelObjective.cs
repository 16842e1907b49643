/*
 * Shows the briefing for a level and, when closed, hides itself and tells GameplayController,
 * which releases the held soldiers.
 */
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>The objective panel shown as a level starts; closing it starts the change-gun hint.</summary>
public sealed class LevelObjective : Component
{
    public SceneObject _panel;
    public Label _objectiveTxt;
    public Label _rewardTxt;
    public Button CloseBtn;
    public GameplayController gamePlayController;

    [NoCopy] Action _close;

    public override void OnEnable()
    {
        if (CloseBtn == null) return;
        // OnEnable runs at each opening; clearing first leaves one listener, so a click closes the
        // panel once.
        CloseBtn.OnClick.RemoveAllListeners();
        _close ??= ClosePanel;
        CloseBtn.OnClick.AddListener(_close);
    }

    public override void Start()
    {
        gamePlayController = SceneObject.FindFirst<GameplayController>();
    }

    public void setObjectivePanel(string obj, string reward, int levelNo)
    {
        if (_objectiveTxt != null) _objectiveTxt.Text = obj;
        if (_rewardTxt != null) _rewardTxt.Text = reward;
    }

    public void ClosePanel()
    {
        SceneObject.SetActive(false);
        // ClosePanel can run before Start has found the controller, so the lookup is repeated here
        // when needed.
        if (!gamePlayController.IsAlive()) gamePlayController = SceneObject.FindFirst<GameplayController>();
        gamePlayController?.BriefingClosed();
    }
}
