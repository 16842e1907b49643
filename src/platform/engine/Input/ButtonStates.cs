namespace Zolta.Engine;

/// <summary>
/// Held/down/up state of a set of buttons fed by queued events. Each button changes at most once per
/// frame, so a press and release that arrive between two frames show as down in one frame and up in
/// the next instead of cancelling out.
/// </summary>
internal sealed class ButtonStates
{
    readonly bool[] _held;
    readonly long[] _downFrame, _upFrame, _changedFrame;
    List<(int index, bool down)> _queue = new(32), _spare = new(32);

    public ButtonStates(int count)
    {
        _held = new bool[count];
        _downFrame = new long[count];
        _upFrame = new long[count];
        _changedFrame = new long[count];
        Array.Fill(_downFrame, -1);
        Array.Fill(_upFrame, -1);
        Array.Fill(_changedFrame, -1);
    }

    public int Count => _held.Length;

    public void Queue(int index, bool down)
    {
        if ((uint)index >= (uint)_held.Length) return;
        _queue.Add((index, down));
    }

    public void Apply(long frame)
    {
        if (_queue.Count == 0) return;
        var pending = _queue;
        _queue = _spare;
        _queue.Clear();
        for (int i = 0; i < pending.Count; i++)
        {
            var (index, down) = pending[i];
            if (_changedFrame[index] == frame) { _queue.Add((index, down)); continue; } // next frame
            if (down == _held[index]) continue; // repeats and stray releases change nothing
            Set(index, down, frame);
        }
        pending.Clear();
        _spare = pending;
    }

    /// <summary>Sets a button directly (combined modifier keys follow their sides this way).</summary>
    public void Set(int index, bool down, long frame)
    {
        if (_held[index] == down) return;
        _held[index] = down;
        _changedFrame[index] = frame;
        if (down) _downFrame[index] = frame; else _upFrame[index] = frame;
    }

    public bool Held(int i) => (uint)i < (uint)_held.Length && _held[i];
    public bool Down(int i, long frame) => (uint)i < (uint)_held.Length && _downFrame[i] == frame;
    public bool Up(int i, long frame) => (uint)i < (uint)_held.Length && _upFrame[i] == frame;

    public bool AnyDown(long frame)
    {
        for (int i = 0; i < _downFrame.Length; i++) if (_downFrame[i] == frame) return true;
        return false;
    }

    /// <summary>Releases everything still held (focus lost, device gone): up edges next frame.</summary>
    public void QueueReleaseAll()
    {
        for (int i = 0; i < _held.Length; i++) if (_held[i]) _queue.Add((i, false));
    }
}
