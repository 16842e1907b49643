using Zolta.Engine;

namespace Zolta.Game;

/// <summary>On the parachuting body: keeps the canopy's drag on, and ends the cutscene when it reaches the ground.</summary>
public sealed class RemoveableScript : Component
{
    public Transform parachute;

    public const string GroundTag = "Terrain";
    public const string LandingScene = "Loading 1";

    [NoCopy] Rigidbody _body;
    [NoCopy] bool _landed;

    public override void Start() => _body = GetComponent<Rigidbody>();

    public override void Update()
    {
        if (_body.IsAlive()) _body.Drag = 1f;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (_landed || !collision.SceneObject.IsAlive() || !collision.SceneObject.CompareTag(GroundTag)) return;
        // Two ground pieces touched in one step must not ask for the next scene twice.
        _landed = true;
        Scenes.Load(LandingScene);
        var flyer = SceneObject.FindWithTag("Flyer");
        if (!flyer.IsAlive()) return;
        var anim = flyer.Transform.GetChild(0).SceneObject.GetComponent<Animator>();
        if (anim == null) return;
        anim.SetBool("idle", true);
        anim.SetBool("jump", true);
    }
}
