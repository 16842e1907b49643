using System.Numerics;

namespace Zolta.Engine;

/// <summary>
/// Draws a mesh with a material at this object's transform. Static renderers (marked <see cref="Static"/>
/// or under a <see cref="StaticBatch"/> root when they are enabled) are merged by the host into large
/// batches per material and must not move; hiding or showing their objects rebuilds the batches.
/// </summary>
public sealed class MeshRenderer : Component
{
    public Mesh Mesh;
    public Material Material;
    /// <summary>Multiplied with the material colour (hit flashes, team colours) without copying the material.</summary>
    public Color Tint = Color.White;
    /// <summary>Kept for scene data; the renderer draws no shadows.</summary>
    public bool CastShadows = true;
    public bool Visible = true;
    public bool Static;

    internal int _worldIndex = -1;
    internal bool _batched, _inStaticList;
    uint _boundsVersion = uint.MaxValue;
    int _boundsMeshVersion;
    Mesh _boundsMesh;
    Bounds _worldBounds;

    /// <summary>Whether the host draws this renderer inside a static batch.</summary>
    public bool IsBatched => _batched;

    public override void OnEnable()
    {
        _batched = Static || GetComponentInParent<StaticBatch>() != null;
        RenderWorld.For(SceneObject.Runtime).Add(this);
    }

    public override void OnDisable() => RenderWorld.For(SceneObject.Runtime).Remove(this);

    /// <summary>The world-space box around the mesh, recomputed only when the transform or mesh changed.</summary>
    public Bounds WorldBounds
    {
        get
        {
            var t = Transform;
            if (Mesh == null) return new Bounds(t.Position, Vector3.Zero);
            if (_boundsVersion != t.Version || _boundsMesh != Mesh || _boundsMeshVersion != Mesh.Version)
            {
                _worldBounds = Mesh.TransformBounds(Mesh.Bounds, t.LocalToWorld);
                _boundsVersion = t.Version;
                _boundsMesh = Mesh;
                _boundsMeshVersion = Mesh.Version;
            }
            return _worldBounds;
        }
    }
}
