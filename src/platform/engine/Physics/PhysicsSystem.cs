using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Zolta.Engine;

/// <summary>
/// The physics world of one runtime, over Jitter2. Colliders and rigid bodies register while enabled.
/// Each physics step (after every FixedUpdate) it copies moved transforms into the world, steps it,
/// writes dynamic poses back, then reports contacts and trigger overlaps to the components involved.
/// Queries see poses synced once per phase of the frame (frame start, each step, the update phase);
/// <see cref="Physics.SyncTransforms"/> forces a sync in between.
/// </summary>
public sealed partial class PhysicsSystem : EngineSystem
{
    /// <summary>Smallest size a shape may have; Jitter rejects zero extents.</summary>
    internal const float MinExtent = 1e-3f;
    /// <summary>A kinematic jump longer than this in one step is a teleport, not a push.</summary>
    const float TeleportDistance = 5f;

    readonly World _world;
    readonly List<Collider> _colliders = new();
    readonly List<Collider> _triggers = new();
    readonly List<PhysicsBody> _rigidbodies = new();
    readonly List<PhysicsBody> _followers = new();
    readonly List<CharacterMover> _movers = new();
    readonly List<Collider> _dirty = new();
    /// <summary>Transforms of colliders and bodies changed since the last sync, each once.</summary>
    readonly List<Transform> _moved = new();
    readonly Dictionary<ulong, Collider> _shapeOwners = new();
    readonly List<Collider> _scratchColliders = new();
    readonly List<Vector3> _meshVertices = new();
    readonly List<int> _meshIndices = new();
    // Query scratch, sized for a crowd round the player so play never grows it.
    readonly List<IDynamicTreeProxy> _proxies = new(256);
    readonly List<IDynamicTreeProxy> _innerProxies = new(256);
    readonly HashSet<Transform> _nonFiniteReported = new();

    int _phase = 1, _syncedPhase;

    public PhysicsSystem()
    {
        _world = new World { BroadPhaseFilter = new ContactFilter(this) };
        _world.NarrowPhaseFilter = new TriangleEdgeCollisionFilter();
        _world.DynamicTree.Filter = TreePairFilter;
        _rayPre = RayPre;
        _rayPost = RayPost;
        _sweepPre = SweepPre;
        _sweepPost = SweepPost;
        _moverPre = MoverPre;
        _moverPost = MoverPost;
    }

    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    internal World World => _world;
    public int ColliderCount => _colliders.Count;
    public int BodyCount => _rigidbodies.Count;

    // ---- frame hooks ----

    public override void BeginFrame() => _phase++;
    public override void BeforeUpdate() => _phase++;

    public override void FixedStep(float dt)
    {
        if (dt <= 0f) return;
        SyncTransforms();
        PoseGroupsForStep(dt);
        for (int i = 0; i < _followers.Count; i++) PrepareFollower(_followers[i], dt);
        for (int i = 0; i < _rigidbodies.Count; i++)
        {
            var pb = _rigidbodies[i];
            if (pb.Follows) continue;
            ApplyForcesAndDrag(pb, dt);
            pb.PreStepVelocity = pb.CurrentVelocity;
        }
        _world.Step(dt, false);
        // Read the solver's contacts before kinematic bodies are put back on their transforms.
        _stamp++;
        GatherSolverContacts();
        for (int i = 0; i < _followers.Count; i++) FinishFollower(_followers[i]);
        WriteBack();
        _syncedPhase = _phase;
        GatherAndDispatch();
        _phase++;
    }

    public override void SceneLoaded(string sceneName)
    {
        _nonFiniteReported.Clear();
        ForgetIgnoredPairsOfDestroyed();
    }

    public override void Shutdown()
    {
        _world.Dispose();
    }

    // ---- colliders ----

