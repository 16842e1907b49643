using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>A top-down camera: stays at its own height above the player and turns with the player's heading.</summary>
public sealed class followw : Component
{
    public Transform player;

    public override void LateUpdate()
    {
        if (!player.IsAlive()) return;
        var p = player.Position;
        Transform.Position = new Vector3(p.X, Transform.Position.Y, p.Z);
        Transform.EulerAngles = new Vector3(90f, player.EulerAngles.Y, 0f);
    }
}
