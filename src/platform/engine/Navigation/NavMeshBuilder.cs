/*
 * Bakes boxes and height fields into walkable spans on a grid of square columns seen from above.
 * Build cleans the settings, turns the boxes into PreparedBox values and sizes the grid before it
 * visits any column; VerticalSpan then reads the same boxes twice, plain for surfaces and widened
 * for obstacles. The working arrays share one indexing: column c is ix + iz * w, its entries run
 * from start[c] up to but not including start[c + 1], and the four links of entry k begin at k *
 * 4. LinkAll runs once on the candidates, to drive the erosion, and again on the survivors, whose
 * indexes differ.
 */
using System.Diagnostics;
using System.Numerics;

namespace Zolta.Engine;

/// <summary>
/// Bakes level geometry into a <see cref="NavMesh"/>:
/// 1. every box and height field adds a solid interval to each grid column whose centre it covers;
/// 2. the top of each merged interval is a candidate span when flat enough and with head room over it;
/// 3. a candidate is blocked where an obstacle, widened by the agent radius, stands between step height and head height;
/// 4. candidates are linked to neighbours within step height, ledges are eroded by the radius, the rest become spans.
/// </summary>
internal static class NavMeshBuilder
{
    /// <summary>A bigger grid than this is a content mistake (a stray object far away), not a level.</summary>
    public const int MaxColumns = 16 * 1024 * 1024;

    /// <summary>
    /// One solid height interval in one column. Next is the index in the solids list of the
    /// interval added to that column before it, and -1 ends the chain.
    /// </summary>
    struct Solid
    {
        /// <summary>
        /// Gx and Gz are the slope of the top surface, as height gained per unit of x and z.
        /// </summary>
        public float Bottom, Top, Gx, Gz;
        public bool Walkable;
        public byte Area;
        public int Next;
    }

    /// <summary>
    /// A source box after checking: Rotation has unit length, Inverse is its conjugate, and no half
    /// extent is under 1e-4.
    /// </summary>
    struct PreparedBox
    {
        /// <summary>
        /// Inflate is measured along the box's own axes, not the world's, and is zero on the axis
        /// whose face is flat enough to walk on.
        /// </summary>
        public Vector3 Center, Half, Inflate;
        public Quaternion Rotation, Inverse;
        public bool Walkable;
        public byte Area;
        public float MinX, MaxX, MinZ, MaxZ;   // footprint
        public float IMinX, IMaxX, IMinZ, IMaxZ; // footprint widened by the inflation
    }

