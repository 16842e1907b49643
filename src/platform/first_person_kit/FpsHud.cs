/*
 * Turns a few flags and timers into what the aiming overlay shows. SetReticle, SetCrosshairVisible
 * and SetScope store a flag and call Refresh, which switches the crosshair, the use reticle and
 * the item text on or off. SetSpread, ShowHitMarker and PainFlash only store values; LateUpdate
 * then counts the timers down, colours the marker and the flash and moves the bars. Build creates
 * the object tree and fills the public fields, and the images are checked for null before use.
 */
using System.Numerics;
using Zolta.Engine;

namespace Zolta.FirstPersonKit;

/// <summary>
/// The kit's own HUD canvas: crosshair (opening with the weapon's spread), the "use" reticle with the
/// item's name, the hit marker, the red pain flash and the sniper scope. Built by <see cref="Build"/>.
/// </summary>
public class FpsHud : Component
{
    /// <summary>
    /// LayoutCrosshair fixes the order: 0 and 1 are the upright bars on either side of the centre,
    /// 2 is at negative x and 3 at positive x. crosshairShadows uses the same order. Single entries
    /// may be null.
    /// </summary>
    public UIImage[] crosshairBars = new UIImage[4];
    /// <summary>Dark edges under the bars, so the crosshair reads on sand and sky alike.</summary>
    public UIImage[] crosshairShadows = new UIImage[4];
    public UIImage useReticle;
    public Label itemText;
    public UIImage hitMarker;
    public UIImage painFlash;
    public SceneObject scope;
    public UIRect scopeLens;

    public float hitMarkerTime = 0.22f;
    public float painFadeSeconds = 0.9f;
    public Color crosshairColor = new(1f, 1f, 1f, 0.9f);

    /// <summary>
    /// _hitTimer is in seconds left, _pain is the flash's alpha from 0 to 1, and _spreadPixels is
    /// the gap from the centre to the inner end of each bar, 8 until SetSpread is called.
    /// </summary>
    [NoCopy] float _hitTimer, _pain, _spreadPixels = 8f;
    [NoCopy] bool _normal = true, _visible = true, _scoped, _killMarker;
    [NoCopy] long _markerFrame = -1;

    public bool HitMarkerShowing => _hitTimer > 0f;
    /// <summary>The marker showing is the kill marker.</summary>
    public bool KillMarkerShowing => _hitTimer > 0f && _killMarker;
    public float PainAlpha => _pain;
    public bool ScopeShowing => _scoped;
    /// <summary>
    /// Ignores _scoped, as Refresh does: the scope hides the crosshair but not the use reticle.
    /// </summary>
    public bool UseReticleShowing => !_normal && _visible;

    public void SetReticle(bool normal, string text)
    {
        _normal = normal;
        if (itemText != null) itemText.Text = normal ? "" : text ?? "";
        Refresh();
    }

    /// <summary>Hides every aiming aid (death, scope).</summary>
    public void SetCrosshairVisible(bool visible)
    {
        // Also keeps the hit marker off through the test in LateUpdate, though its timer runs on.
        // The pain flash and the scope do not depend on it.
        _visible = visible;
        Refresh();
    }

    public void SetScope(bool on)
    {
        // Repeating the same state does no work. This relies on _scoped matching the scope object,
        // so Build has to leave that object off.
        if (_scoped == on) return;
        _scoped = on;
        if (scope != null) scope.SetActive(on);
        Refresh();
    }

    /// <summary>How far the crosshair bars stand from the centre, in degrees of spread.</summary>
    public void SetSpread(float degrees) => _spreadPixels = 6f + MathF.Min(degrees, 12f) * 7f;

    /// <summary>
    /// A plain hit in a later frame replaces a kill marker that is still showing. Hit, kill, hit in
    /// frame 100 leaves the kill marker; a plain hit in frame 101 turns it white.
    /// </summary>
    public void ShowHitMarker(bool kill = false)
    {
        // A shotgun's pellets land in one frame: a kill by any of them is what the marker shows.
        if (!(_killMarker && _markerFrame == Time.FrameCount)) _killMarker = kill;
        // Stored after the test above, which needs the frame of the previous call.
        _markerFrame = Time.FrameCount;
        _hitTimer = hitMarkerTime;
    }

    /// <summary>
    /// Takes the larger value instead of adding, so a weak hit does not dim a strong flash.
    /// </summary>
    public void PainFlash(float strength) => _pain = MathF.Max(_pain, MathX.Clamp01(strength));

