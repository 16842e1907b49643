using System.Numerics;

namespace Zolta.Game;

/// <summary>One solid box of a level: what the collider, the navigation bake and the renderer share.</summary>
public readonly struct LevelSolid
{
    public readonly Vector3 Center;
    public readonly Vector3 Size;
    public readonly Quaternion Rotation;
    /// <summary>The piece kind it came from ("building", "crate", …).</summary>
    public readonly string Kind;
    /// <summary>Which part of the piece ("wall", "lintel", "roof", "stairs", "trunk", or the kind itself).</summary>
    public readonly string Part;
    public readonly string Material;
    public readonly bool Walkable;
    /// <summary>Index of the piece in the layout's geometry list.</summary>
    public readonly int Piece;

    public LevelSolid(Vector3 center, Vector3 size, Quaternion rotation, string kind, string part, string material, bool walkable, int piece)
    {
        Center = center; Size = size; Rotation = rotation; Kind = kind; Part = part; Material = material; Walkable = walkable; Piece = piece;
    }
}
