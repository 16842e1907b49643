/*
 * Builds scene objects for UI tests in layers: Element makes an object with a placed rect, Image
 * adds a picture to it, and MakeButton adds a picture, a Button and optional logging. The Devices
 * property gives access to the simulated input, so a runtime must be current when it is read.
 */
using System.Numerics;
using Zolta.Engine;

namespace Zolta.Tests.Engine;

/// <summary>Small builders for UI fixtures: elements are placed by their top-left corner in reference pixels.</summary>
static class UITestKit
{
    public static Canvas MakeCanvas(string name = "canvas", int sortOrder = 0, float match = 0.5f)
    {
        var c = new SceneObject(name).AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        c.MatchWidthOrHeight = match;
        return c;
    }

    public static SceneObject Element(Component parent, string name, float x, float y, float w, float h) =>
        Element(parent.Transform, name, x, y, w, h);

    public static SceneObject Element(Transform parent, string name, float x, float y, float w, float h)
    {
        var o = new SceneObject(name, parent);
        // The position is measured from the parent's top-left corner, so a child at (0,0) starts
        // at its parent's corner.
        o.AddComponent<UIRect>().SetAnchored(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return o;
    }

    public static UIImage Image(Component parent, string name, float x, float y, float w, float h)
    {
        var o = Element(parent, name, x, y, w, h);
        return o.AddComponent<UIImage>();
    }

    public static Button MakeButton(Component parent, string name, float x, float y, float w, float h, List<string> log = null)
    {
        var o = Element(parent, name, x, y, w, h);
        o.AddComponent<UIImage>();
        var b = o.AddComponent<Button>();
        // Without a log the button starts with no listeners from here, which tests that count
        // listeners rely on. With one, buttons can share the list and their events stay in order.
        if (log != null)
        {
            b.OnClick.AddListener(() => log.Add($"click {name}"));
            b.OnPress.AddListener(() => log.Add($"press {name}"));
            b.OnRelease.AddListener(() => log.Add($"release {name}"));
        }
        return b;
    }

    /// <summary>
    /// Looked up on each use and not cached, so it follows whichever runtime is current.
    /// </summary>
    public static InputSystem Devices => Runtime.Current.GetSystem<InputSystem>();
}
