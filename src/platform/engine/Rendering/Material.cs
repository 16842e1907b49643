namespace Zolta.Engine;

/// <summary>
/// How a surface looks: a colour multiplied with a procedural pattern, lit by the sun and ambient light
/// unless <see cref="Unlit"/>. Shared between renderers; static geometry is merged per material instance.
/// </summary>
public sealed class Material
{
    public string Name;
    public Color Color = Color.White;
    public TextureKind Texture = TextureKind.None;
    /// <summary>Pattern repeats per metre; patterns are laid out in the object's own space, so they stay on moving parts.</summary>
    public float Tiling = 0.5f;
    /// <summary>Added after lighting (glowing windows, muzzle flash).</summary>
    public Color Emission = Color.Black;
    /// <summary>
    /// Extra light on the side edges that turn away from the eye (0 none, 1 strong; not on tops), in the sky's and
    /// sun's colours: lifts a small figure off whatever lies behind it.
    /// </summary>
    public float EdgeLight;
    public bool Unlit;
    /// <summary>Drawn after opaque geometry, blended by the colour's alpha, not written to depth.</summary>
    public bool Transparent;
    /// <summary>Draws both faces (canopies, foliage cards).</summary>
    public bool DoubleSided;

    public Material(string name = "material") { Name = name; }

    public Material(string name, Color color, TextureKind texture = TextureKind.None, float tiling = 0.5f)
    {
        Name = name; Color = color; Texture = texture; Tiling = tiling;
    }

    public Material Clone(string name = null) => new(name ?? Name)
    {
        Color = Color, Texture = Texture, Tiling = Tiling, Emission = Emission, EdgeLight = EdgeLight,
        Unlit = Unlit, Transparent = Transparent, DoubleSided = DoubleSided,
    };

    public override string ToString() => $"Material '{Name}' {Texture}";
}
