using System.Numerics;

namespace Zolta.Engine;

/// <summary>
/// The baked walkable grid. Each column of the grid may hold several walkable spans at different heights
/// (ground under a roof and the roof itself); a span links to the span of each neighbouring column it can
/// step to with head room. The static entry points query the current runtime's mesh; the instance methods
/// query this one. Everything runs on the main thread: the search buffers are shared by every query.
/// </summary>
public sealed partial class NavMesh
{
    public const int AllAreas = -1;

    // Link slots per span, in this order.
    internal const int PlusX = 0, PlusZ = 1, MinusX = 2, MinusZ = 3;

    public readonly NavBakeSettings Settings;
    public readonly int Width, Depth;
    public readonly float CellSize;
    /// <summary>World X and Z of the grid's lower corner.</summary>
    public readonly float MinX, MinZ;
    public int SpanCount => _y.Length;

    // Per column: first span index; spans of one column are contiguous and sorted by height.
    internal readonly int[] _colStart;
    // Per span: surface height at the cell centre and its slope, head room, area, column, component.
    internal readonly float[] _y, _gx, _gz, _ceil;
    internal readonly byte[] _area;
    internal readonly int[] _col, _comp;
    internal readonly int[] _links;

    internal NavMesh(NavBakeSettings settings, int width, int depth, float minX, float minZ,
        int[] colStart, float[] y, float[] gx, float[] gz, float[] ceil, byte[] area, int[] links)
    {
        Settings = settings;
        Width = width;
        Depth = depth;
        CellSize = settings.CellSize;
        MinX = minX;
        MinZ = minZ;
        _colStart = colStart;
        _y = y; _gx = gx; _gz = gz; _ceil = ceil; _area = area; _links = links;
        int n = y.Length;
        _col = new int[n];
        for (int c = 0; c < width * depth; c++)
            for (int s = colStart[c]; s < colStart[c + 1]; s++) _col[s] = c;
        _comp = new int[n];
        ComponentCount = LabelComponents();
        AllocateSearch(n);
        BuildClusters();
    }

    /// <summary>Number of separate walkable regions (spans connected by links form one).</summary>
    public int ComponentCount { get; }

    /// <summary>How far queries that take no distance look for the mesh around a point.</summary>
    public float SnapDistance => Settings.AgentHeight * 2f;

    // ---- static entry points: the current runtime's mesh ----

    /// <summary>The current runtime's mesh, or null before a bake and after a scene unload.</summary>
    public static NavMesh Current => Runtime.Current?.GetSystem<NavigationSystem>().Mesh;

    /// <summary>Bakes a mesh from level geometry and makes it the current one.</summary>
    public static NavMesh Bake(NavBakeSettings settings, IEnumerable<NavSourceBox> boxes, IEnumerable<NavSourceHeightField> heightFields = null)
    {
        var mesh = Build(settings, boxes, heightFields);
        var rt = Runtime.Current;
        if (rt == null) Log.Error("NavMesh.Bake: no running runtime to install the mesh in");
        else rt.GetSystem<NavigationSystem>().Mesh = mesh;
        return mesh;
    }

    /// <summary>Bakes a mesh without installing it (level validation, tools).</summary>
    public static NavMesh Build(NavBakeSettings settings, IEnumerable<NavSourceBox> boxes, IEnumerable<NavSourceHeightField> heightFields = null) =>
        NavMeshBuilder.Build(settings ?? new NavBakeSettings(), boxes, heightFields);

    public static void Clear()
    {
        var rt = Runtime.Current;
        if (rt != null) rt.GetSystem<NavigationSystem>().Mesh = null;
    }

