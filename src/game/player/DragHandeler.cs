using System.Numerics;
using Zolta.Engine;
using Zolta.FirstPersonKit;
using Zolta.TouchControls;

namespace Zolta.Game;

/// <summary>Turns the view only while a finger drags on the look pad, by the pad's movement each frame.</summary>
[RunOrder(FrameOrder.InputBridge)]
public sealed class DragHandeler : Component
{
    public TouchPad touchPad;
    public SmoothLook MouseLook;
    public Vector2 PointerPosition = Vector2.Zero;

    public override void Update()
    {
        if (!touchPad.IsAlive() || !touchPad.Enabled) return;
        bool dragging = touchPad.IsDragging;
        PointerPosition = dragging ? new Vector2(touchPad.HorizontalValue, touchPad.VerticalValue) : Vector2.Zero;
        if (!MouseLook.IsAlive()) return;
        MouseLook.aimAllowed = dragging;
        MouseLook.SetPointer(PointerPosition);
    }
}
