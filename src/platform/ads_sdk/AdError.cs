namespace Zolta.AdsSdk;

/// <summary>Why a load or a show did not happen. Reported only through events, never thrown.</summary>
public sealed class AdError
{
    public readonly int Code;
    public readonly string Description;
    readonly string _text;

    public AdError(int code, string description)
    {
        Code = code;
        Description = description;
        _text = $"code: {code}, description: {description}";
    }

    // Shared instances so a failing request allocates nothing.
    public static readonly AdError NotInitialised = new(501, "SDK not initialised");
    public static readonly AdError UnitNotInitialised = new(502, "ad unit not initialised");
    public static readonly AdError NoFill = new(509, "no ads to show");
    public static readonly AdError LoadError = new(510, "load failed");
    public static readonly AdError AlreadyShowing = new(520, "an ad is already showing");
    public static readonly AdError CappedByPacing = new(524, "capped by pacing");
    public static readonly AdError ShowError = new(526, "show failed");

    public override string ToString() => _text;
}
