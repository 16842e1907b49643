using System.Diagnostics;

namespace Zolta.Engine;

// The coarse search graph, baked with the mesh. The grid is cut into tiles of ClusterCells columns a side; the
// spans of one tile that connect inside it form a cluster. Where two clusters touch, each shared edge keeps one
// crossing (its middle) or, when long, two (its ends): a pair of neighbouring spans, one either side. The
// cheapest walk between every two crossings of a cluster is baked as a cost and a string of steps. A long query
// floods only its start's and its goal's clusters, runs A* over the crossings, and spells the chosen edges out
// as a chain of spans for the string pulling, so it touches a few hundred spans instead of thousands.
public sealed partial class NavMesh
{
    internal const int ClusterCells = 8;
    // A run of crossings this long keeps both ends, so paths need not bend through its middle.
    const int LongCrossing = 4;

    /// <summary>Off: every query searches the spans (tests and the bench compare the two).</summary>
    internal bool UseClusters = true;
    /// <summary>Off: every coarse query searches the crossings afresh.</summary>
    internal bool UseRouteCache = true;

    int[] _cluster;
    int _areasPresent;
    // Crossing i joins span _crossingSpan[2i] (side 0) to span _crossingSpan[2i + 1] (side 1), through link slot
    // _crossingStep[i] from side 0; half its cost is charged on each edge that meets it.
    int[] _crossingSpan;
    byte[] _crossingStep;
    float[] _crossingHalf;
    // The sides (2 × crossing + side) that lie in cluster c: _ports[_clusterFirst[c] .. _clusterFirst[c + 1] - 1].
    int[] _clusterFirst, _ports;
    // Edges leaving crossing i are _edgeFirst[i] .. _edgeFirst[i + 1] - 1, each a walk inside one cluster.
    int[] _edgeFirst;
    Edge[] _edges;
    // Each step a link slot (0–3) or a diagonal slot (4–7).
    byte[] _steps;
    // Cell column and row of each crossing's side 0, for the estimate.
    int[] _crossingX, _crossingZ;

    struct Edge
    {
        public int To;
        public float Cost;
        public int FirstStep;
        public ushort Steps;
        // Bit 0: the side it leaves from; bit 1: the side it arrives at; bit 2: the steps are those of the way
        // back, read from the end and each turned round. One byte keeps an edge at 16 bytes.
        public byte Flags;
        public int FromSide => Flags & 1;
        public int ToSide => (Flags >> 1) & 1;
        public bool Backward => (Flags & 4) != 0;
    }

    // What a search knows of a crossing, in one place so a visit reads one cache line. Side: where the walk
    // arrives (for the goal, the side it leaves from).
    struct CrossingState
    {
        public float G, F;
        public int Mark, Parent, Edge, Side;
    }

    // Search over crossings; crossing number CrossingCount stands for the goal.
    CrossingState[] _cs;
    // The route of the last search, start first: crossings, the edge into each (0 for the first), and the
    // sides the start enters and the goal leaves from.
    int[] _chain, _chainEdge;
    int _chainLength, _chainStartSide, _chainGoalSide;

    // Routes between clusters already searched: soldiers chasing one player ask the same way again and again.
    // Slot by the pair of clusters; a new bake starts with an empty cache.
    const int RouteSlots = 256, RouteMaxCrossings = 96;
    long[] _routeKey;
    int[] _routeLength, _routeSides, _routeData;
    /// <summary>Coarse searches answered from the route cache since the bake (bench and tests read it).</summary>
    public long RouteCacheHits { get; private set; }
    int _csStamp;
    NavHeap _csOpen;

    // Landmarks: a few crossings far apart, with the cost from each to every crossing. Around walls the
    // difference of two such costs bounds the way left far better than the straight distance does.
    const int Landmarks = 8;
    // The landmark estimate is tight, so a light weight already saves a third of the search; more costs length.
    const float CrossingHeuristicWeight = 1.03f;
    float[] _landmark = Array.Empty<float>();
    readonly float[] _landmarkGoal = new float[Landmarks];
    readonly int[] _landmarkUsed = new int[Landmarks];
    int _landmarksUsed;

    public int ClusterCount { get; private set; }
    public int CrossingCount => _crossingHalf.Length;
    public int EdgeCount => _edges.Length;
    public double ClusterBakeMilliseconds { get; private set; }
    /// <summary>Crossings closed by path searches since the bake (bench and tests read it).</summary>
    public long CrossingsExpanded { get; private set; }

