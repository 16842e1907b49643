using System.Numerics;

namespace Zolta.Engine;

// A* over the spans, then string pulling. The buffers live with the mesh so a query allocates nothing.
public sealed partial class NavMesh
{
    const float Sqrt2 = 1.41421356f;
    // Over-weighting the estimate halves the cells searched on long paths; the path found is at most 10 %
    // longer than the shortest, and after string pulling 0.3 % longer on average (see the path bench).
    internal const float DefaultHeuristicWeight = 1.1f;
    /// <summary>1 makes the span search exact (the bench's reference).</summary>
    internal float HeuristicWeight = DefaultHeuristicWeight;
    // The weight of the search under way: a flood has no goal to estimate.
    float _searchWeight;

    float[] _g;
    // Per span: the search that last saw it (2 × stamp) or closed it (2 × stamp + 1), so one read tells both.
    int[] _parent, _mark;
    float[] _f;
    NavHeap _open;
    // Cell column and row of each span, so the estimate needs no division.
    int[] _cellX, _cellZ;
    int _stamp;
    int[] _nodes;
    int _nodeCount;
    // Per span, the diagonal neighbour between link slots d and d + 1 (both side cells open), or -1.
    int[] _diagonals;
    int[] _cornerSpans = new int[16], _cornerNodes = new int[16];
    // Per span: some neighbour (side or diagonal) is missing, so a shortest path may turn there.
    bool[] _besideEdge;

    /// <summary>Path searches run since the bake (bench and tests read it).</summary>
    public int SearchCount { get; private set; }

    /// <summary>Spans closed by path searches since the bake, the search's own work (bench reads it).</summary>
    public long SpansExpanded { get; private set; }

    void AllocateSearch(int n)
    {
        _g = new float[n];
        _f = new float[n];
        _parent = new int[n];
        _mark = new int[n];
        _open = new NavHeap(n);
        _cellX = new int[n];
        _cellZ = new int[n];
        for (int a = 0; a < n; a++) { _cellX[a] = _col[a] % Width; _cellZ[a] = _col[a] / Width; }
        _nodes = new int[Math.Max(n, 1)];
        _diagonals = new int[n * 4];
        for (int a = 0; a < n; a++)
            for (int d = 0; d < 4; d++)
            {
                int d2 = (d + 1) & 3;
                int p = _links[a * 4 + d], q = _links[a * 4 + d2];
                int b = p >= 0 && q >= 0 ? _links[p * 4 + d2] : -1;
                _diagonals[a * 4 + d] = b >= 0 && b == _links[q * 4 + d] ? b : -1;
            }
        _besideEdge = new bool[n];
        for (int a = 0; a < n; a++)
            for (int d = 0; d < 4; d++)
                if (_links[a * 4 + d] < 0 || _diagonals[a * 4 + d] < 0) _besideEdge[a] = true;
    }

    /// <summary>
    /// Path between two points near the mesh. Complete when the end is reachable; Partial (ending at the
    /// reachable point nearest to it) when it is not; Invalid, with no corners, when either point is off the mesh.
    /// Returns true for Complete and Partial.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, int areaMask, NavPath path)
    {
        if (path == null) return false;
        path.Corners.Clear();
        path.Status = PathStatus.Invalid;
        int s = FindNearest(from, SnapDistance, areaMask, -1, out var start, out _);
        if (s < 0) return false;
        int g = FindNearest(to, SnapDistance, areaMask, -1, out var goal, out _);
        if (g < 0) return false;
        return FindPath(s, start, g, goal, areaMask, path);
    }

    /// <summary>
    /// Where a walk from startSpan toward a goal can end: the goal itself when it lies in the same region,
    /// otherwise the nearest point of the start's region (found around the goal, without flooding the region).
    /// Returns false when the goal is unreachable.
    /// </summary>
    internal bool ResolveGoal(int startSpan, ref int goalSpan, ref Vector3 goal, int areaMask)
    {
        if (_comp[startSpan] == _comp[goalSpan]) return true;
        int g2 = FindNearest(goal, float.MaxValue, areaMask, _comp[startSpan], out var near, out _);
        if (g2 < 0) { goalSpan = startSpan; goal = new Vector3(goal.X, _y[startSpan], goal.Z); ClampGoal(startSpan, ref goal); }
        else { goalSpan = g2; goal = near; }
        return false;
    }

