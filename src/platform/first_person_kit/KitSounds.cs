using System.Numerics;
using Zolta.Engine;

namespace Zolta.FirstPersonKit;

/// <summary>The kit's own sounds by name, resolved once and cached.</summary>
internal static class KitSounds
{
    static readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    public static AudioClip Get(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (_clips.TryGetValue(name, out var c)) return c;
        c = Resolve(name);
        _clips[name] = c;
        return c;
    }

    // Names the bank does not know are left silent (and remembered, so the warning comes once).
    static AudioClip Resolve(string name) => SoundBank.Has(name) ? SoundBank.Get(name) : null;

    public static void PlayAt(string name, Vector3 position, float volume = 0.75f, float pitch = 1f) =>
        SoundAt.Play(Get(name), position, volume, pitch);

    /// <summary>Heard the same everywhere (the player's own sounds).</summary>
    public static void Play2D(string name, float volume = 0.75f, float pitch = 1f) =>
        SoundAt.Play(Get(name), Vector3.Zero, volume, pitch, 0f);
}
