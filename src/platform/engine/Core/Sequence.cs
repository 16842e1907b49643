/*
 * Runs timed routines written as iterators, each advancing until it yields something to wait for.
 * Scheduler.Start runs the first step at once, and Advance turns each yielded value into a wait
 * kind with its resume data on the Sequence. Tick polls waits on frames, clocks, conditions and
 * awaitables, while fixed-step and end-of-frame waits sit in lists of their own, drained by
 * TickFixed and TickEndOfFrame. A finished or stopped sequence is only marked done; the scheduler
 * skips it and removes it from the running list after a pass.
 */
using System.Collections;

namespace Zolta.Engine;

/// <summary>Anything a sequence can wait on until it reports done (downloads, scene loads).</summary>
public interface IAwaitable
{
    bool IsDone { get; }
}

/// <summary>Wait N seconds of scaled game time.</summary>
public sealed class WaitSeconds
{
    public readonly float Seconds;
    public WaitSeconds(float seconds) { Seconds = seconds; }
}

/// <summary>Wait N seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds
{
    public readonly float Seconds;
    public WaitRealSeconds(float seconds) { Seconds = seconds; }
}

/// <summary>Wait until the frame has been drawn (screen capture happens here).</summary>
public sealed class WaitEndOfFrame
{
    /// <summary>
    /// One shared instance is enough, because the wait carries no data and is recognised by its
    /// type.
    /// </summary>
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Wait one physics step.</summary>
public sealed class WaitFixedStep
{
    public static readonly WaitFixedStep Instance = new();
}

/// <summary>
/// The condition is tested as soon as it is yielded and then once per Tick; if it already holds,
/// the routine goes on without losing a frame.
/// </summary>
public sealed class WaitUntil
{
    public readonly Func<bool> Condition;
    public WaitUntil(Func<bool> condition) { Condition = condition; }
}

/// <summary>
/// Mirror of WaitUntil: the routine goes on once the condition is false, at once if it is false
/// when yielded.
/// </summary>
public sealed class WaitWhile
{
    public readonly Func<bool> Condition;
    public WaitWhile(Func<bool> condition) { Condition = condition; }
}

/// <summary>Short names for the waits: <c>yield return Wait.Seconds(2);</c> (null waits one frame).</summary>
public static class Wait
{
    public static WaitSeconds Seconds(float s) => new(s);
    public static WaitRealSeconds RealSeconds(float s) => new(s);
    public static WaitEndOfFrame EndOfFrame => WaitEndOfFrame.Instance;
    public static WaitFixedStep FixedStep => WaitFixedStep.Instance;
    public static WaitUntil Until(Func<bool> c) => new(c);
    public static WaitWhile While(Func<bool> c) => new(c);
}

/// <summary>A running timed sequence (resumable routine) owned by a component.</summary>
public sealed class Sequence : IAwaitable
{
    internal enum WaitKind { None, Frame, GameTime, RealTime, EndOfFrame, FixedStep, Until, While, Awaitable }

    internal readonly Component Owner;
    /// <summary>
    /// The top enumerator is the one being stepped; those below wait for it to finish. An empty
    /// stack means the sequence is over.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Kind;
    /// <summary>
    /// An absolute time on the clock that Kind selects, game or real, not a remaining duration.
    /// </summary>
    internal double ResumeAt;
    internal Func<bool> Condition;
    internal IAwaitable Awaited;
    internal long ReadyFrame;
    public string MethodName { get; internal set; }
    public bool IsDone { get; internal set; }

    internal Sequence(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    /// <summary>
    /// Dropping the enumerators means a routine suspended at a yield runs no further code, its
    /// finally blocks included. The scheduler's lists are left alone, so this can be called while
    /// they are being processed.
    /// </summary>
    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        Stack.Clear();
        Owner?._sequences?.Remove(this);
    }
}

/// <summary>Advances every sequence at its point of the frame.</summary>
internal sealed class Scheduler
{
    readonly Runtime _rt;
    readonly List<Sequence> _running = new();
    readonly List<Sequence> _endOfFrame = new();
    readonly List<Sequence> _fixed = new();
    /// <summary>
    /// Snapshot that the tick methods iterate, because a resumed routine may start sequences or
    /// queue new waits and so change the source lists.
    /// </summary>
    readonly List<Sequence> _scratch = new();

    public Scheduler(Runtime rt) { _rt = rt; }

    /// <summary>
    /// Counts fixed-step and end-of-frame waiters too, as they stay in _running, and stopped
    /// sequences until the next removal pass.
    /// </summary>
    public int Count => _running.Count;

    public Sequence Start(Component owner, IEnumerator routine)
    {
        if (routine == null) return null;
        if (owner != null && (!owner.IsAlive() || !owner.SceneObject.ActiveInHierarchy))
        {
            Log.Error($"Sequence on '{owner.Name}' not started: the object is inactive or destroyed");
            return null;
        }
        var s = new Sequence(owner, routine);
        // Added before the first step so that Stop can take it out again if the routine ends
        // there; added afterwards, a finished sequence would stay in the owner's list.
        if (owner != null) (owner._sequences ??= new List<Sequence>()).Add(s);
        Advance(s);
        // A routine that ends without waiting never enters _running, yet the caller still gets its
        // sequence, with IsDone true.
        if (!s.IsDone) _running.Add(s);
        return s;
    }

