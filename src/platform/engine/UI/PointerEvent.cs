using System.Numerics;

namespace Zolta.Engine;

/// <summary>One pointer (finger) as a UI element sees it. Screen pixels, origin top-left, Y down.</summary>
public struct PointerEvent
{
    public int PointerId;
    public Vector2 Position;
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta;
    /// <summary>Where the finger went down.</summary>
    public Vector2 PressPosition;
    /// <summary>The element the finger went down on (it owns the finger until it lifts).</summary>
    public SceneObject PressObject;
    /// <summary>The topmost element under <see cref="Position"/> now (null over nothing).</summary>
    public SceneObject HitObject;
    public int TapCount;
}
