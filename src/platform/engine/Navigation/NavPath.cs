using System.Numerics;

namespace Zolta.Engine;

public enum PathStatus
{
    /// <summary>The path ends at the requested point.</summary>
    Complete,
    /// <summary>The requested point cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,
    /// <summary>No path: a start or end point is not on the navigation mesh.</summary>
    Invalid,
}

/// <summary>A computed path: its corners from the start point to the end point, straight segments between them.</summary>
public sealed class NavPath
{
    // Sized so a long path across a level rarely has to grow it.
    public readonly List<Vector3> Corners = new(64);
    public PathStatus Status = PathStatus.Invalid;

    /// <summary>Length along the corners.</summary>
    public float Length
    {
        get
        {
            float d = 0;
            for (int i = 1; i < Corners.Count; i++) d += Vector3.Distance(Corners[i - 1], Corners[i]);
            return d;
        }
    }

    public void Clear()
    {
        Corners.Clear();
        Status = PathStatus.Invalid;
    }
}
