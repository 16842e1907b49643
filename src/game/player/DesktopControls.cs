using System.Numerics;
using Zolta.Engine;
using Zolta.TouchControls;

namespace Zolta.Game;

/// <summary>
/// Keyboard, mouse and gamepad for the desktop. They reach the game only the way touches do: WASD sets
/// the directional holds of the input bridge, the left stick pushes the movement joystick, the mouse
/// (pointer locked during play) and the right stick feed the look pad, and keys press the on-screen
/// buttons, which call the same bridge operations as a finger would.
/// </summary>
[RunOrder(FrameOrder.DeviceInput)]
public sealed class DesktopControls : Component
{
    public enum Control { Fire, Zoom, Reload, Jump, Crouch, Grenade, Switch, PickUp }
    const int ControlCount = 8;

    public InputControl input;
    public GameplayController controller;
    public TouchPad lookPad;
    public TouchJoystick joystick;
    public TouchButton fireButton, zoomButton, reloadButton, jumpButton, crouchButton, grenadeButton, switchButton, pickUpButton;
    /// <summary>While any of these is open the pointer is free for the UI and play keys are let go.</summary>
    public SceneObject[] modalPanels = Array.Empty<SceneObject>();
    /// <summary>Panels that end the level: pausing is not offered over them.</summary>
    public SceneObject[] resultPanels = Array.Empty<SceneObject>();
    /// <summary>Look units per mouse pixel.</summary>
    public float mouseSensitivity = 0.35f;
    /// <summary>Look units per second at full right-stick deflection.</summary>
    public float stickLookSpeed = 600f;
    public float stickDeadZone = 0.15f;
    public bool lockPointer = true;

    bool[] _held = new bool[ControlCount];
    [NoCopy] int _wheelFrames;
    [NoCopy] int _lockedFrames;

    public bool InPlay { get; private set; }

    public override void Start()
    {
        if (!input.IsAlive()) input = SceneObject.FindFirst<InputControl>();
        if (!controller.IsAlive()) controller = SceneObject.FindFirst<GameplayController>();
    }

