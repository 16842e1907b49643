namespace Zolta.Engine;

/// <summary>
/// Tells the player, once per open store, that progress is not reaching the disk (a full disk, a store file
/// that cannot be read). The store may find out on its writer thread; this system passes it on from the main
/// thread at the start of a frame. The game goes on either way; the store keeps retrying behind it.
/// </summary>
public sealed class SaveNotice : EngineSystem
{
    public const string Message = "Progress cannot be saved";

    /// <summary>How the message reaches the screen; the game installs its on-screen notice. Unset, it is only logged.</summary>
    public static Action<string> Present;

    PrefsStore _toldFor;

    public override void BeginFrame()
    {
        if (!Prefs.IsOpen) return;
        string problem = Prefs.SaveProblem;
        if (problem == null) return;
        var store = Prefs.Store;
        if (ReferenceEquals(store, _toldFor)) return;
        _toldFor = store;
        Log.Debug($"Telling the player: \"{Message}\" ({problem})");
        try { Present?.Invoke(Message); }
        catch (Exception e) { Log.Exception("the save notice", e); }
    }
}
