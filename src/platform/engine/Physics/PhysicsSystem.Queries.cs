using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Zolta.Engine;

// Ray casts, sweeps and overlap tests over Jitter's dynamic tree. The filters are bound once; the
// query's parameters sit in fields while it runs, so no query allocates.
public sealed partial class PhysicsSystem
{
    /// <summary>Farthest a ray looks when asked for "no limit".</summary>
    const float MaxQueryDistance = 1e6f;

    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly DynamicTree.RayCastFilterPost _rayPost;
    readonly DynamicTree.SweepCastFilterPre _sweepPre;
    readonly DynamicTree.SweepCastFilterPost _sweepPost;
    readonly DynamicTree.SweepCastFilterPre _moverPre;
    readonly DynamicTree.SweepCastFilterPost _moverPost;
    readonly List<Collider> _overlapResults = new();
    internal readonly List<Collider> ScratchColliders = new();

    int _qMask;
    bool _qTriggers;
    CharacterMover _qMover;
    Vector3 _qDirection, _qPosition, _qOrigin, _qBestNormal;
    float _qBestDistance;
    Collider _qBestCollider;
    float _qRadius, _qHalfLength;
    int _qAllCount;

    // A member of a group the query did not reach is not there: its group's sphere missed the query.
    bool Accepts(Collider c) =>
        c != null && (_qMask & (1 << c.SceneObject.Layer)) != 0 && (_qTriggers || !c._builtTrigger) && !IsStaleMember(c);

    // Triangles are tested here rather than by Jitter: its test is one-sided and can slip through the
    // shared edge of two triangles. Ours counts both faces and the edges; the nearest is kept in fields.
    bool RayPre(IDynamicTreeProxy proxy)
    {
        var c = ColliderOf(proxy);
        if (!Accepts(c)) return false;
        if (proxy is CapsuleShape capsule)
        {
            // Exactly, rather than by Jitter's iterative search (ten times the cost on a crowd's limbs).
            ref var body = ref capsule.RigidBody.Data;
            if (RayCapsuleAt(capsule, body.Position, body.Orientation, _qOrigin, _qDirection, out float ct, out var cn) && ct < _qBestDistance)
            {
                _qBestDistance = ct;
                _qBestNormal = cn;
                _qBestCollider = c;
            }
            return false;
        }
        if (proxy is not TriangleShape tri) return true;
        tri.GetWorldVertices(out var a, out var b, out var v);
        if (RayTriangle(_qOrigin, _qDirection, a, b, v, out float t, out var n) && t < _qBestDistance)
        {
            _qBestDistance = t;
            _qBestNormal = n;
            _qBestCollider = c;
        }
        return false;
    }

    /// <summary>
    /// A ray (unit direction) against a capsule shape standing at a pose: the distance to where it enters, and the
    /// outward normal there. A ray starting inside meets nothing (as any query's ray starting in a collider).
    /// </summary>
    internal static bool RayCapsuleAt(CapsuleShape capsule, JVector position, JQuaternion orientation, Vector3 origin, Vector3 direction,
        out float t, out Vector3 normal)
    {
        JVector o = origin, d = direction;
        Vector3 lo = JVector.ConjugatedTransform(o - position, orientation);
        Vector3 ld = JVector.ConjugatedTransform(d, orientation);
        if (!RayCapsule(lo, ld, capsule.Radius, capsule.Length * 0.5f, out t, out var ln) || !(t > 0f)) { normal = default; return false; }
        normal = JVector.Transform(ln, orientation);
        return true;
    }

