namespace Zolta.Engine;

/// <summary>Gamepad sticks and triggers. Sticks run −1..1 with +Y up (pushing forward); triggers 0..1.</summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>Gamepad buttons by position: South is the bottom face button.</summary>
public enum GamepadButton
{
    South, East, West, North,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Select, Start, Guide, LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}
