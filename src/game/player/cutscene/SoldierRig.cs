/*
 * Writes a SoldierPose onto the joints of a soldier model. The constructor switches off the
 * model's own poser, looks the joints up by name and records where the hips rest; Apply then
 * reuses those references for each pose. JumperPoser keeps one rig and applies it every frame,
 * while the static Pose builds a rig for a single use.
 */
using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>The joints of one soldier model, looked up once, so a pose can be written every frame without searching.</summary>
public sealed class SoldierRig
{
    readonly Transform _hips, _spine, _head;
    readonly Transform _lArm, _lElbow, _rArm, _rElbow, _lThigh, _lKnee, _rThigh, _rKnee;
    /// <summary>
    /// Every HipsDrop is measured from this point, so build the rig before anything has lowered the
    /// hips.
    /// </summary>
    readonly Vector3 _hipsRest;

    public SoldierRig(Transform root)
    {
        // The model's own walking poser would undo these poses every frame.
        var walker = root.SceneObject.GetComponent<HumanoidPoser>();
        if (walker != null) walker.Enabled = false;
        _hips = root.FindDeep("Hips");
        _spine = root.FindDeep("Spine");
        _head = root.FindDeep("Head");
        _lArm = root.FindDeep("LeftUpperArm"); _lElbow = root.FindDeep("LeftLowerArm");
        _rArm = root.FindDeep("RightUpperArm"); _rElbow = root.FindDeep("RightLowerArm");
        _lThigh = root.FindDeep("LeftUpperLeg"); _lKnee = root.FindDeep("LeftLowerLeg");
        _rThigh = root.FindDeep("RightUpperLeg"); _rKnee = root.FindDeep("RightLowerLeg");
        if (_hips != null) _hipsRest = _hips.LocalPosition;
    }

    /// <summary>
    /// Values replace the joints' local rotations instead of adding to them, so repeated calls do
    /// not drift; SoldierPose.Ready puts the hips 0.14 below rest.
    /// </summary>
    public void Apply(in SoldierPose p)
    {
        if (_hips != null) _hips.LocalPosition = _hipsRest - new Vector3(0f, p.HipsDrop, 0f);
        Set(_spine, new Vector3(p.Spine, 0f, 0f));
        Set(_head, new Vector3(p.Head, 0f, 0f));
        Set(_lArm, p.LeftArm); Set(_rArm, p.RightArm);
        Set(_lElbow, new Vector3(p.Elbow, 0f, 0f)); Set(_rElbow, new Vector3(p.Elbow, 0f, 0f));
        Set(_lThigh, p.LeftThigh); Set(_rThigh, p.RightThigh);
        Set(_lKnee, new Vector3(p.Knee, 0f, 0f)); Set(_rKnee, new Vector3(p.Knee, 0f, 0f));
    }

    /// <summary>
    /// A joint that is null is skipped and the others still take the pose.
    /// </summary>
    static void Set(Transform t, Vector3 euler)
    {
        if (t != null) t.LocalRotation = MathX.Euler(euler);
    }

    /// <summary>Poses a model once (scene building).</summary>
    public static void Pose(SceneObject soldier, in SoldierPose p) => new SoldierRig(soldier.Transform).Apply(p);
}
