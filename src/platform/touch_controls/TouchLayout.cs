using System.Numerics;
using Zolta.Engine;

namespace Zolta.TouchControls;

/// <summary>
/// Builders for a shooter's on-screen controls. Positions and sizes are reference pixels of the canvas
/// (1280×720 by default); anchors keep each control in its corner at any window size.
/// </summary>
public static class TouchLayout
{
    public static readonly Color ButtonColor = UiPalette.TouchButton;
    public static readonly Color IconColor = UiPalette.TouchIcon;
    public static readonly Color BadgeColor = UiPalette.TouchBadge;

    public static readonly Vector2 TopLeft = new(0f, 0f), TopRight = new(1f, 0f);
    public static readonly Vector2 BottomLeft = new(0f, 1f), BottomRight = new(1f, 1f);

    /// <summary>A screen-space canvas for the controls, above the HUD and below panels.</summary>
    public static Canvas CreateCanvas(string name = "TouchControls", int sortOrder = 10, Transform parent = null)
    {
        var o = new SceneObject(name, parent);
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        c.ReferenceResolution = new Vector2(1280f, 720f);
        c.MatchWidthOrHeight = 0.5f;
        return c;
    }

    public static TouchJoystick AddJoystick(Canvas canvas) => AddJoystick(canvas.Transform);

    /// <summary>
    /// Movement stick: its zone is the lower-left part of the screen, its base rests at
    /// <paramref name="home"/> from the bottom-left corner and floats to where the thumb lands.
    /// </summary>
    public static TouchJoystick AddJoystick(Transform parent, Vector2? home = null, float radius = 80f, float baseSize = 200f)
    {
        var zone = new SceneObject("Joystick", parent);
        zone.AddComponent<UIRect>().Stretch(0f, 240f, 0f, 0f);
        var zr = zone.GetComponent<UIRect>();
        zr.AnchorMin = new Vector2(0f, 0f);
        zr.AnchorMax = new Vector2(0.42f, 1f);
        var zoneImage = zone.AddComponent<UIImage>();
        zoneImage.Color = Color.Clear.WithAlpha(0.001f); // touchable, invisible
        var h = home ?? new Vector2(190f, -170f);

        var b = new SceneObject("Base", zone.Transform);
        // Anchored to the zone's bottom-left; a press re-anchors it to the zone's top-left (see the stick).
        b.AddComponent<UIRect>().SetAnchored(BottomLeft, h, new Vector2(baseSize, baseSize), new Vector2(0.5f, 0.5f));
        var bi = b.AddComponent<UIImage>();
        bi.Sprite = Sprite.Named("joystick_base");
        bi.Color = new Color(1f, 1f, 1f, 0.55f);
        bi.RaycastTarget = false;

        var k = new SceneObject("Knob", b.Transform);
        k.AddComponent<UIRect>().SetAnchored(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(baseSize * 0.42f, baseSize * 0.42f));
        var ki = k.AddComponent<UIImage>();
        ki.Sprite = Sprite.Named("joystick_knob");
        ki.Color = new Color(1f, 1f, 1f, 0.85f);
        ki.RaycastTarget = false;

        var j = zone.AddComponent<TouchJoystick>();
        j.Radius = radius;
        return j;
    }

    public static TouchPad AddLookPad(Canvas canvas) => AddLookPad(canvas.Transform);

    /// <summary>The right part of the screen below the top bar. Add it before the buttons so they sit on top.</summary>
    public static TouchPad AddLookPad(Transform parent, float leftFraction = 0.42f, float top = 90f)
    {
        var o = new SceneObject("LookPad", parent);
        var r = o.AddComponent<UIRect>().Stretch(0f, top, 0f, 0f);
        r.AnchorMin = new Vector2(leftFraction, 0f);
        var img = o.AddComponent<UIImage>();
        img.Color = Color.Clear.WithAlpha(0.001f);
        return o.AddComponent<TouchPad>();
    }

    public static TouchButton AddButton(Canvas canvas, Vector2 anchor, Vector2 position, float size, string icon, string keyHint, string label = "") =>
        AddButton(canvas.Transform, anchor, position, size, icon, keyHint, label);

    /// <summary>A round button of <paramref name="size"/> reference pixels pinned to <paramref name="anchor"/>.</summary>
    public static TouchButton AddButton(Transform parent, Vector2 anchor, Vector2 position, float size, string icon, string keyHint, string label = "")
    {
        var o = new SceneObject(string.IsNullOrEmpty(icon) ? "Button" : icon, parent);
        o.AddComponent<UIRect>().SetAnchored(anchor, position, new Vector2(size, size), new Vector2(0.5f, 0.5f));
        var bg = o.AddComponent<UIImage>();
        bg.Sprite = Sprite.Named("button_round");
        bg.Color = ButtonColor;
        var b = o.AddComponent<TouchButton>();
        b.Icon = icon ?? "";
        b.KeyHint = keyHint ?? "";
        b.Label = label ?? "";
        if (!string.IsNullOrEmpty(icon)) AddIcon(o.Transform);
        if (!string.IsNullOrEmpty(label)) AddCaption(o.Transform);
        if (!string.IsNullOrEmpty(keyHint)) AddKeyBadge(o.Transform);
        return b;
    }

