namespace Zolta.Engine;

/// <summary>What a clip does at its end: stop, start over, run back, or hold the last pose while still playing.</summary>
public enum AnimationWrap { Once, Loop, PingPong, ClampForever }
