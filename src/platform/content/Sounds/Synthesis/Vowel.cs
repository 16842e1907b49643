namespace Zolta.Content;

/// <summary>The first four resonances (formants) of a vowel of a male voice, in hertz.</summary>
public readonly record struct Vowel(float F1, float F2, float F3, float F4)
{
    public static readonly Vowel A = new(730, 1090, 2440, 3400);   // "ah"
    public static readonly Vowel E = new(530, 1840, 2480, 3500);   // "eh"
    public static readonly Vowel I = new(270, 2290, 3010, 3700);   // "ee"
    public static readonly Vowel O = new(570, 840, 2410, 3300);    // "aw"
    public static readonly Vowel U = new(300, 870, 2240, 3300);    // "oo"
    public static readonly Vowel Uh = new(640, 1190, 2390, 3400);  // "uh"
    public static readonly Vowel Ae = new(660, 1720, 2410, 3450);  // "a" as in "hat"

    public static Vowel Lerp(Vowel a, Vowel b, float t) => new(
        a.F1 + (b.F1 - a.F1) * t, a.F2 + (b.F2 - a.F2) * t, a.F3 + (b.F3 - a.F3) * t, a.F4 + (b.F4 - a.F4) * t);
}
