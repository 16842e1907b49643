using Zolta.Engine;

namespace Zolta.Game;

/// <summary>Hands the app to a native promotion library on the phone; there is none on the desktop.</summary>
public sealed class crosspromo_native : Component
{
    public override void Start() =>
        Log.Debug("crosspromo_native: native promotion library call skipped (not available on this platform)");
}
