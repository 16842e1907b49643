using Zolta.Engine;

namespace Zolta.Game;

/// <summary>A dead body: one death cry, then the object goes after <see cref="deadTime"/>.</summary>
public class TerroristDead : Component
{
    public AudioSource Audios;
    public float deadTime = 3f;
    public AudioClip[] DeadSounds = System.Array.Empty<AudioClip>();

    public override void Start()
    {
        Audios = GetComponent<AudioSource>();
        if (Audios.IsAlive() && DeadSounds != null && DeadSounds.Length > 0)
            Audios.PlayOneShot(DeadSounds[Rng.Range(0, DeadSounds.Length)]);
        SceneObject.Destroy(SceneObject, deadTime);
    }
}
