using System.Diagnostics;

namespace Zolta.Engine;

// The coarse search graph, baked with the mesh. The grid is cut into tiles of ClusterCells columns a side; the
// spans of one tile that connect inside it form a cluster. Where two clusters touch, each shared edge keeps one
// crossing (its middle) or, when long, two (its ends): the spans either side are entrances. The cheapest walk
// between every two entrances of a cluster is baked as a cost and a string of steps. A long query floods only
// its start's and its goal's clusters, runs A* over the entrances, and spells the chosen edges out as a chain of
// spans for the string pulling, so it touches a few hundred spans instead of thousands.
public sealed partial class NavMesh
{
    internal const int ClusterCells = 8;
    // A run of crossings this long keeps both ends, so paths need not bend through its middle.
    const int LongCrossing = 4;

    /// <summary>Off: every query searches the spans (tests and the bench compare the two).</summary>
    internal bool UseClusters = true;

    int[] _cluster;
    int _areasPresent;
    // Entrances grouped by cluster: those of cluster c are _clusterFirst[c] .. _clusterFirst[c + 1] - 1.
    int[] _clusterFirst;
    int[] _entranceSpan;
    // Edges leaving entrance e are _edgeFirst[e] .. _edgeFirst[e + 1] - 1; the steps of edge k are
    // _steps[_edgeStep[k] .. _edgeStep[k + 1] - 1], each a link slot (0–3) or a diagonal slot (4–7).
    int[] _edgeFirst, _edgeStep;
    Edge[] _edges;
    byte[] _steps;
    // Cell column and row of each entrance, for the estimate.
    int[] _entranceX, _entranceZ;

    struct Edge
    {
        public int To;
        public float Cost;
    }

    // What a search knows of an entrance, in one place so a visit reads one cache line.
    struct EntranceState
    {
        public float G, F;
        public int Mark, Parent, Edge;
    }

    // Search over entrances; entrance number EntranceCount stands for the goal.
    EntranceState[] _es;
    int[] _eChain;
    int _eStamp;
    NavHeap _eOpen;

    public int ClusterCount { get; private set; }
    public int EntranceCount => _entranceSpan.Length;
    public int EdgeCount => _edges.Length;
    public double ClusterBakeMilliseconds { get; private set; }
    /// <summary>Entrances closed by path searches since the bake (bench reads it).</summary>
    public long EntrancesExpanded { get; private set; }

    /// <summary>Memory held by the coarse graph and its search buffers.</summary>
    public long ClusterGraphBytes =>
        4L * (_cluster.Length + _clusterFirst.Length + 3 * _entranceSpan.Length + _edgeFirst.Length + _edgeStep.Length
              + 2 * _edges.Length + 5 * _es.Length + _eChain.Length) + _steps.Length + _eOpen.Bytes;

    bool CoversAllAreas(int areaMask) => (areaMask & _areasPresent) == _areasPresent;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    int Step(int span, int code) => code < 4 ? _links[span * 4 + code] : _diagonals[span * 4 + code - 4];

    byte StepCode(int from, int to)
    {
        for (int d = 0; d < 4; d++)
            if (_links[from * 4 + d] == to) return (byte)d;
        for (int d = 0; d < 4; d++)
            if (_diagonals[from * 4 + d] == to) return (byte)(4 + d);
        throw new InvalidOperationException("navigation: a search step joins spans that are not neighbours");
    }

    struct Crossing
    {
        public int Pos, From, To, Dir;
        public int FromCluster, ToCluster;
    }

