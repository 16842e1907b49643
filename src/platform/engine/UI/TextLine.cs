namespace Zolta.Engine;

/// <summary>One laid-out line of a label: its text and top-left corner relative to the label's rect, in window pixels.</summary>
public readonly record struct TextLine(string Text, float X, float Y, float Width);
