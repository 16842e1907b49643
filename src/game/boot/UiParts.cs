/*
 * Builds UI objects in code, each helper returning the component it added so that calls nest.
 * Canvas makes the surface, Node or Fill a rect under it, and Image draws on such a rect.
 */
using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>The UI building blocks the level HUD and the menus share: canvases at the game's reference size, rects and images.</summary>
internal static class UiParts
{
    public static Canvas Canvas(string name, int sortOrder, Transform parent = null)
    {
        var o = new SceneObject(name, parent);
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        c.ReferenceResolution = new Vector2(1280f, 720f);
        c.MatchWidthOrHeight = 0.5f;
        o.AddComponent<UIRect>().Stretch();
        return c;
    }

    public static UIRect Node(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        new SceneObject(name, parent).AddComponent<UIRect>().SetAnchored(anchor, position, size, pivot);

    /// <summary>
    /// The four numbers are passed to Stretch as edge values, unlike Node's anchor and size; left
    /// at zero, they add no margin.
    /// </summary>
    public static UIRect Fill(string name, Transform parent, float left = 0f, float top = 0f, float right = 0f, float bottom = 0f) =>
        new SceneObject(name, parent).AddComponent<UIRect>().Stretch(left, top, right, bottom);

    /// <summary>
    /// The image goes on the rect's own object, not on a child. Raycasts are off unless asked for,
    /// so decoration does not catch touches.
    /// </summary>
    public static UIImage Image(UIRect at, Color color, Sprite sprite = null, bool touchable = false)
    {
        var img = at.SceneObject.AddComponent<UIImage>();
        img.Color = color;
        img.Sprite = sprite;
        img.RaycastTarget = touchable;
        return img;
    }
}
