namespace Zolta.Content;

/// <summary>
/// Paints a sprite once on the CPU from a function of the pixel's place: x and y run −1..1 across the picture
/// (y down). The texture is filtered bilinearly and the sprite carries the name.
/// </summary>
public static class SpritePainter
{
    /// <summary>One sample at each pixel's centre gives its colour.</summary>
    public static Sprite Paint(string name, int width, int height, Func<float, float, Color> colour)
    {
        var tex = new Texture2D(width, height, name) { FilterMode = FilterMode.Bilinear };
        for (int py = 0; py < height; py++)
            for (int px = 0; px < width; px++)
                tex.SetPixel(px, py, colour((px + 0.5f) / width * 2f - 1f, (py + 0.5f) / height * 2f - 1f));
        return Finish(tex, name);
    }

    /// <summary>A white mask (tinted by the image that shows it); four samples per pixel keep the edges soft.</summary>
    public static Sprite PaintMask(string name, int width, int height, Func<float, float, float> coverage)
    {
        var tex = new Texture2D(width, height, name) { FilterMode = FilterMode.Bilinear };
        for (int py = 0; py < height; py++)
            for (int px = 0; px < width; px++)
            {
                float a = 0f;
                for (int s = 0; s < 4; s++)
                {
                    float sx = px + 0.25f + 0.5f * (s & 1), sy = py + 0.25f + 0.5f * (s >> 1);
                    a += MathX.Clamp01(coverage(sx / width * 2f - 1f, sy / height * 2f - 1f));
                }
                tex.SetPixel(px, py, new Color(1f, 1f, 1f, a * 0.25f));
            }
        return Finish(tex, name);
    }

    /// <summary>A picture of the sprite table, at its size and under its name.</summary>
    public static Sprite Paint(SpriteDef def, Func<float, float, Color> colour) => Paint(def.Name, def.Width, def.Height, colour);

    public static Sprite PaintMask(SpriteDef def, Func<float, float, float> coverage) => PaintMask(def.Name, def.Width, def.Height, coverage);

    /// <summary>One of several pictures sized by one table entry, under its own name.</summary>
    public static Sprite PaintMask(SpriteDef def, string name, Func<float, float, float> coverage) => PaintMask(name, def.Width, def.Height, coverage);

    static Sprite Finish(Texture2D tex, string name)
    {
        tex.Apply();
        var sprite = Sprite.Create(tex);
        sprite.Name = name;
        return sprite;
    }
}