    /// <summary>
    /// Either source list may be null. With no usable source, or a grid over MaxColumns, the result
    /// is a mesh without spans rather than null or an exception.
    /// </summary>
    public static NavMesh Build(NavBakeSettings input, IEnumerable<NavSourceBox> boxes, IEnumerable<NavSourceHeightField> fields)
    {
        var sw = Stopwatch.StartNew();
        var s = Sanitize(input);
        float cs = s.CellSize;
        // Cosine falls as the slope grows, so a surface passes when its cosine is at least this.
        // The small margin lets a slope exactly at the limit survive rounding: 45 degrees gives
        // 0.7070, not 0.7071.
        float cosMax = MathF.Cos(s.MaxSlope * MathX.Deg2Rad) - 1e-4f;
        // With cells of 0.3 and radius 0 this gives 0.153, so even a wall of no thickness becomes
        // 0.306 wide and covers a column centre.
        float inflate = MathF.Max(s.AgentRadius, cs * 0.51f); // never under half a cell: thin walls still block

        var prepared = new List<PreparedBox>();
        int skipped = 0;
        if (boxes != null)
            foreach (var b in boxes)
            {
                if (!Prepare(b, inflate, cosMax, out var p)) { skipped++; continue; }
                prepared.Add(p);
            }
        var fieldList = new List<NavSourceHeightField>();
        if (fields != null)
            foreach (var f in fields)
                if (f != null && f.SamplesX >= 2 && f.SamplesZ >= 2 && f.CellSize > 0 && IsFinite(f.Origin)) fieldList.Add(f);
                else skipped++;
        if (skipped > 0) Log.Warning($"navigation bake: skipped {skipped} source(s) with no size or non-finite values");

        // Starts inverted so that any source replaces it; if the minimum is still above the
        // maximum afterwards, there was nothing to bake.
        float bx0 = float.MaxValue, bz0 = float.MaxValue, bx1 = float.MinValue, bz1 = float.MinValue;
        foreach (var p in prepared)
        {
            bx0 = MathF.Min(bx0, p.MinX); bx1 = MathF.Max(bx1, p.MaxX);
            bz0 = MathF.Min(bz0, p.MinZ); bz1 = MathF.Max(bz1, p.MaxZ);
        }
        foreach (var f in fieldList)
        {
            bx0 = MathF.Min(bx0, f.Origin.X); bx1 = MathF.Max(bx1, f.Origin.X + (f.SamplesX - 1) * f.CellSize);
            bz0 = MathF.Min(bz0, f.Origin.Z); bz1 = MathF.Max(bz1, f.Origin.Z + (f.SamplesZ - 1) * f.CellSize);
        }
        if (bx0 > bx1) return Empty(s);
        // Snaps the origin down to a multiple of the cell size: an edge at -1.3 with cells of 0.5
        // gives -1.5. The bounds use plain footprints, so widened ones may stick out and are
        // clipped by ColumnRange.
        float minX = MathF.Floor(bx0 / cs) * cs, minZ = MathF.Floor(bz0 / cs) * cs;
        // Kept as doubles until the limit is checked, because 100000 x 100000 columns would
        // overflow an int product.
        double wd = Math.Ceiling((bx1 - minX) / cs), dd = Math.Ceiling((bz1 - minZ) / cs);
        wd = Math.Max(wd, 1); dd = Math.Max(dd, 1);
        if (wd * dd > MaxColumns)
        {
            Log.Error($"navigation bake: the level spans {wd}x{dd} cells of {cs} (more than {MaxColumns}); nothing baked");
            return Empty(s);
        }
        int w = (int)wd, d = (int)dd, cols = w * d;

        // 1. Solid intervals per column, as linked lists in one growing array.
        var head = new int[cols];
        // Zero is a valid index into solids, so an empty column needs -1.
        Array.Fill(head, -1);
        var solids = new List<Solid>(cols + 16);
        foreach (var p in prepared)
        {
            ColumnRange(p.MinX, p.MaxX, minX, cs, w, out int x0, out int x1);
            ColumnRange(p.MinZ, p.MaxZ, minZ, cs, d, out int z0, out int z1);
            for (int iz = z0; iz <= z1; iz++)
                for (int ix = x0; ix <= x1; ix++)
                {
                    float x = minX + (ix + 0.5f) * cs, z = minZ + (iz + 0.5f) * cs;
                    // The column range comes from the bounding rectangle, so near the corners of a
                    // turned box the vertical line can miss it.
                    if (!VerticalSpan(p, x, z, false, out float bottom, out float top, out float up, out float gx, out float gz)) continue;
                    int c = ix + iz * w;
                    // Next must take the old head before the following line replaces it, or the
                    // column's earlier intervals are lost.
                    solids.Add(new Solid { Bottom = bottom, Top = top, Gx = gx, Gz = gz, Walkable = p.Walkable && up >= cosMax, Area = p.Area, Next = head[c] });
                    head[c] = solids.Count - 1;
                }
        }
        foreach (var f in fieldList)
        {
            float fx1 = f.Origin.X + (f.SamplesX - 1) * f.CellSize, fz1 = f.Origin.Z + (f.SamplesZ - 1) * f.CellSize;
            ColumnRange(f.Origin.X, fx1, minX, cs, w, out int x0, out int x1);
            ColumnRange(f.Origin.Z, fz1, minZ, cs, d, out int z0, out int z1);
            byte area = (byte)Math.Clamp(f.Area, 0, 31);
            for (int iz = z0; iz <= z1; iz++)
                for (int ix = x0; ix <= x1; ix++)
                {
                    float x = minX + (ix + 0.5f) * cs, z = minZ + (iz + 0.5f) * cs;
                    if (!f.TrySample(x, z, out float hy, out float gx, out float gz) || !float.IsFinite(hy)) continue;
                    // The surface normal is (-gx, 1, -gz) before scaling, so this is its cosine to
                    // up: a slope of 1 in x alone gives 0.707, or 45 degrees.
                    float up = 1f / MathF.Sqrt(1f + gx * gx + gz * gz);
                    int c = ix + iz * w;
                    // Ground is solid all the way down, so it sorts first and swallows whatever
                    // starts at or below its surface; no floor beneath it becomes a candidate.
                    solids.Add(new Solid { Bottom = float.MinValue, Top = hy, Gx = gx, Gz = gz, Walkable = f.Walkable && up >= cosMax, Area = area, Next = head[c] });
                    head[c] = solids.Count - 1;
                }
        }

        // 2. Candidates: tops of merged intervals with head room.
        var candStart = new int[cols + 1];
        // Merged intervals are kept for the ledge test even when they are not walkable or lack
        // head room, so they need their own index. The extra entry closes the last column.
        var mergedStart = new int[cols + 1];
        var mBottom = new List<float>(cols); var mTop = new List<float>(cols);
        var cy = new List<float>(cols); var cgx = new List<float>(cols); var cgz = new List<float>(cols);
        var cceil = new List<float>(cols); var carea = new List<byte>(cols);
        var scratch = new List<Solid>(8);
        for (int c = 0; c < cols; c++)
        {
            // Both starts are written before the empty-column exit, so a column with nothing in it
            // still has a valid, zero-length range.
            candStart[c] = cy.Count;
            mergedStart[c] = mTop.Count;
            scratch.Clear();
            for (int i = head[c]; i >= 0; i = solids[i].Next) scratch.Add(solids[i]);
            if (scratch.Count == 0) continue;
            // Ordered by bottom, overlapping intervals are adjacent and one pass can merge them.
            scratch.Sort(static (a, b) => a.Bottom.CompareTo(b.Bottom));
            var cur = scratch[0];
            // Runs one step past the end so that the last interval is written out too.
            for (int i = 1; i <= scratch.Count; i++)
            {
                // The tolerance joins boxes that merely touch. Intervals [0, 1], [1, 1.2] and [3,
                // 4] become [0, 1.2] with its ceiling at 3, and [3, 4] with open sky.
                if (i < scratch.Count && scratch[i].Bottom <= cur.Top + 1e-4f)
                {
                    var n = scratch[i];
                    // The highest top supplies slope, walkability and area together. On equal tops
                    // the one already held stays.
                    if (n.Top > cur.Top) { cur.Top = n.Top; cur.Gx = n.Gx; cur.Gz = n.Gz; cur.Walkable = n.Walkable; cur.Area = n.Area; }
                    continue;
                }
                float ceiling = i < scratch.Count ? scratch[i].Bottom : float.PositiveInfinity;
                mBottom.Add(cur.Bottom); mTop.Add(cur.Top);
                if (cur.Walkable && ceiling - cur.Top >= s.AgentHeight)
                {
                    cy.Add(cur.Top); cgx.Add(cur.Gx); cgz.Add(cur.Gz); cceil.Add(ceiling); carea.Add(cur.Area);
                }
                if (i < scratch.Count) cur = scratch[i];
            }
        }
        candStart[cols] = cy.Count;
        mergedStart[cols] = mTop.Count;
        int nc = cy.Count;

        // 3. Obstacles widened by the radius, between step height and head height above each candidate.
        var blocked = new bool[nc];
        // Boxes block whether or not they are walkable. Height fields are not tested here; they
        // count only in the ledge test below.
        foreach (var p in prepared)
        {
            ColumnRange(p.IMinX, p.IMaxX, minX, cs, w, out int x0, out int x1);
            ColumnRange(p.IMinZ, p.IMaxZ, minZ, cs, d, out int z0, out int z1);
            for (int iz = z0; iz <= z1; iz++)
                for (int ix = x0; ix <= x1; ix++)
                {
                    int c = ix + iz * w;
                    if (candStart[c] == candStart[c + 1]) continue;
                    float x = minX + (ix + 0.5f) * cs, z = minZ + (iz + 0.5f) * cs;
                    if (!VerticalSpan(p, x, z, true, out float bottom, out float top, out _, out _, out _)) continue;
                    for (int k = candStart[c]; k < candStart[c + 1]; k++)
                    {
                        // With step 0.4 and height 1.8 over a floor at 0, an interval [0, 0.3] can
                        // be stepped on, [2, 3] is overhead, and [0, 1] blocks. A floor's own top
                        // lies at cy, so it does not rise above lo.
                        float lo = cy[k] + s.StepHeight, hi = cy[k] + s.AgentHeight;
                        if (bottom < hi && top > lo) blocked[k] = true;
                    }
                }
        }

        // 4. Links between candidates, ledge erosion, then the surviving spans.
        var links = new int[nc * 4];
        LinkAll(s, w, d, candStart, cy, cgx, cgz, cceil, links);
        // The centre of a ledge cell is already half a cell from the edge, hence the 0.5. Radius
        // 0.4 with cells of 0.25 gives 2: cells at distance 1 have centres 0.375 from the edge and
        // go, those at distance 2 are 0.625 away and stay.
        int erode = s.AgentRadius <= 0 ? 0 : (int)MathF.Ceiling(s.AgentRadius / cs - 0.5f);
        // A side with nothing to step to is a ledge unless solid stuff rises there: walls are already widened.
        var ledge = new bool[nc];
        for (int c = 0; c < cols; c++)
        {
            int ix = c % w, iz = c / w;
            for (int k = candStart[c]; k < candStart[c + 1]; k++)
                for (int dir = 0; dir < 4 && !ledge[k]; dir++)
                {
                    if (links[k * 4 + dir] >= 0) continue;
                    // Directions 0 to 3 are +x, +z, -x, -z, and must match the order used in
                    // LinkAll.
                    int nx = ix + (dir == 0 ? 1 : dir == 2 ? -1 : 0), nz = iz + (dir == 1 ? 1 : dir == 3 ? -1 : 0);
                    // Nothing is known beyond the grid, so its border counts as a drop.
                    if (nx < 0 || nz < 0 || nx >= w || nz >= d) { ledge[k] = true; break; }
                    int n = nx + nz * w;
                    bool wall = false;
                    float lo = cy[k] + s.StepHeight, hi = cy[k] + s.AgentHeight;
                    // Uses the same height band as the obstacle test, but on the merged solids of
                    // the neighbour, which include height fields.
                    for (int m = mergedStart[n]; m < mergedStart[n + 1] && !wall; m++)
                        wall = mBottom[m] < hi && mTop[m] > lo;
                    if (!wall) ledge[k] = true;
                }
        }
        var keep = new bool[nc];
        // Links take no account of blocked candidates, so distances are also counted through them;
        // the two tests are combined only in the loop below.
        var dist = LedgeDistance(nc, links, ledge, erode);
        int kept = 0;
        for (int k = 0; k < nc; k++)
        {
            keep[k] = !blocked[k] && dist[k] >= erode;
            if (keep[k]) kept++;
        }

        var colStart = new int[cols + 1];
        var y = new float[kept]; var gxa = new float[kept]; var gza = new float[kept]; var ceil = new float[kept];
        var area2 = new byte[kept];
        int o = 0;
        for (int c = 0; c < cols; c++)
        {
            colStart[c] = o;
            for (int k = candStart[c]; k < candStart[c + 1]; k++)
            {
                if (!keep[k]) continue;
                y[o] = cy[k]; gxa[o] = cgx[k]; gza[o] = cgz[k]; ceil[o] = cceil[k]; area2[o] = carea[k];
                o++;
            }
        }
        colStart[cols] = o;
        var finalLinks = new int[kept * 4];
        // The first links hold candidate indexes and may point at removed entries, so they cannot
        // be reused. Searching again also lets a surviving span take the place of a removed best
        // match.
        LinkAll(s, w, d, colStart, y, gxa, gza, ceil, finalLinks);

        var mesh = new NavMesh(s, w, d, minX, minZ, colStart, y, gxa, gza, ceil, area2, finalLinks);
        Log.Debug($"navigation mesh baked: {kept} spans in {w}x{d} cells of {cs}, {mesh.ComponentCount} region(s), {sw.Elapsed.TotalMilliseconds:F0} ms");
        return mesh;
    }

