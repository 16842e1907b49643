using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// Space or Enter on the desktop presses whichever of the jump and parachute buttons is showing. With the
/// environment variable ZOLTA_CUTSCENE_AUTOPLAY set, each button presses itself after a moment (for
/// looking at the whole insertion without a player).
/// </summary>
public sealed class CutSceneKeys : Component
{
    public const string AutoplayVariable = "ZOLTA_CUTSCENE_AUTOPLAY";

    public CutSceneController controller;
    public bool autoplay;
    public float autoplayDelay = 1.5f;
    float _shown;

    public override void Awake() => autoplay |= !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(AutoplayVariable));

    public override void Update()
    {
        if (!controller.IsAlive()) return;
        bool jumpShown = controller.jumpButton != null && controller.jumpButton.ActiveInHierarchy;
        bool chuteShown = controller.openParachuteBtn != null && controller.openParachuteBtn.ActiveInHierarchy;
        _shown = jumpShown || chuteShown ? _shown + Time.DeltaTime : 0f;
        bool press = Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter) || (autoplay && _shown >= autoplayDelay);
        if (!press) return;
        _shown = 0f;
        if (jumpShown) controller.jumpNow();
        else if (chuteShown) controller.openParachuteButton();
    }
}
