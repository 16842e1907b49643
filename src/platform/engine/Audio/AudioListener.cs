namespace Zolta.Engine;

/// <summary>
/// The ears of the scene, usually on the camera: 3D sources are heard from its position and facing.
/// One is heard at a time (the last enabled); without one, every source sounds as 2D.
/// </summary>
public sealed class AudioListener : Component
{
    /// <summary>Overall volume 0..1 of the running game.</summary>
    public static float Volume
    {
        get => Runtime.Current.GetSystem<AudioSystem>().MasterVolume;
        set => Runtime.Current.GetSystem<AudioSystem>().MasterVolume = value;
    }

    /// <summary>Holds every sound of the running game where it is.</summary>
    public static bool Pause
    {
        get => Runtime.Current.GetSystem<AudioSystem>().Paused;
        set => Runtime.Current.GetSystem<AudioSystem>().Paused = value;
    }

    public override void OnEnable() => SceneObject.Runtime.GetSystem<AudioSystem>().AddListener(this);
    public override void OnDisable() => SceneObject.Runtime.FindSystem<AudioSystem>()?.RemoveListener(this);
}
