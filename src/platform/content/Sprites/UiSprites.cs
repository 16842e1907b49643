/*
 * Turns a sprite name into a square block of pixels. Rasterize looks the name up in SpriteTable
 * and branches on its kind: slices go to Slice, shapes pick a distance function through ShapeOf
 * and Icon and are filled by Shape, and painted sprites run a function from Painters. Shapes and
 * painters work in icon space from -1 to 1, slices in texture pixels. The table in turn calls
 * IsShape and IsPainter to check its entries while loading, so the static fields here must not
 * read it. Nothing is cached: each Rasterize call paints a new array.
 */
using System.Numerics;
using Zolta.Engine;
using static Zolta.Content.UiShapes;

namespace Zolta.Content;

/// <summary>
/// The procedural sprites the UI draws by name (named, sized and chosen in content/sprites.json): panels (drawn
/// as nine slices so corners keep their size), round buttons, the joystick, indicator arrows and white icons with
/// a soft dark edge (tinted by the image colour). Rasterised on the CPU once per name; unknown names draw as a
/// plain rectangle.
/// </summary>
internal static class UiSprites
{
    /// <summary>Corner radius of nine-slice textures in texture pixels.</summary>
    public const int SliceCorner = 24;

    /// <summary>The UI's sprites in the table's order (the pictures screens paint themselves left out).</summary>
    public static IReadOnlyList<string> Names => _names ??= SpriteTable.All.Where(s => s.Kind != SpriteDef.Picture).Select(s => s.Name).ToArray();
    /// <summary>
    /// Filled on first use, not in an initialiser: SpriteTable calls into this class while it is
    /// still loading, and an eager list would read the table before it exists.
    /// </summary>
    static string[] _names;

    /// <summary>Nine-slice sprites and their corner radius in reference pixels (pill: half the height).</summary>
    public static bool IsNineSlice(string name, out float cornerReference)
    {
        var def = SpriteTable.ByName(name);
        cornerReference = def?.Kind == SpriteDef.Slice ? def.Corner : 0f;
        return def?.Kind == SpriteDef.Slice;
    }

    public static bool IsKnown(string name) => SpriteTable.ByName(name) is { Kind: not SpriteDef.Picture };

    /// <summary>Pixels of a named sprite (row 0 at the top) and its size; null for unknown names.</summary>
    public static Color32[] Rasterize(string name, out int size)
    {
        var def = SpriteTable.ByName(name);
        // Width alone is enough because SpriteTable accepts the three kinds painted here only when
        // square. A picture still reports its width although its pixels are null.
        size = def?.Width ?? 0;
        // The look needs no check here: loading has already refused names that ShapeOf or Painters
        // lacks.
        return def?.Kind switch
        {
            SpriteDef.Slice => Slice(def.Look, def.Width),
            SpriteDef.Shape => Shape(ShapeOf(def.Look), def.Width, def.Rim, def.RimWidth, def.RimAlpha),
            SpriteDef.Painted => Painters[def.Look](def.Width),
            _ => null,
        };
    }

    /// <summary>A shape the table may name.</summary>
    public static bool IsShape(string shape) => shape != null && ShapeOf(shape) != null;

    /// <summary>A UI painter the table may name.</summary>
    public static bool IsPainter(string painter) => painter != null && Painters.ContainsKey(painter);

    /// <summary>
    /// Keys are the painter names the JSON may use, and each value paints an n by n texture. A new
    /// painter must be added here, or the table fails to load as soon as an entry names it.
    /// </summary>
    static readonly Dictionary<string, Func<int, Color32[]>> Painters = new(StringComparer.Ordinal)
    {
        ["round_button"] = RoundButton,
        ["joystick_base"] = JoystickBase,
        ["knob"] = Knob,
        ["gradient"] = Gradient,
        ["vignette"] = Vignette,
    };

