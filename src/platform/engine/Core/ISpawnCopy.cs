namespace Zolta.Engine;

/// <summary>
/// A component field value that must not be shared between a template and its spawned copies
/// (event listener lists, for example). Spawning stores <see cref="CopyForSpawn"/> in the copy.
/// </summary>
public interface ISpawnCopy
{
    object CopyForSpawn();
}
