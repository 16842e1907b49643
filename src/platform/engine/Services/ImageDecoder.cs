namespace Zolta.Engine;

/// <summary>Turns downloaded image bytes into a texture. The engine reads PNG; a host may install a fuller decoder.</summary>
public static class ImageDecoder
{
    /// <summary>Bytes to texture; throws <see cref="FormatException"/> (or returns null) for data it cannot read. Called off the main thread.</summary>
    public static Func<byte[], Texture2D> Decode = static bytes => PngDecoder.Decode(bytes);
}
