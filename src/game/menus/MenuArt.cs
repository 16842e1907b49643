using Zolta.Engine;

namespace Zolta.Game;

/// <summary>Pictures of the menus painted once in code (names, sizes and colours in content/sprites.json).</summary>
internal static class MenuArt
{
    static Sprite _tile, _shadeLeft, _shadeBottom, _frame, _glow;

    /// <summary>A level tile: a warm metal plate with a lighter rim, lit from above (tinted grey when locked).</summary>
    public static Sprite LevelTile => _tile ??= Tile(SpriteTable.Get("menu.level_tile"));

    static Sprite Tile(SpriteDef def)
    {
        var plate = def.Colour("plate");
        float aspect = (float)def.Width / def.Height;
        return SpritePainter.Paint(def, (x, y) =>
        {
            float edge = RoundRect(x, y, aspect, 0.2f);
            if (edge <= 0f) return default;
            float shade = 0.78f + 0.22f * (1f - (y + 1f) * 0.5f);
            float rim = edge < 0.07f ? 1.15f : 1f;
            return new Color(plate.R * shade * rim, plate.G * shade * rim, plate.B * shade * rim, MathX.Clamp01(edge * 40f));
        });
    }

    /// <summary>A ring drawn around the selected level.</summary>
    public static Sprite SelectFrame => _frame ??= Frame(SpriteTable.Get("menu.select_frame"));

    static Sprite Frame(SpriteDef def)
    {
        float aspect = (float)def.Width / def.Height;
        return SpritePainter.Paint(def, (x, y) =>
        {
            float edge = RoundRect(x, y, aspect, 0.22f);
            float a = edge > 0f && edge < 0.09f ? 1f : 0f;
            return new Color(1f, 1f, 1f, a * MathX.Clamp01(edge * 60f));
        });
    }

    /// <summary>
    /// Black in the middle fading out to both sides. Clear at every edge, so the texture's wrap never shows: a
    /// rect centred on the screen's left edge darkens the left of the screen.
    /// </summary>
    public static Sprite ShadeLeft => _shadeLeft ??= Shade(SpriteTable.Get("menu.shade_left"), across: true);

    /// <summary>The same fade from top to bottom, for a rect centred on the screen's bottom edge.</summary>
    public static Sprite ShadeBottom => _shadeBottom ??= Shade(SpriteTable.Get("menu.shade_bottom"), across: false);

    static Sprite Shade(SpriteDef def, bool across)
    {
        var c = def.Colour("shade");
        return SpritePainter.Paint(def, (x, y) =>
            new Color(c.R, c.G, c.B, MathX.SmoothStep(0f, 1f, MathX.Clamp01((0.92f - MathF.Abs(across ? x : y)) / 0.9f)) * c.A));
    }

    /// <summary>A soft round glow, full in the middle and gone at the rim.</summary>
    public static Sprite Glow => _glow ??= SpritePainter.Paint(SpriteTable.Get("menu.glow"), (x, y) =>
    {
        float d = MathF.Sqrt(x * x + y * y);
        float a = MathX.Clamp01(1f - d);
        return new Color(1f, 1f, 1f, a * a * (3f - 2f * a));
    });

    // How far inside a rounded rectangle filling the -1..1 box a point is (negative outside), in half-heights.
    static float RoundRect(float x, float y, float aspect, float radius)
    {
        float qx = MathF.Abs(x) * aspect - (aspect - radius), qy = MathF.Abs(y) - (1f - radius);
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        float sdf = MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
        return -sdf;
    }
}
