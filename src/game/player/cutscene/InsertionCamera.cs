using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// The view once the helicopter hovers over the drop point: beside the open door, watching the soldier in
/// it; then after him as he drops, and behind and above him under the canopy down to the ground. It follows
/// whichever of the three bodies is shown, the latest first.
/// </summary>
public sealed class InsertionCamera : Component
{
    public Transform helicopter;
    public SceneObject jumper;
    public SceneObject faller;
    public SceneObject parachuteBody;

    /// <summary>Offsets in the helicopter's frame as it was placed (right, up, back).</summary>
    public Vector3 doorView = new(9f, 2.2f, 10f);
    public Vector3 fallView = new(4.5f, 3.2f, 5f);
    public Vector3 canopyView = new(4f, 3.5f, 10f);
    public float follow = 3.5f;
    public float turn = 7f;

    [NoCopy] bool _placed;
    [NoCopy] Quaternion _frame;

    public override void Start() => _frame = Transform.Parent != null ? Transform.Parent.Rotation : Quaternion.Identity;

    public override void LateUpdate()
    {
        Vector3 focus, offset;
        if (Shown(parachuteBody))
        {
            focus = parachuteBody.Transform.Position + new Vector3(0f, 2.2f, 0f);
            offset = canopyView;
        }
        else if (Shown(faller))
        {
            focus = faller.Transform.Position;
            offset = fallView;
        }
        else if (Shown(jumper))
        {
            focus = jumper.Transform.Position + new Vector3(0f, 0.8f, 0f);
            offset = doorView;
        }
        else if (helicopter.IsAlive())
        {
            focus = helicopter.Position + new Vector3(0f, 1.5f, 0f);
            offset = doorView;
        }
        else return;

        var desired = focus + Vector3.Transform(offset, _frame);
        float dt = Time.DeltaTime;
        if (!_placed)
        {
            _placed = true;
            Transform.Position = desired;
            Transform.Rotation = MathX.LookRotation(Vector3.Normalize(focus - desired));
            return;
        }
        Transform.Position = Vector3.Lerp(Transform.Position, desired, 1f - MathF.Exp(-follow * dt));
        var look = focus - Transform.Position;
        if (look.LengthSquared() < 1e-6f) return;
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, MathX.LookRotation(Vector3.Normalize(look)), 1f - MathF.Exp(-turn * dt));
    }

    static bool Shown(SceneObject o) => o.IsAlive() && o.ActiveInHierarchy;
}
