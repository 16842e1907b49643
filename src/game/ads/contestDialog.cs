using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// The first-run consent dialog. Either answer is recorded the same way ("UserContest" = 2) and leads
/// to the scene at build index 1; once answered, the dialog scene skips itself.
/// </summary>
public sealed class contestDialog : Component
{
    public SceneObject panel;
    public Button okay;
    public Button cancel;

    public override void Start()
    {
        okay?.OnClick.AddListener(O_K);
        cancel?.OnClick.AddListener(C_K);
        if (Prefs.GetInt(PrefKeys.UserContest) == 2) Scenes.Load(1);
        else panel?.SetActive(true);
    }

    public void O_K() => Answer();

    public void C_K() => Answer();

    void Answer()
    {
        Prefs.SetInt(PrefKeys.UserContest, 2);
        Scenes.Load(1);
    }
}
