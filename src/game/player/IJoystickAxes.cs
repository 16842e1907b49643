namespace Zolta.Game;

/// <summary>What the input bridge reads from a movement joystick.</summary>
public interface IJoystickAxes
{
    float HorizontalValue { get; }
    float VerticalValue { get; }
    bool Activated { get; set; }
}
