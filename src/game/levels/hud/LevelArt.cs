using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// The level HUD's pictures, painted once in code (white shapes, tinted by the images that show them; names and
/// sizes in content/sprites.json).
/// </summary>
internal static class LevelArt
{
    static Sprite _heart, _target, _arrow;
    static Sprite[] _guns;

    /// <summary>A medic cross.</summary>
    public static Sprite Health => _heart ??= SpritePainter.PaintMask(SpriteTable.Get("level.health"), (x, y) =>
        (MathF.Abs(x) < 0.28f && MathF.Abs(y) < 0.78f) || (MathF.Abs(y) < 0.28f && MathF.Abs(x) < 0.78f) ? 1f : 0f);

    /// <summary>A scope reticle: ring, four ticks, a dot.</summary>
    public static Sprite Target => _target ??= SpritePainter.PaintMask(SpriteTable.Get("level.target"), (x, y) =>
    {
        float d = MathF.Sqrt(x * x + y * y);
        float ring = Smooth(0.09f - MathF.Abs(d - 0.68f));
        float ticks = (MathF.Abs(x) < 0.07f && MathF.Abs(y) > 0.35f && MathF.Abs(y) < 0.98f) || (MathF.Abs(y) < 0.07f && MathF.Abs(x) > 0.35f && MathF.Abs(x) < 0.98f) ? 1f : 0f;
        float dot = Smooth(0.14f - d);
        return MathF.Max(ring, MathF.Max(ticks, dot));
    });

    /// <summary>An arrow pointing right.</summary>
    public static Sprite Arrow => _arrow ??= SpritePainter.PaintMask(SpriteTable.Get("level.arrow"), (x, y) =>
    {
        bool shaft = x < 0.2f && x > -0.95f && MathF.Abs(y) < 0.28f;
        bool head = x >= 0.1f && MathF.Abs(y) < (0.95f - x) * 1.05f;
        return shaft || head ? 1f : 0f;
    });

    /// <summary>Side views of the guns in weapon-number order, from each weapon's icon rectangles.</summary>
    public static Sprite[] Guns => _guns ??= WeaponTable.All.Select(GunIcon).ToArray();

    // One table entry sizes every gun's picture; each is named after its weapon number.
    static Sprite GunIcon(WeaponDef weapon) => SpritePainter.PaintMask(SpriteTable.Get("level.gun"), "level.gun" + weapon.Number, (x, y) =>
    {
        float u = (x + 1f) * 0.5f, v = (y + 1f) * 0.5f;
        foreach (var r in weapon.Icon)
            if (u >= r.X && u <= r.Z && v >= r.Y && v <= r.W) return 1f;
        return 0f;
    });

    static float Smooth(float v) => MathX.Clamp01(v * 24f);
}
