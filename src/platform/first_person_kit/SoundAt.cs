using System.Numerics;
using Zolta.Engine;

namespace Zolta.FirstPersonKit;

/// <summary>Plays a clip once at a point in the world (pooled sources; missing clips are skipped).</summary>
public static class SoundAt
{
    public static void Play(AudioClip clip, Vector3 position, float volume = 0.75f, float pitch = 1f, float spatialBlend = 1f,
        float minDistance = 1f, float maxDistance = 500f)
    {
        if (clip == null || Runtime.Current == null) return;
        AudioSource.PlayClipAtPoint(clip, position, volume, pitch, spatialBlend, minDistance, maxDistance);
    }
}