    void BuildClusters()
    {
        var sw = Stopwatch.StartNew();
        int n = SpanCount;
        _cluster = new int[n];
        ClusterCount = LabelClusters();

        // Crossings along every tile border, then one or two entrance pairs per run of them.
        var crossings = new List<Crossing>();
        var entranceOf = new Dictionary<int, int>();
        var spans = new List<int>();
        var inter = new List<(int from, int to, byte step)>();
        for (int x = ClusterCells - 1; x + 1 < Width; x += ClusterCells)
        {
            crossings.Clear();
            for (int z = 0; z < Depth; z++) AddCrossings(crossings, x + z * Width, z, PlusX);
            PickEntrances(crossings, entranceOf, spans, inter);
        }
        for (int z = ClusterCells - 1; z + 1 < Depth; z += ClusterCells)
        {
            crossings.Clear();
            for (int x = 0; x < Width; x++) AddCrossings(crossings, x + z * Width, x, PlusZ);
            PickEntrances(crossings, entranceOf, spans, inter);
        }

        // Number the entrances cluster by cluster.
        int e = spans.Count;
        var byCluster = new int[e];
        for (int i = 0; i < e; i++) byCluster[i] = i;
        Array.Sort(byCluster, (p, q) => _cluster[spans[p]] != _cluster[spans[q]] ? _cluster[spans[p]].CompareTo(_cluster[spans[q]]) : p.CompareTo(q));
        var number = new int[e];
        _entranceSpan = new int[e];
        for (int i = 0; i < e; i++) { number[byCluster[i]] = i; _entranceSpan[i] = spans[byCluster[i]]; }
        _clusterFirst = new int[ClusterCount + 1];
        for (int i = 0; i < e; i++) _clusterFirst[_cluster[_entranceSpan[i]] + 1]++;
        for (int c = 0; c < ClusterCount; c++) _clusterFirst[c + 1] += _clusterFirst[c];
        var crossingsOut = new List<(int to, byte step)>[e];
        foreach (var (from, to, step) in inter)
            (crossingsOut[number[from]] ??= new()).Add((number[to], step));

        // Edges: the walks inside each cluster between its entrances, then the crossings out of it.
        var edgeFirst = new List<int>(e + 1);
        var edges = new List<Edge>();
        var edgeStep = new List<int> { 0 };
        var steps = new List<byte>();
        var walk = new List<int>();
        for (int c = 0; c < ClusterCount; c++)
        {
            int e0 = _clusterFirst[c], e1 = _clusterFirst[c + 1];
            for (int a = e0; a < e1; a++)
            {
                edgeFirst.Add(edges.Count);
                int sa = _entranceSpan[a];
                if (e1 - e0 > 1) Search(sa, -1, AllAreas, c, out _);
                for (int b = e0; b < e1; b++)
                {
                    if (b == a) continue;
                    walk.Clear();
                    for (int s = _entranceSpan[b]; s != sa; s = _parent[s]) walk.Add(s);
                    int prev = sa;
                    for (int i = walk.Count - 1; i >= 0; i--) { steps.Add(StepCode(prev, walk[i])); prev = walk[i]; }
                    edges.Add(new Edge { To = b, Cost = _g[_entranceSpan[b]] });
                    edgeStep.Add(steps.Count);
                }
                if (crossingsOut[a] != null)
                    foreach (var (to, step) in crossingsOut[a])
                    {
                        float dy = _y[_entranceSpan[to]] - _y[sa];
                        steps.Add(step);
                        edges.Add(new Edge { To = to, Cost = MathF.Sqrt(CellSize * CellSize + dy * dy) });
                        edgeStep.Add(steps.Count);
                    }
            }
        }
        edgeFirst.Add(edges.Count);
        _edgeFirst = edgeFirst.ToArray();
        _edges = edges.ToArray();
        _edgeStep = edgeStep.ToArray();
        _steps = steps.ToArray();

        _entranceX = new int[e];
        _entranceZ = new int[e];
        for (int i = 0; i < e; i++) { _entranceX[i] = _cellX[_entranceSpan[i]]; _entranceZ[i] = _cellZ[_entranceSpan[i]]; }
        _es = new EntranceState[e + 1];
        _eChain = new int[e + 1];
        _eOpen = new NavHeap(e + 1);
        SpansExpanded = 0;
        ClusterBakeMilliseconds = sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>Clusters: flood fills over links that stay inside one tile. Returns how many.</summary>
    int LabelClusters()
    {
        int n = SpanCount;
        Array.Fill(_cluster, -1);
        var stack = new int[Math.Max(1, n)];
        int label = 0;
        for (int s = 0; s < n; s++)
        {
            _areasPresent |= 1 << _area[s];
            if (_cluster[s] >= 0) continue;
            int tx = _cellX[s] / ClusterCells, tz = _cellZ[s] / ClusterCells;
            int top = 0;
            stack[top++] = s;
            _cluster[s] = label;
            while (top > 0)
            {
                int a = stack[--top];
                for (int d = 0; d < 4; d++)
                {
                    int b = _links[a * 4 + d];
                    if (b >= 0 && _cluster[b] < 0 && _cellX[b] / ClusterCells == tx && _cellZ[b] / ClusterCells == tz)
                    {
                        _cluster[b] = label;
                        stack[top++] = b;
                    }
                }
            }
            label++;
        }
        return label;
    }

    void AddCrossings(List<Crossing> list, int column, int pos, int dir)
    {
        for (int a = _colStart[column]; a < _colStart[column + 1]; a++)
        {
            int b = _links[a * 4 + dir];
            if (b >= 0)
                list.Add(new Crossing { Pos = pos, From = a, To = b, Dir = dir, FromCluster = _cluster[a], ToCluster = _cluster[b] });
        }
    }

    void PickEntrances(List<Crossing> list, Dictionary<int, int> entranceOf, List<int> spans, List<(int, int, byte)> inter)
    {
        list.Sort(static (p, q) =>
            p.FromCluster != q.FromCluster ? p.FromCluster.CompareTo(q.FromCluster)
            : p.ToCluster != q.ToCluster ? p.ToCluster.CompareTo(q.ToCluster)
            : p.Pos.CompareTo(q.Pos));
        for (int i = 0; i < list.Count;)
        {
            int j = i;
            while (j + 1 < list.Count && list[j + 1].FromCluster == list[i].FromCluster && list[j + 1].ToCluster == list[i].ToCluster
                   && list[j + 1].Pos - list[j].Pos <= 1)
                j++;
            int length = list[j].Pos - list[i].Pos + 1;
            if (length < LongCrossing) Connect(list[(i + j) / 2], entranceOf, spans, inter);
            else
            {
                Connect(list[i], entranceOf, spans, inter);
                Connect(list[j], entranceOf, spans, inter);
            }
            i = j + 1;
        }
    }

    static void Connect(in Crossing c, Dictionary<int, int> entranceOf, List<int> spans, List<(int, int, byte)> inter)
    {
        int a = Entrance(c.From, entranceOf, spans), b = Entrance(c.To, entranceOf, spans);
        inter.Add((a, b, (byte)c.Dir));
        inter.Add((b, a, (byte)((c.Dir + 2) & 3)));
    }

    static int Entrance(int span, Dictionary<int, int> entranceOf, List<int> spans)
    {
        if (entranceOf.TryGetValue(span, out int e)) return e;
        e = spans.Count;
        spans.Add(span);
        entranceOf[span] = e;
        return e;
    }

    /// <summary>
    /// Path between spans of two different clusters of one region over the coarse graph; fills the node chain.
    /// False when the graph has no way (the caller then searches the spans).
    /// </summary>
    bool ClusterSearch(int startSpan, int goalSpan)
    {
        int cs = _cluster[startSpan], cg = _cluster[goalSpan];
        int s0 = _clusterFirst[cs], s1 = _clusterFirst[cs + 1];
        int g0 = _clusterFirst[cg], g1 = _clusterFirst[cg + 1];
        if (s0 == s1 || g0 == g1) return false;
        // Costs from the start to its cluster's entrances, and from the goal to its own (walks are symmetric).
        Search(startSpan, -1, AllAreas, cs, out _);
        Search(goalSpan, -1, AllAreas, cg, out _);

        if (++_eStamp >= int.MaxValue / 2 - 1)
        {
            for (int i = 0; i < _es.Length; i++) _es[i].Mark = 0;
            _eStamp = 1;
        }
        int seen = _eStamp * 2, closed = seen + 1;
        int goal = EntranceCount;
        int gx = _cellX[goalSpan], gz = _cellZ[goalSpan];
        var es = _es;
        var edges = _edges;
        var edgeFirst = _edgeFirst;
        var open = _eOpen;
        open.Count = 0;
        for (int e = s0; e < s1; e++) OfferEntrance(e, _g[_entranceSpan[e]], -1, -1, seen, gx, gz);
        long expanded = 0;
        bool found = false;
        while (open.Count > 0)
        {
            int a = open.Pop();
            if (a == goal) { found = true; break; }
            es[a].Mark = closed;
            expanded++;
            float ga = es[a].G;
            if (a >= g0 && a < g1) OfferEntrance(goal, ga + _g[_entranceSpan[a]], a, -1, seen, gx, gz);
            for (int k = edgeFirst[a], end = edgeFirst[a + 1]; k < end; k++)
            {
                int b = edges[k].To;
                if (es[b].Mark != closed) OfferEntrance(b, ga + edges[k].Cost, a, k, seen, gx, gz);
            }
        }
        EntrancesExpanded += expanded;
        if (!found) return false;
        SpellChain(startSpan);
        return true;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    void OfferEntrance(int e, float g, int parent, int edge, int seen, int gx, int gz)
    {
        ref var st = ref _es[e];
        if (st.Mark == seen)
        {
            if (g >= st.G) return;
            float h = st.F - st.G;
            st.G = g;
            st.F = g + h;
            st.Parent = parent;
            st.Edge = edge;
            _eOpen.Lower(e, g + h);
            return;
        }
        st.Mark = seen;
        st.G = g;
        float f = g;
        if (e != EntranceCount)
        {
            int dx = Math.Abs(_entranceX[e] - gx), dz = Math.Abs(_entranceZ[e] - gz);
            f += (Math.Max(dx, dz) + (Sqrt2 - 1f) * Math.Min(dx, dz)) * CellSize * HeuristicWeight;
        }
        st.F = f;
        st.Parent = parent;
        st.Edge = edge;
        _eOpen.Push(e, f);
    }

    /// <summary>The spans from the start through the chosen entrances to the goal, into the node chain.</summary>
    void SpellChain(int startSpan)
    {
        int m = 0;
        for (int e = _es[EntranceCount].Parent; e >= 0; e = _es[e].Parent) _eChain[m++] = e;
        // Start to the first entrance: the start's flood, read backwards.
        int first = _entranceSpan[_eChain[m - 1]];
        int n = 0;
        for (int s = first; s >= 0; s = _parent[s]) n++;
        EnsureNodes(n);
        _nodeCount = n;
        for (int s = first; s >= 0; s = _parent[s]) _nodes[--n] = s;
        int cur = first;
        for (int i = m - 2; i >= 0; i--)
        {
            int k = _es[_eChain[i]].Edge;
            for (int t = _edgeStep[k], end = _edgeStep[k + 1]; t < end; t++)
            {
                cur = Step(cur, _steps[t]);
                AddNode(cur);
            }
        }
        // Last entrance to the goal: the goal's flood leads there.
        for (int s = _parent[cur]; s >= 0; s = _parent[s]) AddNode(s);
    }

    void AddNode(int span)
    {
        EnsureNodes(_nodeCount + 1);
        _nodes[_nodeCount++] = span;
    }

    void EnsureNodes(int n)
    {
        if (_nodes.Length < n) Array.Resize(ref _nodes, Math.Max(n, _nodes.Length * 2));
    }
}