    /// <summary>
    /// A ray against a capsule round the Y axis from -<paramref name="half"/> to +<paramref name="half"/>: the first
    /// distance along <paramref name="d"/> (unit) where it meets the surface, 0 when it starts inside.
    /// </summary>
    internal static bool RayCapsule(Vector3 o, Vector3 d, float r, float half, out float t, out Vector3 normal)
    {
        t = float.PositiveInfinity;
        normal = Vector3.Zero;
        float r2 = r * r;
        // The side: the infinite cylinder, kept where it lies between the caps.
        float a = d.X * d.X + d.Z * d.Z;
        float b = o.X * d.X + o.Z * d.Z;
        float c = o.X * o.X + o.Z * o.Z - r2;
        if (c <= 0f && MathF.Abs(o.Y) <= half) { t = 0f; return true; }
        if (a > 1e-12f)
        {
            float disc = b * b - a * c;
            if (disc >= 0f)
            {
                float tc = (-b - MathF.Sqrt(disc)) / a;
                float y = o.Y + tc * d.Y;
                if (tc >= 0f && MathF.Abs(y) <= half)
                {
                    t = tc;
                    normal = Vector3.Normalize(new Vector3(o.X + tc * d.X, 0f, o.Z + tc * d.Z));
                }
            }
        }
        // The two ends.
        for (int end = -1; end <= 1; end += 2)
        {
            var m = o - new Vector3(0f, end * half, 0f);
            float mb = Vector3.Dot(m, d);
            float mc = m.LengthSquared() - r2;
            if (mc <= 0f) { t = 0f; normal = Vector3.Zero; return true; }
            if (mb > 0f) continue;
            float disc = mb * mb - mc;
            if (disc < 0f) continue;
            float ts = -mb - MathF.Sqrt(disc);
            if (ts >= 0f && ts < t)
            {
                t = ts;
                normal = (m + d * ts) / r;
            }
        }
        return float.IsFinite(t);
    }

