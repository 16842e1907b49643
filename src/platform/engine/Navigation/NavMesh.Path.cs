using System.Numerics;

namespace Zolta.Engine;

// A* over the spans, then string pulling. The buffers live with the mesh so a query allocates nothing.
public sealed partial class NavMesh
{
    const float Sqrt2 = 1.41421356f;
    // Over-weighting the estimate halves the cells searched on long paths; the path found is at most 10 %
    // longer than the shortest, and after string pulling 0.3 % longer on average (see the path bench).
    const float HeuristicWeight = 1.1f;

    float[] _g;
    // Per span: the search that last saw it (2 × stamp) or closed it (2 × stamp + 1), so one read tells both.
    int[] _parent, _mark, _heap, _heapPos;
    float[] _f;
    // The heap keeps each entry's f beside it, so sifting compares without a trip to the span's own slot.
    float[] _heapF;
    // Cell column and row of each span, so the estimate needs no division.
    int[] _cellX, _cellZ;
    int _heapCount, _stamp;
    int[] _nodes;
    int _nodeCount;
    // Per span, the diagonal neighbour between link slots d and d + 1 (both side cells open), or -1.
    int[] _diagonals;
    int[] _cornerSpans = new int[16];

    /// <summary>Searches started since the bake (bench and tests read it).</summary>
    public int SearchCount { get; private set; }

    void AllocateSearch(int n)
    {
        _g = new float[n];
        _f = new float[n];
        _parent = new int[n];
        _mark = new int[n];
        _heap = new int[n];
        _heapF = new float[n];
        _heapPos = new int[n];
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
        if (!Search(startSpan, goalSpan, areaMask, out int reached))
        {
            // Only an area mask can split a region; end as near the goal as the search got.
            status = PathStatus.Partial;
            ClampGoal(reached, ref goal);
            goalSpan = reached;
        }
        StringPull(start, goal, goalSpan, areaMask, path.Corners);
        path.Status = status;
    }

    /// <summary>A* from start to goal. On failure, reached is the explored span nearest the goal.</summary>
    bool Search(int start, int goal, int areaMask, out int reached)
    {
        SearchCount++;
        // Marks are 2 × stamp (seen) and 2 × stamp + 1 (closed); start over before they run out.
        if (++_stamp >= int.MaxValue / 2 - 1)
        {
            Array.Clear(_mark);
            _stamp = 1;
        }
        int seen = _stamp * 2, closed = seen + 1;
        int gx = _cellX[goal], gz = _cellZ[goal];
        var g = _g;
        var f = _f;
        var mark = _mark;
        var parent = _parent;
        var links = _links;
        var diagonals = _diagonals;
        var ys = _y;
        float cell = CellSize, diagonal = CellSize * Sqrt2;
        bool allAreas = areaMask == AllAreas;
        _heapCount = 0;
        g[start] = 0;
        parent[start] = -1;
        mark[start] = seen;
        f[start] = Heuristic(start, gx, gz);
        Push(start, f[start]);
        int bestSpan = start;
        float bestH = f[start];
        while (_heapCount > 0)
        {
            int a = Pop();
            if (a == goal) { reached = goal; BuildNodes(goal); return true; }
            mark[a] = closed;
            float ga = g[a];
            float ha = f[a] - ga;
            if (ha < bestH) { bestH = ha; bestSpan = a; }
            float ya = ys[a];
            int a4 = a * 4;
            for (int d = 0; d < 4; d++)
            {
                int b = links[a4 + d];
                if (b < 0 || (!allAreas && !Passable(b, areaMask))) continue;
                if (mark[b] == closed) continue;
                float dy = ys[b] - ya;
                Relax(a, ga, b, dy == 0 ? cell : MathF.Sqrt(cell * cell + dy * dy), seen, gx, gz);
            }
            // Diagonals exist only where both side cells are open, so no move cuts an obstacle's corner.
            for (int d = 0; d < 4; d++)
            {
                int b = diagonals[a4 + d];
                if (b < 0) continue;
                if (!allAreas && (!Passable(b, areaMask) || !Passable(links[a4 + d], areaMask) || !Passable(links[a4 + ((d + 1) & 3)], areaMask))) continue;
                if (mark[b] == closed) continue;
                float dy = ys[b] - ya;
                Relax(a, ga, b, dy == 0 ? diagonal : MathF.Sqrt(diagonal * diagonal + dy * dy), seen, gx, gz);
            }
        }
        reached = bestSpan;
        BuildNodes(bestSpan);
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
            int i = _heapPos[b];
            _heapF[i] = fb;
            SiftUp(i);
            return;
        }
        _mark[b] = seen;
        _g[b] = ng;
        float fn = ng + Heuristic(b, gx, gz);
        _f[b] = fn;
        _parent[b] = a;
        Push(b, fn);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    float Heuristic(int s, int gx, int gz)
    {
        int dx = Math.Abs(_cellX[s] - gx), dz = Math.Abs(_cellZ[s] - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi + (Sqrt2 - 1f) * lo) * CellSize * HeuristicWeight;
    }

