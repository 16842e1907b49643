namespace Zolta.Engine;

/// <summary>A named input of a controller; every animator using the controller holds its own value.</summary>
public sealed class AnimatorParameter
{
    public string Name { get; }
    public AnimatorParameterType Type { get; }
    /// <summary>The starting value (bools and triggers as 0 or 1, ints as whole numbers).</summary>
    public double DefaultValue { get; }
    public int Index { get; }

    internal AnimatorParameter(string name, AnimatorParameterType type, double defaultValue, int index)
    {
        Name = name;
        Type = type;
        DefaultValue = type switch
        {
            AnimatorParameterType.Bool or AnimatorParameterType.Trigger => defaultValue != 0 ? 1 : 0,
            AnimatorParameterType.Int => Math.Truncate(defaultValue),
            _ => defaultValue,
        };
        Index = index;
    }

    public override string ToString() => $"{Type} {Name}";
}
