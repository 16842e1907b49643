namespace Zolta.Engine;

/// <summary>
/// A per-runtime service with hooks into the frame (physics, navigation, UI, audio, input).
/// Created on first use through <see cref="Runtime.GetSystem{T}"/>; hooks run in <see cref="Runtime.SystemOrder"/>
/// (systems outside that table after it, in creation order), so the order does not depend on the scene.
/// </summary>
public abstract class EngineSystem
{
    public Runtime Runtime { get; internal set; }

    /// <summary>Start of the frame, before any physics step (input is read here).</summary>
    public virtual void BeginFrame() { }
    /// <summary>Inside each physics step, after every FixedUpdate.</summary>
    public virtual void FixedStep(float dt) { }
    /// <summary>After sequences and delayed calls, just before Update.</summary>
    public virtual void BeforeUpdate() { }
    /// <summary>After every LateUpdate.</summary>
    public virtual void AfterLateUpdate() { }
    /// <summary>After drawing, after end-of-frame sequences, before destroys and scene loads.</summary>
    public virtual void EndOfFrame() { }
    public virtual void SceneUnloading(string sceneName) { }
    public virtual void SceneLoaded(string sceneName) { }
    public virtual void Shutdown() { }
}
