using System.Numerics;

namespace Zolta.Engine;

/// <summary>
/// Places the active children in a grid of equal cells, left to right then top to bottom, in child
/// order (a level-selection page, a store list). Sizes are reference pixels. Children whose rect has
/// <see cref="UIRect.IgnoreLayout"/> set are left where they are. Applied every UI layout pass.
/// </summary>
public sealed class GridLayout : Component
{
    public Vector2 CellSize = new(100f, 100f);
    public Vector2 Spacing = new(10f, 10f);
    /// <summary>Left, top, right, bottom.</summary>
    public Vector4 Padding;
    /// <summary>Cells per row; 0 fits as many as the width allows (at least one).</summary>
    public int Columns;
    /// <summary>Centre the block of cells horizontally in the rect.</summary>
    public bool CenterHorizontally;

    /// <summary>Lays the children out for a rect this many reference pixels wide.</summary>
    public void Arrange(float width)
    {
        var t = Transform;
        int columns = Columns;
        float inner = width - Padding.X - Padding.Z;
        if (columns <= 0)
            columns = Math.Max(1, (int)MathF.Floor((inner + Spacing.X) / MathF.Max(1f, CellSize.X + Spacing.X)));
        int used = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i).SceneObject;
            if (c.ActiveSelf && c.GetComponent<UIRect>() is { IgnoreLayout: false }) used++;
        }
        int perRow = Math.Min(columns, Math.Max(1, used));
        float blockW = perRow * CellSize.X + (perRow - 1) * Spacing.X;
        float x0 = Padding.X + (CenterHorizontally ? MathF.Max(0f, (inner - blockW) * 0.5f) : 0f);
        int n = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i).SceneObject;
            if (!c.ActiveSelf) continue;
            var r = c.GetComponent<UIRect>();
            if (r == null || r.IgnoreLayout) continue;
            int col = n % columns, row = n / columns;
            r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
            r.AnchoredPosition = new Vector2(x0 + col * (CellSize.X + Spacing.X), Padding.Y + row * (CellSize.Y + Spacing.Y));
            r.SizeDelta = CellSize;
            n++;
        }
    }

    /// <summary>Lays the children out for the current size of this element.</summary>
    public void Arrange()
    {
        var r = GetComponent<UIRect>();
        Arrange(r != null ? r.Size.X : Screen.Width);
    }

    public override void OnEnable() => Arrange();
}
