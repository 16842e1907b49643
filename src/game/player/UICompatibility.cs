using Zolta.Engine;
using Zolta.TouchControls;

namespace Zolta.Game;

/// <summary>Wired to a UI control: switches how the touch controls treat touches that begin over UI.</summary>
public sealed class UICompatibility : Component
{
    public void SetCompatibility(bool value) => TouchControlsKit.SetUiMode(value);
}
