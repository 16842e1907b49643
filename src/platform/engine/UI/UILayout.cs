using System.Numerics;

namespace Zolta.Engine;

/// <summary>Resolves UI rects bottom-up on demand (the per-frame pass in <see cref="UISystem"/> goes top-down).</summary>
internal static class UILayout
{
    /// <summary>Window-pixel rect of the object and the window pixels per reference pixel inside it.</summary>
    public static void Resolve(Transform t, out Rect rect, out Vector2 scale)
    {
        var canvas = t.SceneObject.GetComponent<Canvas>();
        if (canvas != null && canvas.Enabled)
        {
            rect = canvas.PixelRect;
            scale = new Vector2(canvas.ScaleFactor);
            return;
        }
        if (t.Parent == null)
        {
            rect = new Rect(0, 0, Screen.Width, Screen.Height);
            scale = Vector2.One;
            return;
        }
        Resolve(t.Parent, out var pr, out var pk);
        var ui = t.SceneObject.GetComponent<UIRect>();
        if (ui == null) { rect = pr; scale = pk; return; }
        rect = ui.Resolve(pr, pk);
        var ls = t.LocalScale;
        scale = new Vector2(pk.X * MathF.Abs(ls.X), pk.Y * MathF.Abs(ls.Y));
    }

    /// <summary>False when a canvas group on the way up turns interaction off.</summary>
    public static bool GroupsAllowInteraction(Transform t)
    {
        for (; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup g && g.Enabled && !g.IsDestroyed)
                {
                    if (!g.Interactable) return false;
                    if (g.IgnoreParentGroups) stop = true;
                }
            }
            if (stop) return true;
        }
        return true;
    }

    /// <summary>Alpha after every canvas group above (and on) the object.</summary>
    public static float EffectiveAlpha(Transform t)
    {
        float a = 1f;
        for (; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup g && g.Enabled && !g.IsDestroyed)
                {
                    a *= g.Alpha;
                    if (g.IgnoreParentGroups) stop = true;
                }
            }
            if (stop) break;
        }
        return a;
    }

    public static Vector2 Clamp01(Vector2 v) => new(Math.Clamp(v.X, 0f, 1f), Math.Clamp(v.Y, 0f, 1f));
}
