namespace Zolta.Engine;

/// <summary>
/// How a 3D source fades with distance. Logarithmic: full up to the minimum distance, then
/// minimum / distance, no quieter past the maximum. Linear: full to the minimum, silent at the maximum.
/// </summary>
public enum AudioRolloffMode { Logarithmic, Linear }
