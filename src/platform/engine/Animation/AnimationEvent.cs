namespace Zolta.Engine;

/// <summary>
/// Something that happens at a time in a clip or state: a callback, or a message by name sent to the
/// animated object (the way a scene's animation calls a component's argument-less operation).
/// </summary>
public sealed record AnimationEvent(float Time, Action Callback, string Message);
