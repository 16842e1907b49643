using System.Numerics;

namespace Zolta.Engine;

/// <summary>Result of a navigation query. When nothing was found, Position is the query point and Distance is infinite.</summary>
public struct NavMeshHit
{
    public Vector3 Position;
    public float Distance;
    public bool Hit;
}
