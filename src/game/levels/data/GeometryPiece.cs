using System.Numerics;
using System.Text.Json.Serialization;

namespace Zolta.Game;

/// <summary>
/// One piece of a level's static geometry. <see cref="Position"/> is the centre of the piece's base
/// (its bottom face), so a piece standing on flat ground at height 0 has Position.Y = 0.
/// </summary>
public sealed class GeometryPiece
{
    /// <summary>One of <see cref="LevelVocabulary.Kinds"/>.</summary>
    public string Kind { get; set; } = "box";
    public string Name { get; set; }
    public Vector3 Position { get; set; }
    /// <summary>Euler angles in degrees; the data may give a single number, read as a yaw.</summary>
    [JsonConverter(typeof(EulerJsonConverter))]
    public Vector3 Rotation { get; set; }
    /// <summary>Width (X), height (Y), depth (Z). A ramp's height is its rise, its depth its run.</summary>
    public Vector3 Size { get; set; } = Vector3.One;
    public string Material { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    /// <summary>Buildings: the walls that get a doorway ("front" is the -Z side, "back", "left", "right").</summary>
    public string[] Doors { get; set; }
    /// <summary>Buildings: the side that gets an outside ramp up to the roof, or null.</summary>
    public string Stairs { get; set; }
    /// <summary>Buildings: the side whose wall the player can climb to the roof, or null.</summary>
    public string Climb { get; set; }
}