    /// <summary>
    /// Must return null for an unknown name, because IsShape reads that as a refusal. Adding to a
    /// distance shrinks a shape, while subtracting grows it and rounds its corners, so the arrows
    /// with + 0.04 are drawn slightly inside their listed corners.
    /// </summary>
    static Func<Vector2, float> ShapeOf(string shape) => shape switch
    {
        "circle" => p => Circle(p, Vector2.Zero, 0.97f),
        "ring" => p => Ring(p, Vector2.Zero, 0.85f, 0.1f),
        "indicator_arrow" => p => Triangle(p, new(0.9f, 0f), new(-0.6f, 0.75f), new(-0.6f, -0.75f)) + 0.04f,
        "indicator_marker" => p => Triangle(p, new(0f, 0.8f), new(-0.75f, -0.5f), new(0.75f, -0.5f)) + 0.04f,
        // Pickups are round, so they differ from the pointed enemy marks by shape as well as colour.
        "indicator_pickup" => p => Circle(p, Vector2.Zero, 0.62f),
        "indicator_pickup_arrow" => p => Union(Circle(p, new(-0.25f, 0f), 0.55f), Triangle(p, new(0.92f, 0f), new(0.05f, 0.42f), new(0.05f, -0.42f))),
        _ => Icon(shape),
    };

