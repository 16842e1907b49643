using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>Turns the two rotors a fixed number of degrees every frame (so faster at higher frame rates).</summary>
public sealed class HelicopterWingsRotation : Component
{
    public SceneObject HeliCopterWing1;
    public SceneObject HeliCopterWing2;
    public int yAxisSpeed = 100;
    public int xAxisSpeed = 100;

    public override void Update()
    {
        if (HeliCopterWing1.IsAlive())
            HeliCopterWing1.Transform.LocalRotation *= MathX.AngleAxis(yAxisSpeed, Vector3.UnitZ);
        if (HeliCopterWing2.IsAlive())
            HeliCopterWing2.Transform.LocalRotation *= MathX.AngleAxis(xAxisSpeed, Vector3.UnitX);
    }
}
