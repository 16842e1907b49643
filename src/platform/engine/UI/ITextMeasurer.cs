namespace Zolta.Engine;

/// <summary>Text metrics in window pixels. The host installs one that matches the font it draws with.</summary>
public interface ITextMeasurer
{
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, string font, bool bold);
    float LineHeight(float fontSize, string font);
}

/// <summary>Fixed-pitch metrics for running without a window: 0.55 × size per character, 1.2 × size per line.</summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public static readonly HeadlessTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, string font, bool bold) => text.Length * 0.55f * fontSize;
    public float LineHeight(float fontSize, string font) => 1.2f * fontSize;
}
