using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>Marks a level object as navigation geometry: a box of this size in the object's own frame.</summary>
public sealed class NavSource : Component
{
    public Vector3 Size = Vector3.One;
    public Vector3 Center;
    public bool Walkable = true;
    public int Area;

    public NavSourceBox ToBox() => NavSourceBox.FromTransform(Transform, Size, Center, Walkable, Area);
}
