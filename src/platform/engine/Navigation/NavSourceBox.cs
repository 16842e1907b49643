using System.Numerics;

namespace Zolta.Engine;

/// <summary>
/// An oriented box of static level geometry. Its upward face is walkable when <see cref="Walkable"/> and flat
/// enough; every box is also an obstacle that agents keep their radius away from. A zero rotation counts as none.
/// </summary>
public struct NavSourceBox
{
    public Vector3 Center;
    /// <summary>Full size along the box's own axes.</summary>
    public Vector3 Size;
    public Quaternion Rotation;
    public bool Walkable;
    /// <summary>Area index 0-31; queries filter with a mask of (1 &lt;&lt; area) bits.</summary>
    public int Area;

    public NavSourceBox()
    {
        Center = Size = default;
        Rotation = Quaternion.Identity;
        Walkable = true;
        Area = 0;
    }

    public NavSourceBox(Vector3 center, Vector3 size) : this(center, size, Quaternion.Identity) { }

    public NavSourceBox(Vector3 center, Vector3 size, Quaternion rotation, bool walkable = true, int area = 0)
    {
        Center = center;
        Size = size;
        Rotation = rotation;
        Walkable = walkable;
        Area = area;
    }

    /// <summary>Flat ground whose top surface is at <paramref name="topCenter"/>.</summary>
    public static NavSourceBox Plane(Vector3 topCenter, float sizeX, float sizeZ, float thickness = 0.2f) =>
        new(topCenter - new Vector3(0, thickness * 0.5f, 0), new Vector3(sizeX, thickness, sizeZ));

    /// <summary>A box given in an object's local frame (its position, rotation and scale applied).</summary>
    public static NavSourceBox FromTransform(Transform t, Vector3 localSize, Vector3 localCenter = default, bool walkable = true, int area = 0)
    {
        var s = t.LossyScale;
        var size = new Vector3(MathF.Abs(localSize.X * s.X), MathF.Abs(localSize.Y * s.Y), MathF.Abs(localSize.Z * s.Z));
        return new NavSourceBox(t.TransformPoint(localCenter), size, t.Rotation, walkable, area);
    }
}
