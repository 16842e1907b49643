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
}
