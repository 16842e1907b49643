namespace Zolta.Content;

/// <summary>
/// The shared material set by name. Level and model builders use these so static geometry merges into
/// few batches. An unknown name logs once and gives a grey material of that name.
/// </summary>
public static class Materials
{
    static readonly Dictionary<string, Material> _byName = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Every built-in name, for level data checks.</summary>
    public static readonly string[] Names =
    {
        "Ground", "Grass", "Dirt", "Concrete", "Asphalt", "Sand", "Metal", "DarkMetal", "Gunmetal", "Camouflage",
        "Wood", "Crate", "Brick", "Plaster", "Roof", "Rust", "Barrel", "Water", "Skin", "Cloth", "Vest",
        "Helmet", "Sandbag", "Canvas", "Glass", "Window", "Rock", "Bark", "Leaves", "PalmLeaves",
        "Canopy", "Rope", "Glove", "Rotor", "Olive", "Black", "White", "Red", "Flash", "Smoke", "Blood", "Uniform", "Rifle",
        "Lamp", "Dust",
    };

    public static bool Has(string name) => name != null && Array.FindIndex(Names, n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) >= 0;

    public static Material Get(string name)
    {
        name ??= "";
        if (_byName.TryGetValue(name, out var m)) return m;
        m = Create(name);
        if (m == null)
        {
            Log.Warning($"Unknown material '{name}': using grey");
            m = new Material(name, new Color(0.6f, 0.6f, 0.6f), TextureKind.Concrete);
        }
        _byName[name] = m;
        return m;
    }

    static Color C(float r, float g, float b) => new(r, g, b);

    // The sky's light on a soldier's outline: at 60 m he is a few pixels wide, and a lit edge keeps him apart from
    // the ground or wall behind him, dark vest and all.
    const float SoldierEdge = 0.8f;

