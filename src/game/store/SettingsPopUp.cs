using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// The sound and music switches with their icons. The keys are written even when no sound controller
/// exists; only the sounds are skipped then.
/// </summary>
public sealed class SettingsPopUp : Component
{
    /// <summary>[0] sound on, [1] sound off, [2] music on, [3] music off.</summary>
    public Sprite[] btnImgList = new Sprite[4];
    public UIImage soundImg;
    public UIImage musicImg;
    public SoundController soundController;

    public override void Awake() => soundController = SceneObject.FindFirst<SoundController>();

    public override void Start() => UI_Update();

    SoundController Sound => soundController.IsAlive() ? soundController : soundController = SoundController.Instance;

    public void SoundBtnClick()
    {
        Prefs.SetInt(PrefKeys.IsSoundOn, Constant.IsSoundOn() ? 1 : 0);
        Sound?.ButtonClickPlay();
        UI_Update();
    }

    public void MusicBtnClick()
    {
        Sound?.ButtonClickPlay();
        if (Constant.IsMusicOn())
        {
            Prefs.SetInt(PrefKeys.IsMusicOn, 1);
            Sound?.StopMusicPlay();
        }
        else
        {
            Prefs.SetInt(PrefKeys.IsMusicOn, 0);
            Sound?.MenuMusicPlay();
        }
        UI_Update();
    }

    public void CloseBtnClick()
    {
        Sound?.ButtonClickPlay();
        SceneObject.SetActive(false);
    }

    public void UI_Update()
    {
        if (soundImg != null) soundImg.OverrideSprite = btnImgList[Constant.IsSoundOn() ? 0 : 1];
        if (musicImg != null) musicImg.OverrideSprite = btnImgList[Constant.IsMusicOn() ? 2 : 3];
    }
}
