using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>Turns its object about one of its own axes (the demo scene's rotors).</summary>
public sealed class DemoSpin : Component
{
    public Vector3 Axis = Vector3.UnitZ;
    public float DegreesPerSecond = 720f;

    public override void Update() =>
        Transform.LocalRotation = Transform.LocalRotation * MathX.AngleAxis(DegreesPerSecond * Time.DeltaTime, Axis);
}
