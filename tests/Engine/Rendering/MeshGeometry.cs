/*
 * Measures triangles from a mesh's index and position arrays so that tests can judge winding and
 * area without drawing. Everything rests on FaceNormal, whose direction comes from the vertex
 * order alone; comparing it with the stored vertex normals shows faces that are turned the wrong
 * way.
 */
using System.Numerics;
using Zolta.Engine;

namespace Zolta.Tests.Engine.Rendering;

/// <summary>Geometry checks shared by the mesh tests.</summary>
static class MeshGeometry
{
    /// <summary>
    /// The cross product is left unnormalised: its length is twice the triangle's area, which the
    /// area sums halve.
    /// </summary>
    public static Vector3 FaceNormal(Mesh m, int tri)
    {
        var i = m.Indices;
        var a = m.Positions[i[tri * 3]]; var b = m.Positions[i[tri * 3 + 1]]; var c = m.Positions[i[tri * 3 + 2]];
        return Vector3.Cross(b - a, c - a);
    }

    public static Vector3 Centroid(Mesh m, int tri)
    {
        var i = m.Indices;
        return (m.Positions[i[tri * 3]] + m.Positions[i[tri * 3 + 1]] + m.Positions[i[tri * 3 + 2]]) / 3f;
    }

    /// <summary>Triangles whose winding faces away from the vertex normals (drawn inside out with culling on).</summary>
    public static int InsideOutTriangles(Mesh m)
    {
        int bad = 0;
        for (int t = 0; t < m.TriangleCount; t++)
        {
            var f = FaceNormal(m, t);
            if (f.LengthSquared() < 1e-12f) continue;
            var n = m.Normals[m.Indices[t * 3]] + m.Normals[m.Indices[t * 3 + 1]] + m.Normals[m.Indices[t * 3 + 2]];
            // A face at right angles to its summed normals counts as bad too.
            if (Vector3.Dot(f, n) <= 0f) bad++;
        }
        return bad;
    }

    public static float Area(Mesh m)
    {
        float a = 0;
        for (int t = 0; t < m.TriangleCount; t++) a += FaceNormal(m, t).Length() * 0.5f;
        return a;
    }

    public static float AreaFacing(Mesh m, Vector3 dir)
    {
        float a = 0;
        for (int t = 0; t < m.TriangleCount; t++)
        {
            var f = FaceNormal(m, t);
            // The threshold accepts faces within about 8° of dir, which must be a unit vector. A
            // triangle without area normalises to NaN, fails the comparison and adds nothing.
            if (Vector3.Dot(Vector3.Normalize(f), dir) > 0.99f) a += f.Length() * 0.5f;
        }
        return a;
    }

    public static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
}
