using System.Numerics;
using Zolta.Engine;
using Zolta.FirstPersonKit;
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
    /// <summary>The on-screen controls, shown, hidden or switched by the last device used (the player's option).</summary>
    public TouchHud touchHud;
    public AutoShootScript autoShoot;
    public CameraControl cameraControl;

    bool[] _held = new bool[ControlCount];
    [NoCopy] int _wheelFrames;
    [NoCopy] int _lockedFrames;
    [NoCopy] bool _wasFocused = true;
    [NoCopy] int _bindingsShown = -1, _settingsShown = -1;
    [NoCopy] bool _invertY, _aimHold;
    [NoCopy] CanvasGroup _touchGroup;
    /// <summary>Whether the on-screen controls are drawn now (automatic mode switches it).</summary>
    [NoCopy] bool _touchShown = true;

    public bool InPlay { get; private set; }

    public override void Start()
    {
        if (!input.IsAlive()) input = SceneObject.FindFirst<InputControl>();
        if (!controller.IsAlive()) controller = SceneObject.FindFirst<GameplayController>();
        if (touchHud?.Canvas != null)
            _touchGroup = touchHud.Canvas.SceneObject.GetComponent<CanvasGroup>() ?? touchHud.Canvas.SceneObject.AddComponent<CanvasGroup>();
        ApplySettings();
    }

    public bool TouchControlsShown => _touchShown;

    /// <summary>Takes up the options as they are now: look, aim, assists, key badges, field of view.</summary>
    void ApplySettings()
    {
        _settingsShown = GameSettings.Version;
        _invertY = GameSettings.InvertY;
        _aimHold = GameSettings.AimHold;
        if (autoShoot.IsAlive()) autoShoot.autoShootFunc(GameSettings.AutoFire);
        if (cameraControl.IsAlive()) cameraControl.normalFieldOfView = GameSettings.FieldOfView;
        var markers = SceneObject.FindFirst<OffScreenIndicator>();
        if (markers.IsAlive()) markers.ShapeByKind = GameSettings.MarkerShapes;
        var mode = GameSettings.TouchControls;
        if (mode != TouchControlsMode.Automatic) ShowTouch(mode == TouchControlsMode.Shown);
    }

    void ShowBindings()
    {
        _bindingsShown = Bindings.Version;
        Badge(fireButton, PlayAction.Fire);
        Badge(zoomButton, PlayAction.Aim);
        Badge(reloadButton, PlayAction.Reload);
        Badge(jumpButton, PlayAction.Jump);
        Badge(crouchButton, PlayAction.Crouch);
        Badge(grenadeButton, PlayAction.Grenade);
        Badge(switchButton, PlayAction.NextWeapon);
        Badge(pickUpButton, PlayAction.PickUp);
        if (touchHud != null) Badge(touchHud.Pause, PlayAction.Pause);
    }

    static void Badge(TouchButton b, PlayAction a)
    {
        if (!b.IsAlive() || string.IsNullOrEmpty(b.KeyHint)) return;
        var label = Bindings.Label(a);
        if (b.KeyHint != label) b.KeyHint = label;
    }

    void ShowTouch(bool shown)
    {
        _touchShown = shown;
        // Hidden controls still take a touch where they are, so the first tap on one both shows it and acts.
        if (_touchGroup.IsAlive()) _touchGroup.Alpha = shown ? 1f : 0f;
    }

    /// <summary>Automatic: a touch or a click on a control shows them; keys and mouse look hide them again.</summary>
    void AutoTouch()
    {
        if (GameSettings.TouchControls != TouchControlsMode.Automatic || touchHud == null) return;
        var touches = Input.Touches;
        for (int i = 0; i < touches.Length; i++)
            if (touches[i].Phase == TouchPhase.Began && OnControl(touches[i].Position)) { ShowTouch(true); return; }
        if (!_touchShown) return;
        if (Input.AnyKeyDown || (Input.PointerLocked && Input.MouseDelta != Vector2.Zero && _lockedFrames > 2)) ShowTouch(false);
    }

    bool OnControl(Vector2 p)
    {
        var h = touchHud;
        return Inside(h.Joystick, p) || Inside(h.Fire, p) || Inside(h.Jump, p) || Inside(h.Crouch, p) || Inside(h.Reload, p)
            || Inside(h.Zoom, p) || Inside(h.Grenade, p) || Inside(h.Switch, p) || Inside(h.PickUp, p) || Inside(h.Pause, p);
    }

    static bool Inside(Component c, Vector2 p)
    {
        if (!c.IsAlive() || !c.SceneObject.ActiveInHierarchy) return false;
        var r = c.SceneObject.GetComponent<UIRect>();
        return r != null && r.ScreenRect.Contains(p);
    }

    public override void Update()
    {
        if (!input.IsAlive()) return;
        if (_settingsShown != GameSettings.Version) ApplySettings();
        if (_bindingsShown != Bindings.Version) ShowBindings();
        InputDevices.Observe();
        AutoTouch();
        // An ad card takes the pointer: locking it again would cancel the click on its close button.
        InPlay = !AnyActive(modalPanels) && Time.TimeScale > 0f && !Zolta.AdsSdk.Mediation.IsAdShowing;
        if (lockPointer && Input.PointerLocked != InPlay) Input.PointerLocked = InPlay;
        _lockedFrames = Input.PointerLocked ? _lockedFrames + 1 : 0;

        bool pauseKey = Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Back) || Input.GetGamepadButtonDown(GamepadButton.Start)
            || (Bindings.Code(PlayAction.Pause) < Bindings.MouseBase && Bindings.Down(PlayAction.Pause, false));
        // Another window took the keyboard in the middle of play: pause, as the pause button would.
        bool focusLost = _wasFocused && !Display.Focused && InPlay;
        _wasFocused = Display.Focused;
        // The Options screen over the pause takes Esc for itself.
        if (OptionsScreen.TookKeys) pauseKey = false;
        if (pauseKey || focusLost) TogglePause();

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
        if (!controller.IsAlive()) return;
        // An open pause always closes the way RESUME does, even when the win came up beneath it
        // (the slow-motion window of the last kill ends in real time, paused or not).
        if (!controller.gamePaused && AnyActive(resultPanels)) return;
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
        bool mouse = Input.PointerLocked;
        bool forward = Bindings.Held(PlayAction.MoveForward, mouse);
        bool sprint = Bindings.Held(PlayAction.Sprint, mouse) && forward;
        input.forwardHold = forward && !sprint;
        input.backHold = Bindings.Held(PlayAction.MoveBack, mouse);
        input.leftHold = Bindings.Held(PlayAction.MoveLeft, mouse);
        input.rightHold = Bindings.Held(PlayAction.MoveRight, mouse);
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
            look += new Vector2(d.X, _invertY ? d.Y : -d.Y) * mouseSensitivity;
        }
        var stick = new Vector2(Input.GetGamepadAxis(GamepadAxis.RightX), Input.GetGamepadAxis(GamepadAxis.RightY));
        if (_invertY) stick.Y = -stick.Y;
        if (stick.Length() > stickDeadZone) look += stick * (stickLookSpeed * Time.UnscaledDeltaTime);
        if (look != Vector2.Zero) lookPad.AddExternalDelta(look);
    }

    void Buttons()
    {
        bool mouse = Input.PointerLocked;
        if (Input.MouseWheel != 0f) _wheelFrames = 2; // long enough for the weapon list to see the press
        else if (_wheelFrames > 0) _wheelFrames--;
        Set(Control.Fire, Bindings.Held(PlayAction.Fire, mouse) || Input.GetGamepadAxis(GamepadAxis.RightTrigger) > 0.5f);
        Aim(Bindings.Held(PlayAction.Aim, mouse) || Input.GetGamepadAxis(GamepadAxis.LeftTrigger) > 0.5f);
        Set(Control.Reload, Bindings.Held(PlayAction.Reload, mouse) || Input.GetGamepadButton(GamepadButton.West));
        Set(Control.Jump, Bindings.Held(PlayAction.Jump, mouse) || Input.GetGamepadButton(GamepadButton.South));
        Set(Control.Crouch, Bindings.Held(PlayAction.Crouch, mouse) || Input.GetGamepadButton(GamepadButton.East));
        Set(Control.Grenade, Bindings.Held(PlayAction.Grenade, mouse) || Input.GetGamepadButton(GamepadButton.RightShoulder));
        bool switching = Bindings.Held(PlayAction.NextWeapon, mouse) || Input.GetGamepadButton(GamepadButton.North) || _wheelFrames > 0;
        bool picking = Bindings.Held(PlayAction.PickUp, mouse) || Input.GetGamepadButton(GamepadButton.LeftShoulder);
        // The auto-fire assist keeps to the gun in hand.
        if (autoShoot.IsAlive() && autoShoot.autoshoot && ((switching && !_held[(int)Control.Switch]) || (picking && !_held[(int)Control.PickUp])))
            autoShoot.findGunDelay();
        Set(Control.Switch, switching);
        Set(Control.PickUp, picking);
    }

    /// <summary>
    /// Toggle mode presses the zoom button like a finger (each press flips the aim). Hold mode aims while the
    /// key is held: a press aims, a release stops, whatever the aim was before.
    /// </summary>
    void Aim(bool held)
    {
        if (!_aimHold)
        {
            Set(Control.Zoom, held);
            return;
        }
        int i = (int)Control.Zoom;
        if (_held[i] == held) return;
        _held[i] = held;
        if (input.zoomHold == held) return;
        if (zoomButton.IsAlive())
        {
            zoomButton.PressFromKey(true);
            zoomButton.PressFromKey(false);
        }
        else input.Zoom_UI(true);
    }

    void ReleaseAll()
    {
        for (int i = 0; i < ControlCount; i++)
        {
            // A held aim ends with play (pause, panels), as letting go of the key would.
            if (i == (int)Control.Zoom && _aimHold)
            {
                if (_held[i] && input.IsAlive()) Aim(false);
                _held[i] = false;
                continue;
            }
            Set((Control)i, false);
        }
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
