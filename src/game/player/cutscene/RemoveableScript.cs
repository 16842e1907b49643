using Zolta.Engine;

namespace Zolta.Game;

/// <summary>On the parachuting body: keeps its fall slow and ends the insertion when it touches the ground.</summary>
public sealed class RemoveableScript : Component
{
    public const string LandingScene = "Loading 1";

    public Transform parachute;
    Rigidbody _body;

    public override void Awake() => _body = GetComponent<Rigidbody>();

    public override void Update()
    {
        if (_body != null) _body.Drag = 1f;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.SceneObject == null || !collision.SceneObject.CompareTag("Terrain")) return;
        Scenes.Load(LandingScene);
        var flyer = SceneObject.FindWithTag(CutSceneController.FlyerTag);
        if (flyer == null || flyer.Transform.ChildCount == 0) return;
        var animator = flyer.Transform.GetChild(0).SceneObject.GetComponent<Animator>();
        animator?.SetBool("idle", true);
        animator?.SetBool("jump", true);
    }
}
