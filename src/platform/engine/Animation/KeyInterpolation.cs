namespace Zolta.Engine;

/// <summary>How a track moves between two keys: straight, eased in and out, or jumping at the next key.</summary>
public enum KeyInterpolation { Linear, Smooth, Step }
