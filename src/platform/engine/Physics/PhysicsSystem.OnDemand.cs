using System.Numerics;
using Jitter2.Collision.Shapes;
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
        _groupGridRebuild = true;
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
        _groupGridRebuild = true;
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
        _groupGridRebuild = true;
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
        // A member moved (or its group changed): its fitted box is out of date, and the grid may be.
        g._fitted = false;
        _groupGridDirty = true;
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

    internal void GroupSphereChanged(OnDemandColliders g)
    {
        _groupGridRebuild = true;
        g._fitted = false;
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

    // ---- rays through groups left unposed ----

    /// <summary>
    /// Rays meet the members of stale groups where their transforms have them now, straight against each
    /// member's shape: nothing is posed and the broad phase is not touched, however many rays pass a group.
    /// The nearest hit closer than <c>_qBestDistance</c> goes into the query's best fields, as a triangle's does.
    /// </summary>
    void RayStaleGroups(Vector3 origin, Vector3 direction, int layerMask) => RayStaleGroupsAll(origin, direction, layerMask, null);

    void RayStaleGroupsAll(Vector3 origin, Vector3 direction, int layerMask, RaycastHit[] all)
    {
        if (_staleGroups.Count == 0 || (layerMask & _memberLayers) == 0) return;
        EnsureGroupGrid();
        int ray = ++_gridRayStamp;
        for (int i = 0; i < _gridWide.Count; i++) RayGroup(_gridWide[i], ray, origin, direction, layerMask, all);
        if (_gridCount == 0) return;
        // The ray's stretch over the ground rectangle that holds every group.
        float enter = 0f, exit = _qBestDistance;
        if (!ClipToRange(origin.X, direction.X, _gridMin.X, _gridMax.X, ref enter, ref exit)
            || !ClipToRange(origin.Z, direction.Z, _gridMin.Y, _gridMax.Y, ref enter, ref exit)) return;
        // Cell by cell along the ray over the ground (X, Z), nearest first, until past the nearest hit so far:
        // a group the ray meets at some distance is listed in the cell under that point of the ray.
        var start = origin + direction * enter;
        int cx = GridCell(start.X), cz = GridCell(start.Z);
        int stepX = direction.X > 0f ? 1 : -1, stepZ = direction.Z > 0f ? 1 : -1;
        float nextX = MathF.Abs(direction.X) < 1e-12f ? float.PositiveInfinity
            : ((cx + (stepX > 0 ? 1 : 0)) * GridCellSize - origin.X) / direction.X;
        float nextZ = MathF.Abs(direction.Z) < 1e-12f ? float.PositiveInfinity
            : ((cz + (stepZ > 0 ? 1 : 0)) * GridCellSize - origin.Z) / direction.Z;
        float deltaX = GridCellSize / MathF.Abs(direction.X), deltaZ = GridCellSize / MathF.Abs(direction.Z);
        for (int guard = 0; guard < 100000; guard++)
        {
            int b = GridBucket(cx, cz);
            for (int k = _gridStart[b], end = _gridStart[b + 1]; k < end; k++)
                RayGroup(_gridItems[k], ray, origin, direction, layerMask, all);
            float next;
            if (nextX < nextZ) { next = nextX; nextX += deltaX; cx += stepX; }
            else { next = nextZ; nextZ += deltaZ; cz += stepZ; }
            if (next > MathF.Min(exit, _qBestDistance)) break;
        }
    }

    void RayGroup(OnDemandColliders g, int ray, Vector3 origin, Vector3 direction, int layerMask, RaycastHit[] all)
    {
        if (g._gridRay == ray) return;
        g._gridRay = ray;
        if (!g._stale || g._system != this || (g._layers & layerMask) == 0) return;
        var c = g._gridCenter;
        float t = Math.Clamp(Vector3.Dot(c - origin, direction), 0f, _qBestDistance);
        if (!(Vector3.DistanceSquared(origin + direction * t, c) <= g.Radius * g.Radius)) return;
        // Then the box round where its members are now, far tighter than the sphere round every pose.
        if (!g._fitted && !FitGroup(g))
        {
            PoseGroup(g);
            return;
        }
        float enter = 0f, exit = _qBestDistance;
        if (!ClipToRange(origin.X, direction.X, g._fitMin.X, g._fitMax.X, ref enter, ref exit)
            || !ClipToRange(origin.Y, direction.Y, g._fitMin.Y, g._fitMax.Y, ref enter, ref exit)
            || !ClipToRange(origin.Z, direction.Z, g._fitMin.Z, g._fitMax.Z, ref enter, ref exit)) return;
        RayMembers(g, origin, direction, layerMask, all);
    }

    /// <summary>
    /// Takes every member's pose now and the box round them, kept until the grid is next built (that is, until
    /// something in a group moves). False when a member cannot be placed this way (see <see cref="RayPose"/>).
    /// </summary>
    bool FitGroup(OnDemandColliders g)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var members = g._members;
        for (int k = 0; k < members.Count; k++)
        {
            var m = members[k];
            if (!RayTestable(m, Layers.All)) continue;
            if (!RayPose(m, g)) return false;
            var r = new Vector3(m._rayRadius * 1.001f + 1e-4f);
            min = Vector3.Min(min, m._rayPos - r);
            max = Vector3.Max(max, m._rayPos + r);
        }
        g._fitMin = min;
        g._fitMax = max;
        g._fitted = true;
        return true;
    }

    /// <summary>Narrows [enter, exit] to where the line <c>o + d t</c> lies within [min, max] on one axis.</summary>
    static bool ClipToRange(float o, float d, float min, float max, ref float enter, ref float exit)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        float t0 = (min - o) / d, t1 = (max - o) / d;
        if (t0 > t1) (t0, t1) = (t1, t0);
        enter = MathF.Max(enter, t0);
        exit = MathF.Min(exit, t1);
        return enter <= exit;
    }

    // ---- the character mover among groups left unposed ----

    /// <summary>Members the mover's current sweep or depenetration tests directly (see <see cref="GatherMoverMembers"/>).</summary>
    // Sized for a crowd pressed round the player (a dozen figures of a dozen volumes), so play never grows it.
    readonly List<Collider> _moverMembers = new(256);

    /// <summary>
    /// Members of stale groups a mover's capsule could touch: within <paramref name="reach"/> of the segment from
    /// <paramref name="from"/>. Each is placed where its joints have it now by setting its body's pose alone (the
    /// broad phase is not touched), so the narrow-phase tests the mover runs on it see it there; the group stays
    /// unposed for everyone else. A crowd pressed round the player is not posed every frame for the player's sake.
    /// </summary>
    void GatherMoverMembers(CharacterMover mover, Vector3 from, Vector3 direction, float length, float reach)
    {
        _moverMembers.Clear();
        int mask = (int)_layerCollides[mover.SceneObject.Layer];
        if (_staleGroups.Count == 0 || (mask & _memberLayers) == 0) return;
        if (!float.IsFinite(length)) length = MaxQueryDistance;
        EnsureGroupGrid();
        var end = from + direction * length;
        var min = Vector3.Min(from, end) - new Vector3(reach);
        var max = Vector3.Max(from, end) + new Vector3(reach);
        int stamp = ++_gridRayStamp;
        for (int i = 0; i < _gridWide.Count; i++) GatherFromGroup(_gridWide[i], stamp, mask, mover, from, direction, length, reach, min, max);
        if (_gridCount == 0) return;
        int x0 = GridCell(MathF.Max(min.X, _gridMin.X)), x1 = GridCell(MathF.Min(max.X, _gridMax.X));
        int z0 = GridCell(MathF.Max(min.Z, _gridMin.Y)), z1 = GridCell(MathF.Min(max.Z, _gridMax.Y));
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > _groups.Count)
        {
            // A region wider than the crowd: every group once is cheaper than every cell.
            for (int i = 0; i < _groups.Count; i++) GatherFromGroup(_groups[i], stamp, mask, mover, from, direction, length, reach, min, max);
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                int b = GridBucket(x, z);
                for (int k = _gridStart[b], e = _gridStart[b + 1]; k < e; k++)
                    GatherFromGroup(_gridItems[k], stamp, mask, mover, from, direction, length, reach, min, max);
            }
    }

    void GatherFromGroup(OnDemandColliders g, int stamp, int mask, CharacterMover mover, Vector3 from, Vector3 direction,
        float length, float reach, Vector3 min, Vector3 max)
    {
        if (g._gridRay == stamp) return;
        g._gridRay = stamp;
        if (!g._stale || g._system != this || (g._layers & mask) == 0) return;
        var c = g._gridCenter;
        float t = Math.Clamp(Vector3.Dot(c - from, direction), 0f, length);
        float r = g.Radius + reach;
        if (!(Vector3.DistanceSquared(from + direction * t, c) <= r * r)) return;
        if (!g._fitted && !FitGroup(g))
        {
            PoseGroup(g);
            return;
        }
        if (!Overlaps(g._fitMin, g._fitMax, min, max)) return;
        var members = g._members;
        for (int k = 0; k < members.Count; k++)
        {
            var m = members[k];
            if (!RayTestable(m, mask) || m.Transform.IsChildOf(mover.Transform) || Ignores(mover, m)) continue;
            var reachOf = new Vector3(m._rayRadius * 1.001f + 1e-4f);
            if (!Overlaps(m._rayPos - reachOf, m._rayPos + reachOf, min, max)) continue;
            SetPoseQuiet(m._body.Jitter, m._rayPos, m._rayRot);
            m._quietPosed = true;
            _moverMembers.Add(m);
        }
    }

    static bool Overlaps(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;

    // ---- a grid over the ground of where the groups' spheres are ----

    /// <summary>Ground cells (X, Z) of the group grid, in metres: a few soldiers a cell in a packed crowd.</summary>
    const float GridCellSize = 4f;
    /// <summary>What a sphere is widened by in the grid, so a ray through a cell corner still finds it.</summary>
    const float GridMargin = 0.05f;
    /// <summary>Something in a group moved since the grid was checked; <c>_groupGridRebuild</c>: groups or spheres changed.</summary>
    bool _groupGridDirty = true, _groupGridRebuild = true;
    int _gridCount, _gridMask, _gridRayStamp;
    int[] _gridStart = new int[65];
    OnDemandColliders[] _gridItems = new OnDemandColliders[64];
    Vector2 _gridMin, _gridMax;

    void EnsureGroupGrid()
    {
        if (_groupGridRebuild || (_groupGridDirty && GroupsLeftTheirPlaces())) BuildGroupGrid();
        _groupGridDirty = false;
    }

    /// <summary>
    /// Whether a group's sphere is no longer where the grid has it. Limbs moving (a poser, every frame) leave the
    /// grid as it is; only a figure walking off needs it built again.
    /// </summary>
    bool GroupsLeftTheirPlaces()
    {
        for (int i = 0; i < _groups.Count; i++)
        {
            var g = _groups[i];
            if (g._members.Count > 0 && g.SphereCenter != g._gridCenter) return true;
        }
        return false;
    }

    static int GridCell(float v) => (int)MathF.Floor(v / GridCellSize);

    int GridBucket(int cx, int cz) => (int)((uint)(cx * 73856093 ^ cz * 19349663) & (uint)_gridMask);

    /// <summary>
    /// Lists every group in each ground cell its sphere covers, bucketed by cell (counted, then filled, so
    /// nothing is allocated once the arrays have grown). Built when the first ray after a move needs it:
    /// once a frame in play, however many rays follow.
    /// </summary>
    void BuildGroupGrid()
    {
        _groupGridDirty = _groupGridRebuild = false;
        int buckets = 64;
        while (buckets < _groups.Count * 8) buckets <<= 1;
        if (_gridStart.Length < buckets + 1) _gridStart = new int[buckets + 1];
        _gridMask = buckets - 1;
        Array.Clear(_gridStart, 0, buckets + 1);
        _gridWide.Clear();
        _gridMin = new Vector2(float.PositiveInfinity);
        _gridMax = new Vector2(float.NegativeInfinity);
        int total = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < _groups.Count; i++)
            {
                var g = _groups[i];
                if (g._members.Count == 0) continue;
                if (pass == 0) g._gridCenter = g.SphereCenter;
                var c = g._gridCenter;
                float r = g.Radius + GridMargin;
                int x0, x1, z0, z1;
                // A sphere too big for a few cells (or not a number) is tried by every ray instead.
                if (!(r <= GridCellSize * 8f) || !Finite(c))
                {
                    if (pass == 0) _gridWide.Add(g);
                    continue;
                }
                x0 = GridCell(c.X - r); x1 = GridCell(c.X + r); z0 = GridCell(c.Z - r); z1 = GridCell(c.Z + r);
                for (int x = x0; x <= x1; x++)
                    for (int z = z0; z <= z1; z++)
                    {
                        int b = GridBucket(x, z);
                        if (pass == 0) { _gridStart[b + 1]++; total++; }
                        else _gridItems[_gridFill[b]++] = g;
                    }
                if (pass == 0)
                {
                    _gridMin = Vector2.Min(_gridMin, new Vector2(x0 * GridCellSize, z0 * GridCellSize));
                    _gridMax = Vector2.Max(_gridMax, new Vector2((x1 + 1) * GridCellSize, (z1 + 1) * GridCellSize));
                }
            }
            if (pass == 0)
            {
                for (int b = 0; b < buckets; b++) _gridStart[b + 1] += _gridStart[b];
                if (_gridItems.Length < total) _gridItems = new OnDemandColliders[Math.Max(total, _gridItems.Length * 2)];
                if (_gridFill.Length < buckets) _gridFill = new int[buckets];
                Array.Copy(_gridStart, _gridFill, buckets);
            }
        }
        // No stale references kept past the filled part.
        if (total < _gridCount) Array.Clear(_gridItems, total, _gridCount - total);
        _gridCount = total;
    }

    int[] _gridFill = new int[64];
    readonly List<OnDemandColliders> _gridWide = new();

    /// <summary>
    /// Tests the ray against each member of a fitted stale group (<see cref="FitGroup"/>). With <paramref name="all"/>
    /// every hit up to <c>_qBestDistance</c> is added there (see <see cref="RaycastAll"/>, <c>_qAllCount</c>);
    /// otherwise the nearest is kept.
    /// </summary>
    void RayMembers(OnDemandColliders g, Vector3 origin, Vector3 direction, int layerMask, RaycastHit[] all)
    {
        var members = g._members;
        for (int k = 0; k < members.Count; k++)
        {
            var m = members[k];
            if (!RayTestable(m, layerMask)) continue;
            var shapes = m._shapes;
            // Its bounding sphere first: most members of a group the ray passes are missed.
            var toCenter = m._rayPos - origin;
            float along = Vector3.Dot(toCenter, direction);
            float reach = m._rayRadius * 1.001f + 1e-4f;
            if (along < -reach || along - reach > _qBestDistance) continue;
            if (toCenter.LengthSquared() - along * along > reach * reach) continue;
            // As a posed body would test it: the ray turned into the shape's frame.
            JQuaternion q = m._rayRot;
            JVector p = m._rayPos, o = origin, d = direction;
            float lambda;
            Vector3 normal;
            if (shapes[0] is CapsuleShape capsule)
            {
                if (!RayCapsuleAt(capsule, p, q, origin, direction, out lambda, out normal)) continue;
            }
            else
            {
                var localOrigin = JVector.ConjugatedTransform(o - p, q);
                var localDirection = JVector.ConjugatedTransform(d, q);
                if (!shapes[0].LocalRayCast(localOrigin, localDirection, out var n, out lambda)) continue;
                // A ray that starts inside a member does not report it.
                if (!(lambda > 0f)) continue;
                normal = JVector.Transform(n, q);
            }
            if (all != null)
            {
                if (lambda <= _qBestDistance) _qAllCount = InsertHit(all, _qAllCount, m, lambda, origin + direction * lambda, normal);
            }
            else if (lambda < _qBestDistance)
            {
                _qBestDistance = lambda;
                _qBestNormal = normal;
                _qBestCollider = m;
            }
        }
    }

    bool RayTestable(Collider m, int layerMask) =>
        (layerMask & (1 << m.SceneObject.Layer)) != 0 && m._body != null && m._system == this && m._shapes != null && m._shapes.Length > 0;

    /// <summary>
    /// The member's frame pose now, kept until its transform or one above it changes. False for what only the
    /// ordinary posing handles: a new parent or scale, a pose that is not a number, a reach past the sphere.
    /// </summary>
    bool RayPose(Collider m, OnDemandColliders g)
    {
        var t = m.Transform;
        if (m._rayPoseValid && m._rayVersion == t.Version) return true;
        if (t.Parent != m._syncedParent || t.LossyScale != m._syncedScale) return false;
        m.GetFramePose(out var pos, out var rot);
        if (!Finite(pos) || !Finite(rot)) return false;
        var shape = m._shapes[0];
        if (m._rayShape != shape)
        {
            shape.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
            m._rayRadius = MathF.Max(((Vector3)box.Min).Length(), ((Vector3)box.Max).Length());
            m._rayShape = shape;
        }
        if (Vector3.Distance(pos, g.SphereCenter) + m._rayRadius > g.Radius) return false;
        m._rayPos = pos;
        m._rayRot = rot;
        m._rayVersion = t.Version;
        m._rayPoseValid = true;
        return true;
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