    /// <summary>Memory held by the coarse graph and its search buffers.</summary>
    public long ClusterGraphBytes =>
        4L * (_cluster.Length + _crossingSpan.Length + 3 * _crossingHalf.Length + _clusterFirst.Length + _ports.Length
              + _edgeFirst.Length + 6 * _cs.Length + 2 * _chain.Length
              + 2 * _routeKey.Length + 2 * _routeLength.Length + _routeData.Length + _landmark.Length)
        + (long)_edges.Length * System.Runtime.CompilerServices.Unsafe.SizeOf<Edge>() + _crossingStep.Length + _steps.Length + _csOpen.Bytes;

    bool CoversAllAreas(int areaMask) => (areaMask & _areasPresent) == _areasPresent;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    int Step(int span, int code) => code < 4 ? _links[span * 4 + code] : _diagonals[span * 4 + code - 4];

    /// <summary>The step that undoes a step: the opposite link slot, or the diagonal two slots round.</summary>
    static int Reverse(int code) => code < 4 ? (code + 2) & 3 : 4 + ((code - 2) & 3);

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

        // Crossings along every tile border, one or two kept per run of them.
        var found = new List<Crossing>();
        var kept = new List<Crossing>();
        for (int x = ClusterCells - 1; x + 1 < Width; x += ClusterCells)
        {
            found.Clear();
            for (int z = 0; z < Depth; z++) AddCrossings(found, x + z * Width, z, PlusX);
            KeepCrossings(found, kept);
        }
        for (int z = ClusterCells - 1; z + 1 < Depth; z += ClusterCells)
        {
            found.Clear();
            for (int x = 0; x < Width; x++) AddCrossings(found, x + z * Width, x, PlusZ);
            KeepCrossings(found, kept);
        }
        int m = kept.Count;
        _crossingSpan = new int[2 * m];
        _crossingStep = new byte[m];
        _crossingHalf = new float[m];
        _crossingX = new int[m];
        _crossingZ = new int[m];
        for (int i = 0; i < m; i++)
        {
            var c = kept[i];
            _crossingSpan[2 * i] = c.From;
            _crossingSpan[2 * i + 1] = c.To;
            _crossingStep[i] = (byte)c.Dir;
            float dy = _y[c.To] - _y[c.From];
            _crossingHalf[i] = 0.5f * MathF.Sqrt(CellSize * CellSize + dy * dy);
            _crossingX[i] = _cellX[c.From];
            _crossingZ[i] = _cellZ[c.From];
        }

        // Ports grouped by cluster.
        _clusterFirst = new int[ClusterCount + 1];
        for (int p = 0; p < 2 * m; p++) _clusterFirst[_cluster[_crossingSpan[p]] + 1]++;
        for (int c = 0; c < ClusterCount; c++) _clusterFirst[c + 1] += _clusterFirst[c];
        _ports = new int[2 * m];
        var fill = (int[])_clusterFirst.Clone();
        for (int p = 0; p < 2 * m; p++) _ports[fill[_cluster[_crossingSpan[p]]]++] = p;