    internal void Register(Collider c)
    {
        if (c._system != null) return;
        c._system = this;
        if (c._id == 0) c._id = Collider.NextId();
        Watch(c.Transform);
        c._index = _colliders.Count;
        _colliders.Add(c);
        c._shapeDirty = false;
        if (c is CharacterMover m)
        {
            c._everMoved = true;
            _movers.Add(m);
        }
        AttachOrDrop(c, c.FindRigidbody(true));
    }

    internal void Unregister(Collider c)
    {
        if (c._system != this) return;
        ReleasePairsOf(c);
        Leave(c);
        Detach(c);
        int i = c._index, last = _colliders.Count - 1;
        if (i >= 0 && i <= last && _colliders[i] == c)
        {
            _colliders[i] = _colliders[last];
            _colliders[i]._index = i;
            _colliders.RemoveAt(last);
        }
        if (c is CharacterMover m) _movers.Remove(m);
        Unwatch(c.Transform);
        c._index = -1;
        c._system = null;
        c._shapeDirty = false;
    }

    internal void MarkShapeDirty(Collider c) => _dirty.Add(c);

    void ProcessDirty()
    {
        for (int i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            if (c._system != this || !c._shapeDirty) continue;
            c._shapeDirty = false;
            if (c.IsTrigger != c._builtTrigger) ReleasePairsOf(c);
            Detach(c);
            AttachOrDrop(c, c.FindRigidbody(true));
        }
        _dirty.Clear();
    }

    /// <summary>Attaches; a collider whose shape cannot be built (a size or pose that is not a number) is reported and left out.</summary>
    void AttachOrDrop(Collider c, Rigidbody rb)
    {
        try { Attach(c, rb); }
        catch (Exception ex)
        {
            Log.Exception($"{c.GetType().Name} on '{c.Name}' (left out of the physics world)", ex);
            try { Detach(c); }
            catch { c._body = null; c._shapes = null; }
            Unregister(c);
        }
    }

    internal static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    internal static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>Builds the collider's shapes and puts them on its rigid body's body, or on a static body of its own.</summary>
    void Attach(Collider c, Rigidbody rb)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        if (!Finite(scale) || !Finite(t.Position) || !Finite(t.Rotation))
            throw new ArgumentException($"its transform is not a number (position {t.Position}, scale {scale})");
        c._syncedScale = scale;
        c._syncedVersion = t.Version;
        c._syncedParent = t.Parent;
        c._builtTrigger = c.IsTrigger;
        c._movedStep = _stamp + 1;
        c._hearsStamp = -1;
        _hearersStale = true;

