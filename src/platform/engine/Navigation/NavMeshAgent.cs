using System.Numerics;

namespace Zolta.Engine;

/// <summary>
/// Moves its object over the navigation mesh toward a destination: accelerates along the path's corners,
/// turns toward its movement, keeps to the surface height and is pushed apart from other agents.
/// Paths are computed at once, so <see cref="PathPending"/> is always false and <see cref="RemainingDistance"/>
/// is valid right after <see cref="SetDestination"/>. With no path, RemainingDistance is 0 (nothing left to walk).
/// The navigation system moves agents each frame just before Update.
/// </summary>
public sealed class NavMeshAgent : Component
{
    public float Speed = 3.5f;
    public float Acceleration = 8f;
    /// <summary>Degrees per second.</summary>
    public float AngularSpeed = 120f;
    public float StoppingDistance;
    /// <summary>Body radius for keeping apart from other agents; walls are kept off by the radius the mesh was baked for.</summary>
    public float Radius = 0.4f;
    /// <summary>Also sets how far from the mesh a destination or placement is searched for (twice this).</summary>
    public float Height = 1.8f;
    /// <summary>Height of the object's origin above the surface.</summary>
    public float BaseOffset;
    /// <summary>Slow down on the last stretch so the agent stops at the destination instead of overshooting.</summary>
    public bool AutoBraking = true;
    public bool UpdatePosition = true;
    public bool UpdateRotation = true;
    public int AreaMask = NavMesh.AllAreas;

    // How close counts as having reached a corner (on top of this frame's step).
    const float CornerReach = 0.05f;
    // A target that moves less than this (or this share of the way left, when more) from where the path
    // was last searched keeps the path's shape: chasing a far target does not search every few frames.
    const float ReuseRadius = 1f, ReuseShare = 0.15f;

    bool _isStopped;
    [NoCopy] NavPath _path;
    [NoCopy] NavigationSystem _system;
    [NoCopy] NavMesh _mesh;
    [NoCopy] int _meshVersion;
    [NoCopy] bool _attached;
    [NoCopy] int _span;
    [NoCopy] Vector3 _position, _velocity, _desired, _destination, _searchedEnd, _written, _lastWanted;
    [NoCopy] bool _hasPath, _arrived, _hasWritten, _warnedOffMesh;
    [NoCopy] int _corner;
    [NoCopy] bool _touchingArrived, _contactArrival;

    // ---- state others read ----

    public bool IsStopped
    {
        get => _isStopped;
        set => _isStopped = value;
    }

    public void Stop() => _isStopped = true;
    public void Resume() => _isStopped = false;

