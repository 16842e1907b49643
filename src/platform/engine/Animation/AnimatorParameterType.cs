/*
 * Decides how a default is stored: Bool and Trigger become 0 or 1, Int is truncated.
 */
namespace Zolta.Engine;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }
