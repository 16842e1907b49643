/*
 * Translates Raylib key codes into engine keys through one table that is built when the class is
 * first used. Build lists the pairs, and Index turns them into an array indexed by the Raylib
 * code, so ToKey costs a bounds check and one array read. Static fields initialise in the order
 * they are written, so Pairs has to stay above ByCode; the other way round Index would walk a null
 * array and the type would fail to load.
 */
using Raylib_cs;
using Zolta.Engine;

namespace Zolta.Desktop;

/// <summary>Raylib key codes to the engine's keys.</summary>
public static class KeyMap
{
    public static readonly (KeyboardKey Raylib, Key Key)[] Pairs = Build();
    static readonly Key[] ByCode = Index();

    /// <summary>
    /// The cast to uint turns a negative code into a huge number, so one comparison rejects codes
    /// on both sides of the table. A code inside the table that no pair names gives the Key whose
    /// value is 0.
    /// </summary>
    public static Key ToKey(KeyboardKey k) => (uint)k < (uint)ByCode.Length ? ByCode[(int)k] : Key.None;

    static (KeyboardKey, Key)[] Build()
    {
        var list = new List<(KeyboardKey, Key)>();
        // These runs need both enums to number their keys without gaps: i = 2 pairs KeyboardKey.A
        // + 2 with Key.A + 2.
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Kp0 + i, Key.Keypad0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        list.AddRange(new (KeyboardKey, Key)[]
        {
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter),
            (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.Insert, Key.Insert), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftCtrl), (KeyboardKey.RightControl, Key.RightCtrl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equals),
            (KeyboardKey.LeftBracket, Key.LeftBracket), (KeyboardKey.RightBracket, Key.RightBracket),
            (KeyboardKey.Backslash, Key.Backslash), (KeyboardKey.Semicolon, Key.Semicolon), (KeyboardKey.Apostrophe, Key.Apostrophe),
            (KeyboardKey.Comma, Key.Comma), (KeyboardKey.Period, Key.Period), (KeyboardKey.Slash, Key.Slash),
            (KeyboardKey.Grave, Key.Grave), (KeyboardKey.CapsLock, Key.CapsLock), (KeyboardKey.Pause, Key.Pause),
            (KeyboardKey.PrintScreen, Key.PrintScreen), (KeyboardKey.KeyboardMenu, Key.Menu),
            (KeyboardKey.KpAdd, Key.KeypadPlus), (KeyboardKey.KpSubtract, Key.KeypadMinus),
            (KeyboardKey.KpMultiply, Key.KeypadMultiply), (KeyboardKey.KpDivide, Key.KeypadDivide),
            (KeyboardKey.KpEnter, Key.KeypadEnter), (KeyboardKey.KpDecimal, Key.KeypadPeriod),
            (KeyboardKey.Back, Key.Back),
        });
        return list.ToArray();
    }

    static Key[] Index()
    {
        int max = 0;
        foreach (var (r, _) in Pairs) max = Math.Max(max, (int)r);
        // The highest code must itself be a valid index, hence one element more.
        var a = new Key[max + 1];
        foreach (var (r, k) in Pairs) a[(int)r] = k;
        return a;
    }
}