    static NavBakeSettings Sanitize(NavBakeSettings input)
    {
        var s = input.Clone();
        var def = new NavBakeSettings();
        // The negated comparison is also true for NaN, and IsFinite catches infinity. Radius, step
        // height and slope may be zero; cell size and agent height may not.
        if (!(s.CellSize > 0) || !float.IsFinite(s.CellSize)) { Log.Warning($"navigation bake: cell size {s.CellSize} is not usable, using {def.CellSize}"); s.CellSize = def.CellSize; }
        if (!(s.AgentHeight > 0) || !float.IsFinite(s.AgentHeight)) s.AgentHeight = def.AgentHeight;
        if (!(s.AgentRadius >= 0) || !float.IsFinite(s.AgentRadius)) s.AgentRadius = def.AgentRadius;
        if (!(s.StepHeight >= 0) || !float.IsFinite(s.StepHeight)) s.StepHeight = def.StepHeight;
        if (!(s.MaxSlope >= 0) || !float.IsFinite(s.MaxSlope)) s.MaxSlope = def.MaxSlope;
        // Keeps the cosine limit above zero (about 0.017 at 89 degrees), so a vertical face cannot
        // pass as walkable.
        s.MaxSlope = MathF.Min(s.MaxSlope, 89f);
        return s;
    }

