namespace Zolta.Engine;

/// <summary>The clocks of one runtime. Read them through <see cref="Time"/>.</summary>
public sealed class TimeState
{
    public float TimeScale = 1f;
    public float FixedDeltaTime = 0.02f;
    /// <summary>Longest stretch of real time one frame may advance game time by (a hitch does not teleport).</summary>
    public float MaximumDeltaTime = 0.25f;
    /// <summary>Cap on physics steps per frame; the remainder is dropped when the game falls behind.</summary>
    public int MaxStepsPerFrame = 64;

    public float DeltaTime, UnscaledDeltaTime;
    public double GameTime, RealTime, FixedTime;
    public long FrameCount;
    public bool InFixedStep;
    internal double Accumulator;
    public int StepsLastFrame;
}

/// <summary>Frame time, game time, real time and the global time scale of the running game.</summary>
public static class Time
{
    static TimeState S => Runtime.Current.TimeState;

    /// <summary>Scaled frame time; inside a physics step it is the fixed step length.</summary>
    public static float DeltaTime => S.InFixedStep ? S.FixedDeltaTime : S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float GameTime => (float)(S.InFixedStep ? S.FixedTime : S.GameTime);
    public static float RealTimeSinceStartup => (float)S.RealTime;
    public static long FrameCount => S.FrameCount;
    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = Math.Max(1e-4f, value); }
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = Math.Max(0f, value); }
    public static bool InFixedStep => S.InFixedStep;
}
