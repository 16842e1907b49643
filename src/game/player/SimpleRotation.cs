using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>Spins its object about its own downward axis at <see cref="speed"/> degrees per second.</summary>
public sealed class SimpleRotation : Component
{
    public float speed;

    public override void Update() =>
        Transform.LocalRotation *= MathX.AngleAxis(speed * Time.DeltaTime, -Vector3.UnitY);
}
