namespace Zolta.Game;

public static class AndroidUtills
{
    /// <summary>A toast on the phone; nothing to do here.</summary>
    public static void ShowMessage(string message) { }
}
