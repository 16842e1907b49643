/*
 * Builds each tile pixel by pixel: Generate makes one seeded noise source, and Pixel turns it and
 * the pixel's position into a colour by the formula for that kind. Formulas mix layered noise with
 * regular features such as joints, planks and waves, and the tile repeats without a seam only
 * because both have periods that divide its size. Brightness is worked out as floats around 0 to 1
 * and limited when packed into bytes. Nothing is kept between calls, and Hash is the sole source
 * of variation.
 */
using Zolta.Engine;

namespace Zolta.Content;

/// <summary>
/// The surface patterns, generated once at start-up as seamless RGBA tiles. Most are near-white luminance
/// patterns that the material colour tints; camouflage carries its own colours.
/// </summary>
public static class ProceduralTextures
{
    public const int Size = 256;

    /// <summary>
    /// Pattern features are fixed in pixels, so size changes how many fit, not their scale; a
    /// multiple of 128 keeps joints, bricks and noise cells whole at the edges.
    /// </summary>
    public static Color32[] Generate(TextureKind kind, int size = Size)
    {
        var px = new Color32[size * size];
        // Seeding by kind gives each pattern its own noise, while repeated calls give identical
        // pixels.
        var noise = new TileNoise(size, (int)kind * 7919 + 17);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                px[y * size + x] = Pixel(kind, x, y, size, noise);
        return px;
    }

    static Color32 Gray(float v) { byte b = ToByte(v); return new Color32(b, b, b); }
    static Color32 Rgb(float r, float g, float b) => new(ToByte(r), ToByte(g), ToByte(b));
    /// <summary>
    /// Adds a half to round, then clamps because some patterns overshoot: ground can reach 1.03,
    /// which gives 263 and is stored as 255.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    static Color32 Pixel(TextureKind kind, int x, int y, int size, TileNoise n)
    {
        float fx = x, fy = y;
        switch (kind)
        {
            case TextureKind.Ground:
            {
                // The cells run 8, 4, 2, 1 and then stop, so four octaves are summed even though
                // five are allowed.
                float v = 0.78f + 0.22f * n.Fbm(fx, fy, 8, 5) + 0.06f * (n.Value(fx, fy, 128) - 0.5f);
                if (n.Value(fx, fy, 4) > 0.86f) v -= 0.15f; // pebbles
                return Gray(v);
            }
            case TextureKind.Grass:
            {
                float v = 0.72f + 0.25f * n.Fbm(fx, fy, 16, 4);
                v += (n.Value(fx, fy, 2) - 0.5f) * 0.12f + (n.Fbm(fx, fy, 64, 2) - 0.5f) * 0.1f;
                return Rgb(v * 0.95f, v, v * 0.9f);
            }
            case TextureKind.Concrete:
            {
                float v = 0.86f + 0.1f * n.Fbm(fx, fy, 4, 4) + 0.06f * (n.Fbm(fx, fy, 64, 2) - 0.5f);
                if (n.Value(fx, fy, 2) > 0.93f) v -= 0.08f;
                // At the default size, the shift by 64 puts the two-pixel joints at 64 and 192
                // instead of on the tile's edge.
                if ((x + 64) % 128 < 2 || (y + 64) % 128 < 2) v -= 0.12f; // panel joints
                return Gray(v);
            }
            case TextureKind.Sand:
            {
                // Noise bends the rows by up to 12 pixels; the 32-pixel wave fits eight times into
                // 256, so it meets itself at the edge.
                float ripple = MathF.Sin((fy + 12f * n.Fbm(fx, fy, 64, 2)) * MathF.PI * 2f / 32f);
                float v = 0.9f + 0.025f * ripple + 0.05f * (n.Fbm(fx, fy, 16, 3) - 0.5f) + 0.07f * (n.Value(fx, fy, 2) - 0.5f);
                return Gray(v);
            }
            case TextureKind.Metal:
            {
                float brushed = n.Value(fx, fy, 32, 1);
                float v = 0.82f + 0.12f * brushed + 0.05f * n.Fbm(fx, fy, 32, 3);
                if ((x + 64) % 128 < 2 || (y + 64) % 128 < 2) v -= 0.25f;
                int rx = (x + 64) % 128, ry = (y + 64) % 128;
                // A squared distance below 9 makes a dot five pixels wide just inside the joints'
                // corner, for example around pixel (72, 72).
                if ((rx - 8) * (rx - 8) + (ry - 8) * (ry - 8) < 9) v += 0.12f; // rivet
                return Gray(v);
            }
            case TextureKind.Camouflage:
            {
                // b reads the same noise shifted and with finer cells, so its blotches fall
                // elsewhere; coordinates past the tile wrap. The first test that matches below
                // wins, so a high a covers b.
                float a = n.Fbm(fx, fy, 64, 3), b = n.Fbm(fx + 91f, fy + 37f, 32, 3);
                if (a > 0.6f) return Rgb(0.24f, 0.26f, 0.18f);
                if (b > 0.58f) return Rgb(0.45f, 0.36f, 0.24f);
                if (a < 0.38f) return Rgb(0.62f, 0.58f, 0.42f);
                return Rgb(0.38f, 0.43f, 0.26f);
            }
            case TextureKind.Patches:
            {
                // The camouflage's blotches in grey and mostly light, so a tint keeps its own lightness.
                float a = n.Fbm(fx, fy, 64, 3), b = n.Fbm(fx + 91f, fy + 37f, 32, 3);
                // Uses camouflage's cells and thresholds, but the seed differs by kind, so the two
                // layouts do not line up.
                if (a > 0.6f) return Gray(0.55f);
                if (b > 0.58f) return Gray(0.74f);
                if (a < 0.38f) return Gray(1f);
                return Gray(0.86f);
            }
            case TextureKind.Wood:
            {
                // Plank 0 spans the tile's edge: at size 256, rows 224 to 255 and 0 to 31 all give
                // 0, so the grain shift matches across the seam.
                int plank = ((y + 32) % size) / 64;
                float grain = MathF.Sin((fy + 10f * n.Fbm(fx, fy, 64, 3) + plank * 13f) * MathF.PI * 2f / 8f);
                float v = 0.8f + 0.1f * grain + 0.08f * (n.Value(fx + plank * 50, fy, 32) - 0.5f);
                if ((y + 32) % 64 < 2) v -= 0.3f;
                return Gray(v);
            }
            case TextureKind.Brick:
            {
                int yy = (y + 16) % size;
                int row = yy / 32;
                // Odd rows move by half a 64-pixel brick. Wrapping before the column is taken
                // gives a brick cut by the tile's edge the same column, and so the same base
                // shade, on both sides.
                int xx = (x + 16 + (row % 2) * 32) % size;
                int col = xx / 64;
                bool mortar = yy % 32 < 3 || xx % 64 < 3;
                if (mortar) return Gray(1f);
                float shade = 0.7f + 0.2f * Hash(row * 31 + col * 7) + 0.08f * (n.Fbm(fx, fy, 8, 3) - 0.5f);
                return Gray(shade);
            }
            case TextureKind.Rust:
            {
                float blotch = n.Fbm(fx, fy, 32, 4);
                float v = 0.6f + 0.45f * blotch;
                return Rgb(v, v * 0.92f, v * 0.85f);
            }
            case TextureKind.Water:
            {
                float w = 0.85f + 0.15f * MathF.Sin((fx + 20f * n.Fbm(fx, fy, 64, 3)) * MathF.PI * 2f / 64f);
                return Gray(w);
            }
            case TextureKind.Skin:
                return Gray(0.94f + 0.06f * n.Fbm(fx, fy, 32, 2));
            case TextureKind.Cloth:
            {
                // Two-pixel squares alternate like a checkerboard, repeating every four pixels.
                bool warp = (x / 2 + y / 2) % 2 == 0;
                float v = (warp ? 0.92f : 0.84f) + 0.08f * (n.Fbm(fx, fy, 32, 3) - 0.5f);
                return Gray(v);
            }
            default:
                return Gray(1f);
        }
    }

