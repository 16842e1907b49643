using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Zolta.Engine;

/// <summary>
/// An upright capsule moved by code rather than by the simulation (the player). <see cref="Move"/> sweeps
/// it through the world: it stops at solid colliders, slides along walls, climbs ledges up to
/// <see cref="StepOffset"/> and slopes up to <see cref="SlopeLimit"/>, and never passes through thin walls.
/// It is a collider itself: rays hit it, triggers see it enter and leave, other bodies bump into it.
/// The capsule ignores the transform's scale and rotation (only its centre offset turns with the object).
/// </summary>
public sealed class CharacterMover : Collider
{
    internal struct MoveHit
    {
        public Collider Collider;
        public Vector3 Point;
        public Vector3 Normal;
    }

    const int MaxHits = 8;
    const int MaxSlides = 5;

    float _radius = 0.5f;
    float _height = 2f;
    Vector3 _center;

    /// <summary>Tallest ledge the capsule climbs without jumping.</summary>
    public float StepOffset = 0.3f;
    /// <summary>Steepest slope, in degrees, it walks up; steeper ones act as walls.</summary>
    public float SlopeLimit = 45f;
    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float SkinWidth = 0.03f;

    [NoCopy] internal MoveHit[] _hits;
    [NoCopy] internal int _hitCount;
    [NoCopy] internal bool _movedSinceStep, _clearHitsOnMove;
    [NoCopy] bool _grounded;
    [NoCopy] Vector3 _velocity, _groundNormal;
    [NoCopy] CollisionFlags _flags;

    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; Invalidate(); }
    }

    /// <summary>End to end, hemispheres included.</summary>
    public float Height
    {
        get => _height;
        set { if (_height == value) return; _height = value; Invalidate(); }
    }

    /// <summary>Centre of the capsule relative to the object's position.</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; Invalidate(); }
    }

    /// <summary>The last move ended on walkable ground.</summary>
    public bool IsGrounded => _grounded;
    /// <summary>Speed of the last move (distance actually travelled over the frame time).</summary>
    public Vector3 Velocity => _velocity;
    public CollisionFlags CollisionFlags => _flags;
    /// <summary>Normal of the ground under the capsule after the last move (up when airborne).</summary>
    public Vector3 GroundNormal => _groundNormal;

    float EffectiveRadius => MathF.Max(MathF.Abs(_radius), PhysicsSystem.MinExtent);
    float HalfLength => MathF.Max(0f, MathF.Abs(_height) * 0.5f - EffectiveRadius);

    internal override Vector3 LocalCenter => _center;

    internal override void GetFramePose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        position = t.Position + Vector3.Transform(_center, t.Rotation);
        rotation = Quaternion.Identity;
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) => new CapsuleShape(EffectiveRadius, HalfLength * 2f);

    internal override Bounds ComputeBounds()
    {
        GetFramePose(out var c, out _);
        float r = EffectiveRadius;
        return new Bounds { Center = c, Extents = new Vector3(r, r + HalfLength, r) };
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        GetFramePose(out var c, out _);
        float r = EffectiveRadius, half = HalfLength;
        var onSegment = new Vector3(c.X, Math.Clamp(position.Y, c.Y - half, c.Y + half), c.Z);
        var d = position - onSegment;
        float len = d.Length();
        return len <= r ? position : onSegment + d * (r / len);
    }

    /// <summary>
    /// Moves by <paramref name="motion"/> (world units, gravity included by the caller), stopping at and sliding
    /// along solid colliders. Returns which sides touched something.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var sys = _system;
        var t = Transform;
        if (sys == null || !IsActiveAndEnabled)
        {
            t.Position += motion;
            _velocity = Time.DeltaTime > 0f ? motion / Time.DeltaTime : Vector3.Zero;
            return CollisionFlags.None;
        }
        sys.EnsureSynced();
        if (_hits == null) _hits = new MoveHit[MaxHits];
        if (_clearHitsOnMove) { _hitCount = 0; _clearHitsOnMove = false; }
        _movedSinceStep = true;

        GetFramePose(out var start, out _);
        float r = EffectiveRadius, half = HalfLength;
        float skin = MathF.Max(SkinWidth, 1e-3f);
        var pos = sys.DepenetrateMover(this, start, r, half);
        var flags = CollisionFlags.None;
        var groundNormal = Vector3.UnitY;
        bool grounded = false;

        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        float vertical = motion.Y;
        bool walking = horizontal.LengthSquared() > 1e-12f;
        float step = walking && (_grounded || vertical <= 0f) ? MathF.Max(StepOffset, 0f) : 0f;

        // Up: the caller's rise plus the step height, so low ledges pass under the capsule.
        float up = MathF.Max(vertical, 0f) + step;
        float climbed = 0f;
        if (up > 0f)
        {
            if (sys.SweepMover(this, pos, r, half, Vector3.UnitY, up + skin, out var c, out var p, out var n, out float d))
            {
                climbed = MathF.Max(0f, d - skin);
                if (vertical > 0f) flags |= CollisionFlags.Above;
                Record(c, p, n);
            }
            else climbed = up;
            pos.Y += climbed;
        }

        // Across.
        if (walking) pos = Slide(sys, pos, horizontal, r, half, skin, ref flags, false, ref grounded, ref groundNormal);

        // Down: back off the step, plus the caller's fall.
        float stepClimbed = MathF.Max(0f, climbed - MathF.Max(vertical, 0f));
        float down = stepClimbed + MathF.Max(-vertical, 0f);
        if (down > 0f) pos = Slide(sys, pos, new Vector3(0f, -down, 0f), r, half, skin, ref flags, true, ref grounded, ref groundNormal);

        // Standing still or moving sideways on the ground: probe a little so the ground still counts. Walking on
        // from the ground, reach as far down as a walkable slope falls over the step taken, so running downhill
        // keeps the feet on the slope instead of leaving it every frame the fall is slower than the slope.
        float probe = 2f * skin + 1e-3f;
        if (_grounded && walking) probe += horizontal.Length() * MathF.Tan(Math.Clamp(SlopeLimit, 0f, 60f) * MathX.Deg2Rad);
        if (!grounded && vertical <= 0f &&
            sys.SweepMover(this, pos, r, half, -Vector3.UnitY, probe, out var gc, out var gp, out var gn, out float gd) &&
            IsWalkable(gn))
        {
            pos.Y -= MathF.Max(0f, gd - skin);
            grounded = true;
            groundNormal = gn;
            flags |= CollisionFlags.Below;
            Record(gc, gp, gn);
        }

        var delta = pos - start;
        t.Position += delta;
        _velocity = Time.DeltaTime > 0f ? delta / Time.DeltaTime : Vector3.Zero;
        _grounded = grounded;
        _groundNormal = grounded ? groundNormal : Vector3.UnitY;
        _flags = flags;
        sys.SyncBodyNow(_body);
        return flags;
    }

    /// <summary>Teleports without sweeping (spawning, restarting); the capsule is pushed out of anything it lands in on the next move.</summary>
    public void Warp(Vector3 position)
    {
        Transform.Position = position;
        _velocity = Vector3.Zero;
        if (_body != null) _system.SyncBodyNow(_body);
    }

    bool IsWalkable(Vector3 normal) => normal.Y >= MathF.Cos(Math.Clamp(SlopeLimit, 0f, 90f) * MathX.Deg2Rad) - 1e-4f;

    Vector3 Slide(PhysicsSystem sys, Vector3 pos, Vector3 motion, float r, float half, float skin, ref CollisionFlags flags,
        bool downPass, ref bool grounded, ref Vector3 groundNormal)
    {
        var remaining = motion;
        var firstNormal = Vector3.Zero;
        var original = motion;
        for (int i = 0; i < MaxSlides; i++)
        {
            float len = remaining.Length();
            if (len < 1e-6f) break;
            var dir = remaining / len;
            if (!sys.SweepMover(this, pos, r, half, dir, len + skin, out var c, out var point, out var normal, out float dist))
            {
                pos += remaining;
                break;
            }
            float travel = MathF.Max(0f, dist - skin);
            pos += dir * travel;
            Record(c, point, normal);

            if (point.Y <= pos.Y - half) flags |= CollisionFlags.Below;
            else if (point.Y >= pos.Y + half) flags |= CollisionFlags.Above;
            else flags |= CollisionFlags.Sides;

            bool walkable = IsWalkable(normal);
            // On the rim of a ledge the contact normal leans away from the capsule; what counts is the face
            // the capsule stands on, found by a short ray just beyond the contact.
            if (downPass && !walkable && point.Y <= pos.Y - half + 1e-3f && EdgeOfWalkableFace(sys, pos, point))
                walkable = true;
            if (downPass && walkable)
            {
                grounded = true;
                groundNormal = normal.Y > 0f && IsWalkable(normal) ? normal : Vector3.UnitY;
                break; // landed: do not slide down the slope
            }
            // Too steep to walk up: treat it as a wall so the slide does not climb it.
            if (!downPass && !walkable && normal.Y > 0f)
            {
                var flat = new Vector3(normal.X, 0f, normal.Z);
                if (flat.LengthSquared() > 1e-8f) normal = Vector3.Normalize(flat);
            }
            var leftover = dir * (len - travel);
            if (firstNormal != Vector3.Zero && Vector3.Dot(firstNormal, normal) < 0.999f)
            {
                // In a crease between two surfaces: go along the crease only.
                var crease = Vector3.Cross(firstNormal, normal);
                float cl = crease.Length();
                remaining = cl > 1e-6f ? crease / cl * Vector3.Dot(leftover, crease / cl) : Vector3.Zero;
            }
            else remaining = leftover - normal * Vector3.Dot(leftover, normal);
            if (firstNormal == Vector3.Zero) firstNormal = normal;
            if (Vector3.Dot(remaining, original) <= 0f) break; // never slide back against the intended move
        }
        return pos;
    }

    bool EdgeOfWalkableFace(PhysicsSystem sys, Vector3 center, Vector3 point)
    {
        var away = new Vector3(point.X - center.X, 0f, point.Z - center.Z);
        float len = away.Length();
        if (len < 1e-5f) return false;
        var origin = point + away / len * 0.02f + new Vector3(0f, 0.05f, 0f);
        return sys.Raycast(origin, -Vector3.UnitY, out var face, 0.1f, Layers.All, false) && IsWalkable(face.Normal);
    }

    void Record(Collider c, Vector3 point, Vector3 normal)
    {
        if (c == null) return;
        for (int i = 0; i < _hitCount; i++)
            if (_hits[i].Collider == c) { _hits[i].Point = point; _hits[i].Normal = normal; return; }
        if (_hitCount == _hits.Length) return;
        _hits[_hitCount++] = new MoveHit { Collider = c, Point = point, Normal = normal };
    }
}