    /// <summary>
    /// Shapes need some room before the texture's edge at 1, since the dark rim reaches past them:
    /// with the default width of 0.09 on a 64 px sprite it fades out about 0.15 outside.
    /// </summary>
    static Func<Vector2, float> Icon(string name) => name switch
    {
        // A rifle round standing up.
        "icon_fire" => p => Union(Union(Box(p, new(0f, 0.28f), new(0.2f, 0.42f), 0.03f), Circle(p, new(0f, -0.14f), 0.2f)),
            Union(Triangle(p, new(-0.2f, -0.14f), new(0.2f, -0.14f), new(0f, -0.72f)), Box(p, new(0f, 0.78f), new(0.25f, 0.07f), 0.02f))),
        "icon_reload" => p => Union(Arc(p, Vector2.Zero, 0.55f, -40f, 250f, 0.1f), Triangle(p, new(0.22f, -0.62f), new(0.72f, -0.62f), new(0.47f, -0.12f)) - 0.02f),
        "icon_replay" => p => Icon("icon_reload")(new Vector2(-p.X, p.Y)),
        "icon_jump" => p => Union(Union(Chevron(p, -0.55f, -1f), Chevron(p, -0.15f, -1f)), Box(p, new(0f, 0.7f), new(0.6f, 0.07f), 0.05f)),
        "icon_crouch" => p => Union(Union(Chevron(p, -0.1f, 1f), Chevron(p, 0.3f, 1f)), Box(p, new(0f, 0.62f), new(0.6f, 0.07f), 0.05f)),
        "icon_zoom" => p => Union(Union(Ring(p, Vector2.Zero, 0.6f, 0.07f), Circle(p, Vector2.Zero, 0.08f)),
            Union(Union(Segment(p, new(-0.85f, 0f), new(-0.25f, 0f), 0.06f), Segment(p, new(0.25f, 0f), new(0.85f, 0f), 0.06f)),
                Union(Segment(p, new(0f, -0.85f), new(0f, -0.25f), 0.06f), Segment(p, new(0f, 0.25f), new(0f, 0.85f), 0.06f)))),
        "icon_grenade" => p => Union(Union(Cut(Circle(p, new(0f, 0.2f), 0.52f), Segment(p, new(-0.6f, 0.2f), new(0.6f, 0.2f), 0.035f)),
            Box(p, new(0f, -0.4f), new(0.2f, 0.14f), 0.04f)), Union(Segment(p, new(0.15f, -0.5f), new(0.55f, -0.2f), 0.07f), Ring(p, new(-0.35f, -0.6f), 0.15f, 0.05f))),
        "icon_switch" => p => Union(Union(Segment(p, new(-0.65f, -0.3f), new(0.35f, -0.3f), 0.09f), Triangle(p, new(0.3f, -0.6f), new(0.3f, 0f), new(0.8f, -0.3f))),
            Union(Segment(p, new(-0.35f, 0.3f), new(0.65f, 0.3f), 0.09f), Triangle(p, new(-0.3f, 0f), new(-0.3f, 0.6f), new(-0.8f, 0.3f)))),
        "icon_pause" => p => Union(Box(p, new(-0.3f, 0f), new(0.15f, 0.62f), 0.06f), Box(p, new(0.3f, 0f), new(0.15f, 0.62f), 0.06f)),
        "icon_pickup" => p => Union(Union(Segment(p, new(0f, -0.75f), new(0f, 0.05f), 0.1f), Triangle(p, new(-0.38f, -0.05f), new(0.38f, -0.05f), new(0f, 0.38f))),
            Union(Union(Segment(p, new(-0.7f, 0.2f), new(-0.7f, 0.68f), 0.08f), Segment(p, new(0.7f, 0.2f), new(0.7f, 0.68f), 0.08f)), Segment(p, new(-0.7f, 0.68f), new(0.7f, 0.68f), 0.08f))),
        "icon_home" => p => Union(Triangle(p, new(0f, -0.8f), new(-0.85f, 0f), new(0.85f, 0f)), Cut(Box(p, new(0f, 0.35f), new(0.55f, 0.42f)), Box(p, new(0f, 0.5f), new(0.15f, 0.3f), 0.04f))),
        "icon_next" => p => Union(Triangle(p, new(-0.6f, -0.6f), new(-0.6f, 0.6f), new(0.35f, 0f)), Box(p, new(0.52f, 0f), new(0.1f, 0.6f), 0.04f)),
        "icon_play" => p => Triangle(p, new(-0.45f, -0.7f), new(-0.45f, 0.7f), new(0.7f, 0f)) + 0.02f,
        "icon_settings" => p =>
        {
            // The teeth span 0.44 to 0.8 from the centre, so their roots sink into the 0.52 disc
            // and leave no gap. The centre hole is cut from the finished gear.
            float d = Circle(p, Vector2.Zero, 0.52f);
            for (int i = 0; i < 8; i++) d = Union(d, Box(Rotate(p, i * 45f), new(0f, -0.62f), new(0.13f, 0.18f), 0.04f));
            return Cut(d, Circle(p, Vector2.Zero, 0.22f));
        },
        "icon_sound" => p => Union(Speaker(p), Union(Arc(p, new(-0.1f, 0f), 0.45f, -50f, 50f, 0.07f), Arc(p, new(-0.1f, 0f), 0.75f, -50f, 50f, 0.07f))),
        "icon_sound_off" => p => Union(Speaker(p), Union(Segment(p, new(0.3f, -0.3f), new(0.8f, 0.3f), 0.08f), Segment(p, new(0.3f, 0.3f), new(0.8f, -0.3f), 0.08f))),
        "icon_music" => p => Music(p),
        "icon_music_off" => p => Union(Cut(Music(p), Segment(p, new(-0.8f, -0.8f), new(0.8f, 0.8f), 0.16f)), Segment(p, new(-0.8f, -0.8f), new(0.8f, 0.8f), 0.07f)),
        "icon_lock" => p => Union(Shackle(p, new(0f, -0.15f)), Cut(Box(p, new(0f, 0.35f), new(0.58f, 0.42f), 0.1f), Keyhole(p, new(0f, 0.3f)))),
        "icon_unlock" => p => Union(Union(Arc(p, new(0.3f, -0.3f), 0.36f, 180f, 360f, 0.09f), Segment(p, new(0.66f, -0.3f), new(0.66f, -0.1f), 0.09f)),
            Cut(Box(p, new(-0.1f, 0.35f), new(0.58f, 0.42f), 0.1f), Keyhole(p, new(-0.1f, 0.3f)))),
        "icon_cash" => p => Union(Cut(Box(p, Vector2.Zero, new(0.85f, 0.5f), 0.1f), Ring(p, Vector2.Zero, 0.26f, 0.05f)),
            Cut(Union(Circle(p, new(-0.62f, 0f), 0.09f), Circle(p, new(0.62f, 0f), 0.09f)), Box(p, Vector2.Zero, new(0.85f, 0.5f), 0.1f) + 0.12f)),
        "icon_close" => p => Union(Segment(p, new(-0.55f, -0.55f), new(0.55f, 0.55f), 0.12f), Segment(p, new(-0.55f, 0.55f), new(0.55f, -0.55f), 0.12f)),
        "icon_back" => p => Union(Segment(p, new(-0.5f, 0f), new(0.7f, 0f), 0.1f), Union(Segment(p, new(-0.6f, 0f), new(-0.1f, -0.5f), 0.1f), Segment(p, new(-0.6f, 0f), new(-0.1f, 0.5f), 0.1f))),
        "icon_check" => p => Union(Segment(p, new(-0.6f, 0.05f), new(-0.2f, 0.45f), 0.12f), Segment(p, new(-0.2f, 0.45f), new(0.65f, -0.45f), 0.12f)),
        "icon_star" => p => Star(p, 0.9f, 0.45f),
        "icon_heart" => p => Union(Union(Circle(p, new(-0.33f, -0.2f), 0.38f), Circle(p, new(0.33f, -0.2f), 0.38f)), Triangle(p, new(-0.68f, -0.05f), new(0.68f, -0.05f), new(0f, 0.72f))),
        "icon_info" => p => Cut(Circle(p, Vector2.Zero, 0.85f), Union(Circle(p, new(0f, -0.4f), 0.11f), Box(p, new(0f, 0.2f), new(0.09f, 0.33f), 0.03f))),
        "icon_share" => p => Union(Union(Union(Circle(p, new(0.5f, -0.55f), 0.2f), Circle(p, new(0.5f, 0.55f), 0.2f)), Circle(p, new(-0.5f, 0f), 0.2f)),
            Union(Segment(p, new(-0.5f, 0f), new(0.5f, -0.55f), 0.06f), Segment(p, new(-0.5f, 0f), new(0.5f, 0.55f), 0.06f))),
        // Side view of an assault rifle.
        "icon_gun" => p => Union(Union(Union(Box(p, new(0.05f, -0.12f), new(0.55f, 0.12f), 0.03f), Box(p, new(0.75f, -0.16f), new(0.2f, 0.04f))),
            Union(Triangle(p, new(-0.5f, -0.22f), new(-0.5f, 0.02f), new(-0.95f, 0.2f)) - 0.02f, Box(p, new(-0.88f, 0.1f), new(0.08f, 0.14f), 0.02f))),
            Union(Box(Rotate(p - new Vector2(-0.2f, 0.18f), -12f), Vector2.Zero, new(0.08f, 0.2f), 0.03f), Box(Rotate(p - new Vector2(0.2f, 0.24f), 12f), Vector2.Zero, new(0.1f, 0.26f), 0.03f))),
        "icon_cart" => p => Union(Union(Segment(p, new(-0.85f, -0.6f), new(-0.6f, -0.6f), 0.07f), Segment(p, new(-0.6f, -0.6f), new(-0.35f, 0.35f), 0.07f)),
            Union(Union(Box(p, new(0.12f, -0.1f), new(0.55f, 0.3f), 0.05f), Segment(p, new(-0.35f, 0.35f), new(0.6f, 0.35f), 0.07f)),
                Union(Circle(p, new(-0.25f, 0.62f), 0.13f), Circle(p, new(0.45f, 0.62f), 0.13f)))),
        _ => null,
    };