    /// <summary>
    /// One column whose start array is {0, 0}, so its range is valid and empty.
    /// </summary>
    static NavMesh Empty(NavBakeSettings s) =>
        new(s, 1, 1, 0, 0, new int[2], Array.Empty<float>(), Array.Empty<float>(), Array.Empty<float>(), Array.Empty<float>(), Array.Empty<byte>(), Array.Empty<int>());

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Returns false for a box that cannot be used, which Build counts as skipped; p is then left
    /// at its default.
    /// </summary>
    static bool Prepare(in NavSourceBox b, float inflate, float cosMax, out PreparedBox p)
    {
        p = default;
        var q = b.Rotation;
        float ql = q.Length();
        if (!IsFinite(b.Center) || !IsFinite(b.Size) || !float.IsFinite(ql)) return false;
        // An all-zero quaternion cannot be normalized without dividing by zero, so it is read as
        // no rotation.
        q = ql < 1e-6f ? Quaternion.Identity : Quaternion.Normalize(q);
        var half = new Vector3(MathF.Abs(b.Size.X), MathF.Abs(b.Size.Y), MathF.Abs(b.Size.Z)) * 0.5f;
        // A flat sheet such as 4 x 0 x 4 is accepted, while a line or a point is not.
        if ((half.X > 0 ? 1 : 0) + (half.Y > 0 ? 1 : 0) + (half.Z > 0 ? 1 : 0) < 2) return false;
        half = Vector3.Max(half, new Vector3(1e-4f));
        // The conjugate equals the inverse only at unit length, so this has to follow the
        // normalization.
        var inv = Quaternion.Conjugate(q);
        var up = Vector3.Transform(Vector3.UnitY, inv); // world up in the box's frame
        // Widen along each box axis by how horizontal it is; the axis that makes a walkable top stays.
        float ax = MathF.Abs(up.X), ay = MathF.Abs(up.Y), az = MathF.Abs(up.Z);
        // Each component of up is the cosine between that box axis and world up, so the root is
        // the sine: a horizontal axis gets the full widening, a vertical one none. Max guards
        // against a square that rounds above 1.
        var inf = new Vector3(inflate * MathF.Sqrt(MathF.Max(0, 1 - ax * ax)), inflate * MathF.Sqrt(MathF.Max(0, 1 - ay * ay)), inflate * MathF.Sqrt(MathF.Max(0, 1 - az * az)));
        float top = MathF.Max(ax, MathF.Max(ay, az));
        if (top >= cosMax)
        {
            // Widening this axis would lift the top face above the surface it stands for, and a
            // ramp could then block its own candidates. The comparison is exact because top is a
            // copy of one of the three.
            if (top == ax) inf.X = 0; else if (top == ay) inf.Y = 0; else inf.Z = 0;
        }
        p.Center = b.Center; p.Half = half; p.Inflate = inf; p.Rotation = q; p.Inverse = inv;
        p.Walkable = b.Walkable; p.Area = (byte)Math.Clamp(b.Area, 0, 31);
        Footprint(q, b.Center, half, out p.MinX, out p.MaxX, out p.MinZ, out p.MaxZ);
        Footprint(q, b.Center, half + inf, out p.IMinX, out p.IMaxX, out p.IMinZ, out p.IMaxZ);
        return true;
    }

