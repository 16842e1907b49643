using System.Globalization;
using Zolta.Engine;
using Zolta.FirstPersonKit;

namespace Zolta.Game;

/// <summary>The pause panel: marks the game paused and carries the aim-sensitivity slider ("SensAim").</summary>
public sealed class LevelPause : Component
{
    /// <summary>The slider's range; a saved value outside it is brought inside when applied.</summary>
    public const float MinSensitivity = 0.5f, MaxSensitivity = 10f;

    public SmoothLook mouseLook;
    public Slider SenSlider;
    public Label senTxt;
    public float currentSen;

    public override void OnEnable()
    {
        mouseLook = SceneObject.FindFirst<SmoothLook>();
        if (!Prefs.HasKey(PrefKeys.SensAim)) Prefs.SetFloat(PrefKeys.SensAim, 3.0f);
        // Through the settings' reader, so a value no slider could have saved shows as the one in play.
        currentSen = GameSettings.Sensitivity;
        ShowSensitivity();
        var manager = GameManager.instance;
        // A level already won or lost keeps its result through a pause; only play in progress is paused.
        if (manager.IsAlive() && manager.gameState == GameState.Gameplay) manager.gameState = GameState.Paused;
    }

    public void updateSliderValue(float value)
    {
        Prefs.SetFloat(PrefKeys.SensAim, value);
        currentSen = Prefs.GetFloat(PrefKeys.SensAim);
        ShowSensitivity();
        if (!mouseLook.IsAlive()) { Log.Error("LevelPause: no smooth look to take the sensitivity"); return; }
        mouseLook.SetSensitivity(currentSen);
    }

    /// <summary>
    /// Gives the look the sensitivity the player chose last time, so the choice holds in every level.
    /// Nothing saved yet leaves the kit's authored sensitivity; a value no slider could have saved plays as the default.
    /// </summary>
    public static void ApplySavedSensitivity(SmoothLook look)
    {
        if (!look.IsAlive() || !Prefs.HasKey(PrefKeys.SensAim)) return;
        look.SetSensitivity(GameSettings.Sensitivity);
    }

    void ShowSensitivity()
    {
        if (senTxt != null) senTxt.Text = currentSen.ToString("0.0", CultureInfo.InvariantCulture);
    }
}
