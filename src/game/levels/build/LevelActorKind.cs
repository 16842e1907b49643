namespace Zolta.Game;

/// <summary>What a level actor factory makes.</summary>
public enum LevelActorKind { Soldier, Pickup, Barrel }