    static float Speaker(Vector2 p) => Union(Box(p, new(-0.55f, 0f), new(0.17f, 0.22f), 0.04f), Triangle(p, new(-0.5f, 0f), new(0.05f, -0.62f), new(0.05f, 0.62f)) - 0.02f);

    /// <summary>A thick chevron at height y, pointing up (dir -1) or down (dir +1).</summary>
    static float Chevron(Vector2 p, float y, float dir) =>
        Union(Segment(p, new(-0.5f, y - dir * 0.25f), new(0f, y + dir * 0.25f), 0.11f), Segment(p, new(0.5f, y - dir * 0.25f), new(0f, y + dir * 0.25f), 0.11f));

    /// <summary>
    /// 180 to 360 degrees is the upper half circle. With c at y -0.15 the legs run down to 0.05,
    /// past the lock body's top at -0.07, so they join it.
    /// </summary>
    static float Shackle(Vector2 p, Vector2 c) => Union(Arc(p, c, 0.36f, 180f, 360f, 0.09f),
        Union(Segment(p, c + new Vector2(-0.36f, 0f), c + new Vector2(-0.36f, 0.2f), 0.09f), Segment(p, c + new Vector2(0.36f, 0f), c + new Vector2(0.36f, 0.2f), 0.09f)));

    static float Keyhole(Vector2 p, Vector2 c) => Union(Circle(p, c, 0.11f), Box(p, c + new Vector2(0f, 0.15f), new(0.05f, 0.15f)));