    void ClampGoal(int span, ref Vector3 p)
    {
        float x = p.X, z = p.Z;
        ClampIntoCell(span, ref x, ref z);
        p = new Vector3(x, HeightAt(span, x, z), z);
    }

    /// <summary>Path between two points already on spans (agents call this with their tracked span).</summary>
    internal bool FindPath(int startSpan, Vector3 start, int goalSpan, Vector3 goal, int areaMask, NavPath path)
    {
        path.Corners.Clear();
        var status = ResolveGoal(startSpan, ref goalSpan, ref goal, areaMask) ? PathStatus.Complete : PathStatus.Partial;
        FindResolvedPath(startSpan, start, goalSpan, goal, areaMask, path);
        if (status == PathStatus.Partial) path.Status = PathStatus.Partial;
        return true;
    }

    /// <summary>A* and string pulling toward a goal already known to share the start's region.</summary>
    internal void FindResolvedPath(int startSpan, Vector3 start, int goalSpan, Vector3 goal, int areaMask, NavPath path)
    {
        path.Corners.Clear();
        var status = PathStatus.Complete;
        SearchCount++;
        // In straight sight the pulled path is the straight line whatever the search: skip the search.
        if (LineOfSight(startSpan, start.X, start.Z, goalSpan, goal.X, goal.Z, areaMask))
        {
            path.Corners.Add(start);
            path.Corners.Add(goal);
            path.Status = status;
            return;
        }
        // Across clusters the coarse graph finds the corridor; within one (or with areas masked off) the spans do.
        if (!(UseClusters && _cluster[startSpan] != _cluster[goalSpan] && !Near(startSpan, goalSpan) && CoversAllAreas(areaMask) && ClusterSearch(startSpan, goalSpan))
            && !Search(startSpan, goalSpan, areaMask, -1, out int reached))
        {
            // Only an area mask can split a region; end as near the goal as the search got.
            status = PathStatus.Partial;
            ClampGoal(reached, ref goal);
            goalSpan = reached;
        }
        StringPull(start, goal, goalSpan, areaMask, path.Corners);
        path.Status = status;
    }

    /// <summary>
    /// Within two clusters' width the span search is cheap and its short paths exact, where a coarse route
    /// may bend through a crossing at the far end of a border.
    /// </summary>
    bool Near(int a, int b) =>
        Math.Abs(_cellX[a] - _cellX[b]) < 2 * ClusterCells && Math.Abs(_cellZ[a] - _cellZ[b]) < 2 * ClusterCells;