    /// <summary>Ray against one triangle, both faces, edges included; the normal faces the ray's origin.</summary>
    internal static bool RayTriangle(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, Vector3 c, out float t, out Vector3 normal)
    {
        const float Eps = 1e-5f;
        t = 0f;
        normal = Vector3.Zero;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = origin - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < -Eps || u > 1f + Eps) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(dir, q) * inv;
        if (v < -Eps || u + v > 1f + Eps) return false;
        t = Vector3.Dot(e2, q) * inv;
        if (!(t > 0f)) return false;
        normal = Vector3.Normalize(Vector3.Cross(e1, e2));
        if (Vector3.Dot(normal, dir) > 0f) normal = -normal;
        return true;
    }

    // A ray that starts inside a collider does not report that collider.
    static bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    bool SweepPre(IDynamicTreeProxy proxy) => Accepts(ColliderOf(proxy));

    // A sweep that starts overlapping a collider does not report that collider.
    static bool SweepPost(DynamicTree.SweepCastResult result) => result.Lambda > 0f;

    static bool NormalizeDirection(ref Vector3 direction)
    {
        float len = direction.Length();
        if (len < 1e-12f || float.IsNaN(len)) return false;
        direction /= len;
        return true;
    }

    static float ClampDistance(float d) => float.IsNaN(d) ? 0f : MathF.Min(d, MaxQueryDistance);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        if (!NormalizeDirection(ref direction) || !(maxDistance > 0f)) return false;
        EnsureSynced();
        float max = ClampDistance(maxDistance);
        _qMask = layerMask;
        _qTriggers = hitTriggers;
        _qOrigin = origin;
        _qDirection = direction;
        _qBestDistance = max;
        _qBestCollider = null;
        // Hit volumes of unposed groups first: the broad phase then looks no farther than the nearest of them.
        RayStaleGroups(origin, direction, layerMask);
        bool any = _world.DynamicTree.RayCast(origin, direction, _qBestDistance, _rayPre, _rayPost, out var proxy, out var normal, out float lambda);
        if (_qBestCollider != null && (!any || _qBestDistance < lambda))
        {
            hit.Collider = _qBestCollider;
            hit.Distance = _qBestDistance;
            hit.Normal = _qBestNormal;
        }
        else if (any)
        {
            hit.Collider = ColliderOf(proxy);
            hit.Distance = lambda;
            hit.Normal = normal;
        }
        _qBestCollider = null;
        hit.Point = origin + direction * hit.Distance;
        return hit.Collider != null;
    }

    /// <summary>Every collider along the ray, nearest first, at most <c>results.Length</c> (the nearest ones); one hit per collider.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, bool hitTriggers)
    {
        if (results == null || results.Length == 0 || !NormalizeDirection(ref direction) || !(maxDistance > 0f)) return 0;
        EnsureSynced();
        maxDistance = ClampDistance(maxDistance);
        _qMask = layerMask;
        _qTriggers = hitTriggers;
        _qBestDistance = maxDistance;
        _qAllCount = 0;
        RayStaleGroupsAll(origin, direction, layerMask, results);
        int count = _qAllCount;
        _proxies.Clear();
        JVector o = origin, d = direction;
        _world.DynamicTree.Query(_proxies, o, d);
        for (int i = 0; i < _proxies.Count; i++)
        {
            var proxy = _proxies[i];
            var c = ColliderOf(proxy);
            if (!Accepts(c) || proxy is not RigidBodyShape shape) continue;
            Vector3 normal;
            float lambda;
            if (shape is TriangleShape tri)
            {
                tri.GetWorldVertices(out var ta, out var tb, out var tc);
                if (!RayTriangle(origin, direction, ta, tb, tc, out lambda, out normal)) continue;
            }
            else if (shape is CapsuleShape capsule)
            {
                ref var body = ref capsule.RigidBody.Data;
                if (!RayCapsuleAt(capsule, body.Position, body.Orientation, origin, direction, out lambda, out normal)) continue;
            }
            else
            {
                if (!shape.RayCast(o, d, out var jn, out lambda)) continue;
                normal = jn;
            }
            if (!(lambda > 0f) || lambda > maxDistance) continue;
            count = InsertHit(results, count, c, lambda, origin + direction * lambda, normal);
        }
        _proxies.Clear();
        return count;
    }

    /// <summary>Keeps <paramref name="results"/> sorted by distance, one entry per collider, dropping the farthest when full.</summary>
    static int InsertHit(RaycastHit[] results, int count, Collider c, float distance, Vector3 point, Vector3 normal)
    {
        if (c.IsMesh)
            for (int k = 0; k < count; k++)
                if (results[k].Collider == c)
                {
                    if (results[k].Distance <= distance) return count;
                    for (int m = k; m < count - 1; m++) results[m] = results[m + 1];
                    count--;
                    break;
                }
        if (count == results.Length && results[count - 1].Distance <= distance) return count;
        int at = count < results.Length ? count : count - 1;
        while (at > 0 && results[at - 1].Distance > distance)
        {
            results[at] = results[at - 1];
            at--;
        }
        results[at] = new RaycastHit { Collider = c, Distance = distance, Point = point, Normal = normal };
        return count < results.Length ? count + 1 : count;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        if (!NormalizeDirection(ref direction) || !(maxDistance > 0f)) return false;
        if (!(radius > 0f)) return Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);
        EnsureSynced();
        PoseGroupsAlong(origin, direction, ClampDistance(maxDistance), radius, layerMask);
        _qMask = layerMask;
        _qTriggers = hitTriggers;
        JVector o = origin, d = direction;
        if (!_world.DynamicTree.SweepCastSphere(radius, o, d, ClampDistance(maxDistance), _sweepPre, _sweepPost,
                out var proxy, out _, out var pointB, out var normal, out float lambda))
            return false;
        hit.Collider = ColliderOf(proxy);
        hit.Distance = lambda;
        hit.Point = pointB;
        hit.Normal = -(Vector3)normal;
        return hit.Collider != null;
    }

    /// <summary>Colliders overlapping the sphere, each once, in no particular order.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int maxResults, int layerMask, bool hitTriggers)
    {
        if (!(radius >= 0f) || maxResults <= 0) return 0;
        EnsureSynced();
        PoseGroupsAlong(center, Vector3.UnitY, 0f, radius, layerMask);
        _qMask = layerMask;
        _qTriggers = hitTriggers;
        _proxies.Clear();
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        _world.DynamicTree.Query(_proxies, box);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        JVector c0 = center;
        var identity = JQuaternion.Identity;
        int added = 0;
        for (int i = 0; i < _proxies.Count && added < maxResults; i++)
        {
            if (_proxies[i] is not RigidBodyShape shape) continue;
            var c = ColliderOf(shape);
            if (!Accepts(c)) continue;
            if (c.IsMesh && results.Contains(c)) continue;
            var body = shape.RigidBody;
            if (!NarrowPhase.Overlap(sphere, shape, identity, body.Orientation, c0, body.Position)) continue;
            results.Add(c);
            added++;
        }
        _proxies.Clear();
        return added;
    }

    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask, bool hitTriggers)
    {
        if (results == null || results.Length == 0) return 0;
        _overlapResults.Clear();
        int n = OverlapSphere(center, radius, _overlapResults, results.Length, layerMask, hitTriggers);
        for (int i = 0; i < n; i++) results[i] = _overlapResults[i];
        _overlapResults.Clear();
        return n;
    }

    // ---- character sweeps ----

    bool MoverPre(IDynamicTreeProxy proxy)
    {
        var c = ColliderOf(proxy);
        if (c == null || c._builtTrigger || c == _qMover || IsStaleMember(c)) return false;
        if (c.Transform.IsChildOf(_qMover.Transform)) return false;
        return !Ignores(_qMover, c);
    }

    // A capsule that starts touching something is blocked by it only when it moves further in.
    bool MoverPost(DynamicTree.SweepCastResult result)
    {
        if (result.Lambda > 0f) return true;
        return PenetrationNormal(result.Entity, out var pushOut, out _) && Vector3.Dot(pushOut, _qDirection) < -1e-4f;
    }

    /// <summary>How to push the query capsule out of a shape it overlaps: the direction and the depth.</summary>
    bool PenetrationNormal(IDynamicTreeProxy proxy, out Vector3 pushOut, out float depth)
    {
        pushOut = Vector3.Zero;
        depth = 0f;
        if (proxy is not RigidBodyShape shape) return false;
        var body = shape.RigidBody;
        // A crowd pressed round the player is mostly capsules and spheres: those by formula, the rest by search.
        if (shape is CapsuleShape c)
            return CapsulePenetration(_qPosition, _qRadius, _qHalfLength, body.Position, JVector.Transform(JVector.UnitY, body.Orientation),
                c.Radius, c.Length * 0.5f, out pushOut, out depth);
        if (shape is SphereShape sphere)
            return CapsulePenetration(_qPosition, _qRadius, _qHalfLength, body.Position, JVector.UnitY, sphere.Radius, 0f, out pushOut, out depth);
        var cap = SupportPrimitives.CreateCapsule(_qRadius, _qHalfLength);
        if (!NarrowPhase.MprEpa(cap, shape, JQuaternion.Identity, body.Orientation, _qPosition, body.Position,
                out _, out _, out var n, out float penetration, 0.05f))
            return false;
        pushOut = -(Vector3)n;
        depth = penetration;
        return penetration > 0f;
    }

    /// <summary>
    /// How far an upright capsule (centre <paramref name="a"/>, segment ±<paramref name="halfA"/> along Y) sinks into
    /// a capsule round the unit <paramref name="axisB"/> at <paramref name="b"/> (a sphere when
    /// <paramref name="halfB"/> is 0), and the direction that pushes it out. Axes that cross leave no direction:
    /// the upright capsule is then pushed sideways, straight away from the other's axis.
    /// </summary>
    internal static bool CapsulePenetration(Vector3 a, float radiusA, float halfA, Vector3 b, Vector3 axisB, float radiusB, float halfB,
        out Vector3 pushOut, out float depth)
    {
        pushOut = Vector3.Zero;
        depth = 0f;
        var p1 = a - new Vector3(0f, halfA, 0f);
        var d1 = new Vector3(0f, 2f * halfA, 0f);
        var p2 = b - axisB * halfB;
        var d2 = axisB * (2f * halfB);
        ClosestOnSegments(p1, d1, p2, d2, out var c1, out var c2);
        var between = c1 - c2;
        float dist2 = between.LengthSquared();
        float reach = radiusA + radiusB;
        if (dist2 >= reach * reach) return false;
        float dist = MathF.Sqrt(dist2);
        if (dist > 1e-5f) pushOut = between / dist;
        else
        {
            var side = new Vector3(a.X - b.X, 0f, a.Z - b.Z);
            pushOut = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) : Vector3.UnitX;
        }
        depth = reach - dist;
        return depth > 0f;
    }

    /// <summary>The closest points of two segments p1 + s·d1 and p2 + t·d2 (s, t in [0, 1]); either may be a point.</summary>
    static void ClosestOnSegments(Vector3 p1, Vector3 d1, Vector3 p2, Vector3 d2, out Vector3 c1, out Vector3 c2)
    {
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f) { c1 = p1; c2 = p2; return; }
        if (a <= 1e-12f) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float bb = Vector3.Dot(d1, d2);
                float denom = a * e - bb * bb;
                s = denom > 1e-12f ? Math.Clamp((bb * f - c * e) / denom, 0f, 1f) : 0f;
                t = (bb * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((bb - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>Sweeps an upright capsule for the mover; the normal points back toward the mover.</summary>
    internal bool SweepMover(CharacterMover mover, Vector3 center, float radius, float halfLength, Vector3 direction, float distance,
        out Collider collider, out Vector3 point, out Vector3 normal, out float hitDistance)
    {
        collider = null; point = normal = Vector3.Zero; hitDistance = 0f;
        GatherMoverMembers(mover, center, direction, distance, radius + halfLength);
        _qMover = mover;
        _qDirection = direction;
        _qPosition = center;
        _qRadius = radius;
        _qHalfLength = halfLength;
        JVector p = center, d = direction;
        var q = JQuaternion.Identity;
        bool hit = _world.DynamicTree.SweepCastCapsule(radius, halfLength, q, p, d, distance, _moverPre, _moverPost,
            out var proxy, out _, out var pointB, out var n, out float lambda);
        // Hit volumes of unposed groups, as the broad phase would have offered them.
        if (_moverMembers.Count > 0)
        {
            var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
            for (int i = 0; i < _moverMembers.Count; i++)
            {
                var shape = _moverMembers[i]._shapes[0];
                if (!shape.Sweep(capsule, q, p, d, out var ma, out var mb, out var mn, out float ml)) continue;
                if (ml > (hit ? lambda : distance)) continue;
                if (!MoverPost(new DynamicTree.SweepCastResult { Entity = shape, PointA = ma, PointB = mb, Normal = mn, Lambda = ml })) continue;
                hit = true;
                proxy = shape;
                pointB = mb;
                n = mn;
                lambda = ml;
            }
            _moverMembers.Clear();
        }
        if (hit)
        {
            collider = ColliderOf(proxy);
            hitDistance = lambda;
            point = pointB;
            if (lambda > 0f) normal = -(Vector3)n;
            else PenetrationNormal(proxy, out normal, out _);
            if (normal == Vector3.Zero) normal = -direction;
        }
        _qMover = null;
        return hit && collider != null;
    }

    static readonly Comparison<IDynamicTreeProxy> ByShapeId = static (a, b) =>
        ((Shape)a).ShapeId.CompareTo(((Shape)b).ShapeId);

    /// <summary>Moves an upright capsule out of whatever solid it overlaps (a few passes).</summary>
    internal Vector3 DepenetrateMover(CharacterMover mover, Vector3 center, float radius, float halfLength)
    {
        // The passes push the capsule out by at most its own size.
        GatherMoverMembers(mover, center, Vector3.UnitY, 0f, 2f * radius + halfLength + 0.05f);
        _qMover = mover;
        _qRadius = radius;
        _qHalfLength = halfLength;
        for (int pass = 0; pass < 4; pass++)
        {
            _qPosition = center;
            var ext = new Vector3(radius, radius + halfLength, radius) + new Vector3(0.01f);
            var box = new JBoundingBox(center - ext, center + ext);
            _innerProxies.Clear();
            _world.DynamicTree.Query(_innerProxies, box);
            // What the capsule is in, from the broad phase and the unposed groups, in one fixed order (the
            // pushes add up one after the other, so the order is not left to how the tree happens to be built).
            int kept = 0;
            for (int i = 0; i < _innerProxies.Count; i++)
                if (MoverPre(_innerProxies[i])) _innerProxies[kept++] = _innerProxies[i];
            _innerProxies.RemoveRange(kept, _innerProxies.Count - kept);
            for (int i = 0; i < _moverMembers.Count; i++)
            {
                var m = _moverMembers[i];
                var reach = new Vector3(m._rayRadius * 1.001f + 1e-4f);
                if (Overlaps(m._rayPos - reach, m._rayPos + reach, box.Min, box.Max)) _innerProxies.Add(m._shapes[0]);
            }
            if (_innerProxies.Count > 1) _innerProxies.Sort(ByShapeId);
            bool moved = false;
            for (int i = 0; i < _innerProxies.Count; i++)
            {
                _qPosition = center;
                if (!PenetrationNormal(_innerProxies[i], out var pushOut, out float depth) || depth < 1e-4f) continue;
                center += pushOut * (depth + 1e-3f);
                moved = true;
            }
            if (!moved) break;
        }
        _innerProxies.Clear();
        _moverMembers.Clear();
        _qMover = null;
        return center;
    }
}
