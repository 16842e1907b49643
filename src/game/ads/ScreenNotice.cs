using Zolta.Engine;

namespace Zolta.Game;

/// <summary>A short message shown over the game for a moment (the desktop stand-in for a phone's toast).</summary>
public static class ScreenNotice
{
    public static string LastText { get; private set; }

    public static void Show(string text)
    {
        LastText = text;
        Log.Debug("Notice: " + text);
    }
}
