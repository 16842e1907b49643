using System.Numerics;
using Raylib_cs;
using Zolta.AdsSdk;
using Zolta.Engine;
using EngineAxis = Zolta.Engine.GamepadAxis;
using EngineButton = Zolta.Engine.GamepadButton;
using RlAxis = Raylib_cs.GamepadAxis;
using RlButton = Raylib_cs.GamepadButton;

namespace Zolta.Desktop;

/// <summary>
/// Turns the window's devices into the engine's queued input once a frame. Key presses come from the
/// device's press queue as well as its held state, so a key tapped between two frames still arrives
/// (down, then up a frame later). The mouse is touch 0 (the engine emulates it from button 0); that touch
/// ends when the cursor leaves the window or focus goes, and a held button must be let go before it
/// counts again. Mouse look locks the cursor while the game asks for it; Esc and a full-screen ad free it.
/// While an ad shows, keys, pads, wheel and mouse motion do not reach the game (clicks still reach the ad).
/// </summary>
public sealed class DesktopInputPump : IInputPump
{
    readonly IInputDevice _device;
    readonly bool[] _keyTold = new bool[(int)Key.Back + 1];
    readonly bool[] _mouseTold = new bool[InputSystem.MouseButtonCount];
    readonly bool[] _mouseHeldBack = new bool[InputSystem.MouseButtonCount];
    readonly bool[] _padTold = new bool[(int)EngineButton.DpadRight + 1];
    readonly HashSet<int> _touchesDown = new();
    readonly List<int> _touchScratch = new(), _touchEnded = new();
    bool _escPressed, _escHold;
    bool _locked;
    bool _padWasConnected;

    /// <summary>Finger ids of real touches start here, away from the mouse's touch 0.</summary>
    public const int FirstTouchId = 100;

    /// <summary>Reads <see cref="Mediation.IsAdShowing"/> unless a test replaces it.</summary>
    public Func<bool> AdShowing = () => Mediation.IsAdShowing;

    public DesktopInputPump(IInputDevice device = null) => _device = device ?? new RaylibInputDevice();

    public bool CursorLocked => _locked;

    /// <summary>F11 or Alt+Enter was pressed since the last frame, a tap too short for the key state included (ads or not).</summary>
    public bool FullscreenKeyPressed { get; private set; }

    public void Pump(DesktopHost host) => Pump(host.Runtime.GetSystem<InputSystem>());

    public void FocusLost(DesktopHost host) => FocusLost(host.Runtime.GetSystem<InputSystem>());

    /// <summary>Everything held is let go; buttons still down must be released before they count again.</summary>
    public void FocusLost(InputSystem input)
    {
        input.ReleaseAll();
        Array.Clear(_keyTold);
        Array.Clear(_padTold);
        for (int i = 0; i < _mouseTold.Length; i++)
        {
            if (_mouseTold[i]) _mouseHeldBack[i] = true;
            _mouseTold[i] = false;
        }
        _touchesDown.Clear();
        if (_locked) SetLock(input, false);
    }

    public void Pump(InputSystem input)
    {
        input.MouseEmulatesTouch = true;
        _device.BeginFrame();
        bool ad = AdShowing?.Invoke() ?? false;
        PumpKeys(input, ad);
        PumpMouse(input, ad);
        PumpTouches(input);
        PumpGamepad(input, ad);
        PumpLock(input, ad);
    }

    void PumpKeys(InputSystem input, bool ad)
    {
        _escPressed = false;
        FullscreenKeyPressed = false;
        bool alt = _device.IsKeyDown(KeyboardKey.LeftAlt) || _device.IsKeyDown(KeyboardKey.RightAlt);
        // Drain the queue first: a key pressed and released since last frame is only there.
        for (int n = 0; n < 64; n++)
        {
            var rk = _device.NextKeyPressed();
            if (rk == KeyboardKey.Null) break;
            // Alt may be up again too, when the whole chord was quicker than a frame.
            if (rk is KeyboardKey.LeftAlt or KeyboardKey.RightAlt) alt = true;
            if (rk == KeyboardKey.F11 || (alt && rk is KeyboardKey.Enter or KeyboardKey.KpEnter)) FullscreenKeyPressed = true;
            var k = KeyMap.ToKey(rk);
            if (k == Key.Escape) _escPressed = true;
            if (k == Key.None || ad || _keyTold[(int)k]) continue;
            input.QueueKey(k, true);
            _keyTold[(int)k] = true;
        }
        var map = KeyMap.Pairs;
        for (int i = 0; i < map.Length; i++)
        {
            var (rk, k) = map[i];
            bool down = !ad && _device.IsKeyDown(rk);
            if (down == _keyTold[(int)k]) continue;
            if (down && k == Key.Escape) _escPressed = true;
            input.QueueKey(k, down);
            _keyTold[(int)k] = down;
        }
    }

