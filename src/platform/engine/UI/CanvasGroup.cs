namespace Zolta.Engine;

/// <summary>
/// Fades and locks a whole subtree. Effective values multiply (alpha) or AND (interactable, blocks)
/// with the groups above, unless <see cref="IgnoreParentGroups"/> starts afresh here.
/// With <see cref="BlocksRaycasts"/> off the subtree is transparent to touches.
/// </summary>
public sealed class CanvasGroup : Component
{
    float _alpha = 1f;

    /// <summary>0..1 (clamped).</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable = true;
    public bool BlocksRaycasts = true;
    public bool IgnoreParentGroups;

    /// <summary>Alpha after the groups above.</summary>
    public float EffectiveAlpha => UILayout.EffectiveAlpha(Transform);
}
