using System.Numerics;

namespace Zolta.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>
/// One finger in the current frame. Positions are window pixels with the origin at the top-left
/// corner and Y growing downwards (the same space as <see cref="Input.MousePosition"/> and UI rects).
/// </summary>
public struct Touch
{
    public int FingerId;
    public Vector2 Position;
    /// <summary>Movement since the previous frame's position of this finger.</summary>
    public Vector2 DeltaPosition;
    public TouchPhase Phase;
    /// <summary>Real seconds since this finger last changed (0 in the frame it began).</summary>
    public float DeltaTime;
    /// <summary>1 for a single tap, 2 for a quick second tap near the first, and so on.</summary>
    public int TapCount;
    /// <summary>Where the finger went down.</summary>
    public Vector2 StartPosition;

    public readonly bool IsDown => Phase == TouchPhase.Began || Phase == TouchPhase.Moved || Phase == TouchPhase.Stationary;
}