    /// <summary>
    /// Adds up how far the three rotated half axes reach in x and in z. A cube with half extent 1
    /// turned 45 degrees about y reaches 0.707 + 0.707 = 1.414 either way.
    /// </summary>
    static void Footprint(Quaternion q, Vector3 c, Vector3 half, out float x0, out float x1, out float z0, out float z1)
    {
        var ex = Vector3.Transform(Vector3.UnitX, q) * half.X;
        var ey = Vector3.Transform(Vector3.UnitY, q) * half.Y;
        var ez = Vector3.Transform(Vector3.UnitZ, q) * half.Z;
        float rx = MathF.Abs(ex.X) + MathF.Abs(ey.X) + MathF.Abs(ez.X);
        float rz = MathF.Abs(ex.Z) + MathF.Abs(ey.Z) + MathF.Abs(ez.Z);
        x0 = c.X - rx; x1 = c.X + rx; z0 = c.Z - rz; z1 = c.Z + rz;
    }

    /// <summary>Columns whose centres lie in [lo, hi].</summary>
    static void ColumnRange(float lo, float hi, float min, float cs, int n, out int i0, out int i1)
    {
        // Centre i lies at min + (i + 0.5) * cs, solved here for i. With min 0 and cells of 0.5,
        // [0.3, 1.3] gives columns 1 to 2, centres 0.75 and 1.25. If no centre fits, i0 exceeds i1
        // and the caller's loop does not run.
        i0 = Math.Max(0, (int)MathF.Ceiling((lo - min) / cs - 0.5f));
        i1 = Math.Min(n - 1, (int)MathF.Floor((hi - min) / cs - 0.5f));
    }

