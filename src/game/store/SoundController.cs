using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// The game's music and button sounds. Lives in the menu scene and persists across loads; the first live
/// controller stays the instance and a copy arriving with a later menu load removes itself.
/// Only the click follows the sound switch; music and the event sounds follow the music switch.
/// </summary>
public sealed class SoundController : Component
{
    public AudioClip menuMusic;
    public AudioClip btnClickSound;
    public AudioClip ingameMusic;
    public AudioClip gameOverMusic;
    public AudioClip gameComplete;
    public AudioClip cashCountSound;
    public AudioClip checkPointSound;
    public AudioClip biteSound;
    public AudioSource audioLoop;
    public AudioSource audioPlayOneShoot;
    public SceneObject musicBtn;
    public UIImage sprite;

    public static SoundController instance_;

    /// <summary>The live controller, or null when none exists (or it was destroyed).</summary>
    public static SoundController Instance => instance_.IsAlive() ? instance_ : null;

    public override void Awake()
    {
        if (!instance_.IsAlive())
        {
            SceneObject.Persist(SceneObject);
            instance_ = this;
        }
        else if (instance_.SceneObject != SceneObject)
        {
            SceneObject.Destroy(SceneObject);
        }
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance_, this)) instance_ = null;
    }

    public void MenuMusicPlay()
    {
        if (!Constant.IsMusicOn() || !audioLoop.IsAlive()) return;
        audioLoop.Clip = menuMusic;
        audioLoop.Play();
    }

    public void InGamePlay()
    {
        if (!audioLoop.IsAlive()) return;
        audioLoop.Stop();
        if (!Constant.IsMusicOn()) return;
        audioLoop.Clip = ingameMusic;
        audioLoop.Play();
    }

    public void StopMusicPlay()
    {
        if (audioLoop.IsAlive()) audioLoop.Stop();
    }

    public void ButtonClickPlay()
    {
        if (Constant.IsSoundOn()) OneShot(btnClickSound);
    }

    public void GameOverSound()
    {
        if (Constant.IsMusicOn()) OneShot(gameOverMusic);
    }

    public void GameComplete()
    {
        if (Constant.IsMusicOn()) OneShot(gameComplete);
    }

    public void dinoBiteSoundPlay()
    {
        if (Constant.IsMusicOn()) OneShot(biteSound);
    }

    public void CashCountSound()
    {
        if (Constant.IsMusicOn()) OneShot(cashCountSound);
    }

    public void CheckPointSound()
    {
        if (Constant.IsMusicOn()) OneShot(checkPointSound);
    }

    public void SetPlayerPrefValue(string instrument, int isEnable) => Prefs.SetInt(instrument, isEnable);

    void OneShot(AudioClip clip)
    {
        if (audioPlayOneShoot.IsAlive() && clip != null) audioPlayOneShoot.PlayOneShot(clip, 1f);
    }

    /// <summary>
    /// Makes a controller on its own object with both sources and the synthesised clips, as the menu scene carries it.
    /// </summary>
    public static SoundController Create(Transform parent = null)
    {
        var go = new SceneObject("SoundController", parent);
        var loop = go.AddComponent<AudioSource>();
        loop.Loop = true;
        loop.Volume = 0.5f;
        loop.IsMusic = true;
        var shots = new SceneObject("OneShots", go.Transform).AddComponent<AudioSource>();
        var sc = go.AddComponent<SoundController>();
        sc.menuMusic = SoundBank.Get("menu_music");
        sc.btnClickSound = SoundBank.Get("click");
        sc.ingameMusic = SoundBank.Get("gameplay_ambience");
        sc.gameOverMusic = SoundBank.Get("game_over");
        sc.gameComplete = SoundBank.Get("level_complete");
        sc.cashCountSound = SoundBank.Get("pickup");
        sc.checkPointSound = SoundBank.Get("pickup");
        sc.biteSound = SoundBank.Get("bite");
        sc.audioLoop = loop;
        sc.audioPlayOneShoot = shots;
        return sc;
    }
}
