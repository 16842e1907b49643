using System.Numerics;

namespace Zolta.Engine;

/// <summary>
/// Holds the runtime's navigation mesh and moves every enabled agent once a frame, just before Update,
/// so game code sees positions and remaining distances that match this frame. The mesh goes with its scene.
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    NavMesh _mesh;
    readonly List<NavMeshAgent> _agents = new();

    /// <summary>Bumped whenever the mesh is replaced or cleared; agents re-attach when it changes.</summary>
    public int MeshVersion { get; private set; }

    public NavMesh Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            MeshVersion++;
        }
    }

    public IReadOnlyList<NavMeshAgent> Agents => _agents;

    internal void Register(NavMeshAgent a)
    {
        if (!_agents.Contains(a)) _agents.Add(a);
    }

    internal void Unregister(NavMeshAgent a) => _agents.Remove(a);

    public override void BeforeUpdate()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < _agents.Count; i++) Guard(_agents[i], 0, dt);
        if (_agents.Count > 1) Separate();
        for (int i = 0; i < _agents.Count; i++) Guard(_agents[i], 1, dt);
    }

    void Guard(NavMeshAgent a, int phase, float dt)
    {
        try
        {
            if (phase == 0) a.Simulate(dt);
            else a.Finish(dt);
        }
        catch (Exception ex) { Log.Exception($"NavMeshAgent on '{a.Name}'", ex); }
    }

    /// <summary>Pushes overlapping agents apart along the ground, half each, staying on the mesh.</summary>
    void Separate()
    {
        int n = _agents.Count;
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            if (!a.IsOnNavMesh) continue;
            for (int j = i + 1; j < n; j++)
            {
                var b = _agents[j];
                if (!b.IsOnNavMesh) continue;
                var pa = a.NextPosition;
                var pb = b.NextPosition;
                if (MathF.Abs(pa.Y - pb.Y) > MathF.Max(a.Height, b.Height)) continue;
                float rr = a.Radius + b.Radius;
                float dx = pb.X - pa.X, dz = pb.Z - pa.Z;
                float d2 = dx * dx + dz * dz;
                if (d2 >= rr * rr) continue;
                float d = MathF.Sqrt(d2);
                Vector2 dir;
                if (d < 1e-4f)
                {
                    // Exactly on top of each other: split along a fixed direction that depends on the order.
                    float ang = (i * 7 + j * 13) * 0.61803f * MathF.Tau;
                    dir = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
                }
                else dir = new Vector2(dx / d, dz / d);
                float push = (rr - d) * 0.5f;
                a.Nudge(-dir * push);
                b.Nudge(dir * push);
                a.NoteContact(b);
                b.NoteContact(a);
            }
        }
    }

    public override void SceneUnloading(string sceneName) => Mesh = null;

    public override void Shutdown()
    {
        _agents.Clear();
        _mesh = null;
    }
}