    /// <summary>
    /// Where the vertical line through (x, z) enters and leaves the box (optionally widened). For the plain box
    /// also the upward face's tilt (cosine to up) and its slope as dy/dx, dy/dz.
    /// </summary>
    static bool VerticalSpan(in PreparedBox p, float x, float z, bool widened, out float bottom, out float top, out float up, out float gx, out float gz)
    {
        bottom = top = up = gx = gz = 0;
        var d = Vector3.Transform(Vector3.UnitY, p.Inverse);
        // The line starts at world height 0 and its direction is world up at unit length, so
        // distances along it are world heights and need no conversion. A box centred at y 2 with
        // half height 1 gives 1 and 3.
        var o = Vector3.Transform(new Vector3(x - p.Center.X, -p.Center.Y, z - p.Center.Z), p.Inverse);
        var h = widened ? p.Half + p.Inflate : p.Half;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axis = 1;
        for (int i = 0; i < 3; i++)
        {
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            // The line runs parallel to this pair of faces: it is either between them all the way
            // or misses the box, and dividing would blow up.
            if (MathF.Abs(di) < 1e-7f)
            {
                if (MathF.Abs(oi) > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tMin) tMin = t1;
            // The axis that limits the exit is the one whose face forms the top, needed for the
            // normal below.
            if (t2 < tMax) { tMax = t2; axis = i; }
        }
        if (tMin > tMax) return false;
        bottom = tMin;
        top = tMax;
        if (widened) return true;
        float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
        var local = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
        // The sign picks whichever of the two opposite faces points up, so an upside-down box
        // still reports its upper face.
        var n = Vector3.Transform(local * MathF.Sign(da), p.Rotation);
        up = n.Y;
        // A normal of (-0.6, 0.8, 0) gives gx 0.75. For a nearly vertical face the division would
        // explode, so the slope stays 0.
        if (n.Y > 1e-4f) { gx = -n.X / n.Y; gz = -n.Z / n.Y; }
        return true;
    }

    /// <summary>
    /// Links each span to the span of each side neighbour it can step to: the height change, less what the
    /// surfaces' own slope accounts for, within step height, and head room over both.
    /// </summary>
    static void LinkAll(NavBakeSettings s, int w, int d, int[] start, IList<float> y, IList<float> gx, IList<float> gz, IList<float> ceil, int[] links)
    {
        Array.Fill(links, -1);
        float cs = s.CellSize;
        for (int iz = 0; iz < d; iz++)
            for (int ix = 0; ix < w; ix++)
            {
                int c = ix + iz * w;
                for (int a = start[c]; a < start[c + 1]; a++)
                    for (int dir = 0; dir < 4; dir++)
                    {
                        int nx = ix + (dir == 0 ? 1 : dir == 2 ? -1 : 0), nz = iz + (dir == 1 ? 1 : dir == 3 ? -1 : 0);
                        if (nx < 0 || nz < 0 || nx >= w || nz >= d) continue;
                        int nc = nx + nz * w;
                        int best = -1;
                        float bestDev = float.MaxValue;
                        for (int b = start[nc]; b < start[nc + 1]; b++)
                        {
                            // Expected rise from centre to centre, half a cell on each surface's
                            // slope. Along a ramp of slope 1 with cells of 0.5 it is 0.5, which
                            // cancels the real rise, so ramps do not use up step height.
                            float expected = dir == 0 ? cs * 0.5f * (gx[a] + gx[b]) : dir == 2 ? -cs * 0.5f * (gx[a] + gx[b])
                                : dir == 1 ? cs * 0.5f * (gz[a] + gz[b]) : -cs * 0.5f * (gz[a] + gz[b]);
                            float dev = MathF.Abs(y[b] - y[a] - expected);
                            if (dev > s.StepHeight + 1e-4f) continue;
                            // The shared opening runs from the higher floor to the lower ceiling
                            // and must fit the agent.
                            if (MathF.Min(ceil[a], ceil[b]) - MathF.Max(y[a], y[b]) < s.AgentHeight) continue;
                            if (dev < bestDev) { bestDev = dev; best = b; }
                        }
                        // Holds the closest match, or -1 if none qualified. Sides are searched
                        // independently, so nothing here makes the neighbour link back.
                        links[a * 4 + dir] = best;
                    }
            }
    }

    /// <summary>Steps from each candidate to the nearest ledge, up to the erosion depth.</summary>
    static int[] LedgeDistance(int n, int[] links, bool[] ledge, int depth)
    {
        var dist = new int[n];
        // All zeros passes the caller's dist >= erode test when erode is 0, so nothing is eroded.
        if (depth <= 0) return dist;
        // Candidates the search does not reach keep this value and count as far from any ledge.
        Array.Fill(dist, int.MaxValue);
        // All ledges enter first at distance 0 and steps cost 1, so the first distance found is
        // the shortest. No candidate is queued twice, and n slots are enough.
        var queue = new int[Math.Max(n, 1)];
        int qh = 0, qt = 0;
        for (int k = 0; k < n; k++)
            if (ledge[k]) { dist[k] = 0; queue[qt++] = k; }
        while (qh < qt)
        {
            int a = queue[qh++];
            // With depth 2, a row leading away from a ledge reads 0, 1, 2 and then int.MaxValue;
            // the caller drops the first two.
            if (dist[a] >= depth) continue;
            for (int dir = 0; dir < 4; dir++)
            {
                int b = links[a * 4 + dir];
                if (b >= 0 && dist[b] > dist[a] + 1) { dist[b] = dist[a] + 1; queue[qt++] = b; }
            }
        }
        return dist;
    }
}
