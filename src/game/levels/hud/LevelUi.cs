/*
 * Builds the pieces of the level's HUD and panels and hands them back for the caller to fill in or
 * wire up. The simple builders forward to UiParts; the larger ones are put together from them: Box
 * is a Node with an Image, Button adds a caption and perhaps an icon, and Card adds an edge and a
 * title. New objects hang under the Transform passed in, so the caller decides what they move and
 * hide with. No state is kept besides the fixed colours and anchor points.
 */
using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>Small builders and the palette of the level's HUD and panels.</summary>
internal static class LevelUi
{
    public static readonly Color PanelDark = new(0.07f, 0.09f, 0.11f, 0.94f);
    public static readonly Color PanelEdge = new(0.98f, 0.74f, 0.18f, 1f);
    public static readonly Color Strip = new(0f, 0f, 0f, 0.5f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.62f);
    public static readonly Color Gold = new(1f, 0.8f, 0.22f, 1f);
    public static readonly Color Muted = new(0.78f, 0.8f, 0.84f, 1f);
    public static readonly Color Green = new(0.22f, 0.68f, 0.3f, 1f);
    public static readonly Color Red = new(0.86f, 0.2f, 0.16f, 1f);
    public static readonly Color Blue = new(0.18f, 0.46f, 0.8f, 1f);
    public static readonly Color Grey = new(0.3f, 0.33f, 0.38f, 1f);

    /// <summary>
    /// Anchors are fractions of the parent with y growing downwards: 0 is the top edge and 1 the
    /// foot. A positive y offset therefore moves a piece down, and pieces hung from the bottom need
    /// a negative one to move up.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0f, 0f), TopCentre = new(0.5f, 0f), TopRight = new(1f, 0f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f), BottomCentre = new(0.5f, 1f), BottomRight = new(1f, 1f);

    public static Canvas Canvas(string name, int sortOrder, Transform parent = null) => UiParts.Canvas(name, sortOrder, parent);

    public static UIRect Node(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        UiParts.Node(name, parent, anchor, position, size, pivot);

    public static UIRect Fill(string name, Transform parent) => UiParts.Fill(name, parent);

    public static UIImage Image(UIRect at, Color color, Sprite sprite = null, bool touchable = false) =>
        UiParts.Image(at, color, sprite, touchable);

    /// <summary>
    /// With no sprite given, Box falls back to "rounded", whereas Image passes the null on. The
    /// image is not touchable; a piece that must take touches has to go through Image with
    /// touchable set.
    /// </summary>
    public static UIImage Box(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, Sprite sprite = null) =>
        Image(Node(name, parent, anchor, position, size), color, sprite ?? Sprite.Named("rounded"));

    /// <summary>
    /// The label sits on a Fill of its parent, so the alignment places the text within the whole
    /// parent. The shadow is turned on here and the label returned, so a caller can still change
    /// it.
    /// </summary>
    public static Label Text(string name, Transform parent, string text, float size, TextAnchor align, Color color, bool bold = false)
    {
        var l = Fill(name, parent).SceneObject.AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Alignment = align;
        l.Color = color;
        l.Bold = bold;
        l.Shadow = true;
        return l;
    }

    public static Label Text(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize,
        TextAnchor align, Color color, bool bold = false)
    {
        var l = Text(name, parent, text, fontSize, align, color, bold);
        // The shorter overload has just made a label that fills the parent; this replaces that
        // layout with the given anchor, position and size.
        l.GetComponent<UIRect>().SetAnchored(anchor, position, size);
        return l;
    }

    /// <summary>A rounded button with a caption; the clicked operation is added by the caller.</summary>
    public static Button Button(string name, Transform parent, string caption, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        Sprite icon = null)
    {
        var rect = Node(name, parent, anchor, position, size);
        Image(rect, color, Sprite.Named("rounded"), touchable: true);
        var b = rect.SceneObject.AddComponent<Button>();
        if (icon != null)
        {
            // The icon is a square 24 less than the button's height. At height 84 it is 60 wide
            // and spans x 14 to 74, and the caption below is inset by 84 - 6 = 78, leaving 4
            // between them. A button no taller than 24 leaves no room for an icon.
            var ir = Node("Icon", rect.Transform, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(size.Y - 24f, size.Y - 24f), new Vector2(0f, 0.5f));
            Image(ir, Color.White, icon);
            var label = Text("Caption", rect.Transform, caption, 28f, TextAnchor.MiddleCenter, Color.White, bold: true);
            label.GetComponent<UIRect>().Stretch(size.Y - 6f, 0f, 8f, 0f);
        }
        else Text("Caption", rect.Transform, caption, 28f, TextAnchor.MiddleCenter, Color.White, bold: true);
        return b;
    }

    /// <summary>A full-screen dimmer that also stops touches reaching the controls underneath.</summary>
    public static SceneObject ModalRoot(string name, Transform parent)
    {
        var root = Fill(name, parent);
        Image(root, Dim, null, touchable: true);
        return root.SceneObject;
    }

    /// <summary>A dark card with a gold top edge and a title.</summary>
    public static UIRect Card(string name, Transform parent, Vector2 size, string title, Color titleColor)
    {
        var card = Node(name, parent, Centre, Vector2.Zero, size, Centre);
        // Touchable, so a tap on a blank part of the card lands on the card and not on what lies
        // behind it.
        Image(card, PanelDark, Sprite.Named("rounded"), touchable: true);
        // The edge takes titleColor, so it is gold just when the caller passes gold. It is 40
        // narrower than the card, 20 at each side, which keeps it off the rounded corners.
        var edge = Node("Edge", card.Transform, TopCentre, new Vector2(0f, 0f), new Vector2(size.X - 40f, 6f));
        Image(edge, titleColor, Sprite.Named("rounded"));
        // The title box runs from 22 to 82 below the card's top; content added by a caller should
        // start lower than that.
        Text("Title", card.Transform, TopCentre, new Vector2(0f, 22f), new Vector2(size.X - 40f, 60f), title, 46f, TextAnchor.MiddleCenter, titleColor, bold: true);
        return card;
    }
}