    void Refresh()
    {
        bool cross = _visible && _normal && !_scoped;
        for (int i = 0; i < crosshairBars.Length; i++)
            if (crosshairBars[i] != null) crosshairBars[i].SceneObject.SetActive(cross);
        for (int i = 0; i < crosshairShadows.Length; i++)
            if (crosshairShadows[i] != null) crosshairShadows[i].SceneObject.SetActive(cross);
        if (useReticle != null) useReticle.SceneObject.SetActive(_visible && !_normal);
        if (itemText != null) itemText.SceneObject.SetActive(_visible && !_normal);
    }

    /// <summary>
    /// Build does not switch the use reticle and its label off; this first pass brings them in line
    /// with the flags.
    /// </summary>
    public override void Start() => Refresh();

    public override void LateUpdate()
    {
        // Real time, so the flash and the marker fade at the same speed in bullet time and at pause.
        float dt = Time.UnscaledDeltaTime;
        if (_hitTimer > 0f) _hitTimer = MathF.Max(0f, _hitTimer - dt);
        if (hitMarker != null)
        {
            // The timer is lowered first, so the marker goes off in the same frame in which it
            // reaches 0.
            bool show = _hitTimer > 0f && _visible;
            if (hitMarker.SceneObject.ActiveSelf != show) hitMarker.SceneObject.SetActive(show);
            if (show)
            {
                // Full alpha for the first third of the time, then a linear fade. With 0.22 s in
                // all, 0.11 s left gives 0.5 * 1.5 = 0.75.
                float a = MathX.Clamp01(_hitTimer / hitMarkerTime * 1.5f);
                hitMarker.Color = _killMarker ? new Color(1f, 0.2f, 0.15f, a) : new Color(1f, 1f, 1f, a);
            }
        }
        // A full flash fades in painFadeSeconds and a half-strength one in half that time. The
        // floor of 0.05 avoids dividing by zero.
        if (_pain > 0f) _pain = MathF.Max(0f, _pain - dt / MathF.Max(0.05f, painFadeSeconds));
        if (painFlash != null)
        {
            bool show = _pain > 0.001f;
            if (painFlash.SceneObject.ActiveSelf != show) painFlash.SceneObject.SetActive(show);
            if (show) painFlash.Color = new Color(0.8f, 0f, 0f, _pain);
        }
        LayoutCrosshair();
        if (_scoped && scopeLens != null) LayoutScope();
    }

    void LayoutCrosshair()
    {
        // The gap runs to the bar's inner end, so half the length is added to reach its middle. At
        // 2 degrees SetSpread gives 20, and a bar spans 20 to 30 with its middle at 25.
        float gap = _spreadPixels, len = 10f, w = 2.5f;
        Place(0, new Vector2(0f, -gap - len * 0.5f), new Vector2(w, len));
        Place(1, new Vector2(0f, gap + len * 0.5f), new Vector2(w, len));
        Place(2, new Vector2(-gap - len * 0.5f, 0f), new Vector2(len, w));
        Place(3, new Vector2(gap + len * 0.5f, 0f), new Vector2(len, w));
    }

    void Place(int i, Vector2 at, Vector2 size)
    {
        // An array shorter than four is allowed: the missing entry becomes null, which the
        // overload below skips.
        Place(i < crosshairBars.Length ? crosshairBars[i] : null, at, size);
        // Two units more each way leave a dark edge one unit wide around the bar.
        Place(i < crosshairShadows.Length ? crosshairShadows[i] : null, at, size + new Vector2(2f, 2f));
    }

    static void Place(UIImage img, Vector2 at, Vector2 size)
    {
        var r = img != null ? img.GetComponent<UIRect>() : null;
        if (r == null) return;
        r.AnchoredPosition = at;
        r.SizeDelta = size;
    }

    // The lens is a square as tall as the screen; the side bars fill the rest.
    void LayoutScope()
    {
        var canvas = GetComponent<Canvas>();
        float k = canvas != null ? canvas.ScaleFactor : 1f;
        // Turns screen pixels into canvas units: 1080 pixels at a scale of 1.5 give 720. The floor
        // guards against a scale of 0.
        float h = Screen.Height / MathF.Max(k, 1e-4f);
        // Only the width is set: the lens is anchored to the full height, so a height delta of 0
        // already fills it.
        scopeLens.SizeDelta = new Vector2(h, 0f);
    }

