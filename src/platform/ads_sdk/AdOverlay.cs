namespace Zolta.AdsSdk;

/// <summary>
/// What the full-screen ad shows right now: which kind, which house card, how long until it can be closed.
/// The UI on the ad canvas mirrors it; tests read it directly.
/// </summary>
public sealed class AdOverlay
{
    public AdKind Kind { get; internal set; }
    public bool IsShowing => Kind != AdKind.None;
    /// <summary>Index into <see cref="HouseAds.Cards"/> of the card on show.</summary>
    public int CardIndex { get; internal set; }
    public string Placement { get; internal set; }
    public double ShownAt { get; internal set; }
    /// <summary>Seconds from the start until the close button works.</summary>
    public float CloseAfterSeconds { get; internal set; }
    /// <summary>Whole seconds left before the close button works (0 once it does).</summary>
    public int SecondsLeft { get; internal set; }
    public bool CanClose { get; internal set; }
    /// <summary>A rewarded video has played to its end (the reward has been announced).</summary>
    public bool Completed { get; internal set; }

    internal void Begin(AdKind kind, int card, string placement, double now, float closeAfter)
    {
        Kind = kind;
        CardIndex = card;
        Placement = placement;
        ShownAt = now;
        CloseAfterSeconds = closeAfter;
        SecondsLeft = (int)MathF.Ceiling(closeAfter);
        CanClose = closeAfter <= 0f;
        Completed = false;
    }

    /// <summary>Advances the countdown; true on the step where the close button becomes usable.</summary>
    internal bool Advance(double now)
    {
        if (!IsShowing || CanClose) return false;
        double left = CloseAfterSeconds - (now - ShownAt);
        if (left <= 1e-6)
        {
            SecondsLeft = 0;
            CanClose = true;
            return true;
        }
        SecondsLeft = (int)Math.Ceiling(left - 1e-6);
        return false;
    }

    internal void End()
    {
        Kind = AdKind.None;
        CanClose = false;
        SecondsLeft = 0;
    }
}
