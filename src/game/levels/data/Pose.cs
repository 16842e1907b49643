using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>A position and a heading (degrees about Y; 0 faces -Z).</summary>
public sealed class Pose
{
    public Vector3 Position { get; set; }
    public float Yaw { get; set; }

    public Quaternion Rotation => MathX.Euler(0f, Yaw, 0f);
}