    void BuildNodes(int last)
    {
        int n = 0;
        for (int s = last; s >= 0; s = _parent[s]) n++;
        _nodeCount = n;
        for (int s = last; s >= 0; s = _parent[s]) _nodes[--n] = s;
    }

    void Push(int s, float f)
    {
        _heap[_heapCount] = s;
        _heapF[_heapCount] = f;
        _heapPos[s] = _heapCount;
        SiftUp(_heapCount++);
    }

    int Pop()
    {
        int top = _heap[0];
        _heapCount--;
        if (_heapCount > 0)
        {
            _heap[0] = _heap[_heapCount];
            _heapF[0] = _heapF[_heapCount];
            _heapPos[_heap[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    void SiftUp(int i)
    {
        var heap = _heap;
        var keys = _heapF;
        var pos = _heapPos;
        int s = heap[i];
        float f = keys[i];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            float pf = keys[p];
            if (pf <= f) break;
            int ps = heap[p];
            heap[i] = ps;
            keys[i] = pf;
            pos[ps] = i;
            i = p;
        }
        heap[i] = s;
        keys[i] = f;
        pos[s] = i;
    }

    void SiftDown(int i)
    {
        var heap = _heap;
        var keys = _heapF;
        var pos = _heapPos;
        int s = heap[i];
        float f = keys[i];
        int n = _heapCount;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= n) break;
            int r = l + 1;
            int c = r < n && keys[r] < keys[l] ? r : l;
            float cf = keys[c];
            if (cf >= f) break;
            int cs = heap[c];
            heap[i] = cs;
            keys[i] = cf;
            pos[cs] = i;
            i = c;
        }
        heap[i] = s;
        keys[i] = f;
        pos[s] = i;
    }

    /// <summary>
    /// Turns the node chain into few corners: from each corner, go to the farthest turning node still in
    /// straight sight, then drop any corner its two neighbours can see past.
    /// </summary>
    void StringPull(Vector3 start, Vector3 goal, int goalSpan, int areaMask, List<Vector3> corners)
    {
        int m = _nodeCount;
        EnsureCornerSpans(m + 2);
        int k = 0;
        corners.Add(start);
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
            _cornerSpans[k++] = sb;
            i = best;
        }
        corners.Add(goal);
        _cornerSpans[k++] = goalSpan;

        // Second pass: a corner whose neighbours see each other is not needed.
        int w = 1;
        for (int r = 1; r < corners.Count - 1; r++)
        {
            var prev = corners[w - 1];
            var next = corners[r + 1];
            if (LineOfSight(_cornerSpans[w - 1], prev.X, prev.Z, _cornerSpans[r + 1], next.X, next.Z, areaMask)) continue;
            corners[w] = corners[r];
            _cornerSpans[w] = _cornerSpans[r];
            w++;
        }
        corners[w] = corners[corners.Count - 1];
        _cornerSpans[w] = _cornerSpans[corners.Count - 1];
        w++;
        corners.RemoveRange(w, corners.Count - w);
    }

    bool IsTurn(int j)
    {
        int a = _col[_nodes[j - 1]], b = _col[_nodes[j]], c = _col[_nodes[j + 1]];
        return b - a != c - b;
    }

    void EnsureCornerSpans(int n)
    {
        if (_cornerSpans.Length < n) _cornerSpans = new int[Math.Max(n, _cornerSpans.Length * 2)];
    }
}
