using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// Plays the jump from the helicopter's door from its animator's state: the jumper stands in the door when
/// ready, crouches and leaps out on "jump", and drops away on "helifly". The flyer rides along with the
/// jumper, so the falling body and the parachute appear where the jumper is.
/// </summary>
public sealed class JumpRigPose : Component
{
    public const string Waiting = "Waiting", Ready = "Ready", Leap = "Leap", Away = "Away";

    public Transform jumper;
    public Transform flyer;
    /// <summary>Where the jumper stands in the door, in the helicopter's space, and the way out of it.</summary>
    public Vector3 doorPosition = new(0.95f, 0.78f, 0.4f);
    public Vector3 outward = Vector3.UnitX;

    Animator _animator;
    string _state = "";
    float _time;

    public override void Start() => _animator = GetComponent<Animator>();

    /// <summary>The controller with the jump's bool parameters "idle", "jump" and "helifly".</summary>
    public static AnimatorController CreateController()
    {
        var c = new AnimatorController("Heli Jump");
        c.AddParameter("idle", AnimatorParameterType.Bool, false);
        c.AddParameter("jump", AnimatorParameterType.Bool, false);
        c.AddParameter("helifly", AnimatorParameterType.Bool, false);
        c.AddState(Waiting);
        c.AddState(Ready);
        c.AddState(Leap, 0.4f, loop: false);
        c.AddState(Away, 1f, loop: false);
        c.AddTransition(Waiting, Ready, 0f).When("idle", AnimatorConditionMode.If);
        c.AddTransition(Waiting, Leap, 0f).When("jump", AnimatorConditionMode.If);
        c.AddTransition(Ready, Leap, 0f).When("jump", AnimatorConditionMode.If);
        c.AddTransition(Leap, Away, 0f).When("helifly", AnimatorConditionMode.If);
        return c;
    }

    public override void LateUpdate()
    {
        if (jumper == null || !_animator.IsAlive()) return;
        var state = _animator.GetCurrentStateName(0);
        if (state != _state) { _state = state; _time = 0f; }
        else _time += Time.DeltaTime;

        var pos = doorPosition;
        var yaw = MathX.LookRotation(outward, Vector3.UnitY);
        var pitch = Quaternion.Identity;
        switch (_state)
        {
            case Leap:
            {
                float t = MathX.Clamp01(_time / 0.4f);
                // Crouch, then spring out of the door.
                pos += outward * (t * t * 1.2f) + new Vector3(0f, -0.25f * MathF.Sin(t * MathF.PI), 0f);
                pitch = MathX.Euler(-25f * t, 0f, 0f);
                break;
            }
            case Away:
            {
                float t = _time;
                pos += outward * (1.2f + 2.2f * t) + new Vector3(0f, -4.9f * t * t, 0f);
                pitch = MathX.Euler(-25f - 55f * MathX.Clamp01(t), 0f, 0f);
                break;
            }
        }
        jumper.LocalPosition = pos;
        jumper.LocalRotation = yaw * pitch;
        if (flyer != null && flyer.Parent == Transform.Parent && jumper.SceneObject.ActiveSelf) flyer.LocalPosition = pos;
    }
}
