using System.Numerics;
using Zolta.Engine;

namespace Zolta.FirstPersonKit;

/// <summary>The HUD's images, drawn once in code (names, sizes and colours in content/sprites.json).</summary>
internal static class HudArt
{
    static Sprite _ring, _cross, _vignette, _scope;

    public static Sprite Ring => _ring ??= SpritePainter.Paint(SpriteTable.Get("kit.use_ring"), (x, y) =>
    {
        float d = MathF.Sqrt(x * x + y * y);
        float a = 1f - MathX.Clamp01(MathF.Abs(d - 0.78f) * 14f - 0.6f);
        if (MathF.Abs(x) < 0.09f && MathF.Abs(y) < 0.09f) a = 1f; // centre dot
        return new Color(1f, 1f, 1f, a);
    });

    public static Sprite Cross => _cross ??= SpritePainter.Paint(SpriteTable.Get("kit.hit_marker"), (x, y) =>
    {
        float d1 = MathF.Abs(x - y), d2 = MathF.Abs(x + y);
        float r = MathF.Max(MathF.Abs(x), MathF.Abs(y));
        bool arm = r > 0.35f && r < 0.95f;
        float a = arm ? 1f - MathX.Clamp01((MathF.Min(d1, d2) - 0.06f) * 20f) : 0f;
        return new Color(1f, 1f, 1f, a);
    });

    /// <summary>Clear in the middle, opaque towards the edges (the pain flash).</summary>
    public static Sprite Vignette => _vignette ??= SpritePainter.Paint(SpriteTable.Get("kit.vignette"), (x, y) =>
    {
        float d = MathF.Sqrt(x * x + y * y);
        float a = MathX.Clamp01((d - 0.35f) / 0.75f);
        return new Color(1f, 1f, 1f, a * a * 0.9f + 0.1f);
    });

    /// <summary>A round sight picture: clear lens, thin cross hairs with a thicker outer part, black outside.</summary>
    public static Sprite Scope => _scope ??= Sight(SpriteTable.Get("kit.scope"));

    static Sprite Sight(SpriteDef def)
    {
        Color outside = def.Colour("outside"), edge = def.Colour("edge"), hairs = def.Colour("hairs"), lens = def.Colour("lens");
        return SpritePainter.Paint(def, (x, y) =>
        {
            float d = MathF.Sqrt(x * x + y * y);
            if (d > 0.97f) return outside;
            if (d > 0.94f) return edge;
            float ax = MathF.Abs(x), ay = MathF.Abs(y);
            float thick = ax > 0.45f || ay > 0.45f ? 0.012f : 0.0035f;
            if ((ay < thick && ax > 0.03f) || (ax < thick && ay > 0.03f)) return hairs;
            // A faint tint towards the rim so the lens reads as glass.
            return new Color(lens.R, lens.G, lens.B, lens.A * d * d);
        });
    }
}
