using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// The view after the intro: the helicopter's open door while the player gets ready, the falling body from
/// above, then the parachute from behind. Switches itself on once the intro cameras are gone.
/// </summary>
public sealed class InsertionCamera : Component
{
    public SceneObject[] introCameras = Array.Empty<SceneObject>();
    public float follow = 3f;

    Camera _camera;
    AudioListener _ears;
    SceneObject _heli;
    Transform _flyer, _falling, _chute;
    bool _placed;

    public override void Start()
    {
        _camera = GetComponent<Camera>();
        _ears = GetComponent<AudioListener>();
        if (_camera != null) _camera.Enabled = false;
        if (_ears != null) _ears.Enabled = false;
    }

    public override void LateUpdate()
    {
        if (_camera == null) return;
        if (!_camera.Enabled)
        {
            foreach (var c in introCameras) if (c != null && c.ActiveInHierarchy) return;
            _camera.Enabled = true;
            if (_ears != null) _ears.Enabled = true;
        }
        if (_heli == null)
        {
            _heli = SceneObject.FindWithTag(CutSceneController.HelicopterTag);
            if (_heli == null) return;
            _flyer = _heli.GetComponent<InsertionHelicopter>()?.flyer?.Transform;
            if (_flyer != null && _flyer.ChildCount > 1)
            {
                _falling = _flyer.GetChild(0);
                _chute = _flyer.GetChild(1);
            }
        }

        Vector3 eye, look;
        if (_chute != null && _chute.SceneObject.ActiveInHierarchy)
        {
            var p = _chute.Position;
            eye = p + new Vector3(6f, 5f, 13f);
            look = p + new Vector3(0f, 2.2f, 0f);
        }
        else if (_falling != null && _falling.SceneObject.ActiveInHierarchy)
        {
            var p = _falling.Position;
            eye = p + new Vector3(3f, 7f, 6f);
            look = p + new Vector3(0f, -4f, 0f);
        }
        else if (_heli.IsAlive() && _heli.ActiveInHierarchy)
        {
            var t = _heli.Transform;
            eye = t.TransformPoint(new Vector3(13f, 0.5f, 11f));
            look = t.TransformPoint(new Vector3(2f, -1.2f, 0.4f));
        }
        else return;

        float k = _placed ? 1f - MathF.Exp(-follow * Time.DeltaTime) : 1f;
        _placed = true;
        Transform.Position = Vector3.Lerp(Transform.Position, eye, k);
        var dir = look - Transform.Position;
        if (dir.LengthSquared() > 1e-4f) Transform.Rotation = MathX.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
    }
}
