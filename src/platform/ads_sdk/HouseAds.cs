/*
 * Holds the fixed list of house ads and paints their pictures on demand. MediationSystem rotates
 * through Cards by index, and AdCanvas asks Picture for the matching texture, which Paint computes
 * pixel by pixel once and Pictures then keeps.
 */
using Zolta.Engine;

namespace Zolta.AdsSdk;

/// <summary>Our own ads: what the simulated networks fill with. Each card's picture is drawn in code.</summary>
public static class HouseAds
{
    public readonly record struct Card(string Title, string Tagline, Color32 Top, Color32 Bottom, Color32 Accent);

    public static readonly Card[] Cards =
    {
        new("NIGHT RAID", "Twenty levels of stealth and steel. Coming soon.",
            new Color32(34, 52, 92), new Color32(8, 12, 24), new Color32(120, 200, 255)),
        new("DESERT SNIPER", "One bullet. One chance. Hold your breath.",
            new Color32(214, 150, 70), new Color32(84, 44, 18), new Color32(255, 230, 160)),
        new("JUNGLE SQUAD", "Lead your squad through the green hell.",
            new Color32(52, 120, 64), new Color32(12, 36, 20), new Color32(190, 255, 150)),
    };

    public const int PictureWidth = 512, PictureHeight = 288;

    /// <summary>
    /// Must stay below Cards: static fields initialise in textual order, and this one reads
    /// Cards.Length.
    /// </summary>
    static readonly Texture2D[] Pictures = new Texture2D[Cards.Length];

    /// <summary>The card's picture: a gradient sky, a sun and a hill line, made once per card.</summary>
    public static Texture2D Picture(int index)
    {
        // Wraps any index into range, negatives included: with three cards, 3 becomes 0 and -1
        // becomes 2.
        index = ((index % Cards.Length) + Cards.Length) % Cards.Length;
        return Pictures[index] ??= Paint(Cards[index]);
    }

    static Texture2D Paint(Card card)
    {
        const int w = PictureWidth, h = PictureHeight;
        var tex = new Texture2D(w, h, "house ad " + card.Title);
        var px = tex.Pixels;
        float sunX = w * 0.72f, sunY = h * 0.38f, sunR = h * 0.16f;
        for (int y = 0; y < h; y++)
        {
            // Runs from 0 on the first row to exactly 1 on the last, so the sky starts at Top and
            // ends at Bottom.
            float t = y / (float)(h - 1);
            var sky = Mix(card.Top, card.Bottom, t);
            for (int x = 0; x < w; x++)
            {
                var c = sky;
                float dx = x - sunX, dy = y - sunY;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // The disc is pure accent at its centre and 35% sky at its rim. Outside it a glow
                // starts at 25% accent and fades to nothing at 2.2 radii, where (d - sunR) / (sunR
                // * 1.2) reaches 1.
                if (d < sunR) c = Mix(card.Accent, c, d / sunR * 0.35f);
                else if (d < sunR * 2.2f) c = Mix(c, card.Accent, 0.25f * (1f - (d - sunR) / (sunR * 1.2f)));
                // Two rows of hills, the near one darker.
                float far = h * (0.66f + 0.06f * MathF.Sin(x * 0.021f) + 0.03f * MathF.Sin(x * 0.057f + 1f));
                float near = h * (0.80f + 0.05f * MathF.Sin(x * 0.013f + 2f) + 0.02f * MathF.Sin(x * 0.09f));
                // The near row is tested first because it covers the far one. Hills are painted
                // after the sun, so they hide it where they meet.
                if (y > near) c = Mix(card.Bottom, new Color32(0, 0, 0), 0.55f);
                else if (y > far) c = Mix(card.Bottom, c, 0.35f);
                px[y * w + x] = c;
            }
        }
        tex.Apply();
        return tex;
    }

    static Color32 Mix(Color32 a, Color32 b, float t)
    {
        // Keeps the channels between a and b, so the byte casts cannot overflow. The casts drop
        // fractions: 8 mixed 55% towards 0 is 3.6 and becomes 3.
        t = Math.Clamp(t, 0f, 1f);
        return new Color32(
            (byte)(a.R + (b.R - a.R) * t),
            (byte)(a.G + (b.G - a.G) * t),
            (byte)(a.B + (b.B - a.B) * t),
            255);
    }
}
