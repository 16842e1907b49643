using System.Numerics;
using Zolta.Engine;
using Zolta.TouchControls;

namespace Zolta.Game;

/// <summary>
/// Drives the menus from a gamepad: the d-pad or the left stick moves a highlighted focus to the nearest
/// control in that direction, A presses it (left and right move a focused slider), B goes back. Only
/// controls a finger could reach now count (visible, interactable, not covered by a pop-up). Idle while
/// play holds the pointer.
/// </summary>
public sealed class PadNavigator : Component
{
    public const float StickThreshold = 0.5f;
    public const float RepeatDelay = 0.4f, RepeatEvery = 0.16f;

    /// <summary>What B does when no Options screen is open (the menu's back, the pause's resume).</summary>
    public Action back;

    [NoCopy] Selectable _focus;
    [NoCopy] TouchButton _heldTouch;
    [NoCopy] Vector2 _lastDir;
    [NoCopy] float _repeatAt;
    [NoCopy] UIImage _ring;
    [NoCopy] Canvas _canvas;
    [NoCopy] readonly List<Selectable> _candidates = new();

    public Selectable Focus => _focus.IsAlive() && Reachable(_focus) ? _focus : null;

    public override void Start()
    {
        var o = new SceneObject("PadFocus");
        _canvas = o.AddComponent<Canvas>();
        _canvas.SortOrder = 200;
        _canvas.ReferenceResolution = Vector2.Zero;
        var ring = new SceneObject("Ring", o.Transform);
        ring.AddComponent<UIRect>().SetAnchored(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        _ring = ring.AddComponent<UIImage>();
        _ring.Sprite = Sprite.Named("rounded_outline");
        _ring.Color = Zolta.Content.UiPalette.Gold;
        _ring.RaycastTarget = false;
        ring.SetActive(false);
    }

    public override void Update()
    {
        if (!Input.GamepadConnected || Input.PointerLocked)
        {
            Release();
            ShowRing(null);
            return;
        }
        var dir = Direction();
        if (dir != Vector2.Zero)
        {
            var f = Focus;
            if (f is Slider s && dir.Y == 0f) Nudge(s, dir.X);
            else Move(dir);
        }
        if (Input.GetGamepadButtonDown(GamepadButton.South)) Press();
        if (!Input.GetGamepadButton(GamepadButton.South)) Release();
        if (Input.GetGamepadButtonDown(GamepadButton.East) && !OptionsScreen.TookKeys)
        {
            try { back?.Invoke(); } catch (Exception e) { Log.Exception("pad back", e); }
        }
        ShowRing(Focus);
    }

    /// <summary>A new push of the d-pad or stick this frame (held, it repeats), as (x, y) with y up.</summary>
    Vector2 Direction()
    {
        var d = Vector2.Zero;
        if (Input.GetGamepadButton(GamepadButton.DpadLeft)) d.X -= 1f;
        if (Input.GetGamepadButton(GamepadButton.DpadRight)) d.X += 1f;
        if (Input.GetGamepadButton(GamepadButton.DpadUp)) d.Y += 1f;
        if (Input.GetGamepadButton(GamepadButton.DpadDown)) d.Y -= 1f;
        var stick = new Vector2(Input.GetGamepadAxis(GamepadAxis.LeftX), Input.GetGamepadAxis(GamepadAxis.LeftY));
        if (d == Vector2.Zero && stick.Length() > StickThreshold)
            d = MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f) : new Vector2(0f, MathF.Sign(stick.Y));
        if (d.X != 0f && d.Y != 0f) d.Y = 0f;
        float now = Time.RealTimeSinceStartup;
        if (d == Vector2.Zero) { _lastDir = d; return d; }
        if (d != _lastDir)
        {
            _lastDir = d;
            _repeatAt = now + RepeatDelay;
            return d;
        }
        if (now < _repeatAt) return Vector2.Zero;
        _repeatAt = now + RepeatEvery;
        return d;
    }

    /// <summary>Moves the focus to the nearest reachable control the way <paramref name="dir"/> points (y up).</summary>
    public void Move(Vector2 dir)
    {
        Collect();
        if (_candidates.Count == 0) { _focus = null; return; }
        var from = Focus;
        if (from == null)
        {
            _focus = First();
            return;
        }
        var c = Centre(from);
        var screenDir = new Vector2(dir.X, -dir.Y);
        Selectable best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var s = _candidates[i];
            if (ReferenceEquals(s, from)) continue;
            var d = Centre(s) - c;
            float along = Vector2.Dot(d, screenDir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * screenDir.Y - d.Y * screenDir.X);
            float score = along + across * 2.5f;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        if (best != null) _focus = best;
    }

    Selectable First()
    {
        Selectable best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var p = Centre(_candidates[i]);
            float score = p.Y * 4f + p.X;
            if (score < bestScore) { bestScore = score; best = _candidates[i]; }
        }
        return best;
    }

    /// <summary>Presses the focused control as a finger would (no focus yet: focuses the first one).</summary>
    public void Press()
    {
        var f = Focus;
        if (f == null) { Move(new Vector2(0f, -1f)); return; }
        switch (f)
        {
            case Button b: b.OnClick.Invoke(); break;
            case TouchButton t:
                t.PressFromKey(true);
                _heldTouch = t;
                break;
            case Toggle g: g.IsOn = !g.IsOn; break;
        }
    }

    void Release()
    {
        if (_heldTouch == null) return;
        var t = _heldTouch;
        _heldTouch = null;
        if (t.IsAlive()) t.PressFromKey(false);
    }

    static void Nudge(Slider s, float sign)
    {
        float step = (s.MaxValue - s.MinValue) / 20f;
        s.Value = Math.Clamp(s.Value + sign * step, s.MinValue, s.MaxValue);
    }

    void Collect()
    {
        _candidates.Clear();
        var all = SceneObject.FindAll<Selectable>();
        for (int i = 0; i < all.Length; i++)
            if (Reachable(all[i])) _candidates.Add(all[i]);
    }

    /// <summary>Shown, interactable and the top thing under its own centre (not behind a pop-up).</summary>
    static bool Reachable(Selectable s)
    {
        if (!s.IsActiveAndEnabled || !s.IsInteractable()) return false;
        var rect = s.SceneObject.GetComponent<UIRect>();
        if (rect == null) return false;
        var r = rect.ScreenRect;
        if (r.Width <= 1f || r.Height <= 1f) return false;
        var hit = UISystem.HitTest(r.Center);
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (ReferenceEquals(t, s.Transform)) return true;
        return false;
    }

    static Vector2 Centre(Selectable s) => s.SceneObject.GetComponent<UIRect>().ScreenRect.Center;

    void ShowRing(Selectable f)
    {
        if (_ring == null) return;
        var o = _ring.SceneObject;
        if (f == null)
        {
            if (o.ActiveSelf) o.SetActive(false);
            return;
        }
        if (!o.ActiveSelf) o.SetActive(true);
        var r = f.SceneObject.GetComponent<UIRect>().ScreenRect;
        float k = _canvas.ScaleFactor > 0f ? _canvas.ScaleFactor : 1f;
        var rt = _ring.GetComponent<UIRect>();
        rt.AnchoredPosition = new Vector2(r.X - 6f, r.Y - 6f) / k;
        rt.SizeDelta = new Vector2(r.Width + 12f, r.Height + 12f) / k;
    }
}
