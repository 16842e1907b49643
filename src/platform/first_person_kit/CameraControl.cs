using Zolta.Engine;

namespace Zolta.FirstPersonKit;

/// <summary>On the main camera: the way in to the player's weapons, player and look.</summary>
public class CameraControl : Component
{
    public PlayerWeapons playerWeapons;
    public FpsPlayer player;
    public SmoothLook mouseLook;
}
