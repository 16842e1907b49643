namespace Zolta.Engine;

/// <summary>
/// Advances every enabled <see cref="Animator"/> and <see cref="NamedAnimation"/> once per frame, after
/// LateUpdate: parameters set anywhere in the frame's updates count in that frame, and the host draws the
/// resulting states right after.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    internal readonly Roster<Animator> Animators = new();
    internal readonly Roster<NamedAnimation> Animations = new();

    public int AnimatorCount => Animators.Count;
    public int AnimationCount => Animations.Count;

    public override void AfterLateUpdate()
    {
        var ts = Runtime.TimeState;
        float scaled = ts.DeltaTime, real = ts.UnscaledDeltaTime;

        int n = Animators.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var a = Animators[i];
                if (a == null) continue;
                try { a.Tick(a.UseUnscaledTime ? real : scaled); }
                catch (Exception ex) { Runtime.Report(a, "animation", ex); }
            }
        }
        finally { Animators.EndWalk(); }

        n = Animations.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var a = Animations[i];
                if (a == null) continue;
                try { a.Tick(a.UseRealTime ? real : scaled); }
                catch (Exception ex) { Runtime.Report(a, "animation", ex); }
            }
        }
        finally { Animations.EndWalk(); }
    }

    public override void Shutdown()
    {
        Animators.Clear();
        Animations.Clear();
    }
}
