/*
 * Stores a local pose and derives the world pose from it on demand. Setters change the local
 * values and call MarkDirty, which runs down the subtree; world getters call Refresh, which runs
 * up through dirty ancestors and rebuilds the cached matrix and rotation. World setters convert
 * through the parent and end in the local setters, so change detection and physics notices happen
 * in one place. Parent and child links are kept in step here, and SetParent finally tells the
 * owner so that its active state follows.
 */
using System.Numerics;

namespace Zolta.Engine;

/// <summary>Position, rotation and scale of a scene object, local to its parent, with the world pose cached.</summary>
public sealed class Transform
{
    readonly SceneObject _owner;
    Transform _parent;
    readonly List<Transform> _children = new();
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    /// <summary>
    /// While this is true _world and _worldRotation are out of date. A dirty transform never has a
    /// clean child, since marking runs downwards and a refresh brings the parent up to date first.
    /// </summary>
    bool _dirty = true;
    Matrix4x4 _world = Matrix4x4.Identity;
    Quaternion _worldRotation = Quaternion.Identity;

    /// <summary>Bumped on every change of this transform or any ancestor; lets systems skip unmoved objects.</summary>
    public uint Version { get; private set; }

    // The physics world of the colliders and bodies on this transform hears its first change after each
    // sync, so a sync visits what moved instead of every collider.
    internal PhysicsSystem _physics;
    /// <summary>
    /// While this is above zero _physics must be set, because MarkDirty calls it without a null
    /// check.
    /// </summary>
    internal int _physicsUsers;
    internal bool _physicsQueued;
    // Colliders on this transform posed on demand by a group: a change only marks the group stale.
    internal OnDemandColliders _group;
    internal int _groupMembers;

    internal Transform(SceneObject owner) { _owner = owner; }

    public SceneObject SceneObject => _owner;
    public string Name => _owner.Name;
    public Transform Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;

    public Transform Root
    {
        get { var t = this; while (t._parent != null) t = t._parent; return t; }
    }

