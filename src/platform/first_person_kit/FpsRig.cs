using Zolta.Engine;

namespace Zolta.FirstPersonKit;

/// <summary>The parts of a player built by <see cref="FpsKitFactory.CreatePlayer"/>.</summary>
public sealed record FpsRig(
    SceneObject Root, FpsPlayer Player, CharacterMover Mover, SmoothLook Look, Camera Camera,
    CameraControl CameraControl, PlayerWeapons Weapons, FpsHud Hud);