    internal static UIImage AddIcon(Transform button)
    {
        var o = new SceneObject("Icon", button);
        o.AddComponent<UIRect>().Stretch().SetOffsetsFraction(0.2f);
        var i = o.AddComponent<UIImage>();
        i.Color = IconColor;
        i.PreserveAspect = true;
        i.RaycastTarget = false;
        return i;
    }

    internal static Label AddCaption(Transform button)
    {
        var o = new SceneObject("Label", button);
        var r = o.AddComponent<UIRect>();
        r.AnchorMin = new Vector2(0f, 1f);
        r.AnchorMax = new Vector2(1f, 1f);
        r.Pivot = new Vector2(0.5f, 0f);
        r.AnchoredPosition = new Vector2(0f, 2f);
        r.SizeDelta = new Vector2(40f, 22f);
        var l = o.AddComponent<Label>();
        l.FontSize = 16f;
        l.Bold = true;
        l.Alignment = TextAnchor.UpperCenter;
        l.Wrap = false;
        l.Outline = true;
        l.Color = IconColor;
        return l;
    }

    /// <summary>A dark rounded badge at the button's lower right; returns its text.</summary>
    internal static Label AddKeyBadge(Transform button)
    {
        var o = new SceneObject("KeyHint", button);
        o.AddComponent<UIRect>().SetAnchored(new Vector2(1f, 1f), new Vector2(6f, 4f), new Vector2(50f, 24f), new Vector2(1f, 1f));
        var bg = o.AddComponent<UIImage>();
        bg.Sprite = Sprite.Named("rounded");
        bg.Color = BadgeColor;
        bg.RaycastTarget = false;
        var t = new SceneObject("Text", o.Transform);
        t.AddComponent<UIRect>().Stretch(2f, 0f, 2f, 0f);
        var l = t.AddComponent<Label>();
        l.FontSize = 16f;
        l.Bold = true;
        l.Alignment = TextAnchor.MiddleCenter;
        l.Wrap = false;
        l.Color = new Color(1f, 0.93f, 0.55f, 1f);
        return l;
    }

    static UIRect SetOffsetsFraction(this UIRect r, float inset)
    {
        r.AnchorMin = new Vector2(inset, inset);
        r.AnchorMax = new Vector2(1f - inset, 1f - inset);
        r.SizeDelta = Vector2.Zero;
        r.AnchoredPosition = Vector2.Zero;
        return r;
    }

    /// <summary>
    /// The usual shooter set: stick bottom-left, look pad on the right, fire cluster bottom-right,
    /// zoom/switch/grenade above it, pause top-right, pick-up (hidden until needed) in the middle right.
    /// </summary>
    public static TouchHud AddShooterControls(Canvas canvas)
    {
        var p = canvas.Transform;
        var hud = new TouchHud { Canvas = canvas };
        hud.LookPad = AddLookPad(p);
        hud.Joystick = AddJoystick(p);
        hud.Fire = AddButton(p, BottomRight, new Vector2(-150f, -140f), 150f, "icon_fire", "LMB");
        hud.Jump = AddButton(p, BottomRight, new Vector2(-300f, -80f), 96f, "icon_jump", "Space");
        hud.Crouch = AddButton(p, BottomRight, new Vector2(-420f, -70f), 86f, "icon_crouch", "C");
        hud.Reload = AddButton(p, BottomRight, new Vector2(-290f, -210f), 86f, "icon_reload", "R");
        hud.Zoom = AddButton(p, BottomRight, new Vector2(-100f, -330f), 96f, "icon_zoom", "RMB");
        hud.Grenade = AddButton(p, BottomRight, new Vector2(-225f, -330f), 86f, "icon_grenade", "G");
        hud.Switch = AddButton(p, BottomRight, new Vector2(-60f, -450f), 80f, "icon_switch", "Q");
        hud.PickUp = AddButton(p, new Vector2(0.62f, 0.5f), Vector2.Zero, 110f, "icon_pickup", "E", "PICK UP");
        hud.Pause = AddButton(p, TopRight, new Vector2(-60f, 60f), 76f, "icon_pause", "Esc");
        return hud;
    }
}

/// <summary>The controls made by <see cref="TouchLayout.AddShooterControls"/>.</summary>
public sealed class TouchHud
{
    public Canvas Canvas;
    public TouchJoystick Joystick;
    public TouchPad LookPad;
    public TouchButton Fire, Jump, Crouch, Reload, Zoom, Grenade, Switch, PickUp, Pause;
}
