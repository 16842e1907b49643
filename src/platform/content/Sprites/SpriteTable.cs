/*
 * Reads the embedded sprite list when its static fields are first needed and serves it in file
 * order or by name. ReadEmbedded supplies the text, Load deserialises it into Entry objects, and
 * Def turns each into a checked SpriteDef. Def asks UiSprites whether shape and painter names
 * exist, so that class must be usable while this one is still initialising. The static fields rely
 * on their textual order: SliceLooks and Options before Loaded, Loaded before ByNameTable.
 */
using System.Text.Json;

namespace Zolta.Content;

/// <summary>
/// Every sprite the game paints, read once from content/sprites.json (built into this assembly): the UI's named
/// sprites (rasterised by <see cref="UiSprites"/>) and the pictures the HUD, level panels and menus paint.
/// </summary>
public static class SpriteTable
{
    public const string File = "sprites.json";
    public static readonly string[] SliceLooks = { "plain", "outline", "panel", "button" };

    static readonly JsonSerializerOptions Options = new() { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// An exception here reaches the caller wrapped in a TypeInitializationException, and later
    /// uses of the table fail the same way.
    /// </summary>
    static readonly SpriteDef[] Loaded = Load(ReadEmbedded());
    /// <summary>
    /// ToDictionary throws on a repeated key, but Load has already rejected duplicates with the
    /// same ordinal comparison.
    /// </summary>
    static readonly Dictionary<string, SpriteDef> ByNameTable = Loaded.ToDictionary(s => s.Name, StringComparer.Ordinal);

    public static IReadOnlyList<SpriteDef> All => Loaded;

    /// <summary>The sprite of that name, or null.</summary>
    public static SpriteDef ByName(string name) => name != null && ByNameTable.TryGetValue(name, out var s) ? s : null;

    /// <summary>The sprite of that name; throws if the table lacks it (a picture asking for its own entry).</summary>
    public static SpriteDef Get(string name) => ByName(name) ?? throw new KeyNotFoundException($"{File} has no sprite '{name}'");

    static string ReadEmbedded()
    {
        // The lookup returns null rather than throwing when no resource has exactly this name, so
        // the build must embed the file as plain sprites.json without a namespace prefix.
        using var st = typeof(SpriteTable).Assembly.GetManifestResourceStream(File)
            ?? throw new InvalidOperationException($"{File} is not built into {typeof(SpriteTable).Assembly.GetName().Name}");
        using var r = new StreamReader(st);
        return r.ReadToEnd();
    }

    /// <summary>Parses and checks a sprites file (tests feed it broken ones). Throws <see cref="FormatException"/> naming the fault.</summary>
    public static SpriteDef[] Load(string json)
    {
        FileData data;
        try { data = JsonSerializer.Deserialize<FileData>(json, Options); }
        catch (JsonException e) { throw new FormatException($"{File}: {e.Message}", e); }
        if (data?.Sprites == null || data.Sprites.Length == 0) throw new FormatException($"{File}: no sprites");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var all = new SpriteDef[data.Sprites.Length];
        for (int i = 0; i < all.Length; i++)
        {
            var e = data.Sprites[i] ?? throw new FormatException($"{File}: sprite {i} is empty");
            if (string.IsNullOrWhiteSpace(e.Name)) throw new FormatException($"{File}: sprite {i} has no name");
            if (!seen.Add(e.Name)) throw new FormatException($"{File}: '{e.Name}' is named twice");
            all[i] = Def(e);
        }
        return all;
    }

    static SpriteDef Def(Entry e)
    {
        // Throws every time, so code after a check can rely on it having passed. The compiler
        // cannot tell, hence the break after the call in the default case.
        void Fail(string what) => throw new FormatException($"{File}: '{e.Name}' {what}");
        // A positive size wins over width and height: size 64 with width 10 gives 64x64. Numbers
        // left out of the JSON are 0, so an entry with no dimensions is rejected as 0x0.
        int w = e.Size > 0 ? e.Size : e.Width, h = e.Size > 0 ? e.Size : e.Height;
        if (w < 1 || w > 2048 || h < 1 || h > 2048) Fail($"size {w}x{h} is outside 1..2048");
        string look = null;
        float corner = 0f;
        switch (e.Kind)
        {
            case SpriteDef.Slice:
                if (w != h) Fail("is a nine-slice panel that is not square");
                // Two 24 px corners take 48 px, so 49 is the smallest size that leaves a middle to
                // stretch.
                if (w <= 2 * UiSprites.SliceCorner) Fail($"is a nine-slice panel of {w} px, too small for its {UiSprites.SliceCorner} px corners");
                if (Array.IndexOf(SliceLooks, e.Look) < 0) Fail($"has an unknown slice look '{e.Look}'");
                // Fails when both or neither are given: the two sides are equal for round ends
                // with corner 12 (true, true) and for no round ends with corner 0 (false, false).
                if (e.RoundEnds == (e.Corner > 0f)) Fail("needs either a corner or round ends");
                if (e.Corner > 100f) Fail($"corner {e.Corner} is outside 0..100");
                look = e.Look;
                // Infinity stands for round ends and is passed on unchanged by
                // UiSprites.IsNineSlice.
                corner = e.RoundEnds ? float.PositiveInfinity : e.Corner;
                break;
            case SpriteDef.Shape:
                if (w != h) Fail("is a shape that is not square");
                if (!UiSprites.IsShape(e.Shape)) Fail($"names no known shape ('{e.Shape}')");
                // The negated range also rejects NaN, which would slip through a test for being
                // below 0 or above 0.5.
                if (!(e.RimWidth >= 0f && e.RimWidth <= 0.5f)) Fail($"rimWidth {e.RimWidth} is outside 0..0.5");
                if (!(e.RimAlpha >= 0f && e.RimAlpha <= 1f)) Fail($"rimAlpha {e.RimAlpha} is outside 0..1");
                look = e.Shape;
                break;
            case SpriteDef.Painted:
                if (w != h) Fail("is a painted sprite that is not square");
                if (!UiSprites.IsPainter(e.Painter)) Fail($"names no known painter ('{e.Painter}')");
                look = e.Painter;
                break;
            // Pictures need only a valid size: they may be oblong, and their look stays null.
            case SpriteDef.Picture:
                break;
            default:
                Fail($"has an unknown kind '{e.Kind}'");
                break;
        }
        Dictionary<string, Color> colours = null;
        if (e.Colours != null)
        {
            colours = new Dictionary<string, Color>(StringComparer.Ordinal);
            foreach (var (key, v) in e.Colours)
            {
                // The pattern also catches a null array, and the short circuit then keeps Any from
                // running on it.
                if (v is not { Length: 3 or 4 } || v.Any(c => !(c >= 0f && c <= 1f))) Fail($"colour '{key}' needs three or four numbers in 0..1");
                colours[key] = new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
            }
        }
        return new SpriteDef
        {
            Name = e.Name, Kind = e.Kind, Width = w, Height = h, Look = look, Corner = corner,
            Rim = e.Rim, RimWidth = e.RimWidth, RimAlpha = e.RimAlpha, Colours = colours,
        };
    }

    sealed class FileData
    {
        public Entry[] Sprites { get; set; }
    }

    sealed class Entry
    {
        public string Name { get; set; }
        public string Kind { get; set; }
        public int Size { get; set; }
        public int Width { get; set; }
        public int Height { get; set; }
        public string Look { get; set; }
        public float Corner { get; set; }
        public bool RoundEnds { get; set; }
        public string Shape { get; set; }
        public string Painter { get; set; }
        /// <summary>
        /// The initialisers from here on are the values an entry gets when its JSON leaves the
        /// property out.
        /// </summary>
        public bool Rim { get; set; } = true;
        public float RimWidth { get; set; } = 0.09f;
        public float RimAlpha { get; set; } = 0.45f;
        public Dictionary<string, float[]> Colours { get; set; }
    }
}
