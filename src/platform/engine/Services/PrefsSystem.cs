namespace Zolta.Engine;

/// <summary>Saves the preference store before a scene unloads and when the runtime shuts down.</summary>
public sealed class PrefsSystem : EngineSystem
{
    public override void SceneUnloading(string sceneName) => Prefs.SaveIfOpen();
    public override void Shutdown() => Prefs.SaveIfOpen();
}