    static readonly MouseButton[] Buttons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle, MouseButton.Back, MouseButton.Forward };

    void PumpMouse(InputSystem input, bool ad)
    {
        var pos = _device.MousePosition;
        if (!float.IsNaN(pos.X) && !float.IsNaN(pos.Y)) input.SetMousePosition(pos);
        if (!ad)
        {
            var d = _device.MouseDelta;
            if (d != Vector2.Zero && !float.IsNaN(d.X) && !float.IsNaN(d.Y)) input.AddMouseDelta(d);
            float w = _device.MouseWheel;
            if (w != 0f && !float.IsNaN(w)) input.AddWheel(w);
        }
        // Outside the window the touch cannot follow the cursor, so it ends there (a locked cursor never leaves).
        bool outside = !_locked && !_device.CursorOnScreen;
        for (int i = 0; i < Buttons.Length; i++)
        {
            var b = Buttons[i];
            bool pressed = _device.IsMousePressed(b);
            bool released = _device.IsMouseReleased(b);
            bool down = _device.IsMouseDown(b);
            if (_mouseHeldBack[i])
            {
                // Still the press that was cut off: wait for it to end, or for a new one.
                if (!pressed)
                {
                    if (!down) _mouseHeldBack[i] = false;
                    continue;
                }
                _mouseHeldBack[i] = false;
            }
            if (outside && i == 0)
            {
                if (_mouseTold[i])
                {
                    input.QueueMouseButton(i, false);
                    _mouseTold[i] = false;
                    _mouseHeldBack[i] = down;
                }
                continue;
            }
            if ((pressed || down) && !_mouseTold[i])
            {
                input.QueueMouseButton(i, true);
                _mouseTold[i] = true;
            }
            // A press and release seen in one frame queue both; the engine spreads them over two frames.
            if ((released || !down) && _mouseTold[i])
            {
                input.QueueMouseButton(i, false);
                _mouseTold[i] = false;
            }
        }
    }

    void PumpTouches(InputSystem input)
    {
        if (!_device.HasRealTouches) return;
        int n = _device.TouchCount;
        _touchScratch.Clear();
        for (int i = 0; i < n; i++)
        {
            int id = FirstTouchId + _device.TouchId(i);
            var p = _device.TouchPosition(i);
            _touchScratch.Add(id);
            input.QueueTouch(id, _touchesDown.Add(id) ? TouchPhase.Began : TouchPhase.Moved, p);
        }
        if (_touchesDown.Count == _touchScratch.Count) return;
        _touchEnded.Clear();
        foreach (int id in _touchesDown)
            if (!_touchScratch.Contains(id)) _touchEnded.Add(id);
        for (int i = 0; i < _touchEnded.Count; i++)
        {
            input.QueueTouch(_touchEnded[i], TouchPhase.Ended, _device.MousePosition);
            _touchesDown.Remove(_touchEnded[i]);
        }
    }

    static readonly (RlButton, EngineButton)[] PadButtons =
    {
        (RlButton.RightFaceDown, EngineButton.South), (RlButton.RightFaceRight, EngineButton.East),
        (RlButton.RightFaceLeft, EngineButton.West), (RlButton.RightFaceUp, EngineButton.North),
        (RlButton.LeftTrigger1, EngineButton.LeftShoulder), (RlButton.RightTrigger1, EngineButton.RightShoulder),
        (RlButton.LeftTrigger2, EngineButton.LeftTrigger), (RlButton.RightTrigger2, EngineButton.RightTrigger),
        (RlButton.MiddleLeft, EngineButton.Select), (RlButton.MiddleRight, EngineButton.Start), (RlButton.Middle, EngineButton.Guide),
        (RlButton.LeftThumb, EngineButton.LeftStick), (RlButton.RightThumb, EngineButton.RightStick),
        (RlButton.LeftFaceUp, EngineButton.DpadUp), (RlButton.LeftFaceDown, EngineButton.DpadDown),
        (RlButton.LeftFaceLeft, EngineButton.DpadLeft), (RlButton.LeftFaceRight, EngineButton.DpadRight),
    };

    void PumpGamepad(InputSystem input, bool ad)
    {
        bool connected = _device.GamepadAvailable;
        if (connected != _padWasConnected)
        {
            input.SetGamepad(connected);
            _padWasConnected = connected;
            if (!connected) Array.Clear(_padTold);
        }
        if (!connected) return;
        float k = ad ? 0f : 1f;
        // Our sticks are +Y up; the device's are +Y down. Triggers rest at -1 there, 0 here.
        input.SetGamepadAxis(EngineAxis.LeftX, k * _device.GamepadAxis(RlAxis.LeftX));
        input.SetGamepadAxis(EngineAxis.LeftY, k * -_device.GamepadAxis(RlAxis.LeftY));
        input.SetGamepadAxis(EngineAxis.RightX, k * _device.GamepadAxis(RlAxis.RightX));
        input.SetGamepadAxis(EngineAxis.RightY, k * -_device.GamepadAxis(RlAxis.RightY));
        input.SetGamepadAxis(EngineAxis.LeftTrigger, k * Trigger(_device.GamepadAxis(RlAxis.LeftTrigger)));
        input.SetGamepadAxis(EngineAxis.RightTrigger, k * Trigger(_device.GamepadAxis(RlAxis.RightTrigger)));
        for (int i = 0; i < PadButtons.Length; i++)
        {
            var (rb, eb) = PadButtons[i];
            bool down = !ad && _device.IsGamepadDown(rb);
            if (down == _padTold[(int)eb]) continue;
            input.QueueGamepadButton(eb, down);
            _padTold[(int)eb] = down;
        }
    }

    static float Trigger(float v) => Math.Clamp((v + 1f) * 0.5f, 0f, 1f);

    void PumpLock(InputSystem input, bool ad)
    {
        if (_locked && _escPressed) _escHold = true;
        // After Esc the cursor stays free until the game stops asking for the lock (its pause opened)
        // or the player clicks back into the window, so a game that asks again at once does not flicker it.
        if (_escHold && (!input.PointerLocked || _device.IsMousePressed(MouseButton.Left))) _escHold = false;
        if (input.PointerLocked && (ad || _escHold)) input.PointerLocked = false;
        bool want = input.PointerLocked;
        if (want != _locked) SetLock(input, want);
    }

    void SetLock(InputSystem input, bool locked)
    {
        _locked = locked;
        if (!locked && input.PointerLocked) input.PointerLocked = false;
        try { _device.SetCursorLocked(locked); }
        catch (Exception e) { Log.Exception("cursor lock", e); }
    }
}
