/*
 * Builds the menu's interface pieces in code, so that screens share one palette, one label style
 * and one way of anchoring. The lower helpers pass through to UiParts to make nodes, fills and
 * images; buttons, bars, badges and pop-ups are composed from those. Builders return the part the
 * caller still has to work with, such as a button to bind, a label to update or a card to fill. No
 * state is kept beyond the constant colours and anchors.
 */
using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>Builders and palette of the menu screens, the store and the loading screens.</summary>
internal static class MenuUi
{
    public static readonly Color Panel = new(0.07f, 0.09f, 0.1f, 0.92f);
    public static readonly Color PanelLight = new(0.14f, 0.17f, 0.19f, 0.96f);
    public static readonly Color Gold = new(1f, 0.76f, 0.2f, 1f);
    public static readonly Color GoldDark = new(0.78f, 0.52f, 0.08f, 1f);
    public static readonly Color Olive = new(0.33f, 0.4f, 0.22f, 1f);
    public static readonly Color Dark = new(0.2f, 0.23f, 0.26f, 1f);
    public static readonly Color Red = new(0.78f, 0.2f, 0.16f, 1f);
    public static readonly Color Green = new(0.24f, 0.62f, 0.3f, 1f);
    public static readonly Color Blue = new(0.2f, 0.45f, 0.78f, 1f);
    public static readonly Color Muted = new(0.76f, 0.79f, 0.8f, 1f);
    /// <summary>
    /// Backing of Modal: black at 0.66 opacity lets about a third of the screen behind it show
    /// through.
    /// </summary>
    public static readonly Color Dim = new(0f, 0f, 0f, 0.66f);

