using System.Numerics;

namespace Zolta.Engine;

/// <summary>
/// The device side of input. The host (or a test) queues raw events at any time; they are applied at
/// the start of the next frame, so every component sees the same state for a whole frame.
/// Per finger and per button at most one change is applied per frame: a tap that begins and ends
/// between two frames gives a Began touch in one frame and an Ended touch in the next, never nothing.
/// Positions are window pixels, origin top-left, Y down.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    public const int MaxTouches = 16;
    public const int MouseButtonCount = 5;
    /// <summary>A second tap within this long and this close to the previous one counts as a multi-tap.</summary>
    public const float MultiTapSeconds = 0.3f;
    public const float MultiTapPixels = 40f;

    readonly ButtonStates _keys = new((int)Key.Back + 1);
    readonly ButtonStates _mouse = new(MouseButtonCount);
    readonly ButtonStates _pad = new((int)GamepadButton.DpadRight + 1);
    readonly float[] _axes = new float[(int)GamepadAxis.RightTrigger + 1];
    readonly float[] _pendingAxes = new float[(int)GamepadAxis.RightTrigger + 1];
    bool _padConnected, _pendingPadConnected;

    long _frame;
    Vector2 _mousePos, _pendingMousePos, _mouseDelta, _pendingMouseDelta;
    float _wheel, _pendingWheel;
    int _screenW = 1280, _screenH = 720;
    float _dpi = 96f;

    // ---- touches ----
    struct TouchEvent
    {
        public TouchPhase Phase;
        public Vector2 Position;
    }

    sealed class Finger
    {
        public int Id;
        public bool InUse, Down;
        public Touch Touch;
        public double LastChange;
        public readonly List<TouchEvent> Pending = new(16);
        public long Order;
    }

    readonly Finger[] _fingers = new Finger[MaxTouches];
    readonly Touch[] _touches = new Touch[MaxTouches];
    readonly Finger[] _sorted = new Finger[MaxTouches];
    int _touchCount;
    long _nextOrder;
    double _lastTapEnd = double.NegativeInfinity;
    Vector2 _lastTapPos;
    int _lastTapCount;

    /// <summary>When set, mouse button 0 and the mouse position also drive touch 0 (desktop play).</summary>
    public bool MouseEmulatesTouch { get; set; }
    public const int MouseTouchId = 0;
    bool _mouseTouchDown;

    /// <summary>
    /// Requested by game code (first-person look); the host captures the cursor while it is set.
    /// A locked cursor is not a finger: mouse touch emulation pauses, lifting touch 0 if it was down.
    /// </summary>
    public bool PointerLocked
    {
        get => _pointerLocked;
        set
        {
            if (value && _mouseTouchDown)
            {
                _mouseTouchDown = false;
                QueueTouch(MouseTouchId, TouchPhase.Canceled, _pendingMousePos);
            }
            _pointerLocked = value;
        }
    }
    bool _pointerLocked;

    bool Emulating => MouseEmulatesTouch && !_pointerLocked;

    public InputSystem()
    {
        for (int i = 0; i < MaxTouches; i++) _fingers[i] = new Finger();
    }

    /// <summary>Frame counter of the input state (the runtime's frame count once a frame has begun).</summary>
    public long Frame => _frame;

    // ---- device side: keys, mouse, gamepad, screen ----

    public void QueueKey(Key key, bool down)
    {
        // The either-side keys are derived; a host that only knows "shift" reports the left one.
        key = key switch { Key.Shift => Key.LeftShift, Key.Ctrl => Key.LeftCtrl, Key.Alt => Key.LeftAlt, _ => key };
        if (key == Key.None) return;
        _keys.Queue((int)key, down);
    }

    public void QueueMouseButton(int button, bool down)
    {
        _mouse.Queue(button, down);
        if (Emulating && button == 0 && down != _mouseTouchDown)
        {
            _mouseTouchDown = down;
            QueueTouch(MouseTouchId, down ? TouchPhase.Began : TouchPhase.Ended, _pendingMousePos);
        }
    }

    public void SetMousePosition(Vector2 position)
    {
        if (Emulating && _mouseTouchDown && position != _pendingMousePos)
            QueueTouch(MouseTouchId, TouchPhase.Moved, position);
        _pendingMousePos = position;
    }

    public void AddMouseDelta(Vector2 delta) => _pendingMouseDelta += delta;
    public void AddWheel(float amount) => _pendingWheel += amount;

    public void SetGamepad(bool connected)
    {
        _pendingPadConnected = connected;
        if (!connected)
        {
            Array.Clear(_pendingAxes);
            _pad.QueueReleaseAll();
        }
    }

    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        if ((uint)axis >= (uint)_pendingAxes.Length || float.IsNaN(value)) return;
        _pendingAxes[(int)axis] = Math.Clamp(value, -1f, 1f);
    }

    public void QueueGamepadButton(GamepadButton button, bool down) => _pad.Queue((int)button, down);

    /// <summary>Window size in pixels; applies at once (layout reads it during the frame).</summary>
    public void SetScreenSize(int width, int height, float dpi = 0f)
    {
        _screenW = Math.Max(1, width);
        _screenH = Math.Max(1, height);
        if (dpi > 0f) _dpi = dpi;
    }

    /// <summary>The window lost focus: everything held is released next frame, fingers are cancelled.</summary>
    public void ReleaseAll()
    {
        _keys.QueueReleaseAll();
        _mouse.QueueReleaseAll();
        _pad.QueueReleaseAll();
        _mouseTouchDown = false;
        for (int i = 0; i < MaxTouches; i++)
        {
            var f = _fingers[i];
            if (f.InUse && (f.Down || f.Pending.Count > 0)) f.Pending.Add(new TouchEvent { Phase = TouchPhase.Canceled, Position = f.Touch.Position });
        }
    }

    // ---- device side: touches ----

    /// <summary>
    /// Queues one finger event. Began starts a finger, Moved moves it, Ended/Canceled lift it.
    /// A Moved without a Began starts the finger there; an Ended without one is dropped.
    /// Stationary needs no event: a held finger that did not move is Stationary by itself.
    /// </summary>
    public void QueueTouch(int fingerId, TouchPhase phase, Vector2 position)
    {
        if (phase == TouchPhase.Stationary) return;
        if (float.IsNaN(position.X) || float.IsNaN(position.Y)) return;
        var f = FindFinger(fingerId) ?? AllocateFinger(fingerId);
        if (f == null)
        {
            Log.Warning($"input: more than {MaxTouches} fingers, finger {fingerId} ignored");
            return;
        }
        f.Pending.Add(new TouchEvent { Phase = phase, Position = position });
    }

    Finger FindFinger(int id)
    {
        for (int i = 0; i < MaxTouches; i++)
            if (_fingers[i].InUse && _fingers[i].Id == id) return _fingers[i];
        return null;
    }

    Finger AllocateFinger(int id)
    {
        for (int i = 0; i < MaxTouches; i++)
        {
            var f = _fingers[i];
            if (f.InUse) continue;
            f.InUse = true;
            f.Id = id;
            f.Down = false;
            f.Pending.Clear();
            f.Touch = default;
            return f;
        }
        return null;
    }

    // ---- test helpers ----

    /// <summary>A press and release at one point, both before the next frame.</summary>
    public void Tap(Vector2 position, int fingerId = 0)
    {
        QueueTouch(fingerId, TouchPhase.Began, position);
        QueueTouch(fingerId, TouchPhase.Ended, position);
    }

    /// <summary>
    /// Presses at <paramref name="from"/>, runs one frame, moves in <paramref name="frames"/> equal steps
    /// running one frame after each, then releases at <paramref name="to"/> and runs a last frame.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int frames, int fingerId = 0, bool release = true)
    {
        frames = Math.Max(1, frames);
        QueueTouch(fingerId, TouchPhase.Began, from);
        Runtime.Step(1f / 60f);
        for (int i = 1; i <= frames; i++)
        {
            QueueTouch(fingerId, TouchPhase.Moved, Vector2.Lerp(from, to, i / (float)frames));
            Runtime.Step(1f / 60f);
        }
        if (!release) return;
        QueueTouch(fingerId, TouchPhase.Ended, to);
        Runtime.Step(1f / 60f);
    }

    /// <summary>A key press and release before the next frame.</summary>
    public void PressKey(Key key)
    {
        QueueKey(key, true);
        QueueKey(key, false);
    }

    // ---- frame ----

    public override void BeginFrame()
    {
        _frame = Runtime.TimeState.FrameCount;
        double now = Runtime.TimeState.RealTime;

        _keys.Apply(_frame);
        CombineSides(Key.Shift, Key.LeftShift, Key.RightShift);
        CombineSides(Key.Ctrl, Key.LeftCtrl, Key.RightCtrl);
        CombineSides(Key.Alt, Key.LeftAlt, Key.RightAlt);
        _mouse.Apply(_frame);
        _pad.Apply(_frame);
        _padConnected = _pendingPadConnected;
        Array.Copy(_pendingAxes, _axes, _axes.Length);

        _mousePos = _pendingMousePos;
        _mouseDelta = _pendingMouseDelta;
        _pendingMouseDelta = Vector2.Zero;
        _wheel = _pendingWheel;
        _pendingWheel = 0f;

        for (int i = 0; i < MaxTouches; i++)
        {
            var f = _fingers[i];
            if (f.InUse) StepFinger(f, now);
        }
        BuildTouchList();
    }

    void CombineSides(Key both, Key left, Key right) =>
        _keys.Set((int)both, _keys.Held((int)left) || _keys.Held((int)right), _frame);

    void StepFinger(Finger f, double now)
    {
        // A finger reported as lifted last frame is gone now (its slot may start a new touch at once).
        if (f.Down && (f.Touch.Phase == TouchPhase.Ended || f.Touch.Phase == TouchPhase.Canceled))
            f.Down = false;

        var q = f.Pending;
        if (!f.Down)
        {
            // Drop lifts that have nothing to end.
            int skip = 0;
            while (skip < q.Count && (q[skip].Phase == TouchPhase.Ended || q[skip].Phase == TouchPhase.Canceled)) skip++;
            if (skip > 0) q.RemoveRange(0, skip);
            if (q.Count == 0) { Release(f); return; }
            var e = q[0];
            q.RemoveAt(0);
            f.Down = true;
            f.Order = _nextOrder++;
            f.LastChange = now;
            f.Touch = new Touch
            {
                FingerId = f.Id, Position = e.Position, StartPosition = e.Position, Phase = TouchPhase.Began,
                DeltaPosition = Vector2.Zero, DeltaTime = 0f, TapCount = CountTap(e.Position, now),
            };
            return;
        }

        var prev = f.Touch.Position;
        if (q.Count == 0)
        {
            SetStationary(f);
            return;
        }
        var head = q[0];
        if (head.Phase == TouchPhase.Moved)
        {
            // Every move that arrived since the last frame folds into one Moved touch.
            int n = 0;
            var pos = prev;
            while (n < q.Count && q[n].Phase == TouchPhase.Moved) { pos = q[n].Position; n++; }
            q.RemoveRange(0, n);
            if (pos == prev) { SetStationary(f); return; }
            f.Touch.Phase = TouchPhase.Moved;
            f.Touch.Position = pos;
            f.Touch.DeltaPosition = pos - prev;
            f.Touch.DeltaTime = (float)(now - f.LastChange);
            f.LastChange = now;
            return;
        }
        if (head.Phase == TouchPhase.Began)
        {
            // A new press without a lift in between: the old touch is cancelled first.
            f.Touch.Phase = TouchPhase.Canceled;
            f.Touch.DeltaPosition = Vector2.Zero;
            f.Touch.DeltaTime = (float)(now - f.LastChange);
            f.LastChange = now;
            return;
        }
        q.RemoveAt(0);
        f.Touch.Phase = head.Phase;
        f.Touch.Position = head.Position;
        f.Touch.DeltaPosition = head.Position - prev;
        f.Touch.DeltaTime = (float)(now - f.LastChange);
        f.LastChange = now;
        if (head.Phase == TouchPhase.Ended)
        {
            _lastTapEnd = now;
            _lastTapPos = head.Position;
            _lastTapCount = f.Touch.TapCount;
        }
    }

    static void SetStationary(Finger f)
    {
        f.Touch.Phase = TouchPhase.Stationary;
        f.Touch.DeltaPosition = Vector2.Zero;
    }

    void Release(Finger f)
    {
        f.InUse = false;
        f.Down = false;
        f.Touch = default;
    }

    int CountTap(Vector2 pos, double now)
    {
        if (now - _lastTapEnd <= MultiTapSeconds && Vector2.Distance(pos, _lastTapPos) <= MultiTapPixels)
            return _lastTapCount + 1;
        return 1;
    }

    void BuildTouchList()
    {
        int n = 0;
        for (int i = 0; i < MaxTouches; i++)
            if (_fingers[i].InUse && _fingers[i].Down) _sorted[n++] = _fingers[i];
        // Oldest finger first, as players expect "the first touch" to be the one that went down first.
        for (int i = 1; i < n; i++)
        {
            var x = _sorted[i];
            int j = i - 1;
            while (j >= 0 && _sorted[j].Order > x.Order) { _sorted[j + 1] = _sorted[j]; j--; }
            _sorted[j + 1] = x;
        }
        for (int i = 0; i < n; i++) { _touches[i] = _sorted[i].Touch; _sorted[i] = null; }
        _touchCount = n;
    }

    public override void SceneLoaded(string sceneName) => PointerLocked = false;

    // ---- reading (through Input) ----

    internal int TouchCount => _touchCount;
    internal ReadOnlySpan<Touch> Touches => new(_touches, 0, _touchCount);

    internal Touch GetTouch(int i)
    {
        if ((uint)i >= (uint)_touchCount) throw new ArgumentOutOfRangeException(nameof(i), $"touch {i} of {_touchCount}");
        return _touches[i];
    }

    internal bool TryGetTouchById(int fingerId, out Touch touch)
    {
        for (int i = 0; i < _touchCount; i++)
            if (_touches[i].FingerId == fingerId) { touch = _touches[i]; return true; }
        touch = default;
        return false;
    }

    internal bool GetKey(Key k) => _keys.Held((int)k);
    internal bool GetKeyDown(Key k) => _keys.Down((int)k, _frame);
    internal bool GetKeyUp(Key k) => _keys.Up((int)k, _frame);
    internal bool AnyKeyDown => _keys.AnyDown(_frame) || _mouse.AnyDown(_frame) || _pad.AnyDown(_frame);
    internal Vector2 MousePosition => _mousePos;
    internal Vector2 MouseDelta => _mouseDelta;
    internal float MouseWheel => _wheel;
    internal bool GetMouseButton(int b) => _mouse.Held(b);
    internal bool GetMouseButtonDown(int b) => _mouse.Down(b, _frame);
    internal bool GetMouseButtonUp(int b) => _mouse.Up(b, _frame);
    internal bool GamepadConnected => _padConnected;
    internal float GetGamepadAxis(GamepadAxis a) => (uint)a < (uint)_axes.Length ? _axes[(int)a] : 0f;
    internal bool GetGamepadButton(GamepadButton b) => _pad.Held((int)b);
    internal bool GetGamepadButtonDown(GamepadButton b) => _pad.Down((int)b, _frame);
    internal bool GetGamepadButtonUp(GamepadButton b) => _pad.Up((int)b, _frame);
    internal int ScreenWidth => _screenW;
    internal int ScreenHeight => _screenH;
    internal float Dpi => _dpi;
}