    /// <summary>
    /// A* from start to goal over the spans, or with goal -1 a flood of every span of one cluster from start
    /// (costs in _g, way back in _parent). On failure, reached is the explored span nearest the goal.
    /// </summary>
    bool Search(int start, int goal, int areaMask, int cluster, out int reached)
    {
        // Marks are 2 × stamp (seen) and 2 × stamp + 1 (closed); start over before they run out.
        if (++_stamp >= int.MaxValue / 2 - 1)
        {
            Array.Clear(_mark);
            _stamp = 1;
        }
        int seen = _stamp * 2, closed = seen + 1;
        bool flood = goal < 0;
        int gx = flood ? 0 : _cellX[goal], gz = flood ? 0 : _cellZ[goal];
        _searchWeight = flood ? 0f : HeuristicWeight;
        var g = _g;
        var f = _f;
        var mark = _mark;
        var parent = _parent;
        var links = _links;
        var diagonals = _diagonals;
        var clusters = _cluster;
        var ys = _y;
        var open = _open;
        float cell = CellSize, diagonal = CellSize * Sqrt2;
        bool allAreas = areaMask == AllAreas;
        open.Count = 0;
        g[start] = 0;
        parent[start] = -1;
        mark[start] = seen;
        f[start] = Heuristic(start, gx, gz);
        open.Push(start, f[start]);
        int bestSpan = start;
        float bestH = f[start];
        long expanded = 0;
        while (open.Count > 0)
        {
            int a = open.Pop();
            if (a == goal) { reached = goal; SpansExpanded += expanded; BuildNodes(goal); return true; }
            mark[a] = closed;
            expanded++;
            float ga = g[a];
            float ha = f[a] - ga;
            if (ha < bestH) { bestH = ha; bestSpan = a; }
            float ya = ys[a];
            int a4 = a * 4;
            for (int d = 0; d < 4; d++)
            {
                int b = links[a4 + d];
                if (b < 0 || (!allAreas && !Passable(b, areaMask))) continue;
                if (mark[b] == closed || (flood && clusters[b] != cluster)) continue;
                float dy = ys[b] - ya;
                Relax(a, ga, b, dy == 0 ? cell : MathF.Sqrt(cell * cell + dy * dy), seen, gx, gz);
            }
            // Diagonals exist only where both side cells are open, so no move cuts an obstacle's corner.
            for (int d = 0; d < 4; d++)
            {
                int b = diagonals[a4 + d];
                if (b < 0) continue;
                if (!allAreas && (!Passable(b, areaMask) || !Passable(links[a4 + d], areaMask) || !Passable(links[a4 + ((d + 1) & 3)], areaMask))) continue;
                if (mark[b] == closed || (flood && clusters[b] != cluster)) continue;
                float dy = ys[b] - ya;
                Relax(a, ga, b, dy == 0 ? diagonal : MathF.Sqrt(diagonal * diagonal + dy * dy), seen, gx, gz);
            }
        }
        SpansExpanded += expanded;
        reached = bestSpan;
        if (!flood) BuildNodes(bestSpan);
        return false;
    }