    /// <summary>
    /// Anchors are fractions of the parent, X from left to right and Y from top to bottom, so Y = 1
    /// is the bottom edge. Positive Y offsets therefore move down.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0f, 0f), TopCentre = new(0.5f, 0f), TopRight = new(1f, 0f);
    public static readonly Vector2 MiddleLeft = new(0f, 0.5f), Centre = new(0.5f, 0.5f), MiddleRight = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f), BottomCentre = new(0.5f, 1f), BottomRight = new(1f, 1f);

    public static Canvas Canvas(string name, int sortOrder, Transform parent = null) => UiParts.Canvas(name, sortOrder, parent);

    public static UIRect Node(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        UiParts.Node(name, parent, anchor, position, size, pivot);

    public static UIRect Fill(string name, Transform parent, float left = 0f, float top = 0f, float right = 0f, float bottom = 0f) =>
        UiParts.Fill(name, parent, left, top, right, bottom);

    /// <summary>
    /// Decorations leave touchable off; buttons and pop-up layers turn it on because their image is
    /// what receives the touch.
    /// </summary>
    public static UIImage Image(UIRect at, Color color, Sprite sprite = null, bool touchable = false) =>
        UiParts.Image(at, color, sprite, touchable);

    /// <summary>
    /// Passing null for sprite skips the lookup and gives an image without one; leaving it out
    /// gives the "panel" sprite.
    /// </summary>
    public static UIImage Box(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, string sprite = "panel") =>
        Image(Node(name, parent, anchor, position, size), color, sprite == null ? null : Sprite.Named(sprite));

    public static UIImage Icon(string name, Transform parent, string sprite, Vector2 anchor, Vector2 position, float size, Color? color = null) =>
        Image(Node(name, parent, anchor, position, new Vector2(size, size)), color ?? Color.White, Sprite.Named(sprite));

    public static Label Text(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize,
        TextAnchor align, Color color, bool bold = false)
    {
        var l = Node(name, parent, anchor, position, size).SceneObject.AddComponent<Label>();
        Style(l, text, fontSize, align, color, bold);
        return l;
    }

    /// <summary>
    /// Unlike Text, the label takes its size from the parent. The caller can still inset it
    /// afterwards, as Button does to make room for an icon.
    /// </summary>
    public static Label FillText(string name, Transform parent, string text, float fontSize, TextAnchor align, Color color, bool bold = false)
    {
        var l = Fill(name, parent).SceneObject.AddComponent<Label>();
        Style(l, text, fontSize, align, color, bold);
        return l;
    }

    /// <summary>
    /// Shared by both label builders, so a change here, such as the shadow that is always on,
    /// reaches every label they make.
    /// </summary>
    static void Style(Label l, string text, float fontSize, TextAnchor align, Color color, bool bold)
    {
        l.Text = text;
        l.FontSize = fontSize;
        l.Alignment = align;
        l.Color = color;
        l.Bold = bold;
        l.Shadow = true;
    }

    /// <summary>A button with a caption and, optionally, an icon at its left; the caller adds the operation.</summary>
    public static Button Button(string name, Transform parent, string caption, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        string icon = null, float fontSize = 28f, Color? textColor = null)
    {
        var rect = Node(name, parent, anchor, position, size);
        // The touchable image and the Button component sit on the same object, so the coloured
        // plate is the touch area.
        Image(rect, color, Sprite.Named("button"), touchable: true);
        var b = rect.SceneObject.AddComponent<Button>();
        var tc = textColor ?? Color.White;
        if (icon != null)
        {
            // The icon is 22 less than the button's height but at most 48: a height of 60 gives
            // 38, a height of 90 gives 48. Buttons with an icon must be taller than 22, or the
            // size drops to zero or below.
            float s = MathF.Min(size.Y - 22f, 48f);
            Image(Node("Icon", rect.Transform, MiddleLeft, new Vector2(18f, 0f), new Vector2(s, s)), tc, Sprite.Named(icon));
            var label = FillText("Caption", rect.Transform, caption, fontSize, TextAnchor.MiddleCenter, tc, bold: true);
            // Insets the caption past the icon, so it is centred in the space that remains and not
            // in the whole button. With a 48 icon the left inset is 66.
            label.GetComponent<UIRect>().Stretch(s + 18f, 0f, 10f, 0f);
        }
        else FillText("Caption", rect.Transform, caption, fontSize, TextAnchor.MiddleCenter, tc, bold: true);
        return b;
    }

    /// <summary>A round icon button (settings, back, close).</summary>
    public static Button RoundButton(string name, Transform parent, string icon, Color color, Vector2 anchor, Vector2 position, float size = 76f)
    {
        var rect = Node(name, parent, anchor, position, new Vector2(size, size));
        Image(rect, color, Sprite.Named("circle"), touchable: true);
        var b = rect.SceneObject.AddComponent<Button>();
        // The icon takes 56% of the diameter, about 43 at the default size of 76, which leaves a
        // ring of the button's colour around it.
        Image(Node("Icon", rect.Transform, Centre, Vector2.Zero, new Vector2(size * 0.56f, size * 0.56f)), Color.White, Sprite.Named(icon));
        return b;
    }

    /// <summary>A full-screen screen of the menu: a canvas group that starts hidden and inert.</summary>
    public static CanvasGroup Screen(string name, Transform parent)
    {
        // The object's name is the key by which UIManager.OpenMenu finds a screen, so it must
        // match the name used there exactly.
        var rect = Fill(name, parent);
        var g = rect.SceneObject.AddComponent<CanvasGroup>();
        // Transparency alone would leave an unseen screen able to catch touches, so all three are
        // switched off. UIManager raises them again when the screen is opened.
        g.Alpha = 0f;
        g.Interactable = false;
        g.BlocksRaycasts = false;
        return g;
    }

    /// <summary>A band across the top of its parent, <paramref name="height"/> reference pixels tall.</summary>
    public static UIRect TopStrip(string name, Transform parent, float height, float top = 0f)
    {
        var r = new SceneObject(name, parent).AddComponent<UIRect>();
        // The anchors span the parent's full width but meet at its top edge. That makes a
        // SizeDelta X of 0 mean exactly as wide as the parent, while Y is the real height. The
        // pivot at the top makes the top argument the distance down to the strip's upper edge.
        r.AnchorMin = new Vector2(0f, 0f);
        r.AnchorMax = new Vector2(1f, 0f);
        r.Pivot = new Vector2(0.5f, 0f);
        r.AnchoredPosition = new Vector2(0f, top);
        r.SizeDelta = new Vector2(0f, height);
        return r;
    }

    /// <summary>A screen's top bar: a back button at the left and the title.</summary>
    public static Button TopBar(Transform screen, string title)
    {
        var bar = TopStrip("Top Bar", screen, 96f);
        Image(bar, new Color(0f, 0f, 0f, 0.6f));
        Image(TopStrip("Edge", bar.Transform, 4f, 92f), Gold);
        var back = RoundButton("Back Button", bar.Transform, "icon_back", Dark, MiddleLeft, new Vector2(24f, 0f), 68f);
        Text("Title", bar.Transform, Centre, Vector2.Zero, new Vector2(700f, 80f), title, 44f, TextAnchor.MiddleCenter, Gold, bold: true)
            .Outline = true;
        // The button has no operation yet; the caller binds it.
        return back;
    }

    /// <summary>A coin and a number at the top-right of a screen.</summary>
    public static Label CashBadge(Transform parent, Vector2 anchor, Vector2 position)
    {
        var pill = Box("Cash Badge", parent, anchor, position, new Vector2(230f, 60f), new Color(0f, 0f, 0f, 0.6f), "pill");
        Icon("Coin", pill.Transform, "icon_cash", MiddleLeft, new Vector2(10f, 0f), 44f, Gold);
        // The number starts at 62, clear of the coin that covers 10 to 54, and its 160 width ends
        // inside the 230 pill. The "0" stays until the caller writes the amount to the returned
        // label.
        var l = Text("Cash", pill.Transform, MiddleLeft, new Vector2(62f, 0f), new Vector2(160f, 56f), "0", 32f, TextAnchor.MiddleLeft, Color.White, bold: true);
        return l;
    }

    /// <summary>A dimmed full-screen layer that swallows touches, with a card in the middle.</summary>
    public static UIRect Modal(string name, Transform parent, Vector2 cardSize, string title, out SceneObject root)
    {
        var r = Fill(name, parent);
        Image(r, Dim, null, touchable: true);
        // Two results with different uses: root is the whole layer, which the caller switches on
        // and off, and the returned card is the parent for content. The layer is left active, so a
        // pop-up that should start closed must be hidden by the caller.
        root = r.SceneObject;
        var card = Node("Card", r.Transform, Centre, Vector2.Zero, cardSize);
        // The card is touchable as well, so a touch on its empty area lands on the card and not on
        // the dim layer behind.
        Image(card, Panel, Sprite.Named("panel"), touchable: true);
        // 60 narrower than the card, which leaves 30 free at each end of the centred line.
        Box("Edge", card.Transform, TopCentre, new Vector2(0f, 0f), new Vector2(cardSize.X - 60f, 6f), Gold, "pill");
        Text("Title", card.Transform, TopCentre, new Vector2(0f, 24f), new Vector2(cardSize.X - 40f, 60f), title, 42f, TextAnchor.MiddleCenter, Gold, bold: true);
        return card;
    }
}
