/*
 * Names three ways of sampling a texture, and holds no logic.
 */
namespace Zolta.Engine;

public enum FilterMode { Point, Bilinear, Trilinear }
