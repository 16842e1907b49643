namespace Zolta.Engine;

/// <summary>The procedural surface patterns the host generates once and tiles over world space.</summary>
public enum TextureKind
{
    None,
    Ground,
    Grass,
    Concrete,
    Sand,
    Metal,
    Camouflage,
    Wood,
    Brick,
    Rust,
    Water,
    Skin,
    Cloth,
    /// <summary>Light grey blotches for the material's colour to tint: a camouflage whose hue and lightness come from that colour.</summary>
    Patches,
}
