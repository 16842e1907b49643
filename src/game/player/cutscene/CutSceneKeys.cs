using Zolta.Engine;
using Zolta.TouchControls;

namespace Zolta.Game;

/// <summary>
/// Keys and the pad press the on-screen buttons, so they look pressed and act on release like a finger:
/// Space or the pad's bottom button jumps, and Space, E or the same pad button opens the parachute.
/// </summary>
public sealed class CutSceneKeys : Component
{
    public TouchButton jumpButton;
    public TouchButton openParachuteButton;

    [NoCopy] TouchButton _held;

    public override void Update()
    {
        bool jumpShown = Shown(jumpButton), openShown = Shown(openParachuteButton);
        // E only opens the parachute, so it cannot jump by accident.
        bool withE = _held != null ? ReferenceEquals(_held, openParachuteButton) : !jumpShown;
        bool pressed = Input.GetKeyDown(Key.Space) || Input.GetGamepadButtonDown(GamepadButton.South) || (withE && Input.GetKeyDown(Key.E));
        bool held = Input.GetKey(Key.Space) || Input.GetGamepadButton(GamepadButton.South) || (withE && Input.GetKey(Key.E));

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