    /// <summary>Offers b a way through a (not closed): a first sight pushes it, a cheaper way lifts it in the heap.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    void Relax(int a, float ga, int b, float cost, int seen, int gx, int gz)
    {
        float ng = ga + cost;
        if (_mark[b] == seen)
        {
            float gb = _g[b];
            if (ng >= gb) return;
            float h = _f[b] - gb;
            _g[b] = ng;
            float fb = ng + h;
            _f[b] = fb;
            _parent[b] = a;
            _open.Lower(b, fb);
            return;
        }
        _mark[b] = seen;
        _g[b] = ng;
        float fn = ng + Heuristic(b, gx, gz);
        _f[b] = fn;
        _parent[b] = a;
        _open.Push(b, fn);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    float Heuristic(int s, int gx, int gz)
    {
        int dx = Math.Abs(_cellX[s] - gx), dz = Math.Abs(_cellZ[s] - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi + (Sqrt2 - 1f) * lo) * CellSize * _searchWeight;
    }

    void BuildNodes(int last)
    {
        int n = 0;
        for (int s = last; s >= 0; s = _parent[s]) n++;
        _nodeCount = n;
        for (int s = last; s >= 0; s = _parent[s]) _nodes[--n] = s;
    }

    /// <summary>
    /// Turns the node chain into few corners: from each corner, go to the farthest turning node still in
    /// straight sight; then drop any corner its two neighbours can see past, and move each that stays to the
    /// node beside an edge that makes its two legs shortest while both stay clear.
    /// </summary>
    void StringPull(Vector3 start, Vector3 goal, int goalSpan, int areaMask, List<Vector3> corners)
    {
        int m = _nodeCount;
        EnsureCornerSpans(m + 2);
        int k = 0;
        corners.Add(start);
        _cornerNodes[k] = 0;
        _cornerSpans[k++] = _nodes[0];
        int i = 0;
        float ax = start.X, az = start.Z;
        while (i < m - 1)
        {
            int anchor = _nodes[i];
            if (LineOfSight(anchor, ax, az, goalSpan, goal.X, goal.Z, areaMask)) break;
            int best = i + 1;
            for (int j = i + 2; j < m - 1; j++)
            {
                if (!IsTurn(j)) continue;
                int sj = _nodes[j];
                if (LineOfSight(anchor, ax, az, sj, CellCenterX(sj), CellCenterZ(sj), areaMask)) best = j;
                else break;
            }
            int sb = _nodes[best];
            ax = CellCenterX(sb);
            az = CellCenterZ(sb);
            corners.Add(new Vector3(ax, _y[sb], az));
            _cornerNodes[k] = best;
            _cornerSpans[k++] = sb;
            i = best;
        }
        corners.Add(goal);
        _cornerNodes[k] = m - 1;
        _cornerSpans[k++] = goalSpan;

        // Second pass: a corner whose neighbours see each other is not needed; one that is needed may sit
        // where the chain bent for its own reasons (a coarse search's crossing) rather than at an obstacle.
        int w = 1;
        for (int r = 1; r < corners.Count - 1; r++)
        {
            var prev = corners[w - 1];
            var next = corners[r + 1];
            int ps = _cornerSpans[w - 1], ns = _cornerSpans[r + 1];
            if (LineOfSight(ps, prev.X, prev.Z, ns, next.X, next.Z, areaMask)) continue;
            // A corner beside an edge is where an obstacle bends the way; one in the open is a bend of the chain.
            int node = _besideEdge[_cornerSpans[r]] ? -1 : BetterCorner(prev, ps, next, ns, corners[r], _cornerNodes[w - 1], _cornerNodes[r + 1], areaMask);
            if (node >= 0)
            {
                int s = _nodes[node];
                corners[w] = new Vector3(CellCenterX(s), _y[s], CellCenterZ(s));
                _cornerSpans[w] = s;
                _cornerNodes[w] = node;
            }
            else
            {
                corners[w] = corners[r];
                _cornerSpans[w] = _cornerSpans[r];
                _cornerNodes[w] = _cornerNodes[r];
            }
            w++;
        }
        corners[w] = corners[corners.Count - 1];
        _cornerSpans[w] = _cornerSpans[corners.Count - 1];
        w++;
        corners.RemoveRange(w, corners.Count - w);
    }

    // Candidates tried per corner, cheapest legs first: the best is nearly always clear.
    const int CornerTries = 3;

    /// <summary>
    /// The chain node strictly between nodes from and to, beside an edge, whose legs to p and q are shorter than
    /// through c and both clear; -1 when none of the few cheapest is.
    /// </summary>
    int BetterCorner(Vector3 p, int ps, Vector3 q, int qs, Vector3 c, int from, int to, int areaMask)
    {
        float limit = Leg(p, c.X, c.Z) + Leg(q, c.X, c.Z) - 1e-3f;
        float lastCost = float.NegativeInfinity;
        int lastNode = -1;
        for (int attempt = 0; attempt < CornerTries; attempt++)
        {
            int pick = -1;
            float pickCost = limit;
            for (int j = from + 1; j < to; j++)
            {
                int s = _nodes[j];
                if (!_besideEdge[s]) continue;
                float x = CellCenterX(s), z = CellCenterZ(s);
                float cost = Leg(p, x, z) + Leg(q, x, z);
                // Next in the order (cost, node) after the last one tried.
                if (cost < pickCost && (cost > lastCost || (cost == lastCost && j > lastNode))) { pick = j; pickCost = cost; }
            }
            if (pick < 0) return -1;
            int sp = _nodes[pick];
            float px = CellCenterX(sp), pz = CellCenterZ(sp);
            if (LineOfSight(ps, p.X, p.Z, sp, px, pz, areaMask) && LineOfSight(sp, px, pz, qs, q.X, q.Z, areaMask)) return pick;
            lastCost = pickCost;
            lastNode = pick;
        }
        return -1;
    }

    static float Leg(Vector3 a, float x, float z)
    {
        float dx = a.X - x, dz = a.Z - z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    bool IsTurn(int j)
    {
        int a = _col[_nodes[j - 1]], b = _col[_nodes[j]], c = _col[_nodes[j + 1]];
        return b - a != c - b;
    }

    void EnsureCornerSpans(int n)
    {
        if (_cornerSpans.Length >= n) return;
        _cornerSpans = new int[Math.Max(n, _cornerSpans.Length * 2)];
        _cornerNodes = new int[_cornerSpans.Length];
    }
}