    /// <summary>Nearest point of the mesh within maxDistance of source, on spans whose area is in the mask.</summary>
    public static bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance, int areaMask = AllAreas)
    {
        var m = Current;
        if (m == null) { hit = Miss(source); return false; }
        return m.Sample(source, out hit, maxDistance, areaMask);
    }

    public static bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavPath path)
    {
        var m = Current;
        if (m == null) { path?.Clear(); return false; }
        return m.FindPath(from, to, areaMask, path);
    }

    /// <summary>Walks the mesh surface from one point toward another; true when an edge stops it (hit.Position is where).</summary>
    public static bool Raycast(Vector3 from, Vector3 to, out NavMeshHit hit, int areaMask = AllAreas)
    {
        var m = Current;
        if (m == null) { hit = new NavMeshHit { Position = from, Distance = 0, Hit = true }; return true; }
        return m.CastRay(from, to, out hit, areaMask);
    }

    public static bool IsReachable(Vector3 from, Vector3 to) => Current?.Reachable(from, to) ?? false;

    // ---- instance queries ----

    public bool Sample(Vector3 source, out NavMeshHit hit, float maxDistance, int areaMask = AllAreas)
    {
        int s = FindNearest(source, maxDistance, areaMask, -1, out var p, out float d);
        if (s < 0) { hit = Miss(source); return false; }
        hit = new NavMeshHit { Position = p, Distance = d, Hit = true };
        return true;
    }

    /// <summary>True when both points lie near the mesh and a walk between them exists (any area).</summary>
    public bool Reachable(Vector3 from, Vector3 to)
    {
        int a = FindNearest(from, SnapDistance, AllAreas, -1, out _, out _);
        int b = FindNearest(to, SnapDistance, AllAreas, -1, out _, out _);
        return a >= 0 && b >= 0 && _comp[a] == _comp[b];
    }

    public bool CastRay(Vector3 from, Vector3 to, out NavMeshHit hit, int areaMask = AllAreas)
    {
        int s = FindNearest(from, SnapDistance, areaMask, -1, out var start, out _);
        if (s < 0) { hit = new NavMeshHit { Position = from, Distance = 0, Hit = true }; return true; }
        if (!float.IsFinite(to.X) || !float.IsFinite(to.Z)) { hit = new NavMeshHit { Position = start, Distance = 0, Hit = true }; return true; }
        bool clear = Walk(s, start.X, start.Z, to.X, to.Z, areaMask, out int end, out float t);
        float x = start.X + (to.X - start.X) * t, z = start.Z + (to.Z - start.Z) * t;
        ClampIntoCell(end, ref x, ref z);
        var p = new Vector3(x, HeightAt(end, x, z), z);
        hit = new NavMeshHit { Position = p, Distance = Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(x, z)), Hit = !clear };
        return !clear;
    }

    /// <summary>World position of a span's cell centre on its surface (debug drawing, tests).</summary>
    public Vector3 SpanPosition(int span)
    {
        int c = _col[span];
        return new Vector3(MinX + (c % Width + 0.5f) * CellSize, _y[span], MinZ + (c / Width + 0.5f) * CellSize);
    }

    internal static NavMeshHit Miss(Vector3 source) => new() { Position = source, Distance = float.PositiveInfinity, Hit = false };

    // ---- grid helpers ----

    internal bool Passable(int span, int areaMask) => (areaMask & (1 << _area[span])) != 0;

    internal int Link(int span, int dir) => _links[span * 4 + dir];

    internal float CellCenterX(int span) => MinX + (_col[span] % Width + 0.5f) * CellSize;
    internal float CellCenterZ(int span) => MinZ + (_col[span] / Width + 0.5f) * CellSize;

    /// <summary>Surface height of a span at a point of its cell (planes keep slopes smooth).</summary>
    internal float HeightAt(int span, float x, float z) =>
        _y[span] + _gx[span] * (x - CellCenterX(span)) + _gz[span] * (z - CellCenterZ(span));

    /// <summary>
    /// Keeps a point inside the span's cell, short of its upper edges (which belong to the next cell),
    /// so the column a point falls in never disagrees with the span it is on.
    /// </summary>
    internal void ClampIntoCell(int span, ref float x, ref float z)
    {
        int c = _col[span];
        float x0 = MinX + (c % Width) * CellSize, z0 = MinZ + (c / Width) * CellSize;
        float e = CellSize * 1e-4f;
        x = MathX.Clamp(x, x0, x0 + CellSize - e);
        z = MathX.Clamp(z, z0, z0 + CellSize - e);
    }

    /// <summary>
    /// Nearest span to a point within maxDistance (3D distance to the span's cell surface), optionally only
    /// spans of one component. Searches rings of columns outward and stops once no ring can be nearer.
    /// </summary>
    internal int FindNearest(Vector3 p, float maxDistance, int areaMask, int component, out Vector3 nearest, out float distance)
    {
        nearest = p;
        distance = float.PositiveInfinity;
        if (!(maxDistance >= 0) || !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return -1;
        double fx = Math.Floor((p.X - MinX) / CellSize), fz = Math.Floor((p.Z - MinZ) / CellSize);
        const double far = 1 << 24;
        int cx = (int)Math.Clamp(fx, -far, far), cz = (int)Math.Clamp(fz, -far, far);
        // Chebyshev distance from the centre column to the grid, and to its farthest corner.
        int rMin = Math.Max(0, Math.Max(Math.Max(-cx, cx - (Width - 1)), Math.Max(-cz, cz - (Depth - 1))));
        int rMax = Math.Max(Math.Max(Math.Abs(cx), Math.Abs(cx - (Width - 1))), Math.Max(Math.Abs(cz), Math.Abs(cz - (Depth - 1))));
        double reach = Math.Ceiling(Math.Min(maxDistance, 1e7) / CellSize) + 1;
        if (reach < rMax) rMax = (int)reach;
        float best = maxDistance;
        int bestSpan = -1;
        for (int r = rMin; r <= rMax; r++)
        {
            if ((r - 1) * CellSize > best) break;
            int z0 = cz - r, z1 = cz + r;
            int xa = Math.Max(cx - r, 0), xb = Math.Min(cx + r, Width - 1);
            if (z0 >= 0 && z0 < Depth) for (int x = xa; x <= xb; x++) TestColumn(x, z0, p, areaMask, component, ref best, ref bestSpan, ref nearest);
            if (r > 0 && z1 >= 0 && z1 < Depth) for (int x = xa; x <= xb; x++) TestColumn(x, z1, p, areaMask, component, ref best, ref bestSpan, ref nearest);
            if (r == 0) continue;
            int za = Math.Max(cz - r + 1, 0), zb = Math.Min(cz + r - 1, Depth - 1);
            int x0 = cx - r, x1 = cx + r;
            if (x0 >= 0 && x0 < Width) for (int z = za; z <= zb; z++) TestColumn(x0, z, p, areaMask, component, ref best, ref bestSpan, ref nearest);
            if (x1 >= 0 && x1 < Width) for (int z = za; z <= zb; z++) TestColumn(x1, z, p, areaMask, component, ref best, ref bestSpan, ref nearest);
        }
        if (bestSpan >= 0) distance = best;
        else nearest = p;
        return bestSpan;
    }

    void TestColumn(int x, int z, Vector3 p, int areaMask, int component, ref float best, ref int bestSpan, ref Vector3 nearest)
    {
        int c = x + z * Width;
        int end = _colStart[c + 1];
        for (int s = _colStart[c]; s < end; s++)
        {
            if (!Passable(s, areaMask) || (component >= 0 && _comp[s] != component)) continue;
            float qx = p.X, qz = p.Z;
            ClampIntoCell(s, ref qx, ref qz);
            var q = new Vector3(qx, HeightAt(s, qx, qz), qz);
            float d = Vector3.Distance(p, q);
            if (d < best || (d == best && bestSpan < 0))
            {
                best = d;
                bestSpan = s;
                nearest = q;
            }
        }
    }

    /// <summary>
    /// Follows a straight line over the surface from a span, column by column through links. Passing exactly
    /// through a cell corner needs both side cells, so no line slips between two diagonal obstacles.
    /// Returns false when an edge stops it; t is the fraction of the line walked and end the last span.
    /// </summary>
    internal bool Walk(int span, float x0, float z0, float x1, float z1, int areaMask, out int end, out float t)
    {
        end = span;
        t = 1f;
        if (!float.IsFinite(x1) || !float.IsFinite(z1)) { t = 0; return false; }
        int c = _col[span];
        int ix = c % Width, iz = c / Width;
        // An end beyond the grid counts as just outside it: the walk is stopped at the edge anyway.
        int ex = (int)MathX.Clamp(MathF.Floor((x1 - MinX) / CellSize), -1f, Width);
        int ez = (int)MathX.Clamp(MathF.Floor((z1 - MinZ) / CellSize), -1f, Depth);
        float dx = x1 - x0, dz = z1 - z0;
        int nx = Math.Abs(ex - ix), nz = Math.Abs(ez - iz);
        int dirX = dx >= 0 ? PlusX : MinusX, dirZ = dz >= 0 ? PlusZ : MinusZ;
        int sx = ex > ix ? 1 : ex < ix ? -1 : 0, sz = ez > iz ? 1 : ez < iz ? -1 : 0;
        float tdx = nx > 0 && dx != 0 ? CellSize / MathF.Abs(dx) : float.PositiveInfinity;
        float tdz = nz > 0 && dz != 0 ? CellSize / MathF.Abs(dz) : float.PositiveInfinity;
        float tmx = nx > 0 && dx != 0 ? ((MinX + (ix + (sx > 0 ? 1 : 0)) * CellSize) - x0) / dx : float.PositiveInfinity;
        float tmz = nz > 0 && dz != 0 ? ((MinZ + (iz + (sz > 0 ? 1 : 0)) * CellSize) - z0) / dz : float.PositiveInfinity;
        int cur = span;
        while (nx > 0 || nz > 0)
        {
            bool corner = nx > 0 && nz > 0 && MathF.Abs(tmx - tmz) <= 1e-5f;
            if (corner)
            {
                int a = Link(cur, dirX), b = Link(cur, dirZ);
                int a2 = a >= 0 ? Link(a, dirZ) : -1;
                int b2 = b >= 0 ? Link(b, dirX) : -1;
                if (a2 < 0 || a2 != b2 || !Passable(a, areaMask) || !Passable(b, areaMask) || !Passable(a2, areaMask))
                {
                    end = cur; t = MathX.Clamp01(MathF.Min(tmx, tmz)); return false;
                }
                cur = a2; nx--; nz--; tmx += tdx; tmz += tdz;
            }
            else if (nx > 0 && (nz == 0 || tmx < tmz))
            {
                int n = Link(cur, dirX);
                if (n < 0 || !Passable(n, areaMask)) { end = cur; t = MathX.Clamp01(tmx); return false; }
                cur = n; nx--; tmx += tdx;
            }
            else
            {
                int n = Link(cur, dirZ);
                if (n < 0 || !Passable(n, areaMask)) { end = cur; t = MathX.Clamp01(tmz); return false; }
                cur = n; nz--; tmz += tdz;
            }
        }
        end = cur;
        return true;
    }

    /// <summary>Clear straight walk from a point on one span to a point on another (same layer at the end).</summary>
    internal bool LineOfSight(int fromSpan, float x0, float z0, int toSpan, float x1, float z1, int areaMask) =>
        Walk(fromSpan, x0, z0, x1, z1, areaMask, out int end, out _) && end == toSpan;

    /// <summary>
    /// Moves a point over the surface, X first then Z, sliding along edges instead of crossing them.
    /// Returns the span it ends on; the point stays inside that span's cell.
    /// </summary>
    internal int Move(int span, ref float x, ref float z, float toX, float toZ, int areaMask)
    {
        int cur = span;
        if (toX != x)
        {
            Walk(cur, x, z, toX, z, areaMask, out cur, out float t);
            x += (toX - x) * t;
            ClampIntoCell(cur, ref x, ref z);
        }
        if (toZ != z)
        {
            Walk(cur, x, z, x, toZ, areaMask, out cur, out float t);
            z += (toZ - z) * t;
            ClampIntoCell(cur, ref x, ref z);
        }
        return cur;
    }

    int LabelComponents()
    {
        int n = _y.Length;
        Array.Fill(_comp, -1);
        var stack = new int[Math.Max(1, n)];
        int label = 0;
        for (int s = 0; s < n; s++)
        {
            if (_comp[s] >= 0) continue;
            int top = 0;
            stack[top++] = s;
            _comp[s] = label;
            while (top > 0)
            {
                int a = stack[--top];
                for (int d = 0; d < 4; d++)
                {
                    int b = _links[a * 4 + d];
                    if (b >= 0 && _comp[b] < 0) { _comp[b] = label; stack[top++] = b; }
                }
            }
            label++;
        }
        return label;
    }
}
