using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// The view after the intro. It switches itself on once the intro cameras are gone, finds the helicopter
/// at the drop point, and watches the soldier in its open door from beside it; then follows him as he
/// drops, and stays behind and above him under the canopy down to the ground: whichever of the three
/// bodies is shown, the latest first.
/// </summary>
public sealed class InsertionCamera : Component
{
    public SceneObject[] introCameras = Array.Empty<SceneObject>();

    /// <summary>Offsets in the helicopter's frame as it was placed at the drop point (right, up, back).</summary>
    public Vector3 doorView = new(9f, 2.2f, 10f);
    public Vector3 fallView = new(4.5f, 3.2f, 5f);
    public Vector3 canopyView = new(4f, 3.5f, 10f);
    public float follow = 3.5f;
    public float turn = 7f;

    [NoCopy] Camera _camera;
    [NoCopy] AudioListener _ears;
    [NoCopy] Transform _helicopter;
    [NoCopy] SceneObject _jumper, _faller, _body;
    [NoCopy] Quaternion _frame;
    [NoCopy] bool _placed;

    public override void Awake()
    {
        _camera = GetComponent<Camera>();
        _ears = GetComponent<AudioListener>();
        // Off while the intro's own cameras and ears are in use.
        if (_camera != null) _camera.Enabled = false;
        if (_ears != null) _ears.Enabled = false;
    }

    public override void LateUpdate()
    {
        if (_camera == null) return;
        if (!_camera.Enabled)
        {
            for (int i = 0; i < introCameras.Length; i++)
                if (introCameras[i].IsAlive() && introCameras[i].ActiveInHierarchy) return;
            _camera.Enabled = true;
            if (_ears != null) _ears.Enabled = true;
        }
        if (!_helicopter.IsAlive() && !Find()) return;

        Vector3 focus, offset;
        if (Shown(_body))
        {
            focus = _body.Transform.Position + new Vector3(0f, 2.2f, 0f);
            offset = canopyView;
        }
        else if (Shown(_faller))
        {
            focus = _faller.Transform.Position;
            offset = fallView;
        }
        else if (Shown(_jumper))
        {
            focus = _jumper.Transform.Position + new Vector3(0f, 0.8f, 0f);
            offset = doorView;
        }
        else if (Shown(_helicopter.SceneObject))
        {
            focus = _helicopter.Position + new Vector3(0f, 1.5f, 0f);
            offset = doorView;
        }
        else return;

        var desired = focus + Vector3.Transform(offset, _frame);
        if (!_placed)
        {
            _placed = true;
            Transform.Position = desired;
            Transform.Rotation = MathX.LookRotation(Vector3.Normalize(focus - desired));
            return;
        }
        float dt = Time.DeltaTime;
        Transform.Position = Vector3.Lerp(Transform.Position, desired, 1f - MathF.Exp(-follow * dt));
        var look = focus - Transform.Position;
        if (look.LengthSquared() < 1e-6f) return;
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, MathX.LookRotation(Vector3.Normalize(look)), 1f - MathF.Exp(-turn * dt));
    }

    /// <summary>The helicopter at the drop point and its three bodies, once it exists.</summary>
    bool Find()
    {
        var heli = SceneObject.FindWithTag(CutSceneController.HelicopterTag);
        if (heli == null) return false;
        _helicopter = heli.Transform;
        _frame = heli.Transform.Rotation;
        if (heli.Transform.ChildCount > 2) _jumper = heli.Transform.GetChild(2).SceneObject;
        var flyer = heli.GetComponent<InsertionHelicopter>()?.flyer;
        if (flyer.IsAlive() && flyer.Transform.ChildCount > 1)
        {
            _faller = flyer.Transform.GetChild(0).SceneObject;
            _body = flyer.Transform.GetChild(1).SceneObject;
        }
        return true;
    }

    static bool Shown(SceneObject o) => o.IsAlive() && o.ActiveInHierarchy;
}
