/*
 * Moves its own rectangle onto the button of menu.currentLevel by copying the button's anchors,
 * pivot and position, with 14 added to width and height. The copy is made when the level changes,
 * not every frame, and it fits only if frame and button share a parent.
 */
using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>Keeps a frame over the button of the level shown in the briefing.</summary>
public sealed class LevelSelectHighlight : Component
{
    public UIManager menu;
    UIRect _rect;
    int _at = -1;

    public override void Start() => _rect = GetComponent<UIRect>();

    public override void LateUpdate()
    {
        if (!menu.IsAlive() || _rect == null) return;
        int level = menu.currentLevel;
        if (level == _at) return;
        // Stored before the range check, so an index without a button is tried once and the frame
        // stays where it was.
        _at = level;
        var buttons = menu.LevelButtons;
        if (level < 0 || level >= buttons.Count || buttons[level] == null) return;
        var target = buttons[level].GetComponent<UIRect>();
        _rect.AnchorMin = target.AnchorMin;
        _rect.AnchorMax = target.AnchorMax;
        _rect.Pivot = target.Pivot;
        _rect.AnchoredPosition = target.AnchoredPosition;
        _rect.SizeDelta = target.SizeDelta + new Vector2(14f, 14f);
    }
}
