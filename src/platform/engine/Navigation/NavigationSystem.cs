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

    /// <summary>
    /// From this many agents on, separation looks for neighbours through a grid instead of trying every pair.
    /// Below it every pair is cheaper (50 agents spread over a level: about 4 µs against the grid's 10 µs;
    /// 200 packed round one player: the grid costs more than the 20,000 quick tests it saves).
    /// </summary>
    internal static int GridFrom = 512;
    /// <summary>How far agents may be shoved in one pass before the grid cannot vouch for a skipped pair.</summary>
    const float GridMargin = 1f;

    // Grid scratch, grown with the crowd: per agent its cell, a bucket chain and how far this pass has moved it.
    int[] _cellX = Array.Empty<int>(), _cellZ = Array.Empty<int>(), _next = Array.Empty<int>(), _head = Array.Empty<int>();
    float[] _shoved = Array.Empty<float>();
    int[] _nearMark = Array.Empty<int>();
    readonly List<int> _near = new();
    float _maxShoved;

    /// <summary>
    /// Pushes overlapping agents apart along the ground, half each, staying on the mesh. Pairs are taken in
    /// order (i, then j above it) and each push moves the agents at once, so later pairs see earlier pushes.
    /// A crowd takes its pairs from a grid of the positions at the start of the pass, in the same order; a
    /// pair it leaves out started at least a cell apart, and stays apart unless the pushes so far moved the
    /// two by more than the margin together, in which case that pair is tried as before.
    /// </summary>
    void Separate()
    {
        int n = _agents.Count;
        if (n < GridFrom)
        {
            // Every pair, most of them far apart: the quick test reads copies of the agents' state kept in
            // arrays (exactly what the pair itself would read), and only a close pair goes to the agents.
            Snapshot(n);
            for (int i = 0; i < n; i++)
            {
                var a = _agents[i];
                if (!a.IsOnNavMesh) continue;
                var pa = _pos[i];
                float ha = _height[i], ra = _radius[i];
                for (int j = i + 1; j < n; j++)
                {
                    if (!_onMesh[j]) continue;
                    var pb = _pos[j];
                    if (MathF.Abs(pa.Y - pb.Y) > MathF.Max(ha, _height[j])) continue;
                    float rr = ra + _radius[j];
                    float dx = pb.X - pa.X, dz = pb.Z - pa.Z;
                    if (dx * dx + dz * dz >= rr * rr) continue;
                    SeparatePair(a, i, j);
                    pa = _pos[i] = a.NextPosition;
                    _onMesh[i] = a.IsOnNavMesh;
                    _pos[j] = _agents[j].NextPosition;
                    _onMesh[j] = _agents[j].IsOnNavMesh;
                }
            }
            return;
        }

        float maxRadius = 0f;
        for (int i = 0; i < n; i++) maxRadius = MathF.Max(maxRadius, _agents[i].Radius);
        float cell = 2f * maxRadius + GridMargin;
        if (!(cell > 0f) || !float.IsFinite(cell)) cell = GridMargin;
        BuildGrid(n, cell);

        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            if (!a.IsOnNavMesh) continue;
            Neighbours(i);
            int done = i; // pairs (i, j ≤ done) are settled
            bool careful = false;
            for (int k = 0; k < _near.Count; k++)
            {
                // A left-out pair below this one is only safe while the shoves stay under the margin.
                if (_shoved[i] + _maxShoved >= GridMargin) { careful = true; break; }
                int j = _near[k];
                SeparatePair(a, i, j);
                done = j;
            }
            if (!careful && _shoved[i] + _maxShoved < GridMargin) continue;
            // Shoved far this pass: every remaining pair in order, skipping only those the shoves cannot have closed.
            for (int j = done + 1; j < n; j++)
                if (_nearMark[j] == i + 1 || _shoved[i] + _shoved[j] >= GridMargin) SeparatePair(a, i, j);
        }
    }

    Vector3[] _pos = Array.Empty<Vector3>();
    float[] _radius = Array.Empty<float>(), _height = Array.Empty<float>();
    bool[] _onMesh = Array.Empty<bool>();

    void Snapshot(int n)
    {
        if (_pos.Length < n)
        {
            int size = Math.Max(n, _pos.Length * 2);
            _pos = new Vector3[size];
            _radius = new float[size];
            _height = new float[size];
            _onMesh = new bool[size];
        }
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            _onMesh[i] = a.IsOnNavMesh;
            _pos[i] = a.NextPosition;
            _radius[i] = a.Radius;
            _height[i] = a.Height;
        }
    }

    void SeparatePair(NavMeshAgent a, int i, int j)
    {
        var b = _agents[j];
        if (!b.IsOnNavMesh) return;
        var pa = a.NextPosition;
        var pb = b.NextPosition;
        if (MathF.Abs(pa.Y - pb.Y) > MathF.Max(a.Height, b.Height)) return;
        float rr = a.Radius + b.Radius;
        float dx = pb.X - pa.X, dz = pb.Z - pa.Z;
        float d2 = dx * dx + dz * dz;
        if (d2 >= rr * rr) return;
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
        if (i < _shoved.Length && j < _shoved.Length)
        {
            _shoved[i] += push;
            _shoved[j] += push;
            _maxShoved = MathF.Max(_maxShoved, MathF.Max(_shoved[i], _shoved[j]));
        }
    }

    void BuildGrid(int n, float cell)
    {
        if (_cellX.Length < n)
        {
            int size = Math.Max(n, _cellX.Length * 2);
            _cellX = new int[size];
            _cellZ = new int[size];
            _next = new int[size];
            _shoved = new float[size];
            _nearMark = new int[size];
        }
        int buckets = 1;
        while (buckets < 2 * n) buckets <<= 1;
        if (_head.Length != buckets) _head = new int[buckets];
        Array.Fill(_head, -1);
        _maxShoved = 0f;
        for (int i = 0; i < n; i++)
        {
            _shoved[i] = 0f;
            _nearMark[i] = 0;
            var p = _agents[i].NextPosition;
            int cx = (int)MathF.Floor(p.X / cell), cz = (int)MathF.Floor(p.Z / cell);
            _cellX[i] = cx;
            _cellZ[i] = cz;
            int h = Bucket(cx, cz, buckets);
            _next[i] = _head[h];
            _head[h] = i;
        }
    }

    static int Bucket(int cx, int cz, int buckets) => (int)(((uint)cx * 73856093u ^ (uint)cz * 19349663u) & (uint)(buckets - 1));

    /// <summary>The agents above i in its cell and the eight around it, in order.</summary>
    void Neighbours(int i)
    {
        _near.Clear();
        int cx = _cellX[i], cz = _cellZ[i];
        for (int ox = -1; ox <= 1; ox++)
            for (int oz = -1; oz <= 1; oz++)
            {
                int x = cx + ox, z = cz + oz;
                for (int j = _head[Bucket(x, z, _head.Length)]; j >= 0; j = _next[j])
                    if (j > i && _cellX[j] == x && _cellZ[j] == z) { _near.Add(j); _nearMark[j] = i + 1; }
            }
        _near.Sort();
    }

    public override void SceneUnloading(string sceneName) => Mesh = null;

    public override void Shutdown()
    {
        _agents.Clear();
        _mesh = null;
    }
}
