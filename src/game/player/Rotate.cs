using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>Spins its object about the vertical axis at 100 degrees per second, holding its other angles.</summary>
public sealed class Rotate : Component
{
    public Vector3 angle;

    public override void Start() => angle = Transform.EulerAngles;

    public override void Update()
    {
        angle.Y += 100f * Time.DeltaTime;
        Transform.EulerAngles = angle;
    }
}
