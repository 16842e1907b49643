using System.Numerics;

namespace Zolta.Engine;

/// <summary>
/// Moves a first-person gun around its rest pose each LateUpdate: sway against the look, bob while walking,
/// a kick per shot and a dip-and-tilt while reloading. The owner feeds <see cref="MoveSpeed"/> and
/// <see cref="LookDelta"/> each frame and calls <see cref="Kick"/> and <see cref="StartReload"/>.
/// </summary>
public sealed class ViewModelMotion : Component
{
    /// <summary>Pose relative to the parent (the camera) that the motion returns to; taken at Start.</summary>
    public Vector3 RestPosition;
    public Quaternion RestRotation = Quaternion.Identity;
    /// <summary>Ground speed of the carrier in metres per second (drives the bob).</summary>
    public float MoveSpeed;
    /// <summary>Look change this frame in degrees (yaw, pitch); the gun lags behind it.</summary>
    public Vector2 LookDelta;
    public float SwayAmount = 0.0025f, MaxSway = 0.03f, BobAmount = 0.012f, KickDistance = 0.05f, KickDegrees = 6f;
    public float ReturnSpeed = 12f;

    Vector3 _sway;
    float _bobPhase, _kick, _reloadTime, _reloadLength;
    bool _restTaken;

    public bool IsReloading => _reloadLength > 0f && _reloadTime < _reloadLength;

    public override void Start()
    {
        if (_restTaken) return;
        RestPosition = Transform.LocalPosition;
        RestRotation = Transform.LocalRotation;
        _restTaken = true;
    }

    /// <summary>Sets the rest pose explicitly (instead of where the gun stood at Start).</summary>
    public void SetRest(Vector3 position, Quaternion rotation)
    {
        RestPosition = position; RestRotation = rotation; _restTaken = true;
    }

    /// <summary>One shot's recoil, 1 = a rifle round; kicks add up to a limit.</summary>
    public void Kick(float strength = 1f) => _kick = MathF.Min(1.5f, _kick + MathF.Max(0f, strength));

    public void StartReload(float seconds)
    {
        _reloadLength = MathF.Max(0.05f, seconds);
        _reloadTime = 0f;
    }

    public override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        var target = new Vector3(-LookDelta.X, -LookDelta.Y, 0f) * SwayAmount;
        target = MathX.ClampMagnitude(target, MaxSway);
        _sway = Vector3.Lerp(_sway, target, MathX.Clamp01(dt * ReturnSpeed));
        float speed = MathF.Min(MoveSpeed, 8f);
        _bobPhase += dt * (4f + speed * 1.3f);
        float bobK = MathX.Clamp01(speed / 4f);
        var bob = new Vector3(MathF.Sin(_bobPhase) * BobAmount * bobK, -MathF.Abs(MathF.Cos(_bobPhase)) * BobAmount * bobK, 0f);
        _kick = MathF.Max(0f, _kick - dt * 8f);

        float dip = 0f, tilt = 0f;
        if (IsReloading)
        {
            _reloadTime += dt;
            float p = MathX.Clamp01(_reloadTime / _reloadLength);
            float k = MathF.Sin(MathF.PI * p);
            dip = 0.12f * k; tilt = 35f * k;
        }

        var pos = RestPosition + _sway + bob + new Vector3(0, -dip, _kick * KickDistance);
        var rot = RestRotation * MathX.Euler(_kick * KickDegrees, 0, tilt);
        Transform.SetLocalPositionAndRotation(pos, rot);
    }
}
