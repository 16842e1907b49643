namespace Zolta.AdsSdk;

/// <summary>Forced outcome of every load, for tests and for trying the game without ads.</summary>
public enum SimulatedFailure
{
    None,
    /// <summary>Loads finish but the network has nothing to show.</summary>
    NoFill,
    /// <summary>Loads fail with an error.</summary>
    LoadError,
}
