using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>Spins its object about its own backward axis at <see cref="speed"/> degrees per second.</summary>
public sealed class Rotate1 : Component
{
    public float speed;

    public override void Update() =>
        Transform.LocalRotation *= MathX.AngleAxis(speed * Time.DeltaTime, -MathX.Forward);
}