        // Edges: the walks inside each cluster between its ports, then grouped by the crossing they leave.
        long pairs = 0;
        for (int c = 0; c < ClusterCount; c++)
        {
            long k = _clusterFirst[c + 1] - _clusterFirst[c];
            pairs += k * (k - 1) / 2;
        }
        var edges = new List<(int from, Edge edge)>((int)Math.Min(2 * pairs, int.MaxValue / 2));
        var steps = new List<byte>((int)Math.Min(pairs * ClusterCells, int.MaxValue / 2));
        var walk = new List<int>();
        var tile = new int[ClusterCells * ClusterCells];
        for (int c = 0; c < ClusterCount; c++)
        {
            int p0 = _clusterFirst[c], p1 = _clusterFirst[c + 1];
            if (p1 - p0 < 2) continue;
            // Most of a level is open ground: there the straight-then-diagonal walk is as cheap as any, no flood needed.
            bool open = OpenTile(c, _crossingSpan[_ports[p0]], tile);
            // Walks are symmetric: one flood from each port serves the pairs after it, both ways, one string of steps.
            for (int i = p0; i < p1 - 1; i++)
            {
                int pa = _ports[i], sa = _crossingSpan[pa];
                if (!open) Search(sa, -1, AllAreas, c, out _);
                for (int j = i + 1; j < p1; j++)
                {
                    int pb = _ports[j], sb = _crossingSpan[pb];
                    int first = steps.Count;
                    float walked;
                    if (open) walked = OpenWalk(sa, sb, steps);
                    else
                    {
                        walk.Clear();
                        for (int s = sb; s != sa; s = _parent[s]) walk.Add(s);
                        int prev = sa;
                        for (int k = walk.Count - 1; k >= 0; k--) { steps.Add(StepCode(prev, walk[k])); prev = walk[k]; }
                        walked = _g[sb];
                    }
                    float cost = walked + _crossingHalf[pa >> 1] + _crossingHalf[pb >> 1];
                    var there = new Edge { To = pb >> 1, Cost = cost, FirstStep = first, Steps = (ushort)(steps.Count - first), Flags = (byte)((pa & 1) | (pb & 1) << 1) };
                    var back = there;
                    back.To = pa >> 1;
                    back.Flags = (byte)((pb & 1) | (pa & 1) << 1 | 4);
                    edges.Add((pa >> 1, there));
                    edges.Add((pb >> 1, back));
                }
            }
        }
        _edgeFirst = new int[m + 1];
        foreach (var (from, _) in edges) _edgeFirst[from + 1]++;
        for (int i = 0; i < m; i++) _edgeFirst[i + 1] += _edgeFirst[i];
        _edges = new Edge[edges.Count];
        fill = (int[])_edgeFirst.Clone();
        foreach (var (from, edge) in edges) _edges[fill[from]++] = edge;
        _steps = steps.ToArray();

        _cs = new CrossingState[m + 1];
        _chain = new int[m + 1];
        _chainEdge = new int[m + 1];
        _routeKey = new long[RouteSlots];
        Array.Fill(_routeKey, -1L);
        _routeLength = new int[RouteSlots];
        _routeSides = new int[RouteSlots];
        _routeData = new int[RouteSlots * RouteMaxCrossings * 2];
        _csOpen = new NavHeap(m + 1);
        PlaceLandmarks();
        SpansExpanded = 0;
        ClusterBakeMilliseconds = sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// True when the cluster is its whole tile on one layer, every side and diagonal step inside the tile open;
    /// tile then holds its spans by cell (x + z · ClusterCells).
    /// </summary>
    bool OpenTile(int cluster, int anySpan, int[] tile)
    {
        const int t = ClusterCells;
        int x0 = _cellX[anySpan] / t * t, z0 = _cellZ[anySpan] / t * t;
        if (x0 + t > Width || z0 + t > Depth) return false;
        for (int lz = 0; lz < t; lz++)
            for (int lx = 0; lx < t; lx++)
            {
                int col = x0 + lx + (z0 + lz) * Width, found = -1;
                for (int sp = _colStart[col]; sp < _colStart[col + 1]; sp++)
                    if (_cluster[sp] == cluster)
                    {
                        if (found >= 0) return false;
                        found = sp;
                    }
                if (found < 0) return false;
                tile[lx + lz * t] = found;
            }
        for (int lz = 0; lz < t; lz++)
            for (int lx = 0; lx < t; lx++)
            {
                int sp = tile[lx + lz * t];
                for (int d = 0; d < 4; d++)
                {
                    int nx = lx + StepX(d), nz = lz + StepZ(d);
                    if (nx >= 0 && nz >= 0 && nx < t && nz < t && _links[sp * 4 + d] != tile[nx + nz * t]) return false;
                    int d2 = (d + 1) & 3, qx = nx + StepX(d2), qz = nz + StepZ(d2);
                    if (qx >= 0 && qz >= 0 && qx < t && qz < t && _diagonals[sp * 4 + d] != tile[qx + qz * t]) return false;
                }
            }
        return true;
    }

    static int StepX(int slot) => slot == PlusX ? 1 : slot == MinusX ? -1 : 0;
    static int StepZ(int slot) => slot == PlusZ ? 1 : slot == MinusZ ? -1 : 0;

