using Zolta.Engine;
using Zolta.TouchControls;

namespace Zolta.Game;

/// <summary>
/// Keys and the pad press the on-screen buttons, so they look pressed and act on release like a finger:
/// Space, Enter or the pad's bottom button jumps, and the same or E opens the parachute. With the
/// environment variable ZOLTA_CUTSCENE_AUTOPLAY set, each button presses itself after a moment (for
/// looking at the whole insertion without a player).
/// </summary>
public sealed class CutSceneKeys : Component
{
    public const string AutoplayVariable = "ZOLTA_CUTSCENE_AUTOPLAY";

    public TouchButton jumpButton;
    public TouchButton openParachuteButton;
    public bool autoplay;
    public float autoplayDelay = 1.5f;

    [NoCopy] TouchButton _held;
    [NoCopy] float _shown;

    public override void Awake() => autoplay |= !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(AutoplayVariable));

    public override void Update()
    {
        bool jumpShown = Shown(jumpButton), openShown = Shown(openParachuteButton);
        // E only opens the parachute, so it cannot jump by accident.
        bool withE = _held != null ? ReferenceEquals(_held, openParachuteButton) : !jumpShown;
        bool pressed = Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter) || Input.GetGamepadButtonDown(GamepadButton.South)
            || (withE && Input.GetKeyDown(Key.E));
        bool held = Input.GetKey(Key.Space) || Input.GetKey(Key.Enter) || Input.GetGamepadButton(GamepadButton.South)
            || (withE && Input.GetKey(Key.E));

        _shown = jumpShown || openShown ? _shown + Time.DeltaTime : 0f;
        if (autoplay && _held == null && _shown >= autoplayDelay)
        {
            _shown = 0f;
            pressed = true;
            held = false;
        }

        if (_held == null && pressed)
        {
            _held = jumpShown ? jumpButton : openShown ? openParachuteButton : null;
            _held?.PressFromKey(true);
        }
        // A tap shorter than a frame presses and releases in the same frame.
        if (_held != null && !held)
        {
            var b = _held;
            _held = null;
            if (b.IsAlive()) b.PressFromKey(false);
        }
    }

    static bool Shown(TouchButton b) => b.IsAlive() && b.IsActiveAndEnabled;
}
