using System.Numerics;
using Zolta.Engine;
using Zolta.FirstPersonKit;
using Zolta.TouchControls;

namespace Zolta.Game;

/// <summary>
/// Where the on-screen controls become player input: the buttons latch their states here, and each frame
/// the latched states and the movement joystick are turned into the kit's request record. Also owns the
/// slow-motion window of the last kill (measured in real time) and the pick-up panel.
/// </summary>
[RunOrder(FrameOrder.InputBridge)]
public class InputControl : FpsInput, IPickUpPrompt
{
    public FpsPlayer playerComponent;
    public AutoShootScript autoShoot;
    public SceneObject SliderZoom;

    public TouchJoystick Joystick;
    public bool canSlowMotion;
    public float slowMotionTime;
    public bool canFire;
    public bool canJump;
    public bool canCrouch;
    public bool canZoom;
    public bool canReload;
    public SceneObject ItemPickUpObj;
    public Label ItemInfoTxt;

    public override void Start()
    {
        playerComponent = GetComponent<FpsPlayer>();
    }

    public override void Update()
    {
        if (!playerComponent.IsAlive() || playerComponent.restarting)
        {
            fireHold = false;
            crouchHold = false;
            return;
        }

        if (canSlowMotion && Time.RealTimeSinceStartup > slowMotionTime)
        {
            canSlowMotion = false;
            bulletTimePress = false;
            if (GameManager.instance.IsAlive()) GameManager.instance.CheckGameStatus();
            else Log.Error("InputControl: the slow-motion window closed with no GameManager in the scene");
        }

        moveXButton = leftHold && !rightHold ? -1f : rightHold && !leftHold ? 1f : 0f;
        moveYButton = forwardHold && !backHold ? 1f : backHold && !forwardHold ? -1f : 0f;

        var raw = Joystick.IsAlive() ? new Vector2(Joystick.HorizontalValue, Joystick.VerticalValue) : Vector2.Zero;
        float length = raw.Length();
        moveInput = length < deadzone ? Vector2.Zero : raw / length * ((length - deadzone) / (1f - deadzone));

        fireHold = canFire;
        jumpPress = canJump;
        crouchHold = canCrouch;

        moveX = moveXButton + moveInput.X;
        moveY = moveYButton + moveInput.Y;

        sprintHold = raw.Y >= 0.75f || raw.Y <= -0.75f;
        reloadPress = canReload;
    }

    // ---- on-screen controls ----

    public void Fire_UI(bool fire) => canFire = fire;
    public void Jump_UI(bool jump) => canJump = jump;
    public void Crouch_UI(bool crouch) => canCrouch = crouch;

    /// <summary>Every call flips the zoom request, whatever the argument: the zoom control calls it once per tap.</summary>
    public void Zoom_UI(bool zoom)
    {
        canZoom = zoom;
        zoomHold = !zoomHold;
    }

    public void Reload_UI(bool reload) => canReload = reload;
    public void ThrowGrenades(bool value) => grenadeHold = value;
    public void SwitchWeapon(bool value) => selectNextPress = value;

    public void PickWeapon(bool value)
    {
        usePress = value;
        useHold = value;
    }

    public void fireOnFunc() => canFire = true;

    // ---- game code ----

    public void enableJoystick(bool enable)
    {
        if (!Joystick.IsAlive()) { Log.Error("InputControl: no movement joystick to switch"); return; }
        Joystick.Activated = enable;
        Joystick.Enabled = enable;
    }

    /// <summary>Opens (or moves the end of) the slow-motion window: bullet time for forTime real seconds, then a status check.</summary>
    public void allowSlomoEffetct(bool allow, float forTime)
    {
        if (!allow)
        {
            // Closing the window early drops bullet time without a status check.
            canSlowMotion = false;
            bulletTimePress = false;
            return;
        }
        canSlowMotion = true;
        slowMotionTime = Time.RealTimeSinceStartup + forTime;
        bulletTimePress = true;
    }

    public void ShowPickUpControls(bool canShow, string itemInfo)
    {
        if (ItemInfoTxt != null) ItemInfoTxt.Text = itemInfo;
        ItemPickUpObj?.SetActive(canShow);
    }
}
