using Zolta.Engine;

namespace Zolta.Game;

/// <summary>The names level data may use: piece kinds, settings, materials, tags, and uniforms.</summary>
public static class LevelVocabulary
{
    public const string TerrainTag = "Terrain";
    public const string Untagged = "Untagged";

    public static readonly string[] Kinds =
    {
        "box", "ramp", "cylinder", "tree", "rock", "crate", "barrel", "sandbags", "fence", "container", "tent", "building",
    };

    public static readonly string[] Settings = { "desert", "harbour", "forest", "city", "mountain" };

    /// <summary>Surface names; the builder maps each to a shared render material.</summary>
    public static readonly string[] Materials =
    {
        "sand", "ground", "grass", "rock", "concrete", "asphalt", "plaster", "brick", "wood", "metal", "rust",
        "camouflage", "cloth", "canvas", "leaves", "water", "container_red", "container_blue", "container_green", "lamp", "dust",
    };

    /// <summary>Tags level geometry may carry: the insertion's ground, or none.</summary>
    public static readonly string[] GeometryTags = { Untagged, TerrainTag };

    /// <summary>Layers level geometry may sit on.</summary>
    public static readonly int[] GeometryLayers = { Layers.Default, GameLayers.Terrain, Layers.IgnoreRaycast, Layers.NameToLayer("Water") };

    public static readonly string[] Uniforms = { "desert", "woodland", "urban", "navy", "mountain", "black" };

    public static readonly string[] BuildingSides = { "front", "back", "left", "right" };

    public static bool Knows(string[] names, string name) => name != null && Array.IndexOf(names, name) >= 0;
}
