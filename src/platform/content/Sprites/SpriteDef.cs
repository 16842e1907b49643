namespace Zolta.Content;

/// <summary>
/// One sprite as content/sprites.json names it: its size, how it is made (<see cref="Kind"/>: a nine-slice panel, a
/// rimmed shape or one of the UI painters, or a picture its screen paints itself) and the colours it is painted in.
/// </summary>
public sealed class SpriteDef
{
    public const string Slice = "slice", Shape = "shape", Painted = "painted", Picture = "picture";

    public string Name { get; init; }
    public string Kind { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }
    /// <summary>The slice look, the shape or the painter (by kind).</summary>
    public string Look { get; init; }
    /// <summary>Nine slices: corner radius in reference pixels (infinite for round ends: half the height).</summary>
    public float Corner { get; init; }
    /// <summary>Shapes: a soft dark rim of this width (in half-sizes) and opacity, so the shape reads on any background.</summary>
    public bool Rim { get; init; }
    public float RimWidth { get; init; }
    public float RimAlpha { get; init; }
    public IReadOnlyDictionary<string, Color> Colours { get; init; }

    /// <summary>A named colour of the sprite; white when the table names none.</summary>
    public Color Colour(string name) => Colours != null && Colours.TryGetValue(name, out var c) ? c : Color.White;

    public override string ToString() => $"{Name} ({Kind} {Width}x{Height})";
}
