namespace Zolta.Engine;

/// <summary>Counts how often a playhead moving forward from one time to another passes a marked time.</summary>
internal static class EventCrossing
{
    /// <summary>
    /// Marks sit at <paramref name="position"/> + k·<paramref name="period"/> for k ≥ 0 (just once when the
    /// period is 0). A mark counts when from &lt; mark ≤ to.
    /// </summary>
    public static int Count(double from, double to, double position, double period)
    {
        if (!(to > from)) return 0;
        if (period <= 0) return from < position && position <= to ? 1 : 0;
        double kMax = Math.Floor((to - position) / period);
        double kMin = Math.Max(0, Math.Floor((from - position) / period) + 1);
        double n = kMax - kMin + 1;
        return n <= 0 ? 0 : n > 64 ? 64 : (int)n;
    }

    /// <summary>Runs each event whose time the playhead passed; one failing event does not stop the rest.</summary>
    public static void Fire(IReadOnlyList<AnimationEvent> events, double from, double to, double scale, double period,
        bool pingPongLength, double length, SceneObject target, string where)
    {
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            double pos = e.Time * scale;
            int n;
            if (pingPongLength)
            {
                // Forward and back in one period of twice the length: the mark is passed at t and at 2L - t.
                double cycle = 2 * length * scale;
                n = Count(from, to, pos, cycle);
                if (pos > 0 && pos < length * scale) n += Count(from, to, cycle - pos, cycle);
            }
            else n = Count(from, to, pos, period);
            for (int k = 0; k < n; k++) Run(e, target, where);
        }
    }

    static void Run(AnimationEvent e, SceneObject target, string where)
    {
        try
        {
            if (e.Callback != null) e.Callback();
            else if (e.Message != null && target.IsAlive()) target.SendMessage(e.Message);
        }
        catch (Exception ex) { Log.Exception($"animation event at {e.Time}s of {where} on '{target?.Name}'", ex); }
    }
}