    public override void Update()
    {
        if (!input.IsAlive()) return;
        // An ad card takes the pointer: locking it again would cancel the click on its close button.
        InPlay = !AnyActive(modalPanels) && Time.TimeScale > 0f && !Zolta.AdsSdk.Mediation.IsAdShowing;
        if (lockPointer && Input.PointerLocked != InPlay) Input.PointerLocked = InPlay;
        _lockedFrames = Input.PointerLocked ? _lockedFrames + 1 : 0;

        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Back) || Input.GetGamepadButtonDown(GamepadButton.Start))
            TogglePause();

        if (!InPlay)
        {
            ReleaseAll();
            return;
        }
        Move();
        Look();
        Buttons();
    }

    public override void OnDisable()
    {
        ReleaseAll();
        if (lockPointer && Runtime.Current != null) Input.PointerLocked = false;
    }

    void TogglePause()
    {
        if (!controller.IsAlive() || AnyActive(resultPanels)) return;
        controller.GamePause();
    }

    void Move()
    {
        // Where the stick is switched off (sniper levels) the keys do not walk either.
        if (joystick.IsAlive() && (!joystick.Activated || !joystick.Enabled))
        {
            input.forwardHold = input.backHold = input.leftHold = input.rightHold = false;
            return;
        }
        bool sprint = Input.GetKey(Key.Shift) && Input.GetKey(Key.W);
        input.forwardHold = Input.GetKey(Key.W) && !sprint;
        input.backHold = Input.GetKey(Key.S);
        input.leftHold = Input.GetKey(Key.A);
        input.rightHold = Input.GetKey(Key.D);
        if (!joystick.IsAlive()) return;
        var stick = new Vector2(Input.GetGamepadAxis(GamepadAxis.LeftX), Input.GetGamepadAxis(GamepadAxis.LeftY));
        // Sprinting is a full forward push of the stick, as on the touch screen.
        if (sprint) stick.Y = 1f;
        if (stick != Vector2.Zero) joystick.SetExternalAxis(stick);
    }

    void Look()
    {
        if (!lookPad.IsAlive()) return;
        var look = Vector2.Zero;
        // Locking the cursor recentres it; that jump is not the player's hand.
        if (Input.PointerLocked && _lockedFrames > 2)
        {
            var d = Input.MouseDelta;
            look += new Vector2(d.X, -d.Y) * mouseSensitivity;
        }
        var stick = new Vector2(Input.GetGamepadAxis(GamepadAxis.RightX), Input.GetGamepadAxis(GamepadAxis.RightY));
        if (stick.Length() > stickDeadZone) look += stick * (stickLookSpeed * Time.UnscaledDeltaTime);
        if (look != Vector2.Zero) lookPad.AddExternalDelta(look);
    }

    void Buttons()
    {
        bool mouse = Input.PointerLocked;
        if (Input.MouseWheel != 0f) _wheelFrames = 2; // long enough for the weapon list to see the press
        else if (_wheelFrames > 0) _wheelFrames--;
        Set(Control.Fire, (mouse && Input.GetMouseButton(0)) || Input.GetGamepadAxis(GamepadAxis.RightTrigger) > 0.5f);
        Set(Control.Zoom, (mouse && Input.GetMouseButton(1)) || Input.GetGamepadAxis(GamepadAxis.LeftTrigger) > 0.5f);
        Set(Control.Reload, Input.GetKey(Key.R) || Input.GetGamepadButton(GamepadButton.West));
        Set(Control.Jump, Input.GetKey(Key.Space) || Input.GetGamepadButton(GamepadButton.South));
        Set(Control.Crouch, Input.GetKey(Key.C) || Input.GetGamepadButton(GamepadButton.East));
        Set(Control.Grenade, Input.GetKey(Key.G) || Input.GetGamepadButton(GamepadButton.RightShoulder));
        Set(Control.Switch, Input.GetKey(Key.Q) || Input.GetGamepadButton(GamepadButton.North) || _wheelFrames > 0);
        Set(Control.PickUp, Input.GetKey(Key.E) || Input.GetGamepadButton(GamepadButton.LeftShoulder));
    }

    void ReleaseAll()
    {
        for (int i = 0; i < ControlCount; i++) Set((Control)i, false);
        _wheelFrames = 0;
        if (!input.IsAlive()) return;
        input.forwardHold = input.backHold = input.leftHold = input.rightHold = false;
    }

    void Set(Control c, bool down)
    {
        int i = (int)c;
        if (_held[i] == down) return;
        _held[i] = down;
        var button = ButtonFor(c);
        if (button.IsAlive())
        {
            // A hidden button (no grenades, nothing to pick up) ignores its key, as it would a finger.
            button.PressFromKey(down);
            return;
        }
        Direct(c, down);
    }

    TouchButton ButtonFor(Control c) => c switch
    {
        Control.Fire => fireButton,
        Control.Zoom => zoomButton,
        Control.Reload => reloadButton,
        Control.Jump => jumpButton,
        Control.Crouch => crouchButton,
        Control.Grenade => grenadeButton,
        Control.Switch => switchButton,
        _ => pickUpButton,
    };

    /// <summary>A scene without on-screen buttons still plays from the keyboard.</summary>
    void Direct(Control c, bool down)
    {
        if (!input.IsAlive()) return;
        switch (c)
        {
            case Control.Fire: input.Fire_UI(down); break;
            case Control.Zoom: if (down) input.Zoom_UI(true); break;
            case Control.Reload: input.Reload_UI(down); break;
            case Control.Jump: input.Jump_UI(down); break;
            case Control.Crouch: input.Crouch_UI(down); break;
            case Control.Grenade: input.ThrowGrenades(down); break;
            case Control.Switch: input.SwitchWeapon(down); break;
            case Control.PickUp: input.PickWeapon(down); break;
        }
    }

    static bool AnyActive(SceneObject[] panels)
    {
        for (int i = 0; i < panels.Length; i++)
            if (panels[i].IsAlive() && panels[i].ActiveInHierarchy) return true;
        return false;
    }
}
