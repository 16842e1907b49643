namespace Zolta.Engine;

/// <summary>
/// Shared primitives in their standard sizes, made once. Many renderers point at the same instance,
/// so never edit them: ask <see cref="MeshFactory"/> for a copy to change.
/// </summary>
public static class Meshes
{
    static Mesh _cube, _sphere, _cylinder, _capsule, _cone, _plane, _quad;

    public static Mesh Cube => _cube ??= MeshFactory.Cube();
    public static Mesh Sphere => _sphere ??= MeshFactory.Sphere();
    public static Mesh Cylinder => _cylinder ??= MeshFactory.Cylinder();
    public static Mesh Capsule => _capsule ??= MeshFactory.Capsule();
    public static Mesh Cone => _cone ??= MeshFactory.Cone();
    /// <summary>10 × 10 m ground plane facing up.</summary>
    public static Mesh Plane => _plane ??= MeshFactory.Plane(10f, 10f, 10);
    /// <summary>1 × 1 m quad in XY facing +Z (billboards, decals).</summary>
    public static Mesh Quad => _quad ??= MakeQuad();

    static Mesh MakeQuad()
    {
        var b = new MeshBuilder();
        b.AddQuad(new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0), System.Numerics.Vector3.UnitZ);
        return b.ToMesh("Quad");
    }
}
