namespace Zolta.Content;

/// <summary>
/// One sound of the game as content/sounds.json names it: the synthesiser recipe that makes it, at which rate,
/// and the figures a parameterised recipe takes (<see cref="Gun"/> for "gunshot", <see cref="Voice"/> for "voice").
/// </summary>
public sealed class SoundDef
{
    public string Name { get; init; }
    public string Recipe { get; init; }
    public int Rate { get; init; }
    /// <summary>Made to play round seamlessly (put it on a looping source).</summary>
    public bool Loops { get; init; }
    internal WeaponSounds.Gun? Gun { get; init; }
    internal VoiceRecipe Voice { get; init; }

    public override string ToString() => $"{Name} ({Recipe})";
}

/// <summary>A formant-voice recipe: length, the contour it follows, growl, strain, seed and room.</summary>
internal sealed record VoiceRecipe(float Length, VoicePoint[] Contour, float Growl, float Drive, uint Seed, float Reverb);
