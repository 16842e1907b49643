using System.Numerics;

namespace Zolta.Engine;

/// <summary>
/// A soft dark patch on the ground under a figure or prop: cheap contact shading that anchors figures to the
/// floor and lifts them off pale sand. The ground is found by a ray down from the followed point every few
/// frames; the patch fades as the point rises and vanishes with nothing solid below.
/// </summary>
public sealed class BlobShadow : Component
{
    /// <summary>Patch radius in metres.</summary>
    public float Radius = 0.5f;
    /// <summary>Darkness right under the point, 0–1.</summary>
    public float Strength = 0.5f;
    /// <summary>Where the patch centres (a figure's hips); this object when unset.</summary>
    public Transform Follow;
    /// <summary>Height above the ground at which the patch has faded out.</summary>
    public float MaxHeight = 2.5f;

    /// <summary>Layers the patch may fall on (the game leaves out figures, the player and effects).</summary>
    public int GroundMask = Layers.DefaultRaycastMask;
    const int ProbeEvery = 4;

    static int _nextSlot;
    int _slot;
    float _groundY, _alpha;
    Vector3 _normal = Vector3.UnitY;
    bool _grounded;

    internal int _worldIndex = -1;

    /// <summary>Centre of the patch on the ground (slightly lifted off it).</summary>
    public Vector3 Center { get; private set; }
    public Vector3 Normal => _normal;
    /// <summary>Current darkness, 0 when there is no ground close below.</summary>
    public float Alpha => _alpha;

    public override void OnEnable()
    {
        _slot = _nextSlot++ % ProbeEvery;
        _grounded = false;
        _alpha = 0f;
        Probe();
        RenderWorld.For(SceneObject.Runtime).Add(this);
    }

    public override void OnDisable() => RenderWorld.For(SceneObject.Runtime).Remove(this);

    public override void LateUpdate()
    {
        // Ground rarely changes under a walking figure; a ray every few frames is enough.
        if ((Time.FrameCount + _slot) % ProbeEvery == 0) Probe();
        else Place();
    }

    void Probe()
    {
        var p = Point();
        _grounded = Physics.Raycast(p + new Vector3(0f, 0.5f, 0f), -Vector3.UnitY, out var hit, MaxHeight + 0.5f, GroundMask);
        if (_grounded)
        {
            _groundY = hit.Point.Y;
            _normal = hit.Normal.LengthSquared() > 0.5f ? hit.Normal : Vector3.UnitY;
        }
        Place();
    }

    void Place()
    {
        var p = Point();
        if (!_grounded) { _alpha = 0f; return; }
        float height = MathF.Max(0f, p.Y - _groundY);
        _alpha = MathX.Clamp01(Strength) * MathX.Clamp01(1f - height / MathF.Max(MaxHeight, 0.01f));
        Center = new Vector3(p.X, _groundY, p.Z) + _normal * 0.03f;
    }

    Vector3 Point() => Follow.IsAlive() ? Follow.Position : Transform.Position;
}
