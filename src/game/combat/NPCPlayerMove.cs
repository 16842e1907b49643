using System.Collections;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// A short scripted run: a character follows its target over the navigation mesh until it meets the stop
/// zone; then the door opens, the screen fades, the runner is swapped for its second self, the view moves
/// to the helicopter camera and the helicopter takes off.
/// </summary>
public class NPCPlayerMove : Component
{
    public const string StopTag = "stopeAgent";
    public const string DoorTag = "doorOpen";

    public Transform target;
    public NavMeshAgent agent;
    public SceneObject player1;
    public SceneObject player2;
    public SceneObject helicopter;
    public SceneObject helicopterCamera;
    public SceneObject fadeImage;
    public SceneObject startCamera;

    public override void Start()
    {
        agent = GetComponent<NavMeshAgent>();
        var a = AnimatorOf(player1);
        if (a != null)
        {
            a.SetBool("idle", true);
            a.SetBool("run", true);
        }
    }

    public override void Update()
    {
        if (agent.IsAlive() && target.IsAlive()) agent.SetDestination(target.Position);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(StopTag)) return;
        AnimatorOf(player1)?.SetBool("run", false);
        var door = SceneObject.FindWithTag(DoorTag);
        var doorAnimator = door != null ? door.GetComponent<Animator>() : null;
        if (doorAnimator == null)
        {
            Log.Error($"NPCPlayerMove: no object tagged '{DoorTag}' with an animator");
            return;
        }
        doorAnimator.Enabled = true;
        StartSequence(FadeAndSwap());
    }

    IEnumerator FadeAndSwap()
    {
        AnimatorOf(fadeImage)?.SetBool("fade", true);
        yield return Wait.Seconds(2f);
        if (player2.IsAlive()) player2.SetActive(true);
        if (player1.IsAlive()) player1.SetActive(false);
        AnimatorOf(fadeImage)?.SetBool("fade", false);
        if (helicopterCamera.IsAlive()) helicopterCamera.SetActive(true);
        if (startCamera.IsAlive()) startCamera.SetActive(false);
        AnimatorOf(helicopter)?.SetBool("flyNow", true);
    }

    static Animator AnimatorOf(SceneObject o) =>
        o.IsAlive() ? o.GetComponent<Animator>() ?? o.GetComponentInChildren<Animator>(true) : null;
}
