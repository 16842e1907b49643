using System.Numerics;

namespace Zolta.Engine;

/// <summary>
/// A line or block of text. <see cref="FontSize"/> is in reference pixels. Lines are laid out again
/// only when the text, size, rect or style changed, so a label that does not change costs nothing per frame.
/// Labels are not hit by touches unless <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
public sealed class Label : Graphic
{
    string _text = "";

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public float FontSize = 24f;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    /// <summary>Break lines at spaces to fit the rect's width (explicit line breaks always break).</summary>
    public bool Wrap = true;
    public bool Bold;
    public string Font = "default";
    public float LineSpacing = 1f;
    public bool Outline;
    public Color OutlineColor = Color.Black;
    public bool Shadow;
    public Color ShadowColor = new(0f, 0f, 0f, 0.5f);
    /// <summary>Shadow offset in reference pixels (down and right).</summary>
    public Vector2 ShadowOffset = new(2f, 2f);

    public Label() { RaycastTarget = false; }

    // Layout cache; a spawned copy lays itself out again.
    [NoCopy] List<TextLine> _lines;
    [NoCopy] string _cachedText;
    [NoCopy] ITextMeasurer _cachedMeasurer;
    [NoCopy] float _cachedSize, _cachedW, _cachedH, _cachedSpacing;
    [NoCopy] TextAnchor _cachedAlign;
    [NoCopy] bool _cachedWrap, _cachedBold;
    [NoCopy] string _cachedFont;

    /// <summary>Lines for a rect of this size at this pixel font size (cached until something changes).</summary>
    public IReadOnlyList<TextLine> GetLines(float width, float height, float fontSizePixels)
    {
        var m = UISystem.TextMeasurer;
        if (_lines != null && ReferenceEquals(_cachedText, _text) && _cachedSize == fontSizePixels && _cachedW == width &&
            _cachedH == height && _cachedAlign == Alignment && _cachedWrap == Wrap && _cachedBold == Bold &&
            _cachedSpacing == LineSpacing && ReferenceEquals(_cachedFont, Font) && ReferenceEquals(_cachedMeasurer, m))
            return _lines;
        _lines ??= new List<TextLine>();
        Layout(_lines, _text, width, height, fontSizePixels, Alignment, Wrap, Bold, Font, LineSpacing, m);
        _cachedText = _text; _cachedSize = fontSizePixels; _cachedW = width; _cachedH = height;
        _cachedAlign = Alignment; _cachedWrap = Wrap; _cachedBold = Bold; _cachedFont = Font;
        _cachedSpacing = LineSpacing; _cachedMeasurer = m;
        return _lines;
    }

    /// <summary>Lines for the label's current rect and scale.</summary>
    public IReadOnlyList<TextLine> GetLines()
    {
        UILayout.Resolve(Transform, out var r, out var k);
        return GetLines(r.Width, r.Height, FontSize * k.Y);
    }

    public static void Layout(List<TextLine> lines, string text, float width, float height, float size, TextAnchor align,
        bool wrap, bool bold, string font, float spacing, ITextMeasurer m)
    {
        lines.Clear();
        if (string.IsNullOrEmpty(text) || size <= 0f) return;
        float lineH = m.LineHeight(size, font) * (spacing > 0f ? spacing : 1f);
        int start = 0;
        while (start <= text.Length)
        {
            int nl = text.IndexOf('\n', start);
            int end = nl < 0 ? text.Length : nl;
            int lineEnd = end;
            if (end > start && text[end - 1] == '\r') lineEnd--;
            BreakParagraph(lines, text, start, lineEnd, width, size, bold, font, wrap && width > 0f, m);
            if (nl < 0) break;
            start = nl + 1;
        }

        int col = (int)align % 3, row = (int)align / 3;
        float total = lines.Count * lineH;
        float y0 = row == 0 ? 0f : row == 1 ? (height - total) * 0.5f : height - total;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            float x = col == 0 ? 0f : col == 1 ? (width - l.Width) * 0.5f : width - l.Width;
            lines[i] = l with { X = x, Y = y0 + i * lineH };
        }
    }

    static void BreakParagraph(List<TextLine> lines, string text, int start, int end, float width, float size, bool bold,
        string font, bool wrap, ITextMeasurer m)
    {
        if (!wrap || start == end)
        {
            AddLine(lines, text, start, end, size, bold, font, m);
            return;
        }
        int lineStart = start;
        while (lineStart < end)
        {
            // Longest run of whole words that fits; a word wider than the line is split between characters.
            int fit = -1, i = lineStart;
            while (i < end)
            {
                int wordEnd = i;
                while (wordEnd < end && text[wordEnd] == ' ') wordEnd++;
                while (wordEnd < end && text[wordEnd] != ' ') wordEnd++;
                if (m.MeasureWidth(text.AsSpan(lineStart, TrimEnd(text, lineStart, wordEnd) - lineStart), size, font, bold) > width)
                    break;
                fit = wordEnd;
                i = wordEnd;
            }
            if (fit < 0)
            {
                fit = lineStart + 1;
                while (fit < end && m.MeasureWidth(text.AsSpan(lineStart, fit + 1 - lineStart), size, font, bold) <= width) fit++;
            }
            AddLine(lines, text, lineStart, fit, size, bold, font, m);
            lineStart = fit;
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
        }
    }

    static int TrimEnd(string text, int start, int end)
    {
        while (end > start && text[end - 1] == ' ') end--;
        return end;
    }

    static void AddLine(List<TextLine> lines, string text, int start, int end, float size, bool bold, string font, ITextMeasurer m)
    {
        end = TrimEnd(text, start, end);
        var s = start == 0 && end == text.Length ? text : text.Substring(start, end - start);
        lines.Add(new TextLine(s, 0f, 0f, m.MeasureWidth(s, size, font, bold)));
    }
}
