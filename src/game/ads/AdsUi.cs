/*
 * Builds interface objects in code; each call creates a new scene object, under the given parent
 * if there is one, and returns that object or the component the caller goes on to adjust. Node is
 * the base step: Image and Text each add their component to its object, and Button combines an
 * image, a click component and a caption. Image and Text leave placement to the caller, while
 * Button sets its own rectangle.
 */
using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>Small builders for the ad screens' UI: nodes, panels, text and buttons.</summary>
internal static class AdsUi
{
    public static readonly Color Panel = new(0.11f, 0.12f, 0.15f, 0.97f);
    public static readonly Color Accent = new(0.98f, 0.72f, 0.16f);
    public static readonly Color Muted = new(0.72f, 0.75f, 0.8f);
    public static readonly Color ButtonDark = new(0.26f, 0.28f, 0.33f);

    public static SceneObject Canvas(string name, int sortOrder, Transform parent = null)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        o.AddComponent<UIRect>().Stretch();
        return o;
    }

    public static UIRect Node(string name, Transform parent)
    {
        var o = new SceneObject(name, parent);
        return o.AddComponent<UIRect>();
    }

    public static UIImage Image(string name, Transform parent, Color color, string sprite = null)
    {
        var img = Node(name, parent).SceneObject.AddComponent<UIImage>();
        img.Color = color;
        // With no sprite name the component keeps the sprite it started with and only takes the
        // colour.
        if (sprite != null) img.Sprite = Sprite.Named(sprite);
        return img;
    }

    public static Label Text(string name, Transform parent, string text, float size, TextAnchor align, Color color, bool bold = false)
    {
        var l = Node(name, parent).SceneObject.AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Alignment = align;
        l.Color = color;
        l.Bold = bold;
        return l;
    }

    public static Button Button(string name, Transform parent, string caption, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var img = Image(name, parent, color, "rounded");
        img.GetComponent<UIRect>().SetAnchored(anchor, position, size);
        var b = img.SceneObject.AddComponent<Button>();
        var label = Text("Caption", img.Transform, caption, 26f, TextAnchor.MiddleCenter, Color.White, bold: true);
        // The caption is a child stretched over the image, so it follows the button's size.
        label.GetComponent<UIRect>().Stretch();
        return b;
    }
}
