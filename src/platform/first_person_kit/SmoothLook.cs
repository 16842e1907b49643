using System.Numerics;
using Zolta.Engine;

namespace Zolta.FirstPersonKit;

/// <summary>Turns the player root (yaw) and the camera rig (pitch) from pointer input.</summary>
public class SmoothLook : Component
{
    public float sensitivity = 3f;
    public float sensitivityAmt = 3f;
    public bool aimAllowed = true;
    public bool uiInputMode = true;
    public bool invertY;
    public float minPitch = -70f;
    public float maxPitch = 80f;
    public float yaw;
    public float pitch;

    public Vector2 lookInput;

    public void SetPointer(Vector2 v) => lookInput = v * 0.1f;

    public void SetSensitivity(float value)
    {
        sensitivity = value;
        sensitivityAmt = value;
    }

    public void AddRecoil(float pitchKick, float yawKick) { }
}