    static float Hash(int i)
    {
        // Unsigned overflow wraps and helps mix the bits; the low 16 bits then give a value from 0
        // to 1 inclusive.
        uint h = (uint)i * 2654435761u;
        h ^= h >> 15; h *= 0x2c1b3c6du; h ^= h >> 12;
        return (h & 0xFFFF) / 65535f;
    }

    /// <summary>Value noise on lattices that divide the tile, so every octave wraps at the tile's edge.</summary>
    sealed class TileNoise
    {
        readonly int _size, _seed;
        public TileNoise(int size, int seed) { _size = size; _seed = seed; }

        float Lattice(int x, int y, int periodX, int periodY)
        {
            // The second modulo handles negatives: with a period of 8, -1 becomes 7 and 8 becomes
            // 0, which joins opposite edges.
            x = ((x % periodX) + periodX) % periodX;
            y = ((y % periodY) + periodY) % periodY;
            // Including the periods gives octaves of different cell sizes different values at the
            // same lattice point.
            return Hash(x * 73856093 ^ y * 19349663 ^ _seed * 83492791 ^ (periodX * 31 + periodY));
        }

        /// <summary>Smooth noise in 0..1 with one lattice cell every <paramref name="cell"/> pixels.</summary>
        public float Value(float x, float y, int cell) => Value(x, y, cell, cell);

        /// <summary>Stretched noise: cells of cellX by cellY pixels (streaks, grain).</summary>
        public float Value(float x, float y, int cellX, int cellY)
        {
            cellX = Math.Max(1, cellX); cellY = Math.Max(1, cellY);
            // Counts the cells per tile, at least one; the wrap is exact only when the cell
            // divides the size, as 256 / 32 = 8.
            int px = Math.Max(1, _size / cellX), py = Math.Max(1, _size / cellY);
            float gx = x / cellX, gy = y / cellY;
            int x0 = (int)MathF.Floor(gx), y0 = (int)MathF.Floor(gy);
            float tx = gx - x0, ty = gy - y0;
            // Easing levels the slope at lattice points, hiding the creases plain linear blending
            // would show.
            tx = tx * tx * (3 - 2 * tx); ty = ty * ty * (3 - 2 * ty);
            float a = Lattice(x0, y0, px, py), b = Lattice(x0 + 1, y0, px, py);
            float c = Lattice(x0, y0 + 1, px, py), d = Lattice(x0 + 1, y0 + 1, px, py);
            // This is a bilinear blend multiplied out: tx = ty = 1 leaves just d.
            return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
        }

        /// <summary>Octaves from a coarse cell size down, halving each time; 0..1.</summary>
        public float Fbm(float x, float y, int cell, int octaves)
        {
            float sum = 0, amp = 1, norm = 0;
            for (int o = 0; o < octaves && cell >= 1; o++)
            {
                sum += Value(x, y, cell) * amp;
                norm += amp;
                amp *= 0.5f;
                cell /= 2;
            }
            // Dividing by the summed weights, 1.875 for four octaves, keeps the range; with no
            // octave run the result is the midpoint.
            return norm > 0 ? sum / norm : 0.5f;
        }
    }
}
