using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Zolta.Engine;

// Colliders posed on demand (see OnDemandColliders): a member's transform only marks its group stale; a stale
// group is posed when a query's region meets its sphere, or before a step when a moving body, a trigger that
// meets its layers or a live contact could reach it. Until then its members keep their last pose and every
// query and the solver pass them over, which is exact: the sphere holds every place they can be now.
public sealed partial class PhysicsSystem
{
    readonly List<OnDemandColliders> _groups = new();
    readonly List<OnDemandColliders> _staleGroups = new();
    readonly List<Collider> _groupScratch = new();
    /// <summary>Layers of every member of every group: triggers that meet none of them need no group posed.</summary>
    int _memberLayers;

    /// <summary>Groups waiting to be posed.</summary>
    internal int StaleGroupCount => _staleGroups.Count;

    internal void Register(OnDemandColliders g)
    {
        if (g._system != null) return;
        g._system = this;
        _groups.Add(g);
        // Colliders already in the world under it join now; later ones join as they attach.
        _groupScratch.Clear();
        g.SceneObject.CollectInChildren(_groupScratch);
        for (int i = 0; i < _groupScratch.Count; i++)
        {
            var c = _groupScratch[i];
            if (c._system == this && c._group == null && Qualifies(c) && NearestGroup(c) == g) Join(c, g);
        }
        _groupScratch.Clear();
        MarkStale(g);
    }

    internal void Unregister(OnDemandColliders g)
    {
        if (g._system != this) return;
        for (int i = g._members.Count - 1; i >= 0; i--) Leave(g._members[i]);
        RemoveStale(g);
        _groups.Remove(g);
        g._system = null;
    }

    static bool Qualifies(Collider c) =>
        !c._builtTrigger && c is not CharacterMover && !c.IsMesh && c._body != null && c._body.Owner == c;

