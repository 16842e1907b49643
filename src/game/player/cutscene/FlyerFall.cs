using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// The free fall before the parachute opens: while its falling body is shown, the flyer drops away below
/// the hovering helicopter it still rides with, and stops short of the ground to wait for the parachute.
/// </summary>
public sealed class FlyerFall : Component
{
    public SceneObject fallingBody;
    public float terminalSpeed = 18f;
    /// <summary>How far below the helicopter the fall waits for the parachute.</summary>
    public float maxDrop = 28f;

    float _speed;
    float _start = float.NaN;

    public override void Update()
    {
        if (fallingBody == null || !fallingBody.ActiveSelf) return;
        var p = Transform.LocalPosition;
        if (float.IsNaN(_start)) _start = p.Y;
        _speed = MathF.Min(terminalSpeed, _speed + 9.81f * Time.DeltaTime);
        p.Y = MathF.Max(_start - maxDrop, p.Y - _speed * Time.DeltaTime);
        Transform.LocalPosition = p;
        // Belly down, arms and legs spread.
        fallingBody.Transform.LocalRotation = MathX.Euler(-80f, 0f, 6f * MathF.Sin(Time.GameTime * 2.3f));
    }
}
