/*
 * Tests a parameter's current value, passed in as a double, against one mode and threshold.
 */
namespace Zolta.Engine;

/// <summary>One test a transition needs to pass.</summary>
public readonly record struct AnimatorCondition(AnimatorParameter Parameter, AnimatorConditionMode Mode, float Threshold)
{
    /// <summary>
    /// If and IfNot ignore Threshold; a mode outside the named ones behaves as NotEqual.
    /// </summary>
    internal bool Holds(double value) => Mode switch
    {
        AnimatorConditionMode.If => value != 0,
        AnimatorConditionMode.IfNot => value == 0,
        AnimatorConditionMode.Greater => value > Threshold,
        AnimatorConditionMode.Less => value < Threshold,
        AnimatorConditionMode.Equals => value == Threshold,
        _ => value != Threshold,
    };
}
