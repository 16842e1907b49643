namespace Zolta.Engine;

/// <summary>
/// A sprite (or a plain coloured rect when there is none) stretched over the element's rect,
/// optionally only partly filled (health bars, progress bars, radial timers).
/// </summary>
public sealed class UIImage : Graphic
{
    public Sprite Sprite;
    /// <summary>Drawn instead of <see cref="Sprite"/> while set.</summary>
    public Sprite OverrideSprite;
    public FillMethod FillMethod = FillMethod.None;
    public int FillOrigin;
    public bool FillClockwise = true;
    /// <summary>Keep the sprite's aspect ratio, centred in the rect.</summary>
    public bool PreserveAspect;
    /// <summary>Degrees clockwise on screen about the rect's centre (drawing only; touches use the unrotated rect).</summary>
    public float Rotation;

    float _fillAmount = 1f;

    /// <summary>0..1; values outside are clamped, NaN counts as 0.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public Sprite ActiveSprite => OverrideSprite ?? Sprite;
}
