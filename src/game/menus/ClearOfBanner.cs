using System.Numerics;
using Zolta.AdsSdk;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// Keeps a centred card below the top ad banner: while a banner is up and the card would reach under it, the card
/// moves down and shrinks just enough to fit between the banner and the foot of the screen; with no banner it
/// stands centred at full size.
/// </summary>
public sealed class ClearOfBanner : Component
{
    /// <summary>Reference pixels between the banner and the card, and below the card.</summary>
    public float gap = 8f;

    [NoCopy] UIRect _rect;
    [NoCopy] Vector2 _size;

    public override void Awake()
    {
        _rect = GetComponent<UIRect>();
        if (_rect != null) _size = _rect.SizeDelta;
    }

    public override void OnEnable() => Place();

    public override void Update() => Place();

    void Place()
    {
        var p = Transform.Parent?.SceneObject.GetComponent<UIRect>();
        if (_rect == null || p == null) return;
        var parent = p.ScreenRect;
        float height = p.Size.Y;
        if (height <= 0f || parent.Height <= 0f) return;
        float k = parent.Height / height;
        var banner = Mediation.BannerScreenRect;
        // The banner's foot in the parent's reference pixels (nothing to keep clear of unless it hangs from the top).
        float top = banner.Height > 0f && banner.Y <= parent.Y + 1f ? (banner.YMax - parent.Y) / k + gap : 0f;
        float scale = 1f, shift = 0f;
        if (top > (height - _size.Y) * 0.5f)
        {
            scale = Math.Clamp((height - top - gap) / _size.Y, 0.5f, 1f);
            // Centre of the card's new place, measured from the parent's middle.
            shift = top + _size.Y * scale * 0.5f - height * 0.5f;
        }
        var s = new Vector3(scale, scale, 1f);
        if (Transform.LocalScale != s) Transform.LocalScale = s;
        var at = new Vector2(_rect.AnchoredPosition.X, shift);
        if (_rect.AnchoredPosition != at) _rect.AnchoredPosition = at;
    }
}
