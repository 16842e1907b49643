namespace Zolta.Desktop;

/// <summary>Feeds the engine's input model from the devices, once per frame before the engine ticks.</summary>
public interface IInputPump
{
    void Pump(DesktopHost host);
    /// <summary>The window lost focus: end touches and release held keys.</summary>
    void FocusLost(DesktopHost host);
}