    /// <summary>Horizontal velocity of the simulation; setting it replaces the current one (zero halts at once).</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set => _velocity = float.IsFinite(value.X) && float.IsFinite(value.Z) ? new Vector3(value.X, 0, value.Z) : Vector3.Zero;
    }

    /// <summary>The velocity the agent steers toward: along the path at its speed, zero when stopped, arrived or without a path.</summary>
    public Vector3 DesiredVelocity => _desired;

    /// <summary>The point actually used by the last successful <see cref="SetDestination"/> (on the mesh).</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    public bool HasPath => _hasPath;
    public bool PathPending => false;
    public PathStatus PathStatus => _hasPath ? Path.Status : PathStatus.Invalid;
    public NavPath Path => _path ??= new NavPath();

    /// <summary>Distance left along the path from where the agent stands; 0 with no path.</summary>
    public float RemainingDistance => _hasPath ? Remaining() : 0f;

    public bool IsOnNavMesh
    {
        get { EnsureMesh(); return _span >= 0; }
    }

    /// <summary>Where the simulation has the agent on the surface (without BaseOffset); setting it moves it along the surface.</summary>
    public Vector3 NextPosition
    {
        get => _position;
        set
        {
            if (!IsOnNavMesh) return;
            MoveOnSurface(value.X - _position.X, value.Z - _position.Z);
        }
    }

    float SearchDistance => MathF.Max(Height * 2f, 1f);

    NavigationSystem System => _system ??= (SceneObject?.Runtime ?? Runtime.Current).GetSystem<NavigationSystem>();

    // ---- lifecycle ----

    public override void Awake() => _path ??= new NavPath();

    public override void OnEnable()
    {
        _path ??= new NavPath();
        System.Register(this);
        _attached = false;
        EnsureMesh();
    }

    public override void OnDisable()
    {
        _system?.Unregister(this);
        _velocity = _desired = Vector3.Zero;
    }

    // ---- commands ----

    /// <summary>
    /// Heads for the mesh point nearest the target. False (and nothing changes) when the agent is not on the
    /// mesh or no mesh point lies near the target. An unreachable target gives a Partial path to the
    /// reachable point nearest it.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        EnsureMesh();
        if (_span < 0)
        {
            if (!_warnedOffMesh)
            {
                _warnedOffMesh = true;
                Log.Warning($"NavMeshAgent on '{Name}' is not on the navigation mesh; destination ignored");
            }
            return false;
        }
        int g = _mesh.FindNearest(target, SearchDistance, AreaMask, -1, out var p, out _);
        if (g < 0) return false;
        if (_hasPath && p == _destination) return true;
        _destination = p;
        Plan(g, p);
        return true;
    }

    /// <summary>Computes a path from where the agent stands without following it.</summary>
    public bool CalculatePath(Vector3 target, NavPath path)
    {
        if (path == null) return false;
        path.Clear();
        EnsureMesh();
        if (_span < 0) return false;
        int g = _mesh.FindNearest(target, SearchDistance, AreaMask, -1, out var p, out _);
        if (g < 0) return false;
        return _mesh.FindPath(_span, _position, g, p, AreaMask, path);
    }

    public void ResetPath()
    {
        _hasPath = false;
        _path?.Clear();
        _corner = 0;
        _arrived = false;
        _desired = Vector3.Zero;
    }

    /// <summary>Moves the agent to the mesh point nearest the given one at once, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        EnsureMesh();
        if (_mesh == null) return false;
        int s = _mesh.FindNearest(position, SearchDistance, AreaMask, -1, out var p, out _);
        if (s < 0) return false;
        _span = s;
        _position = p;
        _velocity = Vector3.Zero;
        ResetPath();
        _destination = p;
        WriteTransform(0f);
        return true;
    }

    // ---- planning ----

    void Plan(int goalSpan, Vector3 goal)
    {
        var m = _mesh;
        var corners = Path.Corners;
        bool complete = m.ResolveGoal(_span, ref goalSpan, ref goal, AreaMask);
        var status = complete ? PathStatus.Complete : PathStatus.Partial;
        if (m.LineOfSight(_span, _position.X, _position.Z, goalSpan, goal.X, goal.Z, AreaMask))
        {
            corners.Clear();
            corners.Add(_position);
            corners.Add(goal);
            _path.Status = status;
            _corner = 1;
        }
        else if (!TryBendEnd(goalSpan, goal, status))
        {
            m.FindResolvedPath(_span, _position, goalSpan, goal, AreaMask, _path);
            if (!complete) _path.Status = PathStatus.Partial;
            _searchedEnd = goal;
            _corner = 1;
        }
        // A bent path keeps the corner the agent is heading for.
        _hasPath = true;
        _arrived = false;
    }

    /// <summary>A target that moved a little keeps the path and only moves its end, while the last leg stays clear.</summary>
    bool TryBendEnd(int goalSpan, Vector3 goal, PathStatus status)
    {
        var corners = _path.Corners;
        int n = corners.Count;
        if (!_hasPath || n < 3 || _corner > n - 2 || _path.Status != status) return false;
        float reuse = MathF.Max(ReuseRadius, ReuseShare * Remaining());
        if (Vector3.DistanceSquared(goal, _searchedEnd) > reuse * reuse) return false;
        var prev = corners[n - 2];
        int ps = _mesh.FindNearest(prev, _mesh.CellSize, AreaMask, -1, out _, out _);
        if (ps < 0 || !_mesh.LineOfSight(ps, prev.X, prev.Z, goalSpan, goal.X, goal.Z, AreaMask)) return false;
        corners[n - 1] = goal;
        return true;
    }

    float Remaining()
    {
        var c = _path.Corners;
        if (_corner >= c.Count) return 0f;
        float d = Vector3.Distance(_position, c[_corner]);
        for (int i = _corner; i < c.Count - 1; i++) d += Vector3.Distance(c[i], c[i + 1]);
        return d;
    }

    // ---- per frame (called by the navigation system) ----

    void EnsureMesh()
    {
        var sys = System;
        if (_attached && sys.MeshVersion == _meshVersion) return;
        _attached = true;
        _meshVersion = sys.MeshVersion;
        _mesh = sys.Mesh;
        _warnedOffMesh = false;
        _span = -1;
        _hasWritten = false;
        bool hadPath = _hasPath;
        ResetPath();
        if (_mesh == null || SceneObject == null) return;
        var foot = Transform.Position - new Vector3(0, BaseOffset, 0);
        _span = _mesh.FindNearest(foot, SearchDistance, AreaMask, -1, out _position, out _);
        if (_span < 0) return;
        if (!hadPath) _destination = _position;
        else
        {
            int g = _mesh.FindNearest(_destination, SearchDistance, AreaMask, -1, out var p, out _);
            if (g >= 0) { _destination = p; Plan(g, p); }
        }
    }

    internal void Simulate(float dt)
    {
        EnsureMesh();
        if (_span < 0) { _velocity = _desired = Vector3.Zero; return; }
        FollowTransform();
        _contactArrival = false;
        if (dt <= 0f) return;

        _desired = Vector3.Zero;
        var corners = _path.Corners;
        bool last = false;
        Vector3 target = default;
        float remaining = 0f;
        if (_hasPath && _arrived && !_touchingArrived && Remaining() > StoppingDistance + 2f * Radius + 0.25f)
            _arrived = false; // pushed well away from where it stopped: walk back
        if (_hasPath && !_arrived)
        {
            AdvanceCorners(dt);
            target = corners[_corner];
            last = _corner == corners.Count - 1;
            remaining = Remaining();
            if (remaining <= StoppingDistance || (last && HorizontalDistance(_position, target) < 1e-4f))
                _arrived = true;
            else if (!_isStopped)
            {
                float speed = Speed;
                if (AutoBraking) speed = MathF.Min(speed, MathF.Sqrt(2f * MathF.Max(Acceleration, 0f) * (remaining - StoppingDistance)));
                var to = new Vector3(target.X - _position.X, 0, target.Z - _position.Z);
                float len = to.Length();
                if (len > 1e-6f) _desired = to / len * MathF.Max(speed, 0f);
            }
        }
        _touchingArrived = false;

        _velocity = MathX.MoveTowards(_velocity, _desired, MathF.Max(Acceleration, 0f) * dt);
        var step = _velocity * dt;
        float stepLen = step.Length();
        if (stepLen <= 0f) return;

        if (_hasPath && !_arrived && !_isStopped && last && StoppingDistance <= 0f && HorizontalDistance(_position, target) <= stepLen + 1e-4f)
        {
            // The destination is within this step: land on it instead of overshooting.
            MoveOnSurface(target.X - _position.X, target.Z - _position.Z);
            _arrived = true;
            _velocity = Vector3.Zero;
            return;
        }
        var before = _position;
        MoveOnSurface(step.X, step.Z);
        var moved = new Vector3(_position.X - before.X, 0, _position.Z - before.Z);
        // Sliding along an edge: keep only the part of the velocity that could be used.
        if (moved.LengthSquared() < stepLen * stepLen * 0.98f) _velocity = moved / dt;
    }

    void AdvanceCorners(float dt)
    {
        var c = _path.Corners;
        float reach = CornerReach + _velocity.Length() * dt;
        while (_corner < c.Count - 1)
        {
            var corner = c[_corner];
            if (HorizontalDistance(_position, corner) <= reach) { _corner++; continue; }
            // Carried past the corner (e.g. by speed or a push): move on if the next corner is in sight.
            var prev = c[_corner - 1];
            float dot = (_position.X - corner.X) * (corner.X - prev.X) + (_position.Z - corner.Z) * (corner.Z - prev.Z);
            if (dot > 0)
            {
                var next = c[_corner + 1];
                int ns = _mesh.FindNearest(next, _mesh.CellSize, AreaMask, -1, out _, out _);
                if (ns >= 0 && _mesh.LineOfSight(_span, _position.X, _position.Z, ns, next.X, next.Z, AreaMask)) { _corner++; continue; }
            }
            break;
        }
    }

    /// <summary>Separation's push, applied along the surface.</summary>
    internal void Nudge(Vector2 delta)
    {
        if (_span < 0) return;
        MoveOnSurface(delta.X, delta.Y);
    }

    /// <summary>Touching an agent that stopped at (nearly) the same destination counts as arriving: no endless shoving.</summary>
    internal void NoteContact(NavMeshAgent other)
    {
        if (!other._arrived || !other._hasPath || !_hasPath) return;
        if (HorizontalDistance(other._destination, _destination) > Radius + other.Radius) return;
        _touchingArrived = true;
        if (!_arrived) _contactArrival = true;
    }

    internal void Finish(float dt)
    {
        if (_span < 0) return;
        if (_contactArrival)
        {
            _arrived = true;
            _contactArrival = false;
        }
        if (_arrived) _desired = Vector3.Zero;
        WriteTransform(dt);
    }

    void MoveOnSurface(float dx, float dz)
    {
        float x = _position.X, z = _position.Z;
        _span = _mesh.Move(_span, ref x, ref z, x + dx, z + dz, AreaMask);
        _position = new Vector3(x, _mesh.HeightAt(_span, x, z), z);
    }

    void WriteTransform(float dt)
    {
        if (SceneObject == null) return;
        var t = Transform;
        if (UpdatePosition)
        {
            // Unmoved agents leave their transform (and its version) alone.
            var want = _position + new Vector3(0, BaseOffset, 0);
            if (!_hasWritten || want != _lastWanted)
            {
                t.Position = want;
                _lastWanted = want;
                _written = t.Position;
                _hasWritten = true;
            }
        }
        if (UpdateRotation && dt > 0f && _velocity.LengthSquared() > 0.01f)
        {
            var look = MathX.LookRotation(_velocity, Vector3.UnitY);
            t.Rotation = MathX.RotateTowards(t.Rotation, look, MathF.Max(AngularSpeed, 0f) * dt);
        }
    }

    /// <summary>Someone else moved the object (a teleport): continue from there, on the mesh.</summary>
    void FollowTransform()
    {
        if (!UpdatePosition || !_hasWritten) return;
        var now = Transform.Position;
        if (Vector3.DistanceSquared(now, _written) < 1e-8f) return;
        var foot = now - new Vector3(0, BaseOffset, 0);
        int s = _mesh.FindNearest(foot, SearchDistance, AreaMask, -1, out var p, out _);
        _hasWritten = false;
        if (s < 0) return;
        _span = s;
        _position = p;
        if (_hasPath)
        {
            int g = _mesh.FindNearest(_destination, SearchDistance, AreaMask, -1, out var d, out _);
            if (g >= 0) Plan(g, d); else ResetPath();
        }
    }

    static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
