using Zolta.Engine;

namespace Zolta.Game;

/// <summary>Which kind of input the player used last: touch, or keyboard and mouse.</summary>
public static class InputDevices
{
    public static bool TouchLast { get; private set; }

    /// <summary>Called once a frame by the desktop controls.</summary>
    public static void Observe()
    {
        var touches = Input.Touches;
        for (int i = 0; i < touches.Length; i++)
            if (touches[i].Phase == TouchPhase.Began && touches[i].FingerId != InputSystem.MouseTouchId) { TouchLast = true; return; }
        if (Input.AnyKeyDown || Input.GetMouseButtonDown(0) || Input.MouseDelta != System.Numerics.Vector2.Zero) TouchLast = false;
    }

    /// <summary>For tests.</summary>
    public static void Set(bool touch) => TouchLast = touch;
}

/// <summary>
/// A hint that names the control the player uses: "TAP" on a touch screen, the bound key ("PRESS Q") or
/// mouse button ("CLICK MMB") on the desktop.
/// </summary>
public sealed class DeviceHint : Component
{
    public Label label;
    public PlayAction action = PlayAction.NextWeapon;
    /// <summary>The words after the verb: "TO CHANGE GUN".</summary>
    public string rest = "TO CHANGE GUN";

    [NoCopy] bool? _touchShown;
    [NoCopy] int _bindingsShown = -1;

    public override void OnEnable() => Refresh();

    public override void Update() => Refresh();

    void Refresh()
    {
        if (label == null) return;
        bool touch = InputDevices.TouchLast;
        if (_touchShown == touch && _bindingsShown == Bindings.Version) return;
        _touchShown = touch;
        _bindingsShown = Bindings.Version;
        label.Text = Text(touch, action, rest);
    }

    public static string Text(bool touch, PlayAction action, string rest)
    {
        if (touch) return "TAP " + rest;
        int code = Bindings.Code(action);
        return code >= Bindings.MouseBase ? $"CLICK {Bindings.Label(code)} {rest}" : $"PRESS {Bindings.Label(code).ToUpperInvariant()} {rest}";
    }
}
