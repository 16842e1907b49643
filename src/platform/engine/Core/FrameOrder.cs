namespace Zolta.Engine;

/// <summary>The points of one frame, in the order the runtime reaches them.</summary>
public enum FramePhase
{
    /// <summary>Systems: start of the frame, before any physics step (devices are read here).</summary>
    BeginFrame,
    /// <summary>Components: once per physics step.</summary>
    FixedUpdate,
    /// <summary>Systems: inside each physics step, after every FixedUpdate.</summary>
    FixedStep,
    /// <summary>Systems: after sequences and delayed calls, just before Update (UI pointer events).</summary>
    BeforeUpdate,
    /// <summary>Components: once per frame.</summary>
    Update,
    /// <summary>Components: after every Update.</summary>
    LateUpdate,
    /// <summary>Systems: after every LateUpdate (animation, effects, audio).</summary>
    AfterLateUpdate,
    /// <summary>Systems: after drawing and end-of-frame sequences, before destroys and scene loads.</summary>
    EndOfFrame,
}

/// <summary>
/// Where a component type runs inside each of its phases (Update, FixedUpdate, LateUpdate): lower first,
/// equal values in the order the components were enabled. A press travels device → bridge → kit → game
/// within the frame it happened, so each stage is declared ahead of the one that reads it.
/// </summary>
public static class FrameOrder
{
    /// <summary>Reads devices (keys, mouse, raw touches) and passes them on as control presses.</summary>
    public const int DeviceInput = -300;
    /// <summary>Turns control presses into the player's input record.</summary>
    public const int InputBridge = -200;
    /// <summary>Reads the input record: move, look, weapons (add 1, 2... for readers of another kit part).</summary>
    public const int Kit = -100;
    /// <summary>Everything that declares nothing.</summary>
    public const int Default = 0;
}

/// <summary>Declares a component type's place in its phases (see <see cref="FrameOrder"/>); derived types inherit it.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class RunOrderAttribute : Attribute
{
    public RunOrderAttribute(int order) => Order = order;
    public int Order { get; }
}

/// <summary>Hears what each part of a frame cost, in <see cref="System.Diagnostics.Stopwatch"/> ticks: a system hook or one component's callback.</summary>
public interface IFrameProbe
{
    void Spent(FramePhase phase, object who, long ticks);
}
