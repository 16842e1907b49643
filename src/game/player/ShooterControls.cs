using Zolta.FirstPersonKit;
using Zolta.TouchControls;

namespace Zolta.Game;

/// <summary>Binds the on-screen shooter controls to the input bridge, and the desktop keys to the same buttons.</summary>
public static class ShooterControls
{
    public static void Wire(TouchHud c, InputControl input, DesktopControls desktop, DragHandeler look, SmoothLook mouseLook)
    {
        input.Joystick = c.Joystick;
        c.Fire.Bind(input.Fire_UI);
        c.Reload.Bind(input.Reload_UI);
        c.Jump.Bind(input.Jump_UI);
        c.Crouch.Bind(input.Crouch_UI);
        // Zoom flips on every call, so it is called once per press.
        c.Zoom.OnDown.AddListener(() => input.Zoom_UI(true));
        c.Grenade.Bind(input.ThrowGrenades);
        c.Switch.Bind(input.SwitchWeapon);
        c.PickUp.Bind(input.PickWeapon);

        look.touchPad = c.LookPad;
        look.MouseLook = mouseLook;

        desktop.input = input;
        desktop.touchHud = c;
        desktop.lookPad = c.LookPad;
        desktop.joystick = c.Joystick;
        desktop.fireButton = c.Fire;
        desktop.zoomButton = c.Zoom;
        desktop.reloadButton = c.Reload;
        desktop.jumpButton = c.Jump;
        desktop.crouchButton = c.Crouch;
        desktop.grenadeButton = c.Grenade;
        desktop.switchButton = c.Switch;
        desktop.pickUpButton = c.PickUp;
    }
}