    /// <summary>Diagonals first, then straight, from one span of an open tile to another; returns its cost.</summary>
    float OpenWalk(int from, int to, List<byte> steps)
    {
        int dx = _cellX[to] - _cellX[from], dz = _cellZ[to] - _cellZ[from];
        int sx = Math.Sign(dx), sz = Math.Sign(dz);
        int diagonal = sx > 0 ? (sz > 0 ? 0 : 3) : (sz > 0 ? 1 : 2);
        int straight = Math.Abs(dx) > Math.Abs(dz) ? (sx > 0 ? PlusX : MinusX) : (sz > 0 ? PlusZ : MinusZ);
        int both = Math.Min(Math.Abs(dx), Math.Abs(dz)), rest = Math.Max(Math.Abs(dx), Math.Abs(dz)) - both;
        float cost = 0, cell = CellSize, diag = CellSize * Sqrt2;
        int cur = from;
        for (int i = 0; i < both + rest; i++)
        {
            int code = i < both ? 4 + diagonal : straight;
            int next = Step(cur, code);
            float dy = _y[next] - _y[cur], flat = code < 4 ? cell : diag;
            cost += dy == 0 ? flat : MathF.Sqrt(flat * flat + dy * dy);
            steps.Add((byte)code);
            cur = next;
        }
        return cost;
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

    static void KeepCrossings(List<Crossing> list, List<Crossing> kept)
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
            if (list[j].Pos - list[i].Pos + 1 < LongCrossing) kept.Add(list[(i + j) / 2]);
            else
            {
                // A full border's ends are tile corners, which the crossing border would pick too: one in.
                int inset = j - i >= LongCrossing + 1 ? 1 : 0;
                kept.Add(list[i + inset]);
                kept.Add(list[j - inset]);
            }
            i = j + 1;
        }
    }

    /// <summary>
    /// Path between spans of two different clusters of one region over the coarse graph; fills the node chain.
    /// False when the graph has no way (the caller then searches the spans).
    /// </summary>
    bool ClusterSearch(int startSpan, int goalSpan)
    {
        int cs = _cluster[startSpan], cg = _cluster[goalSpan];
        int s0 = _clusterFirst[cs], s1 = _clusterFirst[cs + 1];
        if (s0 == s1 || _clusterFirst[cg] == _clusterFirst[cg + 1]) return false;
        // Costs from the start to its cluster's ports, and from the goal to its own (walks are symmetric).
        Search(startSpan, -1, AllAreas, cs, out _);
        Search(goalSpan, -1, AllAreas, cg, out _);
        long key = (long)cs << 32 | (uint)cg;
        int slot = (int)((uint)(cs * 73856093 ^ cg * 19349663) % RouteSlots);
        if (UseRouteCache && _routeKey[slot] == key)
        {
            RouteCacheHits++;
            LoadRoute(slot);
            return SpellChain();
        }

        if (++_csStamp >= int.MaxValue / 2 - 1)
        {
            for (int i = 0; i < _cs.Length; i++) _cs[i].Mark = 0;
            _csStamp = 1;
        }
        int seen = _csStamp * 2, closed = seen + 1;
        int goal = CrossingCount;
        int gx = _cellX[goalSpan], gz = _cellZ[goalSpan];
        var state = _cs;
        var edges = _edges;
        var edgeFirst = _edgeFirst;
        var spans = _crossingSpan;
        var half = _crossingHalf;
        var clusters = _cluster;
        var open = _csOpen;
        open.Count = 0;
        AimLandmarks(cg);
        for (int i = s0; i < s1; i++)
        {
            int p = _ports[i];
            Offer(p >> 1, _g[spans[p]] + half[p >> 1], -1, -1, p & 1, seen, gx, gz);
        }
        long expanded = 0;
        bool found = false;
        while (open.Count > 0)
        {
            int a = open.Pop();
            if (a == goal) { found = true; break; }
            state[a].Mark = closed;
            expanded++;
            float ga = state[a].G;
            if (clusters[spans[2 * a]] == cg) Offer(goal, ga + half[a] + _g[spans[2 * a]], a, -1, 0, seen, gx, gz);
            else if (clusters[spans[2 * a + 1]] == cg) Offer(goal, ga + half[a] + _g[spans[2 * a + 1]], a, -1, 1, seen, gx, gz);
            for (int k = edgeFirst[a], end = edgeFirst[a + 1]; k < end; k++)
            {
                int b = edges[k].To;
                if (state[b].Mark != closed) Offer(b, ga + edges[k].Cost, a, k, edges[k].ToSide, seen, gx, gz);
            }
        }
        CrossingsExpanded += expanded;
        if (!found) return false;
        TakeRoute();
        if (_chainLength <= RouteMaxCrossings) StoreRoute(slot, key);
        return SpellChain();
    }

    /// <summary>The landmarks that reach the goal's cluster, and their cost to the goal through its ports.</summary>
    void AimLandmarks(int goalCluster)
    {
        _landmarksUsed = 0;
        if (_landmark.Length == 0) return;
        int p0 = _clusterFirst[goalCluster], p1 = _clusterFirst[goalCluster + 1];
        for (int l = 0; l < Landmarks; l++)
        {
            float best = float.PositiveInfinity;
            for (int i = p0; i < p1; i++)
            {
                int p = _ports[i];
                float d = _landmark[(p >> 1) * Landmarks + l];
                if (d < float.PositiveInfinity) best = MathF.Min(best, d + _crossingHalf[p >> 1] + _g[_crossingSpan[p]]);
            }
            if (best < float.PositiveInfinity)
            {
                _landmarkGoal[_landmarksUsed] = best;
                _landmarkUsed[_landmarksUsed++] = l;
            }
        }
    }

    /// <summary>
    /// Landmarks spread by taking, each time, the crossing farthest from those already taken, over the part of
    /// the graph most crossings belong to; crossings elsewhere keep infinite costs and only the straight estimate.
    /// </summary>
    void PlaceLandmarks()
    {
        int m = CrossingCount;
        if (m == 0) return;
        _landmark = new float[m * Landmarks];
        Array.Fill(_landmark, float.PositiveInfinity);
        var count = new Dictionary<int, int>();
        for (int c = 0; c < m; c++) count[_comp[_crossingSpan[2 * c]]] = count.GetValueOrDefault(_comp[_crossingSpan[2 * c]]) + 1;
        int main = count.MaxBy(kv => kv.Value).Key;
        int from = 0;
        while (_comp[_crossingSpan[2 * from]] != main) from++;
        var dist = new float[m];
        var nearest = new float[m];
        Array.Fill(nearest, float.PositiveInfinity);
        CostsFrom(from, dist);
        for (int l = 0; l < Landmarks; l++)
        {
            // The farthest crossing from the last costs (the first time, from an arbitrary one).
            int far = -1;
            float farCost = -1f;
            var score = l == 0 ? dist : nearest;
            for (int c = 0; c < m; c++)
                if (score[c] < float.PositiveInfinity && score[c] > farCost) { farCost = score[c]; far = c; }
            if (far < 0) break;
            CostsFrom(far, dist);
            for (int c = 0; c < m; c++)
            {
                _landmark[c * Landmarks + l] = dist[c];
                nearest[c] = MathF.Min(nearest[c], dist[c]);
            }
        }
    }

    /// <summary>Dijkstra over the crossings from one of them.</summary>
    void CostsFrom(int source, float[] dist)
    {
        Array.Fill(dist, float.PositiveInfinity);
        var done = new bool[dist.Length];
        var open = _csOpen;
        open.Count = 0;
        dist[source] = 0;
        open.Push(source, 0);
        while (open.Count > 0)
        {
            int a = open.Pop();
            done[a] = true;
            for (int k = _edgeFirst[a], end = _edgeFirst[a + 1]; k < end; k++)
            {
                int b = _edges[k].To;
                if (done[b]) continue;
                float d = dist[a] + _edges[k].Cost;
                if (d >= dist[b]) continue;
                if (dist[b] < float.PositiveInfinity) open.Lower(b, d);
                else open.Push(b, d);
                dist[b] = d;
            }
        }
    }

    /// <summary>The route the search found, from its parents, start first.</summary>
    void TakeRoute()
    {
        int m = 0;
        for (int c = _cs[CrossingCount].Parent; c >= 0; c = _cs[c].Parent) m++;
        _chainLength = m;
        for (int c = _cs[CrossingCount].Parent; c >= 0; c = _cs[c].Parent)
        {
            _chain[--m] = c;
            _chainEdge[m] = Math.Max(_cs[c].Edge, 0);
        }
        _chainStartSide = _cs[_chain[0]].Side;
        _chainGoalSide = _cs[CrossingCount].Side;
    }

    void StoreRoute(int slot, long key)
    {
        int o = slot * RouteMaxCrossings * 2;
        Array.Copy(_chain, 0, _routeData, o, _chainLength);
        Array.Copy(_chainEdge, 0, _routeData, o + RouteMaxCrossings, _chainLength);
        _routeLength[slot] = _chainLength;
        _routeSides[slot] = _chainStartSide | _chainGoalSide << 1;
        _routeKey[slot] = key;
    }

    void LoadRoute(int slot)
    {
        int o = slot * RouteMaxCrossings * 2;
        _chainLength = _routeLength[slot];
        Array.Copy(_routeData, o, _chain, 0, _chainLength);
        Array.Copy(_routeData, o + RouteMaxCrossings, _chainEdge, 0, _chainLength);
        _chainStartSide = _routeSides[slot] & 1;
        _chainGoalSide = _routeSides[slot] >> 1;
    }

    /// <summary>True when the node chain runs from one span to the next through links and diagonals (tests).</summary>
    internal bool ChainIsConnected(int startSpan, int goalSpan)
    {
        if (_nodeCount == 0 || _nodes[0] != startSpan || _nodes[_nodeCount - 1] != goalSpan) return false;
        for (int i = 1; i < _nodeCount; i++)
        {
            int a = _nodes[i - 1], b = _nodes[i];
            bool next = false;
            for (int d = 0; d < 4; d++) next |= _links[a * 4 + d] == b || _diagonals[a * 4 + d] == b;
            if (!next) return false;
        }
        return true;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    void Offer(int c, float g, int parent, int edge, int side, int seen, int gx, int gz)
    {
        ref var st = ref _cs[c];
        if (st.Mark == seen)
        {
            if (g >= st.G) return;
            float h = st.F - st.G;
            st.G = g;
            st.F = g + h;
            st.Parent = parent;
            st.Edge = edge;
            st.Side = side;
            _csOpen.Lower(c, g + h);
            return;
        }
        st.Mark = seen;
        st.G = g;
        float f = g;
        if (c != CrossingCount)
        {
            int dx = Math.Abs(_crossingX[c] - gx), dz = Math.Abs(_crossingZ[c] - gz);
            float h = (Math.Max(dx, dz) + (Sqrt2 - 1f) * Math.Min(dx, dz)) * CellSize;
            int row = c * Landmarks;
            for (int i = 0; i < _landmarksUsed; i++)
                h = MathF.Max(h, MathF.Abs(_landmarkGoal[i] - _landmark[row + _landmarkUsed[i]]));
            f += h * CrossingHeuristicWeight;
        }
        st.F = f;
        st.Parent = parent;
        st.Edge = edge;
        st.Side = side;
        _csOpen.Push(c, f);
    }

    /// <summary>
    /// The spans from the start through the route's crossings to the goal, into the node chain. Both floods
    /// must be fresh: they lead from the start and to the goal. False if a step leads nowhere, which only a
    /// graph out of step with its mesh could do; the caller then searches the spans.
    /// </summary>
    bool SpellChain()
    {
        int c0 = _chain[0], side = _chainStartSide;
        // Start to the first crossing: the start's flood, read backwards.
        int first = _crossingSpan[2 * c0 + side];
        int n = 0;
        for (int s = first; s >= 0; s = _parent[s]) n++;
        EnsureNodes(n);
        _nodeCount = n;
        for (int s = first; s >= 0; s = _parent[s]) _nodes[--n] = s;
        int cur = first, at = c0;
        for (int i = 1; i < _chainLength; i++)
        {
            ref var edge = ref _edges[_chainEdge[i]];
            if (edge.FromSide != side && (cur = Cross(at, side, cur)) < 0) return false;
            if (!edge.Backward)
                for (int t = edge.FirstStep, end = edge.FirstStep + edge.Steps; t < end; t++)
                {
                    if ((cur = Step(cur, _steps[t])) < 0) return false;
                    AddNode(cur);
                }
            else
                for (int t = edge.FirstStep + edge.Steps - 1; t >= edge.FirstStep; t--)
                {
                    if ((cur = Step(cur, Reverse(_steps[t]))) < 0) return false;
                    AddNode(cur);
                }
            at = _chain[i];
            side = edge.ToSide;
        }
        if (_chainGoalSide != side && (cur = Cross(at, side, cur)) < 0) return false;
        // Last crossing to the goal: the goal's flood leads there.
        for (int s = _parent[cur]; s >= 0; s = _parent[s]) AddNode(s);
        return true;
    }

    /// <summary>Steps over a crossing from the given side to the other; returns the span reached.</summary>
    int Cross(int crossing, int side, int span)
    {
        int dir = _crossingStep[crossing];
        int next = Step(span, side == 0 ? dir : (dir + 2) & 3);
        if (next >= 0) AddNode(next);
        return next;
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