    static Material Create(string name) => name.ToLowerInvariant() switch
    {
        "ground" => new Material("Ground", C(0.52f, 0.47f, 0.36f), TextureKind.Ground, 0.25f),
        "grass" => new Material("Grass", C(0.36f, 0.5f, 0.24f), TextureKind.Grass, 0.25f),
        // A desert track: dust packed paler and greyer than the sand round it, so the dark vest, helmet and trousers
        // of a khaki uniform stand out on it.
        "dust" => new Material("Dust", C(0.76f, 0.72f, 0.62f), TextureKind.Ground, 0.25f),
        "dirt" => new Material("Dirt", C(0.45f, 0.36f, 0.26f), TextureKind.Ground, 0.3f),
        "concrete" => new Material("Concrete", C(0.72f, 0.7f, 0.66f), TextureKind.Concrete, 0.35f),
        "asphalt" => new Material("Asphalt", C(0.3f, 0.3f, 0.31f), TextureKind.Concrete, 0.5f),
        "sand" => new Material("Sand", C(0.86f, 0.76f, 0.55f), TextureKind.Sand, 0.3f),
        "metal" => new Material("Metal", C(0.6f, 0.62f, 0.64f), TextureKind.Metal, 0.5f),
        "darkmetal" => new Material("DarkMetal", C(0.28f, 0.29f, 0.3f), TextureKind.Metal, 1f),
        "gunmetal" => new Material("Gunmetal", C(0.16f, 0.16f, 0.17f), TextureKind.Metal, 2f),
        "camouflage" => new Material("Camouflage", C(1f, 1f, 1f), TextureKind.Camouflage, 1.5f),
        // Soldiers' camouflage: the uniform's colour sets its hue and lightness. A faint glow of its own keeps
        // the side away from the sun from going black, so a figure against the light still shows its colours.
        "uniform" => new Material("Uniform", C(1f, 1f, 1f), TextureKind.Patches, 1.5f) { Emission = C(0.07f, 0.07f, 0.065f), EdgeLight = SoldierEdge * 0.6f },
        "wood" => new Material("Wood", C(0.6f, 0.44f, 0.27f), TextureKind.Wood, 0.8f),
        "crate" => new Material("Crate", C(0.66f, 0.5f, 0.3f), TextureKind.Wood, 1f),
        "brick" => new Material("Brick", C(0.72f, 0.42f, 0.32f), TextureKind.Brick, 0.5f),
        "plaster" => new Material("Plaster", C(0.84f, 0.78f, 0.66f), TextureKind.Concrete, 0.4f),
        "roof" => new Material("Roof", C(0.45f, 0.3f, 0.25f), TextureKind.Rust, 0.5f),
        "rust" => new Material("Rust", C(0.55f, 0.33f, 0.2f), TextureKind.Rust, 0.7f),
        "barrel" => new Material("Barrel", C(0.62f, 0.2f, 0.14f), TextureKind.Rust, 1.2f),
        "water" => new Material("Water", new Color(0.2f, 0.38f, 0.5f, 0.8f), TextureKind.Water, 0.3f) { Transparent = true },
        // Faces and hands stay the lightest part of a soldier, in shade too.
        "skin" => new Material("Skin", C(0.8f, 0.63f, 0.5f), TextureKind.Skin, 2f) { Emission = C(0.12f, 0.09f, 0.07f) },
        "cloth" => new Material("Cloth", C(0.38f, 0.36f, 0.3f), TextureKind.Cloth, 2f),
        "vest" => new Material("Vest", C(0.3f, 0.32f, 0.22f), TextureKind.Cloth, 2f) { EdgeLight = SoldierEdge },
        "helmet" => new Material("Helmet", C(0.33f, 0.36f, 0.25f), TextureKind.Metal, 2f) { EdgeLight = SoldierEdge },
        // The soldiers' rifle: its colours are the vertices' (dark steel, wooden furniture), one draw for the gun.
        "rifle" => new Material("Rifle", C(1f, 1f, 1f), TextureKind.Metal, 2f) { EdgeLight = SoldierEdge * 0.5f },
        "sandbag" => new Material("Sandbag", C(0.7f, 0.62f, 0.45f), TextureKind.Cloth, 1.5f),
        "canvas" => new Material("Canvas", C(0.56f, 0.54f, 0.38f), TextureKind.Cloth, 0.8f) { DoubleSided = true },
        "glass" => new Material("Glass", new Color(0.35f, 0.45f, 0.5f, 0.55f)) { Transparent = true },
        "window" => new Material("Window", C(0.12f, 0.14f, 0.16f), TextureKind.None),
        "rock" => new Material("Rock", C(0.5f, 0.48f, 0.45f), TextureKind.Concrete, 0.6f),
        "bark" => new Material("Bark", C(0.38f, 0.28f, 0.2f), TextureKind.Wood, 1.5f),
        "leaves" => new Material("Leaves", C(0.2f, 0.36f, 0.17f), TextureKind.Grass, 1f) { DoubleSided = true },
        "palmleaves" => new Material("PalmLeaves", C(0.3f, 0.45f, 0.18f), TextureKind.Grass, 1f) { DoubleSided = true },
        "canopy" => new Material("Canopy", C(0.32f, 0.4f, 0.24f), TextureKind.Camouflage, 0.3f) { DoubleSided = true },
        "glove" => new Material("Glove", C(0.42f, 0.38f, 0.3f), TextureKind.Cloth, 3f),
        "rope" => new Material("Rope", C(0.8f, 0.78f, 0.7f)),
        "rotor" => new Material("Rotor", C(0.12f, 0.12f, 0.12f), TextureKind.Metal, 1f),
        "olive" => new Material("Olive", C(0.32f, 0.36f, 0.22f), TextureKind.Metal, 0.6f),
        "black" => new Material("Black", C(0.06f, 0.06f, 0.06f)),
        "white" => new Material("White", C(0.95f, 0.95f, 0.95f)),
        "red" => new Material("Red", C(0.8f, 0.1f, 0.08f)),
        "flash" => new Material("Flash", new Color(1f, 0.85f, 0.4f, 0.9f)) { Unlit = true, Transparent = true, Emission = C(1f, 0.8f, 0.4f) },
        // A lit lamp: warm and bright whatever the light, so the quay at dusk has its lights on.
        "lamp" => new Material("Lamp", C(1f, 0.86f, 0.6f)) { Emission = C(0.9f, 0.7f, 0.42f) },
        "smoke" => new Material("Smoke", new Color(0.5f, 0.5f, 0.5f, 0.5f)) { Transparent = true },
        "blood" => new Material("Blood", C(0.45f, 0.03f, 0.03f)),
        _ => null,
    };
}