    // Setting the value a transform already has changes nothing, so nothing below it is touched (a poser sets
    // every joint each frame, most of them unchanged while a figure stands or aims).
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (value.Equals(_localPosition)) return;
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Normalized before the comparison, so a scaled copy of the current rotation can be
            // recognised as no change. The value must not have zero length, which rules out
            // default(Quaternion).
            var q = Quaternion.Normalize(value);
            if (q.Equals(_localRotation)) return;
            _localRotation = q;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (value.Equals(_localScale)) return;
            _localScale = value;
            MarkDirty();
        }
    }
    public Vector3 LocalEulerAngles { get => MathX.ToEuler(_localRotation); set => LocalRotation = MathX.Euler(value); }

    public Matrix4x4 LocalToWorld { get { Refresh(); return _world; } }

    /// <summary>
    /// Inverted anew on each read, so keep the result when converting many points. It needs an
    /// invertible matrix, hence no zero scale on this transform or an ancestor.
    /// </summary>
    public Matrix4x4 WorldToLocal
    {
        get { Matrix4x4.Invert(LocalToWorld, out var inv); return inv; }
    }

    public Vector3 Position
    {
        get { Refresh(); return _world.Translation; }
        set
        {
            if (_parent == null) LocalPosition = value;
            else LocalPosition = Vector3.Transform(value, _parent.WorldToLocal);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            if (_parent == null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles { get => MathX.ToEuler(Rotation); set => Rotation = MathX.Euler(value); }

    /// <summary>
    /// Multiplies scales axis by axis up the chain and ignores rotations: 2 under a parent of 3
    /// gives 6. With rotated, unevenly scaled ancestors this is only an approximation of the world
    /// matrix.
    /// </summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(MathX.Forward, Rotation);
        set => Rotation = MathX.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Both fields change under a single MarkDirty, so the subtree is walked once and Version rises
    /// by one, not two.
    /// </summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        var q = Quaternion.Normalize(rotation);
        if (position.Equals(_localPosition) && q.Equals(_localRotation)) return;
        _localPosition = position;
        _localRotation = q;
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocal);
    /// <summary>
    /// Uses the rotation only, so a direction keeps its length whatever the scale; TransformPoint
    /// applies scale and position as well.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    /// <summary>
    /// By default delta runs along this transform's own axes, but in world units: scale does not
    /// stretch it.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotate by Euler degrees about the local axes (or the world axes).</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathX.Euler(eulerDegrees);
        // The left factor is applied last: q on the left turns about the world axes, q on the
        // right about the local ones.
        if (worldSpace) Rotation = Quaternion.Normalize(q * Rotation);
        else LocalRotation = _localRotation * q;
    }

    public void Rotate(float x, float y, float z, bool worldSpace = false) => Rotate(new Vector3(x, y, z), worldSpace);

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = MathX.AngleAxis(degrees, axis);
        // Swings the offset from the point, then turns the transform by the same amount. Around
        // (1,0,0), 180 degrees about Y takes (3,0,0) to (-1,0,0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = Quaternion.Normalize(q * Rotation);
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var d = worldPoint - Position;
        // A target closer than about 1e-6 gives no usable direction, so the rotation is left as it
        // is.
        if (d.LengthSquared() > 1e-12f) Rotation = MathX.LookRotation(d, up);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>
    /// The walk starts at this transform, so it counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    /// <summary>Child by name, or by a path of names separated by '/'.</summary>
    public Transform Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform next = null;
            // Takes the first direct child with the name and does not go back: of two children
            // called "a", only the first is searched for "b" in the path "a/b".
            foreach (var c in t._children) if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search for a descendant with this name.</summary>
    public Transform FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            // Searches this child's whole subtree before its next sibling, so a deep match under
            // the first child beats a shallow one under the second.
            var r = c.FindDeep(name);
            if (r != null) return r;
        }
        return null;
    }

    public int GetSiblingIndex() => _parent == null ? 0 : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        // The clamp uses the count after the removal, so int.MaxValue among three children inserts
        // at 2, the last place. Sibling order does not affect the pose, so nothing is marked
        // dirty.
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetParent(Transform parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // Checked before anything is changed, so a refused call leaves the hierarchy intact. A
        // cycle would make the upward walks endless.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot be parented under its own descendant.");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // Has to be read before the relink, while the world pose still comes from the old parent.
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (worldPositionStays)
        {
            var ps = parent?.LossyScale ?? Vector3.One;
            // A world scale of 6 under a new parent of scale 2 becomes a local scale of 3.
            _localScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
            // The scale was written straight to its field, and the setters below return early when
            // their value is unchanged, so without this call the old world matrix could survive.
            MarkDirty();
            Position = wp;
            Rotation = wr;
        }
        else MarkDirty();
        // Comes last, so code reacting to an active-state change sees the new parent and pose.
        _owner.OnParentChanged();
    }

    public void DetachChildren()
    {
        // Runs backwards because each SetParent removes an entry from _children. The children keep
        // their world pose.
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].SetParent(null);
    }

    /// <summary>
    /// A divisor near zero returns a unchanged instead of an infinite or huge scale: 5 over 0 gives
    /// 5.
    /// </summary>
    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    void MarkDirty()
    {
        Version++;
        // A hit volume posed on demand tells its group of every change, queued for the sync or not.
        if (_physicsUsers > 0 && (!_physicsQueued || _group != null)) _physics.QueueMoved(this);
        // The children are visited even when this transform is already dirty, because their
        // Version and physics notices must register each change, not just the first since a
        // refresh.
        if (_dirty) { BumpChildren(); return; }
        _dirty = true;
        foreach (var c in _children) c.MarkDirty();
    }

    void BumpChildren()
    {
        foreach (var c in _children) c.MarkDirty();
    }

    void Refresh()
    {
        if (!_dirty) return;
        // Row-vector order, applied left to right: scale, rotation, translation, then the parent.
        // With scale 2 and position (1,0,0), the point (3,0,0) lands on (7,0,0).
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent != null)
        {
            _world = local * _parent.LocalToWorld;
            // Quaternions compose the other way round from the matrices above: the right factor,
            // the local rotation, applies first. Normalizing keeps rounding from building up along
            // deep chains.
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        else
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        _dirty = false;
    }

    /// <summary>
    /// Only the link to the parent is cut: nothing is marked dirty, so a clean world pose stays
    /// readable, and the children still have this as their parent.
    /// </summary>
    internal void DetachForDestroy()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    /// <summary>
    /// Expects a child without a parent, as no old link is removed. It keeps the local pose and
    /// leaves the active state to the caller, as the SceneObject constructor does.
    /// </summary>
    internal void AddChildRaw(Transform child)
    {
        child._parent = this;
        _children.Add(child);
        child.MarkDirty();
    }

    public override string ToString() => $"Transform({Name})";
}
