using System.Collections.Concurrent;
using System.Numerics;

namespace Zolta.Engine;

/// <summary>
/// An image region: either part of a <see cref="Texture2D"/> or a shape the host draws by name
/// ("rounded", "circle", "joystick_base", icons...). Procedural sprites have no texture.
/// </summary>
public sealed class Sprite
{
    public Texture2D Texture { get; private init; }
    public string ProceduralName { get; private init; }
    /// <summary>Region in texture pixels (top-left origin); for procedural sprites a nominal size.</summary>
    public Rect Rect { get; private init; }
    /// <summary>0..1 within the rect; (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot { get; private init; }
    public float PixelsPerUnit { get; private init; } = 100f;
    public string Name { get; set; }

    public bool IsProcedural => Texture == null;

    Sprite() { }

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (pixelsPerUnit <= 0f) pixelsPerUnit = 100f;
        return new Sprite { Texture = texture, Rect = rect, Pivot = pivot, PixelsPerUnit = pixelsPerUnit, Name = texture.Name };
    }

    /// <summary>The whole texture, pivot at the centre.</summary>
    public static Sprite Create(Texture2D texture) =>
        Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));

    // Read every frame by HUD code; lookups take no lock, only a first use of a name does.
    static readonly ConcurrentDictionary<string, Sprite> _named = new(StringComparer.Ordinal);

    /// <summary>A shared procedural sprite; the same name always gives the same instance.</summary>
    public static Sprite Named(string name)
    {
        name ??= "";
        return _named.TryGetValue(name, out var s) ? s : _named.GetOrAdd(name, MakeNamed);
    }

    static readonly Func<string, Sprite> MakeNamed = static name =>
        new Sprite { ProceduralName = name, Name = name, Rect = new Rect(0, 0, 64, 64), Pivot = new Vector2(0.5f, 0.5f) };

    public override string ToString() => IsProcedural ? $"Sprite '{ProceduralName}'" : $"Sprite '{Name}' {Rect}";
}
