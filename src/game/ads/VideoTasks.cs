using Zolta.Engine;

namespace Zolta.Game;

/// <summary>A watch-video task panel: reads the watched-video count when it starts.</summary>
public sealed class VideoTasks : Component
{
    public SceneObject watchVideoObj;
    public Button watchBtn;
    public Label rewardTxt;
    public int counterValue;
    public int currentTask;

    public override void Start()
    {
        if (!Prefs.TryGetInt(PrefKeys.AdsCounter, out _)) Prefs.SetInt(PrefKeys.AdsCounter, 0);
        counterValue = SavedProgress.Count(PrefKeys.AdsCounter);
    }

    public void WatchVideo() { }
}