    static OnDemandColliders NearestGroup(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is OnDemandColliders g && g._system != null && !g._destroyed) return g;
        }
        return null;
    }

    /// <summary>After a collider is (re)built: it joins the group above it, or leaves one it no longer fits.</summary>
    void RefreshMembership(Collider c)
    {
        if (c._group != null)
        {
            if (!Qualifies(c) || c._group._system != this) { Leave(c); return; }
            // Rebuilt: its new body stands still like the other members until the group is posed.
            var body = c._body;
            if (body.Follows) RemoveFollower(body);
            body.Jitter.MotionType = MotionType.Static;
            MarkStale(c._group);
            return;
        }
        if (_groups.Count == 0 || !Qualifies(c)) return;
        var g = NearestGroup(c);
        if (g != null && g._system == this) Join(c, g);
    }

    void Join(Collider c, OnDemandColliders g)
    {
        c._group = g;
        g._members.Add(c);
        _memberLayers |= 1 << c.SceneObject.Layer;
        g._layers |= 1 << c.SceneObject.Layer;
        var t = c.Transform;
        t._group = g;
        t._groupMembers++;
        var pb = c._body;
        // A member stands where it was last posed: not a follower, no velocity in the solver.
        if (pb.Follows) RemoveFollower(pb);
        pb.Jitter.MotionType = MotionType.Static;
        c._syncedVersion = t.Version - 1;
        MarkStale(g);
    }

    void Leave(Collider c)
    {
        var g = c._group;
        if (g == null) return;
        g._members.Remove(c);
        c._group = null;
        var t = c.Transform;
        if (--t._groupMembers <= 0)
        {
            t._groupMembers = 0;
            t._group = null;
        }
        var pb = c._body;
        if (pb == null || pb.Owner != c || c._system != this) return;
        // Back to an ordinary collider: it follows from where it stands now, posed at the next sync.
        pb.StepPosition = pb.TargetPosition = pb.Jitter.Position;
        pb.StepRotation = pb.TargetRotation = pb.Jitter.Orientation;
        if (c._everMoved)
        {
            pb.Jitter.MotionType = MotionType.Kinematic;
            AddFollower(pb);
        }
        c._syncedVersion = t.Version - 1;
        QueueMoved(t);
    }

    void MarkStale(OnDemandColliders g)
    {
        if (g._stale) return;
        g._stale = true;
        g._staleIndex = _staleGroups.Count;
        _staleGroups.Add(g);
    }

    void RemoveStale(OnDemandColliders g)
    {
        if (!g._stale) return;
        g._stale = false;
        int i = g._staleIndex, last = _staleGroups.Count - 1;
        if (i >= 0 && i <= last && _staleGroups[i] == g)
        {
            _staleGroups[i] = _staleGroups[last];
            _staleGroups[i]._staleIndex = i;
            _staleGroups.RemoveAt(last);
        }
        g._staleIndex = -1;
    }

    internal void NoteMemberLayer(int layer) => _memberLayers |= 1 << layer;

    static bool IsStaleMember(Collider c) => c._group != null && c._group._stale;

    /// <summary>Poses every member of the group where its transform has it now.</summary>
    void PoseGroup(OnDemandColliders g)
    {
        RemoveStale(g);
        var members = g._members;
        int layers = 0;
        for (int i = 0; i < members.Count; i++)
        {
            var c = members[i];
            layers |= 1 << c.SceneObject.Layer;
            if (c._body != null && c._system == this && c.Transform.Version != c._syncedVersion) SyncCollider(c);
        }
        g._layers = layers;
        _memberLayers |= layers;
        CheckInside(g);
    }

    /// <summary>A member outside the sphere could have been missed by a query: reported once, and the sphere grows to hold it.</summary>
    void CheckInside(OnDemandColliders g)
    {
        var center = g.SphereCenter;
        float r2 = g.Radius * g.Radius, worst = 0f;
        var members = g._members;
        for (int i = 0; i < members.Count; i++)
        {
            var shapes = members[i]._shapes;
            if (shapes == null) continue;
            for (int s = 0; s < shapes.Length; s++)
            {
                var box = shapes[s].WorldBoundingBox;
                Vector3 min = box.Min, max = box.Max;
                var far = new Vector3(MathF.Max(MathF.Abs(min.X - center.X), MathF.Abs(max.X - center.X)),
                    MathF.Max(MathF.Abs(min.Y - center.Y), MathF.Abs(max.Y - center.Y)),
                    MathF.Max(MathF.Abs(min.Z - center.Z), MathF.Abs(max.Z - center.Z)));
                worst = MathF.Max(worst, far.LengthSquared());
            }
        }
        if (worst <= r2) return;
        if (!g._reportedOutside)
        {
            g._reportedOutside = true;
            Log.Warning($"OnDemandColliders on '{g.Name}': a collider reaches {MathF.Sqrt(worst):F2} from the centre, past the radius {g.Radius:F2}; the radius grows to fit");
        }
        g.Radius = MathF.Sqrt(worst) + 0.1f;
    }

    /// <summary>Poses the stale groups a segment (swept by a radius) could touch: rays, sweeps and spheres.</summary>
    internal void PoseGroupsAlong(Vector3 origin, Vector3 direction, float length, float radius, int layerMask)
    {
        if (_staleGroups.Count == 0 || (layerMask & _memberLayers) == 0) return;
        if (!float.IsFinite(length)) length = MaxQueryDistance;
        // Backwards, so a posed group (swapped out of the list) never hides one not yet tested.
        for (int i = _staleGroups.Count - 1; i >= 0; i--)
        {
            if (i >= _staleGroups.Count) continue;
            var g = _staleGroups[i];
            if ((g._layers & layerMask) == 0) continue;
            var c = g.SphereCenter;
            float t = Math.Clamp(Vector3.Dot(c - origin, direction), 0f, length);
            float r = g.Radius + radius;
            if (Vector3.DistanceSquared(origin + direction * t, c) <= r * r) PoseGroup(g);
        }
    }

    void PoseGroupsIn(in JBoundingBox box, int layerMask)
    {
        for (int i = _staleGroups.Count - 1; i >= 0; i--)
        {
            if (i >= _staleGroups.Count) continue;
            var g = _staleGroups[i];
            if ((g._layers & layerMask) == 0) continue;
            var c = g.SphereCenter;
            var nearest = Vector3.Clamp(c, box.Min, box.Max);
            if (Vector3.DistanceSquared(nearest, c) <= g.Radius * g.Radius) PoseGroup(g);
        }
    }

    /// <summary>Before a step: what bodies, triggers or live contacts could reach is posed, so the step sees it where it is.</summary>
    void PoseGroupsForStep(float dt)
    {
        if (_staleGroups.Count == 0) return;
        for (int i = _staleGroups.Count - 1; i >= 0; i--)
        {
            if (i >= _staleGroups.Count) continue;
            var g = _staleGroups[i];
            for (int k = 0; k < g._members.Count; k++)
                if (g._members[k]._pairCount > 0) { PoseGroup(g); break; }
        }
        for (int b = 0; b < _rigidbodies.Count && _staleGroups.Count > 0; b++)
        {
            var pb = _rigidbodies[b];
            if (pb.Follows || !pb.Jitter.IsActive) continue;
            var shapes = pb.Jitter.Shapes;
            if (shapes.Count == 0) continue;
            var box = shapes[0].WorldBoundingBox;
            for (int s = 1; s < shapes.Count; s++) JBoundingBox.CreateMerged(box, shapes[s].WorldBoundingBox, out box);
            // Wherever the step may carry it.
            float reach = ((Vector3)pb.Jitter.Velocity).Length() * dt * 2f + 0.1f;
            var pad = new JVector(reach);
            var layer = pb.Transform.SceneObject.Layer;
            PoseGroupsIn(new JBoundingBox(box.Min - pad, box.Max + pad), (int)_layerCollides[layer]);
        }
        for (int t = 0; t < _triggers.Count && _staleGroups.Count > 0; t++)
        {
            var trig = _triggers[t];
            if ((trig.TriggerLayers & _memberLayers) == 0 || trig._shapes == null) continue;
            for (int s = 0; s < trig._shapes.Length; s++) PoseGroupsIn(trig._shapes[s].WorldBoundingBox, trig.TriggerLayers);
        }
    }
}
