using Zolta.Engine;

namespace Zolta.Game;

/// <summary>The level HUD's pictures, painted once in code (white shapes, tinted by the images that show them).</summary>
internal static class LevelArt
{
    static Sprite _heart, _target, _coin, _arrow;
    static Sprite[] _guns;

    /// <summary>A medic cross.</summary>
    public static Sprite Health => _heart ??= SpritePainter.PaintMask("level.health", 64, 64, (x, y) =>
        (MathF.Abs(x) < 0.28f && MathF.Abs(y) < 0.78f) || (MathF.Abs(y) < 0.28f && MathF.Abs(x) < 0.78f) ? 1f : 0f);

    /// <summary>A scope reticle: ring, four ticks, a dot.</summary>
    public static Sprite Target => _target ??= SpritePainter.PaintMask("level.target", 64, 64, (x, y) =>
    {
        float d = MathF.Sqrt(x * x + y * y);
        float ring = Smooth(0.09f - MathF.Abs(d - 0.68f));
        float ticks = (MathF.Abs(x) < 0.07f && MathF.Abs(y) > 0.35f && MathF.Abs(y) < 0.98f) || (MathF.Abs(y) < 0.07f && MathF.Abs(x) > 0.35f && MathF.Abs(x) < 0.98f) ? 1f : 0f;
        float dot = Smooth(0.14f - d);
        return MathF.Max(ring, MathF.Max(ticks, dot));
    });

    public static Sprite Coin => _coin ??= SpritePainter.PaintMask("level.coin", 64, 64, (x, y) =>
    {
        float d = MathF.Sqrt(x * x + y * y);
        float disc = Smooth(0.95f - d);
        float inner = Smooth(0.08f - MathF.Abs(d - 0.62f));
        return disc * (1f - 0.45f * inner);
    });

    /// <summary>An arrow pointing right.</summary>
    public static Sprite Arrow => _arrow ??= SpritePainter.PaintMask("level.arrow", 96, 64, (x, y) =>
    {
        bool shaft = x < 0.2f && x > -0.95f && MathF.Abs(y) < 0.28f;
        bool head = x >= 0.1f && MathF.Abs(y) < (0.95f - x) * 1.05f;
        return shaft || head ? 1f : 0f;
    });

    /// <summary>Side views of the eight guns (knife, pistol, compact SMG, shotgun, MP5, AK47, M4, sniper rifle).</summary>
    public static Sprite[] Guns => _guns ??= BuildGuns();

    // Each gun as rectangles (x0, y0, x1, y1) in a 0..1 box, y down, muzzle to the right.
    static readonly float[][] GunShapes =
    {
        new[] { 0.1f, 0.44f, 0.36f, 0.58f, 0.36f, 0.38f, 0.42f, 0.64f, 0.42f, 0.46f, 0.92f, 0.56f },
        new[] { 0.28f, 0.34f, 0.72f, 0.48f, 0.3f, 0.46f, 0.42f, 0.8f, 0.44f, 0.48f, 0.52f, 0.58f },
        new[] { 0.2f, 0.34f, 0.74f, 0.5f, 0.74f, 0.38f, 0.86f, 0.46f, 0.3f, 0.5f, 0.4f, 0.8f, 0.5f, 0.5f, 0.58f, 0.86f, 0.08f, 0.36f, 0.2f, 0.44f },
        new[] { 0.04f, 0.4f, 0.3f, 0.58f, 0.3f, 0.36f, 0.6f, 0.5f, 0.6f, 0.38f, 0.97f, 0.45f, 0.5f, 0.5f, 0.86f, 0.56f, 0.28f, 0.5f, 0.36f, 0.7f },
        new[] { 0.04f, 0.38f, 0.24f, 0.5f, 0.24f, 0.32f, 0.7f, 0.5f, 0.7f, 0.38f, 0.9f, 0.46f, 0.32f, 0.5f, 0.4f, 0.76f, 0.5f, 0.5f, 0.58f, 0.84f },
        new[] { 0.02f, 0.38f, 0.26f, 0.54f, 0.26f, 0.34f, 0.66f, 0.48f, 0.66f, 0.38f, 0.97f, 0.44f, 0.3f, 0.48f, 0.38f, 0.74f, 0.46f, 0.48f, 0.56f, 0.86f, 0.6f, 0.44f, 0.78f, 0.5f },
        new[] { 0.02f, 0.36f, 0.24f, 0.54f, 0.24f, 0.34f, 0.68f, 0.5f, 0.68f, 0.39f, 0.97f, 0.45f, 0.3f, 0.5f, 0.38f, 0.76f, 0.46f, 0.5f, 0.54f, 0.82f, 0.34f, 0.26f, 0.56f, 0.34f },
        new[] { 0.01f, 0.4f, 0.22f, 0.58f, 0.22f, 0.42f, 0.56f, 0.54f, 0.56f, 0.45f, 0.99f, 0.5f, 0.28f, 0.54f, 0.35f, 0.76f, 0.3f, 0.26f, 0.56f, 0.38f, 0.28f, 0.3f, 0.32f, 0.44f, 0.52f, 0.3f, 0.56f, 0.44f },
    };

    static Sprite[] BuildGuns()
    {
        var all = new Sprite[GunShapes.Length];
        for (int id = 0; id < all.Length; id++)
        {
            var r = GunShapes[id];
            all[id] = SpritePainter.PaintMask("level.gun" + id, 192, 80, (x, y) =>
            {
                float u = (x + 1f) * 0.5f, v = (y + 1f) * 0.5f;
                for (int k = 0; k + 3 < r.Length; k += 4)
                    if (u >= r[k] && u <= r[k + 2] && v >= r[k + 1] && v <= r[k + 3]) return 1f;
                return 0f;
            });
        }
        return all;
    }

    static float Smooth(float v) => MathX.Clamp01(v * 24f);
}
