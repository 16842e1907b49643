using Zolta.Engine;
using Zolta.TouchControls;

namespace Zolta.Game;

/// <summary>
/// Quick start: once the player has seen the intro flight, a "Skip" button (and Esc or Enter, or the pad's
/// Start) cuts it short and goes straight to the jump.
/// </summary>
public sealed class FlightSkip : Component
{
    public CutSceneController controller;
    public SceneObject skipGroup;
    public TouchButton skipButton;

    [NoCopy] bool _offered;

    public override void Start()
    {
        _offered = GameSettings.FlightSeen;
        if (skipButton.IsAlive()) skipButton.BindTap(Skip);
        Show();
    }

    public override void Update()
    {
        Show();
        if (!_offered || !controller.IsAlive() || !controller.InIntro) return;
        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter) || Input.GetGamepadButtonDown(GamepadButton.Start))
            Skip();
    }

    public void Skip()
    {
        if (!_offered || !controller.IsAlive() || !controller.InIntro) return;
        Log.Debug("Insertion: flight skipped");
        controller.SkipIntro();
        Show();
    }

    void Show()
    {
        bool shown = _offered && controller.IsAlive() && controller.InIntro;
        if (skipGroup.IsAlive() && skipGroup.ActiveSelf != shown) skipGroup.SetActive(shown);
    }
}
