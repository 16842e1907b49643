using Zolta.Engine;

namespace Zolta.Game;

/// <summary>The desktop keys and mouse buttons of play that the player can rebind.</summary>
public enum PlayAction { MoveForward, MoveBack, MoveLeft, MoveRight, Sprint, Fire, Aim, Reload, Jump, Crouch, Grenade, NextWeapon, PickUp, Pause }

/// <summary>
/// One input code per play action: a <see cref="Key"/> as its number, or <see cref="MouseBase"/> + a mouse
/// button. Saved one key per action; a missing, unknown or doubled code reads as the default. A code another
/// action already has is refused (the caller shows which), and Esc stays pause whatever pause is bound to.
/// </summary>
public static class Bindings
{
    public const int MouseBase = 1000;
    public const int ActionCount = (int)PlayAction.Pause + 1;

    static readonly int[] Defaults =
    {
        (int)Key.W, (int)Key.S, (int)Key.A, (int)Key.D, (int)Key.Shift,
        MouseBase + 0, MouseBase + 1, (int)Key.R, (int)Key.Space, (int)Key.C, (int)Key.G, (int)Key.Q, (int)Key.E, (int)Key.Escape,
    };

    static readonly int[] _codes = new int[ActionCount];
    static int _loadedVersion = -1;
    /// <summary>Goes up with every change, so buttons and screens know to refresh their labels.</summary>
    public static int Version { get; private set; }

    public static int Default(PlayAction a) => Defaults[(int)a];

    public static string PrefKey(PlayAction a) => PrefKeys.OptBindPrefix + a;

    /// <summary>The code bound to an action now.</summary>
    public static int Code(PlayAction a)
    {
        EnsureLoaded();
        return _codes[(int)a];
    }

    /// <summary>Re-reads every binding from the store (after the store changed under us).</summary>
    public static void Reload()
    {
        _loadedVersion = -1;
        Version++;
        EnsureLoaded();
    }

    static void EnsureLoaded()
    {
        if (_loadedVersion == Version) return;
        for (int i = 0; i < ActionCount; i++)
        {
            int v = GameSettings.ReadInt(PrefKey((PlayAction)i), Defaults[i]);
            _codes[i] = Valid(v) ? v : Defaults[i];
        }
        // A damaged store may bind one code twice: the later action falls back, and if that still clashes all do.
        for (int i = 0; i < ActionCount; i++)
            if (Owner(_codes[i], i) >= 0) _codes[i] = Defaults[i];
        for (int i = 0; i < ActionCount; i++)
            if (Owner(_codes[i], i) >= 0) { Array.Copy(Defaults, _codes, ActionCount); break; }
        _loadedVersion = Version;
    }

    static int Owner(int code, int except)
    {
        for (int i = 0; i < ActionCount; i++)
            if (i != except && _codes[i] == code) return i;
        return -1;
    }

    public static bool Valid(int code) =>
        (code > (int)Key.None && code <= (int)Key.Back && (Key)code != Key.Back) ||
        (code >= MouseBase && code < MouseBase + InputSystem.MouseButtonCount);

    /// <summary>
    /// Binds <paramref name="code"/> to <paramref name="action"/>. Refused (false) when another action has it —
    /// <paramref name="conflict"/> names that action — or when the code is Esc and the action is not pause.
    /// </summary>
    public static bool TryBind(PlayAction action, int code, out PlayAction? conflict)
    {
        EnsureLoaded();
        conflict = null;
        if (!Valid(code)) return false;
        if (code == (int)Key.Escape && action != PlayAction.Pause) { conflict = PlayAction.Pause; return false; }
        int owner = Owner(code, (int)action);
        if (owner >= 0) { conflict = (PlayAction)owner; return false; }
        _codes[(int)action] = code;
        Prefs.SetInt(PrefKey(action), code);
        Version++;
        _loadedVersion = Version;
        return true;
    }

    public static void ResetToDefaults()
    {
        for (int i = 0; i < ActionCount; i++) Prefs.DeleteKey(PrefKey((PlayAction)i));
        Array.Copy(Defaults, _codes, ActionCount);
        Version++;
        _loadedVersion = Version;
    }

    /// <summary>Held now (mouse buttons only count while <paramref name="mouse"/>: the pointer is the game's).</summary>
    public static bool Held(PlayAction a, bool mouse)
    {
        int c = Code(a);
        return c >= MouseBase ? mouse && Input.GetMouseButton(c - MouseBase) : Input.GetKey((Key)c);
    }

    public static bool Down(PlayAction a, bool mouse)
    {
        int c = Code(a);
        return c >= MouseBase ? mouse && Input.GetMouseButtonDown(c - MouseBase) : Input.GetKeyDown((Key)c);
    }

    /// <summary>What a key badge shows for a code ("LMB", "R", "Space").</summary>
    public static string Label(int code)
    {
        if (code >= MouseBase)
            return (code - MouseBase) switch { 0 => "LMB", 1 => "RMB", 2 => "MMB", 3 => "M4", 4 => "M5", var b => "M" + (b + 1) };
        var k = (Key)code;
        return k switch
        {
            >= Key.Digit0 and <= Key.Digit9 => ((int)(k - Key.Digit0)).ToString(),
            >= Key.Keypad0 and <= Key.Keypad9 => "Num" + (int)(k - Key.Keypad0),
            Key.Escape => "Esc",
            Key.Backspace => "Bksp",
            Key.LeftShift => "LShift",
            Key.RightShift => "RShift",
            Key.LeftCtrl => "LCtrl",
            Key.RightCtrl => "RCtrl",
            Key.LeftAlt => "LAlt",
            Key.RightAlt => "RAlt",
            Key.PageUp => "PgUp",
            Key.PageDown => "PgDn",
            _ => k.ToString(),
        };
    }

    public static string Label(PlayAction a) => Label(Code(a));

    /// <summary>How the Options screen names an action.</summary>
    public static string Name(PlayAction a) => a switch
    {
        PlayAction.MoveForward => "Move forward",
        PlayAction.MoveBack => "Move back",
        PlayAction.MoveLeft => "Move left",
        PlayAction.MoveRight => "Move right",
        PlayAction.NextWeapon => "Next weapon",
        PlayAction.PickUp => "Pick up",
        _ => a.ToString(),
    };
}
