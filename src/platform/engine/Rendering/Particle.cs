using System.Numerics;

namespace Zolta.Engine;

/// <summary>One live particle; the effects pool holds them by value.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color Color;
    /// <summary>Diameter in metres now; grows by <see cref="Growth"/> per second.</summary>
    public float Size;
    public float Growth;
    public float Age, Life;
    /// <summary>Metres per second² downwards (negative rises).</summary>
    public float Gravity;
    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag;
    public float Rotation;
    public ParticleShape Shape;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Progress => Life > 0f ? Age / Life : 1f;
}

/// <summary>A bullet's bright streak from muzzle to impact.</summary>
public struct Tracer
{
    public Vector3 From, To;
    public float Age, Life;
    public Color Color;
    public float Width;
}

/// <summary>A mark on a surface; kept until the ring buffer overwrites it or the scene unloads.</summary>
public struct Decal
{
    public Vector3 Position;
    public Vector3 Normal;
    public DecalKind Kind;
    public float Size;
    public float Rotation;
    public double Time;
}
