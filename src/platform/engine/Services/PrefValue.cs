/*
 * Holds a preference as a tagged value: Kind tells which value field counts, and the factory
 * methods leave the others at 0 or null. PrefsStore uses SameAs to skip writes that change
 * nothing.
 */
namespace Zolta.Engine;

public enum PrefKind : byte { Int, Float, String }

/// <summary>One stored preference: its type and value. A struct so reads and int/float writes allocate nothing.</summary>
public readonly struct PrefValue
{
    public readonly PrefKind Kind;
    public readonly int IntValue;
    public readonly float FloatValue;
    public readonly string StringValue;

    PrefValue(PrefKind kind, int i, float f, string s)
    {
        Kind = kind;
        IntValue = i;
        FloatValue = f;
        StringValue = s;
    }

    public static PrefValue Int(int v) => new(PrefKind.Int, v, 0f, null);
    public static PrefValue Float(float v) => new(PrefKind.Float, 0, v, null);
    /// <summary>
    /// Null is stored as empty text.
    /// </summary>
    public static PrefValue String(string v) => new(PrefKind.String, 0, 0f, v ?? "");

    /// <summary>
    /// Equals treats NaN as equal to NaN, so storing it twice is no change.
    /// </summary>
    public bool SameAs(in PrefValue o) => Kind == o.Kind && Kind switch
    {
        PrefKind.Int => IntValue == o.IntValue,
        PrefKind.Float => FloatValue.Equals(o.FloatValue),
        _ => string.Equals(StringValue, o.StringValue, StringComparison.Ordinal),
    };
}