        if (rb != null)
        {
            var pb = rb._pb;
            c._body = pb;
            pb.Colliders.Add(c);
            RelativePose(c, pb, out c._relPos, out c._relRot);
            var shape = new TransformedShape(c.CreateShape(scale), c._relPos, JMatrix.CreateFromQuaternion(c._relRot));
            c._shapes = new RigidBodyShape[] { shape };
            pb.Jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
            RefreshMass(pb);
        }
        else
        {
            var body = _world.CreateRigidBody();
            var pb = new PhysicsBody(this, body, null, c);
            c._body = pb;
            Vector3 pos;
            Quaternion rot;
            if (c.IsMesh) { pos = t.Position; rot = t.Rotation; }
            else c.GetFramePose(out pos, out rot);
            body.Position = pos;
            body.Orientation = rot;
            if (c.IsMesh)
            {
                _meshVertices.Clear();
                _meshIndices.Clear();
                c.BuildTriangles(scale, _meshVertices, _meshIndices);
                if (_meshIndices.Count >= 3)
                {
                    var mesh = TriangleMesh.Create<Vector3>(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_meshVertices),
                        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_meshIndices), true);
                    int n = mesh.Indices.Length;
                    c._shapes = new RigidBodyShape[n];
                    for (int i = 0; i < n; i++) c._shapes[i] = new TriangleShape(mesh, i);
                    body.AddShapes(c._shapes, MassInertiaUpdateMode.Preserve);
                }
                else c._shapes = Array.Empty<RigidBodyShape>();
            }
            else
            {
                c._shapes = new RigidBodyShape[] { c.CreateShape(scale) };
                body.AddShape(c._shapes[0], MassInertiaUpdateMode.Preserve);
            }
            pb.StepPosition = pb.TargetPosition = pos;
            pb.StepRotation = pb.TargetRotation = rot;
            if (c._everMoved)
            {
                body.MotionType = MotionType.Kinematic;
                AddFollower(pb);
            }
            else body.MotionType = MotionType.Static;
        }

        for (int i = 0; i < c._shapes.Length; i++) _shapeOwners[c._shapes[i].ShapeId] = c;
        if (c._builtTrigger)
        {
            c._triggerIndex = _triggers.Count;
            _triggers.Add(c);
        }
        RefreshMembership(c);
    }

    void Detach(Collider c)
    {
        var pb = c._body;
        if (pb == null) return;
        c._hearsStamp = -1;
        _hearersStale = true;
        if (c._shapes != null)
            for (int i = 0; i < c._shapes.Length; i++) _shapeOwners.Remove(c._shapes[i].ShapeId);
        if (pb.Owner == c)
        {
            RemoveFollower(pb);
            _world.Remove(pb.Jitter);
        }
        else
        {
            pb.Colliders.Remove(c);
            if (c._shapes != null)
                for (int i = 0; i < c._shapes.Length; i++) pb.Jitter.RemoveShape(c._shapes[i], MassInertiaUpdateMode.Preserve);
            RefreshMass(pb);
        }
        if (c._triggerIndex >= 0)
        {
            int i = c._triggerIndex, last = _triggers.Count - 1;
            if (i <= last && _triggers[i] == c)
            {
                _triggers[i] = _triggers[last];
                _triggers[i]._triggerIndex = i;
                _triggers.RemoveAt(last);
            }
            c._triggerIndex = -1;
        }
        c._body = null;
        c._shapes = null;
    }

    /// <summary>Pose of a collider's frame relative to its rigid body's transform.</summary>
    static void RelativePose(Collider c, PhysicsBody pb, out Vector3 position, out Quaternion rotation)
    {
        var bt = pb.Transform;
        var inv = Quaternion.Inverse(bt.Rotation);
        c.GetFramePose(out var p, out var r);
        position = Vector3.Transform(p - bt.Position, inv);
        rotation = Quaternion.Normalize(inv * r);
    }

    // ---- rigid bodies ----

    internal void Register(Rigidbody rb)
    {
        if (rb._pb != null) return;
        var t = rb.Transform;
        if (!Finite(t.Position) || !Finite(t.Rotation)) { ReportNonFinite(t); return; }
        var body = _world.CreateRigidBody();
        var pb = new PhysicsBody(this, body, rb, null);
        rb._pb = pb;
        Watch(t);
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        body.AffectedByGravity = rb.UseGravity;
        body.Friction = rb.Friction;
        body.Restitution = rb.Bounciness;
        body.EnableCcd = rb.ContinuousCollision;
        pb.SyncedVersion = t.Version;
        pb.SyncedParent = t.Parent;
        pb.StepPosition = pb.TargetPosition = t.Position;
        pb.StepRotation = pb.TargetRotation = t.Rotation;
        _rigidbodies.Add(pb);
        RefreshMass(pb);
        ApplyMotionType(pb);
        if (!rb.IsKinematic)
        {
            body.Velocity = rb._velocityStore;
            if (!rb.FreezeRotation) body.AngularVelocity = rb._angularVelocityStore;
        }

        // Colliders that registered before their rigid body move onto it.
        _scratchColliders.Clear();
        rb.SceneObject.CollectInChildren(_scratchColliders);
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            var c = _scratchColliders[i];
            if (c._system != this || c._body == pb || c.IsMesh || c.FindRigidbody(true) != rb) continue;
            Detach(c);
            AttachOrDrop(c, rb);
        }
        _scratchColliders.Clear();
    }

    internal void Unregister(Rigidbody rb)
    {
        var pb = rb._pb;
        if (pb == null) return;
        rb._velocityStore = rb.IsKinematic ? Vector3.Zero : pb.CurrentVelocity;
        rb._angularVelocityStore = rb.IsKinematic ? Vector3.Zero : pb.Jitter.AngularVelocity;
        rb._pb = null;
        _scratchColliders.Clear();
        _scratchColliders.AddRange(pb.Colliders);
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            var c = _scratchColliders[i];
            Detach(c);
            AttachOrDrop(c, c.FindRigidbody(true));
        }
        _scratchColliders.Clear();
        RemoveFollower(pb);
        _rigidbodies.Remove(pb);
        _world.Remove(pb.Jitter);
        Unwatch(rb.Transform);
    }

    internal void RefreshMass(PhysicsBody pb)
    {
        var rb = pb.Rigidbody;
        if (rb == null) return;
        pb.Jitter.SetMassInertia(rb.Mass);
        pb.Jitter.AllowedMotion = rb.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
    }

    internal void ApplyMotionType(PhysicsBody pb)
    {
        var body = pb.Jitter;
        _hearersStale = true;
        if (pb.Rigidbody.IsKinematic)
        {
            body.MotionType = MotionType.Kinematic;
            var t = pb.Transform;
            pb.StepPosition = pb.TargetPosition = body.Position;
            pb.StepRotation = pb.TargetRotation = body.Orientation;
            pb.SyncedVersion = t.Version - 1; // picks up the transform at the next sync
            QueueMoved(t);
            AddFollower(pb);
        }
        else
        {
            RemoveFollower(pb);
            body.MotionType = MotionType.Dynamic;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.SetActivationState(true);
        }
    }

    void AddFollower(PhysicsBody pb)
    {
        if (pb.Follows) return;
        pb.Follows = true;
        pb.FollowIndex = _followers.Count;
        _followers.Add(pb);
    }

    void RemoveFollower(PhysicsBody pb)
    {
        if (!pb.Follows) return;
        pb.Follows = false;
        int i = pb.FollowIndex, last = _followers.Count - 1;
        if (i >= 0 && i <= last && _followers[i] == pb)
        {
            _followers[i] = _followers[last];
            _followers[i].FollowIndex = i;
            _followers.RemoveAt(last);
        }
        pb.FollowIndex = -1;
        pb.KinematicVelocity = Vector3.Zero;
    }

    // ---- syncing transforms into the world ----

    /// <summary>Brings the world up to date with transforms moved since the last sync of this phase.</summary>
    internal void EnsureSynced()
    {
        if (_syncedPhase != _phase) SyncTransforms();
        else if (_dirty.Count > 0) ProcessDirty();
    }

    internal void SyncTransforms()
    {
        _syncedPhase = _phase;
        if (_dirty.Count > 0) ProcessDirty();
        // Only what changed since the last sync; a sync may move more (a rebuilt collider), so the count is re-read.
        for (int i = 0; i < _moved.Count; i++)
        {
            var t = _moved[i];
            t._physicsQueued = false;
            if (t._physics == this && t._physicsUsers > 0) SyncObject(t);
        }
        _moved.Clear();
        if (_dirty.Count > 0) ProcessDirty();
    }

    void SyncObject(Transform t)
    {
        var comps = t.SceneObject._components;
        // The body first, then the colliders on it, as a whole-world pass would.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Rigidbody rb && rb._pb != null && rb._pb.System == this) SyncRigidbody(rb._pb);
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c._system == this && c._body != null && t.Version != c._syncedVersion) SyncCollider(c);
    }

    /// <summary>Transforms waiting for the next sync (what that sync will visit).</summary>
    internal int PendingMoves => _moved.Count;

    internal void QueueMoved(Transform t)
    {
        if (t._group != null)
        {
            MarkStale(t._group);
            if (t._physicsUsers <= t._groupMembers) return;
        }
        if (t._physicsQueued) return;
        t._physicsQueued = true;
        _moved.Add(t);
    }

    void Watch(Transform t)
    {
        if (t._physics != this) { t._physics = this; t._physicsUsers = 0; t._physicsQueued = false; }
        t._physicsUsers++;
    }

    void Unwatch(Transform t)
    {
        if (t._physics == this && t._physicsUsers > 0) t._physicsUsers--;
    }

    void SyncRigidbody(PhysicsBody pb)
    {
        var t = pb.Transform;
        if (t.Version == pb.SyncedVersion) return;
        pb.SyncedVersion = t.Version;
        var pos = t.Position;
        var rot = t.Rotation;
        if (!Finite(pos) || !Finite(rot)) { ReportNonFinite(t); return; }
        if (pb.Follows)
        {
            pb.TargetPosition = pos;
            pb.TargetRotation = rot;
            SetPoseForQueries(pb, pos, rot);
            return;
        }
        pb.Jitter.SetActivationState(true);
        pb.Jitter.Position = pos;
        pb.Jitter.Orientation = rot;
    }

    /// <summary>Moves a body without Jitter's full move (inertia, island wake-up): just its pose and its boxes in the tree.</summary>
    void SetPoseForQueries(PhysicsBody pb, Vector3 position, Quaternion rotation)
    {
        SetPoseQuiet(pb.Jitter, position, rotation);
        if (pb.Owner != null) RefreshShapeBoxes(pb.Owner);
        else for (int i = 0; i < pb.Colliders.Count; i++) RefreshShapeBoxes(pb.Colliders[i]);
    }

    void RefreshShapeBoxes(Collider c)
    {
        var shapes = c._shapes;
        if (shapes == null) return;
        for (int i = 0; i < shapes.Length; i++) RefreshShapeBox(shapes[i]);
    }

    void RefreshShapeBox(RigidBodyShape shape)
    {
        shape.UpdateWorldBoundingBox(0f);
        // Queries test a leaf by its shape's own box and descend by the tree's boxes, so a shape that stays
        // inside its tree box needs no re-insertion (an animated joint mostly does); the step refits the rest.
        int node = ((IDynamicTreeProxy)shape).NodePtr;
        var tree = _world.DynamicTree;
        if (node < 0 || node >= tree.Nodes.Length) { tree.Update(shape); return; }
        var box = shape.WorldBoundingBox;
        var inTree = tree.Nodes[node].ExpandedBox;
        if (inTree.Contains(box)) return;
        // Re-inserted with some slack, as the step does, so the next small move stays inside: the tree takes
        // the shape's box as it stands when the shape is added, and the shape keeps its exact box after.
        bool active = tree.IsActive(shape);
        tree.RemoveProxy(shape);
        // Stretched ahead along the way it moved since it was last put in, as the step stretches by velocity.
        var moved = ((Vector3)box.Min + (Vector3)box.Max) * 0.5f - (Vector3)inTree.Center;
        var ahead = Vector3.Clamp(moved, new Vector3(-MaxTreeSlack), new Vector3(MaxTreeSlack));
        var min = (Vector3)box.Min - new Vector3(TreeSlack) + Vector3.Min(ahead, Vector3.Zero);
        var max = (Vector3)box.Max + new Vector3(TreeSlack) + Vector3.Max(ahead, Vector3.Zero);
        SetWorldBox(shape, new JBoundingBox(min, max));
        tree.AddProxy(shape, active);
        SetWorldBox(shape, box);
    }

    /// <summary>Slack all round a shape re-inserted between steps, and the most its box is stretched ahead.</summary>
    const float TreeSlack = 0.1f, MaxTreeSlack = 0.5f;

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Method, Name = "set_WorldBoundingBox")]
    static extern void SetWorldBox(Shape shape, JBoundingBox box);

    static void SetPoseQuiet(RigidBody body, Vector3 position, Quaternion rotation)
    {
        ref var d = ref body.Data;
        d.Position = position;
        d.Orientation = rotation;
    }

    void SyncCollider(Collider c)
    {
        var t = c.Transform;
        c._syncedVersion = t.Version;
        var pb = c._body;
        if (t.Parent != c._syncedParent)
        {
            c._syncedParent = t.Parent;
            var rb = c.FindRigidbody(true);
            if (rb?._pb != (pb.Owner == c ? null : pb))
            {
                Detach(c);
                AttachOrDrop(c, rb);
                return;
            }
        }
        if (!Finite(t.Position) || !Finite(t.Rotation) || !Finite(t.LossyScale)) { ReportNonFinite(t); return; }
        if (t.LossyScale != c._syncedScale)
        {
            Detach(c);
            AttachOrDrop(c, c.FindRigidbody(true));
            return;
        }
        if (pb.Owner == c)
        {
            Vector3 pos;
            Quaternion rot;
            if (c.IsMesh) { pos = t.Position; rot = t.Rotation; }
            else c.GetFramePose(out pos, out rot);
            if (!pb.Follows)
            {
                bool quiet = c._quietPosed;
                c._quietPosed = false;
                if (pos == pb.TargetPosition && rot == pb.TargetRotation && !quiet) return;
                c._everMoved = true;
                if (c._group != null) c._movedStep = _stamp + 1; // posed on demand: it stays where this puts it
                else
                {
                    // First move of a static collider: from now on it is treated as kinematic.
                    pb.Jitter.MotionType = MotionType.Kinematic;
                    AddFollower(pb);
                }
            }
            pb.TargetPosition = pos;
            pb.TargetRotation = rot;
            SetPoseForQueries(pb, pos, rot);
        }
        else
        {
            RelativePose(c, pb, out var rp, out var rr);
            if (Vector3.DistanceSquared(rp, c._relPos) < 1e-10f && MathF.Abs(Quaternion.Dot(rr, c._relRot)) > 0.9999999f) return;
            c._relPos = rp;
            c._relRot = rr;
            c._movedStep = _stamp + 1;
            var shape = (TransformedShape)c._shapes[0];
            shape.Translation = rp;
            shape.Transformation = JMatrix.CreateFromQuaternion(rr);
            RefreshShapeBox(shape);
        }
    }

    // A transform that is not a number would poison the tree and the solver: the body keeps its last pose.
    void ReportNonFinite(Transform t)
    {
        if (_nonFiniteReported.Add(t)) Log.Error($"Physics: '{t.Name}' has a position, rotation or scale that is not a number; its collider stays where it was");
    }

    /// <summary>Pushes one body's transform into the world at once (movers and MovePosition need it before the next query).</summary>
    internal void SyncBodyNow(PhysicsBody pb)
    {
        if (pb.Owner != null) SyncCollider(pb.Owner);
        else SyncRigidbody(pb);
    }

    // ---- stepping ----

    void PrepareFollower(PhysicsBody pb, float dt)
    {
        var body = pb.Jitter;
        var from = pb.StepPosition;
        var to = pb.TargetPosition;
        var fromRot = pb.StepRotation;
        var toRot = pb.TargetRotation;
        pb.MovedThisStep = from != to || fromRot != toRot;
        if (!pb.MovedThisStep || Vector3.DistanceSquared(from, to) > TeleportDistance * TeleportDistance)
        {
            pb.KinematicVelocity = Vector3.Zero;
            if (body.Velocity != JVector.Zero) body.Velocity = JVector.Zero;
            if (body.AngularVelocity != JVector.Zero) body.AngularVelocity = JVector.Zero;
            return;
        }
        // Start from where the body was at the last step and let the step carry it to the transform,
        // so what it pushes sees its real speed.
        SetPoseQuiet(body, from, fromRot);
        var v = (to - from) / dt;
        pb.KinematicVelocity = v;
        body.Velocity = v;
        body.AngularVelocity = AngularVelocityBetween(fromRot, toRot, dt);
    }

    void FinishFollower(PhysicsBody pb)
    {
        if (!pb.MovedThisStep) return;
        var body = pb.Jitter;
        // The step carried it there already, up to rounding; the tree caught up during the step.
        SetPoseQuiet(body, pb.TargetPosition, pb.TargetRotation);
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        pb.StepPosition = pb.TargetPosition;
        pb.StepRotation = pb.TargetRotation;
    }

    static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (d.W < 0) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        float s = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        if (s < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, d.W);
        return new Vector3(d.X, d.Y, d.Z) / s * (angle / dt);
    }

    void ApplyForcesAndDrag(PhysicsBody pb, float dt)
    {
        var rb = pb.Rigidbody;
        var body = pb.Jitter;
        // Through Jitter like gravity, so both reach the velocity at the same point of the step.
        if (rb._force != Vector3.Zero)
        {
            JVector f = rb._force;
            body.AddForce(f, true);
            rb._force = Vector3.Zero;
        }
        if (rb._torque != Vector3.Zero)
        {
            body.Torque = (Vector3)body.Torque + rb._torque;
            rb._torque = Vector3.Zero;
        }
        if (rb.Drag != pb.DampingDrag || rb.AngularDrag != pb.DampingAngular || dt != pb.DampingDt)
        {
            pb.DampingDrag = rb.Drag;
            pb.DampingAngular = rb.AngularDrag;
            pb.DampingDt = dt;
            body.Damping = (DragFactor(rb.Drag, dt), DragFactor(rb.AngularDrag, dt));
        }
    }

    /// <summary>Share of the velocity lost in one step: v ← v / (1 + drag·dt).</summary>
    static float DragFactor(float drag, float dt) => drag <= 0f ? 0f : Math.Clamp(1f - 1f / (1f + drag * dt), 0f, 1f);

    void WriteBack()
    {
        for (int i = 0; i < _rigidbodies.Count; i++)
        {
            var pb = _rigidbodies[i];
            if (pb.Follows || !pb.Jitter.IsActive) continue;
            var t = pb.Transform;
            t.SetPositionAndRotation(pb.Jitter.Position, pb.Jitter.Orientation);
            pb.SyncedVersion = t.Version;
            for (int k = 0; k < pb.Colliders.Count; k++) pb.Colliders[k]._syncedVersion = pb.Colliders[k].Transform.Version;
        }
    }

    /// <summary>
    /// Pairs the broad phase keeps for the solver: shapes of different bodies of which at least one can move.
    /// Two static shapes never touch in a step; a crowd of hit volumes standing still between poses would
    /// otherwise fill the pair table each time one of them is re-inserted.
    /// </summary>
    static bool TreePairFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        return ba != bb && (ba.MotionType != MotionType.Static || bb.MotionType != MotionType.Static);
    }

    // ---- shape lookup ----

    internal static Collider ColliderOf(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && s.RigidBody?.Tag is PhysicsBody pb ? pb.ColliderOf(s) : null;

    /// <summary>Contact pairs the world must not solve: triggers, ignored pairs and layers.</summary>
    sealed class ContactFilter : IBroadPhaseFilter
    {
        readonly PhysicsSystem _system;
        public ContactFilter(PhysicsSystem system) { _system = system; }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            var a = ColliderOf(proxyA);
            var b = ColliderOf(proxyB);
            if (a == null || b == null) return true;
            if (a._builtTrigger || b._builtTrigger) return false;
            // A member of a group not posed lately is not where its shape stands.
            if (IsStaleMember(a) || IsStaleMember(b)) return false;
            return !_system.Ignores(a, b);
        }
    }
}