    /// <summary>
    /// Builds the HUD canvas under <paramref name="parent"/>. It sorts low by default, so the scope's black
    /// surround stays under the game's own HUD and on-screen controls.
    /// </summary>
    public static FpsHud Build(Transform parent, int sortOrder = 4)
    {
        var root = new SceneObject("FpsHud", parent);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        var hud = root.AddComponent<FpsHud>();

        var pain = Image("PainFlash", root.Transform, HudArt.Vignette, new Color(0.8f, 0f, 0f, 0f));
        pain.GetComponent<UIRect>().Stretch();
        pain.SceneObject.SetActive(false);
        hud.painFlash = pain;

        var scope = new SceneObject("Scope", root.Transform);
        scope.AddComponent<UIRect>().Stretch();
        var lens = Image("Lens", scope.Transform, HudArt.Scope, Color.White);
        var lensRect = lens.GetComponent<UIRect>();
        lensRect.AnchorMin = new Vector2(0.5f, 0f);
        lensRect.AnchorMax = new Vector2(0.5f, 1f);
        lensRect.Pivot = new Vector2(0.5f, 0.5f);
        lensRect.AnchoredPosition = Vector2.Zero;
        // The width is a starting value; LayoutScope replaces it while the scope is on.
        lensRect.SizeDelta = new Vector2(720f, 0f);
        var left = Image("Left", lens.Transform, null, Color.Black).GetComponent<UIRect>();
        // The pivot on the inner edge makes the bar grow outwards from the lens. As a child of the
        // lens it follows each change of width.
        left.AnchorMin = new Vector2(0f, 0f); left.AnchorMax = new Vector2(0f, 1f); left.Pivot = new Vector2(1f, 0.5f);
        left.AnchoredPosition = Vector2.Zero; left.SizeDelta = new Vector2(4000f, 0f);
        var right = Image("Right", lens.Transform, null, Color.Black).GetComponent<UIRect>();
        right.AnchorMin = new Vector2(1f, 0f); right.AnchorMax = new Vector2(1f, 1f); right.Pivot = new Vector2(0f, 0.5f);
        right.AnchoredPosition = Vector2.Zero; right.SizeDelta = new Vector2(4000f, 0f);
        // Must match _scoped, which starts false; otherwise SetScope(false) would return early and
        // leave the scope showing.
        scope.SetActive(false);
        hud.scope = scope;
        hud.scopeLens = lensRect;

        for (int i = 0; i < 4; i++)
        {
            // Created ahead of the bars, which have to lie on top of these edges.
            var shade = Image("CrosshairEdge" + i, root.Transform, null, new Color(0f, 0f, 0f, 0.55f));
            shade.GetComponent<UIRect>().SetAnchored(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4.5f, 12f), new Vector2(0.5f, 0.5f));
            hud.crosshairShadows[i] = shade;
        }
        for (int i = 0; i < 4; i++)
        {
            // The colour is read once here, so changing crosshairColor later does not recolour the
            // bars.
            var bar = Image("Crosshair" + i, root.Transform, null, hud.crosshairColor);
            bar.GetComponent<UIRect>().SetAnchored(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(2.5f, 10f), new Vector2(0.5f, 0.5f));
            hud.crosshairBars[i] = bar;
        }

        var use = Image("UseReticle", root.Transform, HudArt.Ring, new Color(1f, 0.85f, 0.3f, 0.95f));
        use.GetComponent<UIRect>().SetAnchored(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40f, 40f), new Vector2(0.5f, 0.5f));
        hud.useReticle = use;

        var textObj = new SceneObject("ItemText", root.Transform);
        // A pivot y of 0 puts the label's edge, not its middle, 34 units from the centre, clear of
        // the use reticle, which reaches 20.
        textObj.AddComponent<UIRect>().SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(0f, 34f), new Vector2(520f, 34f), new Vector2(0.5f, 0f));
        var label = textObj.AddComponent<Label>();
        label.FontSize = 24f;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Outline = true;
        label.Color = new Color(1f, 0.92f, 0.6f);
        label.Wrap = false;
        hud.itemText = label;

        var hit = Image("HitMarker", root.Transform, HudArt.Cross, Color.White);
        hit.GetComponent<UIRect>().SetAnchored(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30f, 30f), new Vector2(0.5f, 0.5f));
        hit.SceneObject.SetActive(false);
        hud.hitMarker = hit;

        return hud;
    }

    static UIImage Image(string name, Transform parent, Sprite sprite, Color color)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UIRect>();
        var img = o.AddComponent<UIImage>();
        img.Sprite = sprite;
        img.Color = color;
        img.RaycastTarget = false;
        return img;
    }
}
