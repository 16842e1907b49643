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
    int[] _parent, _seen, _closed, _heap, _heapPos;
    float[] _f;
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
        _seen = new int[n];
        _closed = new int[n];
        _heap = new int[n];
        _heapPos = new int[n];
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
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _stamp = 1;
        }
        int stamp = _stamp;
        int gc = _col[goal], gx = gc % Width, gz = gc / Width;
        _heapCount = 0;
        _g[start] = 0;
        _parent[start] = -1;
        _seen[start] = stamp;
        _f[start] = Heuristic(start, gx, gz);
        Push(start);
        int bestSpan = start;
        float bestH = _f[start];
        while (_heapCount > 0)
        {
            int a = Pop();
            if (a == goal) { reached = goal; BuildNodes(goal); return true; }
            _closed[a] = stamp;
            float ha = _f[a] - _g[a];
            if (ha < bestH) { bestH = ha; bestSpan = a; }
            float ya = _y[a];
            int a4 = a * 4;
            for (int d = 0; d < 4; d++)
            {
                int b = _links[a4 + d];
                if (b < 0 || (areaMask != AllAreas && !Passable(b, areaMask))) continue;
                float dy = _y[b] - ya;
                Relax(a, b, dy == 0 ? CellSize : MathF.Sqrt(CellSize * CellSize + dy * dy), stamp, gx, gz);
            }
            // Diagonals exist only where both side cells are open, so no move cuts an obstacle's corner.
            for (int d = 0; d < 4; d++)
            {
                int b = _diagonals[a4 + d];
                if (b < 0) continue;
                if (areaMask != AllAreas && (!Passable(b, areaMask) || !Passable(_links[a4 + d], areaMask) || !Passable(_links[a4 + ((d + 1) & 3)], areaMask))) continue;
                float dy = _y[b] - ya, h = CellSize * Sqrt2;
                Relax(a, b, dy == 0 ? h : MathF.Sqrt(h * h + dy * dy), stamp, gx, gz);
            }
        }
        reached = bestSpan;
        BuildNodes(bestSpan);
        return false;
    }

    void Relax(int a, int b, float cost, int stamp, int gx, int gz)
    {
        if (_closed[b] == stamp) return;
        float ng = _g[a] + cost;
        if (_seen[b] == stamp)
        {
            if (ng >= _g[b]) return;
            float h = _f[b] - _g[b];
            _g[b] = ng;
            _f[b] = ng + h;
            _parent[b] = a;
            SiftUp(_heapPos[b]);
            return;
        }
        _seen[b] = stamp;
        _g[b] = ng;
        _f[b] = ng + Heuristic(b, gx, gz);
        _parent[b] = a;
        Push(b);
    }

    float Heuristic(int s, int gx, int gz)
    {
        int c = _col[s];
        int dx = Math.Abs(c % Width - gx), dz = Math.Abs(c / Width - gz);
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

    void Push(int s)
    {
        _heap[_heapCount] = s;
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
            _heapPos[_heap[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    void SiftUp(int i)
    {
        int s = _heap[i];
        float f = _f[s];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            int ps = _heap[p];
            if (_f[ps] <= f) break;
            _heap[i] = ps;
            _heapPos[ps] = i;
            i = p;
        }
        _heap[i] = s;
        _heapPos[s] = i;
    }

    void SiftDown(int i)
    {
        int s = _heap[i];
        float f = _f[s];
        int n = _heapCount;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= n) break;
            int r = l + 1;
            int c = r < n && _f[_heap[r]] < _f[_heap[l]] ? r : l;
            if (_f[_heap[c]] >= f) break;
            _heap[i] = _heap[c];
            _heapPos[_heap[i]] = i;
            i = c;
        }
        _heap[i] = s;
        _heapPos[s] = i;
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
