using System.Numerics;
using Zolta.Engine;

namespace Zolta.FirstPersonKit;

/// <summary>
/// Turns the player root (yaw) and this camera rig (pitch). In UI-input mode the look input is the last
/// pointer vector given to <see cref="SetPointer"/> (a tenth of it), applied every frame × sensitivity ×
/// time scale; otherwise the input record's lookX/lookY. <see cref="yaw"/> grows turning right,
/// <see cref="pitch"/> grows looking up.
/// </summary>
[RunOrder(FrameOrder.Kit)]
public class SmoothLook : Component
{
    /// <summary>Current sensitivity (the pause panel's slider sets it).</summary>
    public float sensitivity = 3f;
    /// <summary>Authored base sensitivity.</summary>
    public float sensitivityAmt = 3f;
    public bool aimAllowed = true;
    public bool uiInputMode = true;
    public bool invertY;
    public float minPitch = -70f;
    public float maxPitch = 80f;
    public float yaw;
    public float pitch;
    /// <summary>How fast pending recoil is worked into the view (per second).</summary>
    public float recoilSpeed = 14f;
    /// <summary>The object that turns left and right; the player root when left empty.</summary>
    public Transform playerBody;

    public Vector2 lookInput;

    [NoCopy] Vector2 _recoil;
    [NoCopy] float _smoothDeltaTime;
    [NoCopy] Quaternion _bodyRotation, _rigRotation;
    [NoCopy] bool _ready;
    [NoCopy] FpsInput _input;

    /// <summary>Degrees turned this frame (yaw, pitch), for weapon sway.</summary>
    public Vector2 LastDelta { get; private set; }

    /// <summary>Stores a tenth of the vector as the look input.</summary>
    public void SetPointer(Vector2 v) => lookInput = v * 0.1f;

    /// <summary>Sets both the base and the current sensitivity.</summary>
    public void SetSensitivity(float value)
    {
        if (float.IsNaN(value)) return;
        sensitivity = value;
        sensitivityAmt = value;
    }

    /// <summary>Kicks the view: pitch up and yaw sideways, worked in over a few frames.</summary>
    public void AddRecoil(float pitchKick, float yawKick) => _recoil += new Vector2(pitchKick, yawKick);

    public override void Start()
    {
        if (playerBody == null)
            playerBody = GetComponentInParent<FpsPlayer>()?.Transform ?? Transform.Parent ?? Transform;
        ReadPose();
    }

    void ReadPose()
    {
        if (playerBody != Transform) yaw = MathX.Wrap360(-MathX.ToEuler(playerBody.LocalRotation).Y);
        pitch = MathX.Clamp(MathX.Wrap180(MathX.ToEuler(Transform.LocalRotation).X), minPitch, maxPitch);
        _bodyRotation = playerBody.LocalRotation;
        _rigRotation = Transform.LocalRotation;
        _ready = true;
    }

    public override void Update()
    {
        if (!_ready || !playerBody.IsAlive()) return;
        // Someone else placed the player (a start pose, a teleport): carry on from there.
        if (playerBody.LocalRotation != _bodyRotation || Transform.LocalRotation != _rigRotation) ReadPose();

        float dt = Time.DeltaTime;
        _smoothDeltaTime = _smoothDeltaTime <= 0f ? dt : _smoothDeltaTime + (dt - _smoothDeltaTime) * 0.3f;
        LastDelta = Vector2.Zero;
        float scale = Time.TimeScale;
        if (!aimAllowed || scale <= 0f || _smoothDeltaTime <= 0f)
        {
            _recoil = Vector2.Zero;
            return;
        }

        Vector2 look;
        if (uiInputMode) look = lookInput;
        else
        {
            if (!_input.IsAlive()) _input = playerBody.SceneObject.GetComponent<FpsInput>();
            look = _input != null ? new Vector2(_input.lookX, _input.lookY) : Vector2.Zero;
        }
        look *= sensitivity * scale;
        if (float.IsNaN(look.X) || float.IsNaN(look.Y)) look = Vector2.Zero;

        float oldYaw = yaw, oldPitch = pitch;
        yaw += look.X;
        pitch += invertY ? -look.Y : look.Y;

        var step = _recoil * MathX.Clamp01(dt * recoilSpeed);
        _recoil -= step;
        pitch += step.X;
        yaw += step.Y;

        pitch = MathX.Clamp(pitch, minPitch, maxPitch);
        yaw = MathX.Wrap360(yaw);
        LastDelta = new Vector2(MathX.DeltaAngle(oldYaw, yaw), pitch - oldPitch);
        Apply();
    }

    void Apply()
    {
        if (playerBody != Transform) playerBody.LocalRotation = MathX.Euler(0f, -yaw, 0f);
        Transform.LocalRotation = playerBody == Transform ? MathX.Euler(pitch, -yaw, 0f) : MathX.Euler(pitch, 0f, 0f);
        _bodyRotation = playerBody.LocalRotation;
        _rigRotation = Transform.LocalRotation;
    }
}