    /// <summary>Frame phase: resume sequences whose wait has ended.</summary>
    public void Tick()
    {
        _scratch.Clear();
        _scratch.AddRange(_running);
        foreach (var s in _scratch)
        {
            // A sequence resumed earlier in this pass may have stopped this one.
            if (s.IsDone) continue;
            if (Ready(s)) Advance(s);
        }
        _running.RemoveAll(static s => s.IsDone);
    }

    public void TickFixed()
    {
        if (_fixed.Count == 0) return;
        _scratch.Clear();
        _scratch.AddRange(_fixed);
        // Emptied before advancing, because a routine that yields another fixed step adds itself
        // again. Clearing afterwards would lose that wait and the routine would never resume.
        _fixed.Clear();
        foreach (var s in _scratch) if (!s.IsDone) Advance(s);
        _running.RemoveAll(static s => s.IsDone);
    }

    public void TickEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        _scratch.Clear();
        _scratch.AddRange(_endOfFrame);
        // Cleared first for the same reason as in TickFixed: a repeated end-of-frame wait belongs
        // to the next call.
        _endOfFrame.Clear();
        foreach (var s in _scratch) if (!s.IsDone) Advance(s);
        _running.RemoveAll(static s => s.IsDone);
    }

    public void StopAll()
    {
        // Stop marks each sequence done and takes it out of its owner's list, which clearing the
        // scheduler's lists alone would not do.
        foreach (var s in _running.ToArray()) s.Stop();
        _running.Clear();
        _endOfFrame.Clear();
        _fixed.Clear();
    }

    bool Ready(Sequence s)
    {
        var t = _rt.TimeState;
        switch (s.Kind)
        {
            case Sequence.WaitKind.Frame: return t.FrameCount >= s.ReadyFrame;
            // The tolerance absorbs rounding in the summed clock: with ResumeAt 2, a time of
            // 1.9999999999 counts as reached.
            case Sequence.WaitKind.GameTime: return t.GameTime >= s.ResumeAt - 1e-9;
            case Sequence.WaitKind.RealTime: return t.RealTime >= s.ResumeAt - 1e-9;
            case Sequence.WaitKind.Until: return SafeCondition(s, true);
            case Sequence.WaitKind.While: return !SafeCondition(s, false);
            case Sequence.WaitKind.Awaitable: return s.Awaited.IsDone;
            default: return false; // end of frame and fixed step resume elsewhere
        }
    }

    /// <summary>
    /// A throwing condition ends the sequence. Both wait kinds pass the onError value that means
    /// "wait over", so the caller goes on and then finds IsDone set.
    /// </summary>
    bool SafeCondition(Sequence s, bool onError)
    {
        try { return s.Condition(); }
        catch (Exception ex)
        {
            Log.Exception($"sequence condition on '{s.Owner?.Name}'", ex);
            s.Stop();
            return onError;
        }
    }

    void Advance(Sequence s)
    {
        var t = _rt.TimeState;
        while (!s.IsDone)
        {
            if (s.Stack.Count == 0) { s.Stop(); return; }
            var top = s.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                Log.Exception($"sequence {s.MethodName ?? top.GetType().Name} on '{s.Owner?.Name}'", ex);
                s.Stop();
                return;
            }
            // Stop has emptied the stack, so the Pop below would throw, and a yielded wait would
            // queue a finished sequence.
            if (s.IsDone) return; // stopped itself
            if (!moved)
            {
                s.Stack.Pop();
                if (s.Stack.Count == 0) { s.Stop(); return; }
                // A finished nested routine hands back to its parent within the same call, with no
                // frame in between.
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case null:
                    s.Kind = Sequence.WaitKind.Frame; s.ReadyFrame = t.FrameCount + 1; return;
                case WaitSeconds w:
                    // Counted from the time of this step, not from the previous ResumeAt. With
                    // ticks every 0.3 s, a 1 s wait begun at 0 resumes at 1.2, and a second one is
                    // then due at 2.2. A wait of zero still lasts until the next Tick.
                    s.Kind = Sequence.WaitKind.GameTime; s.ResumeAt = t.GameTime + w.Seconds; return;
                case WaitRealSeconds w:
                    s.Kind = Sequence.WaitKind.RealTime; s.ResumeAt = t.RealTime + w.Seconds; return;
                case WaitEndOfFrame:
                    s.Kind = Sequence.WaitKind.EndOfFrame; _endOfFrame.Add(s); return;
                case WaitFixedStep:
                    s.Kind = Sequence.WaitKind.FixedStep; _fixed.Add(s); return;
                case WaitUntil w:
                    s.Kind = Sequence.WaitKind.Until; s.Condition = w.Condition;
                    if (SafeCondition(s, true)) { if (s.IsDone) return; continue; }
                    return;
                case WaitWhile w:
                    s.Kind = Sequence.WaitKind.While; s.Condition = w.Condition;
                    if (!SafeCondition(s, false)) { if (s.IsDone) return; continue; }
                    return;
                // Another Sequence is an IAwaitable, so yielding one waits for it. This case
                // precedes IEnumerator, so an object that is both is waited on, not stepped.
                case IAwaitable a:
                    if (a.IsDone) continue;
                    s.Kind = Sequence.WaitKind.Awaitable; s.Awaited = a; return;
                case IEnumerator nested:
                    // Steps the nested routine at once. An exception inside it stops the whole
                    // sequence; the parent routine cannot catch it.
                    s.Stack.Push(nested); continue;
                default:
                    // Any other value, such as a number, waits one frame just as null does.
                    s.Kind = Sequence.WaitKind.Frame; s.ReadyFrame = t.FrameCount + 1; return;
            }
        }
    }
}
