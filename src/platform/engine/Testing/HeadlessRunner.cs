namespace Zolta.Engine.Testing;

/// <summary>
/// Runs a runtime without a window: fixed frame time, seeded randomness, frames stepped on demand.
/// Tests and benchmarks use it; the desktop host drives the same runtime from a real clock.
/// </summary>
public sealed class HeadlessRunner : IDisposable
{
    public readonly Runtime Runtime;
    public float FrameTime;

    public HeadlessRunner(float frameTime = 1f / 60f, int seed = 12345)
    {
        Rng.Seed(seed);
        FrameTime = frameTime;
        Runtime = new Runtime();
    }

    public void Frame() => Runtime.Step(FrameTime);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Runtime.Step(FrameTime);
    }

    /// <summary>Steps frames until this much real time has passed.</summary>
    public void RunRealSeconds(float seconds)
    {
        int n = (int)Math.Ceiling(seconds / FrameTime - 1e-6);
        Frames(n);
    }

    /// <summary>Steps frames until this much scaled game time has passed (at least one frame; a time scale of 0 never ends, so it is capped).</summary>
    public void RunGameSeconds(float seconds, int maxFrames = 1_000_000)
    {
        double end = Runtime.TimeState.GameTime + seconds - 1e-7;
        int i = 0;
        while (Runtime.TimeState.GameTime < end && i++ < maxFrames) Runtime.Step(FrameTime);
    }

    /// <summary>Steps frames until the condition holds; false when it never did within the limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxRealSeconds = 60f)
    {
        int n = (int)(maxRealSeconds / FrameTime);
        for (int i = 0; i < n; i++)
        {
            if (condition()) return true;
            Runtime.Step(FrameTime);
        }
        return condition();
    }

    public void LoadScene(string name) => Runtime.LoadSceneNow(name);

    public void Dispose() => Runtime.Dispose();
}