    /// <summary>
    /// For icon_music_off a band of half width 0.16 is cut from this and a slash of half width 0.07
    /// drawn in it, which leaves a clear gap of 0.09 on each side.
    /// </summary>
    static float Music(Vector2 p) => Union(Union(Circle(p, new(-0.45f, 0.5f), 0.22f), Circle(p, new(0.45f, 0.38f), 0.22f)),
        Union(Union(Segment(p, new(-0.27f, 0.5f), new(-0.27f, -0.55f), 0.07f), Segment(p, new(0.63f, 0.38f), new(0.63f, -0.67f), 0.07f)),
            Segment(p, new(-0.27f, -0.55f), new(0.63f, -0.67f), 0.12f)));

    /// <summary>White shape with an anti-aliased edge and (optionally) a soft dark rim so it reads on any background.</summary>
    static Color32[] Shape(Func<Vector2, float> d, int n, bool shadow, float shadowWidth, float shadowAlpha)
    {
        var px = new Color32[n * n];
        float pixel = 2f / n;
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            var p = new Vector2((x + 0.5f) / n * 2f - 1f, (y + 0.5f) / n * 2f - 1f);
            float dist = d(p);
            float fill = Coverage(dist, pixel);
            // The rim ramps over four pixels where the fill ramps over one, which makes it soft.
            float rim = shadow ? Coverage(dist - shadowWidth, pixel * 4f) * shadowAlpha : 0f;
            // Lays the white fill over the black rim. On the edge itself fill is 0.5 and a full
            // default rim 0.45, so alpha is 0.725 and grey 0.5 / 0.725 = 0.69.
            float a = fill + rim * (1f - fill);
            // Avoids 0/0 for fully transparent pixels and gives them the colour of the drawing's
            // outer edge: black with a rim, white without.
            float white = a > 0f ? fill / a : (shadow ? 0f : 1f);
            px[y * n + x] = Pixel(white, a);
        }
        return px;
    }

    /// <summary>
    /// A linear ramp one pixel wide, centred on the edge: 1 from half a pixel inside, 0.5 on the
    /// edge, 0 from half a pixel outside.
    /// </summary>
    static float Coverage(float d, float pixel) => Math.Clamp(0.5f - d / pixel, 0f, 1f);

    static Color32 Pixel(float grey, float alpha)
    {
        byte g = (byte)Math.Clamp((int)MathF.Round(grey * 255f), 0, 255);
        return new Color32(g, g, g, (byte)Math.Clamp((int)MathF.Round(alpha * 255f), 0, 255));
    }

    /// <summary>
    /// Samples f at each pixel's centre, so the grid is symmetrical about 0; for n = 64 the first
    /// column lies at -0.984. f also gets the width of one pixel in icon units, which Coverage
    /// needs.
    /// </summary>
    static Color32[] Paint(int n, Func<Vector2, float, (float grey, float alpha)> f)
    {
        var px = new Color32[n * n];
        float pixel = 2f / n;
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            var p = new Vector2((x + 0.5f) / n * 2f - 1f, (y + 0.5f) / n * 2f - 1f);
            var (g, a) = f(p, pixel);
            px[y * n + x] = Pixel(g, a);
        }
        return px;
    }

    // Light top, darker bottom, a bright rim: reads as a raised glassy button once tinted.
    static Color32[] RoundButton(int n) => Paint(n, (p, pixel) =>
    {
        float d = Circle(p, Vector2.Zero, 0.96f);
        float fill = Coverage(d, pixel);
        // A band from radius 0.875 to 0.945, just inside the 0.96 edge, where grey is pulled to
        // white and alpha rises from 0.85 to 1.
        float rim = Coverage(MathF.Abs(d + 0.05f) - 0.035f, pixel);
        float grey = 0.78f + 0.22f * (1f - (p.Y + 1f) * 0.5f);
        grey = grey + (1f - grey) * rim;
        return (grey, fill * (0.85f + 0.15f * rim));
    });

    static Color32[] JoystickBase(int n) => Paint(n, (p, pixel) =>
    {
        float body = Coverage(Circle(p, Vector2.Zero, 0.97f), pixel);
        float rim = Coverage(Ring(p, Vector2.Zero, 0.9f, 0.05f), pixel);
        float chevrons = 1e9f;
        for (int i = 0; i < 4; i++)
        {
            // Turning the sample by 0, 90, 180 and 270 degrees draws the same arrowhead at the
            // top, right, bottom and left.
            var q = Rotate(p, i * 90f);
            chevrons = Union(chevrons, Triangle(q, new(0f, -0.8f), new(-0.12f, -0.64f), new(0.12f, -0.64f)));
        }
        float ch = Coverage(chevrons, pixel);
        // The strongest layer wins instead of adding up, so the rim stays at 0.95 where it lies
        // over the 0.28 body.
        float a = MathF.Max(body * 0.28f, MathF.Max(rim * 0.95f, ch * 0.8f));
        return (1f, a);
    });

    static Color32[] Knob(int n) => Paint(n, (p, pixel) =>
    {
        float d = Circle(p, Vector2.Zero, 0.95f);
        float fill = Coverage(d, pixel);
        float edge = Coverage(MathF.Abs(d + 0.06f) - 0.05f, pixel);
        // A highlight up and to the left of the centre: grey is 1 there and falls to 0.72 at a
        // distance of 1.
        float grey = 0.72f + 0.28f * Math.Clamp(1f - Vector2.Distance(p, new Vector2(-0.25f, -0.35f)), 0f, 1f);
        return (grey * (1f - 0.25f * edge), fill);
    });

    /// <summary>
    /// Only alpha changes, from clear at the top to opaque at the bottom. Four rows would get
    /// 0.125, 0.375, 0.625 and 0.875.
    /// </summary>
    static Color32[] Gradient(int n) => Paint(n, (p, _) => (1f, Math.Clamp((p.Y + 1f) * 0.5f, 0f, 1f)));

    // Clear centre, opaque edges: the red flash when the player is hit.
    static Color32[] Vignette(int n) => Paint(n, (p, _) =>
    {
        // Mixes square and round distance, so the clear area is a rounded square. The middle of an
        // edge gives 1 and the corners more, which is clamped; 0.55 and below stays clear.
        float r = MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)) * 0.6f + p.Length() * 0.4f;
        return (1f, Math.Clamp((r - 0.55f) / 0.45f, 0f, 1f));
    });

    /// <summary>
    /// Distances here are in texture pixels, so coverage needs no division by a pixel size. The
    /// corner radius is SliceCorner whatever n is, and a look changes only grey and alpha; plain
    /// has no case and stays white.
    /// </summary>
    static Color32[] Slice(string look, int n)
    {
        float r = SliceCorner;
        var px = new Color32[n * n];
        float half = n * 0.5f;
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            var p = new Vector2(x + 0.5f - half, y + 0.5f - half);
            // The box is one pixel smaller on each side, which leaves a transparent border.
            // Halfway down a 64 px texture the first column has d = 0.5 and fill 0, the second d =
            // -0.5 and fill 1.
            float d = Box(p, Vector2.Zero, new Vector2(half - 1f, half - 1f), r);
            float fill = Math.Clamp(0.5f - d, 0f, 1f);
            float grey = 1f, a = fill;
            switch (look)
            {
                case "outline":
                    // A line three pixels wide, from 0.5 to 3.5 px inside the edge; the middle
                    // becomes transparent.
                    a = Math.Clamp(0.5f - (MathF.Abs(d + 2f) - 1.5f), 0f, 1f);
                    break;
                case "panel":
                {
                    // Lighter top edge line, faint vertical shading.
                    float t = (y + 0.5f) / n;
                    float line = Math.Clamp(0.5f - (MathF.Abs(d + 2.5f) - 1f), 0f, 1f);
                    grey = 0.9f + 0.1f * (1f - t);
                    // Moves grey towards white along the line, at full strength in the upper half
                    // and 30% in the lower.
                    grey += (1f - grey) * line * (t < 0.5f ? 1f : 0.3f);
                    break;
                }
                case "button":
                {
                    float t = (y + 0.5f) / n;
                    // White down to the middle, then falling evenly to 0.825 at the bottom.
                    grey = t < 0.5f ? 1f : 1f - (t - 0.5f) * 0.35f;
                    // A strip 0.8 to 3.2 px inside the edge, kept only in the lowest 40%, which
                    // the next line darkens by 35%.
                    float lip = Math.Clamp(0.5f - (MathF.Abs(d + 2f) - 1.2f), 0f, 1f) * (t > 0.6f ? 1f : 0f);
                    grey *= 1f - 0.35f * lip;
                    break;
                }
            }
            px[y * n + x] = Pixel(grey, a);
        }
        return px;
    }
}
