using Raylib_cs;
using EngineMesh = Zolta.Engine.Mesh;

namespace Zolta.Desktop;

/// <summary>
/// Uploaded copies of engine meshes, one or more 16-bit-indexed GPU meshes each, re-uploaded when a mesh's
/// version changes. Meshes nobody drew for a while are released.
/// </summary>
sealed class GpuMeshCache : IDisposable
{
    sealed class Entry
    {
        public Raylib_cs.Mesh[] Parts;
        public int Version;
        public long LastUsedFrame;
    }

    readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly List<EngineMesh> _stale = new();
    long _frame;

    public int Count => _entries.Count;

    public void BeginFrame() => _frame++;

    /// <summary>The GPU parts of a mesh, uploading it first when needed.</summary>
    public Raylib_cs.Mesh[] Get(EngineMesh mesh)
    {
        if (_entries.TryGetValue(mesh, out var e))
        {
            e.LastUsedFrame = _frame;
            if (e.Version == mesh.Version) return e.Parts;
            Release(e);
        }
        else
        {
            e = new Entry();
            _entries[mesh] = e;
        }
        var pieces = Zolta.Engine.MeshSplitter.Split(mesh);
        e.Parts = new Raylib_cs.Mesh[pieces.Count];
        for (int i = 0; i < pieces.Count; i++) e.Parts[i] = Upload(pieces[i]);
        e.Version = mesh.Version;
        e.LastUsedFrame = _frame;
        return e.Parts;
    }

    /// <summary>Frees a mesh's GPU copy now (rebuilt static batches).</summary>
    public void Forget(EngineMesh mesh)
    {
        if (!_entries.Remove(mesh, out var e)) return;
        Release(e);
    }

    /// <summary>Frees meshes not drawn in the last <paramref name="frames"/> frames.</summary>
    public void Trim(long frames)
    {
        _stale.Clear();
        foreach (var kv in _entries) if (_frame - kv.Value.LastUsedFrame > frames) _stale.Add(kv.Key);
        foreach (var m in _stale)
        {
            Release(_entries[m]);
            _entries.Remove(m);
        }
    }

    public static unsafe Raylib_cs.Mesh Upload(EngineMesh m)
    {
        int n = m.VertexCount;
        var rm = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = m.TriangleCount };
        // raylib frees these with its own allocator when the mesh is unloaded.
        rm.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        rm.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        rm.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        rm.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        rm.Indices = (ushort*)Raylib.MemAlloc((uint)(m.Indices.Length * sizeof(ushort)));
        var p = m.Positions; var nr = m.Normals; var uv = m.Uvs; var col = m.Colors; var idx = m.Indices;
        for (int i = 0; i < n; i++)
        {
            rm.Vertices[i * 3] = p[i].X; rm.Vertices[i * 3 + 1] = p[i].Y; rm.Vertices[i * 3 + 2] = p[i].Z;
            rm.Normals[i * 3] = nr[i].X; rm.Normals[i * 3 + 1] = nr[i].Y; rm.Normals[i * 3 + 2] = nr[i].Z;
            rm.TexCoords[i * 2] = uv[i].X; rm.TexCoords[i * 2 + 1] = uv[i].Y;
            var c = col != null ? col[i] : new Zolta.Engine.Color32(255, 255, 255);
            rm.Colors[i * 4] = c.R; rm.Colors[i * 4 + 1] = c.G; rm.Colors[i * 4 + 2] = c.B; rm.Colors[i * 4 + 3] = c.A;
        }
        for (int i = 0; i < idx.Length; i++) rm.Indices[i] = (ushort)idx[i];
        Raylib.UploadMesh(ref rm, false);
        // Drawing reads only the GPU buffers: the CPU copies would be a third copy of every vertex.
        // The index array stays: the draw call picks indexed drawing by whether it is set, and without it
        // every mesh is drawn as a triangle soup of its first vertices.
        FreeCpuCopies(ref rm);
        return rm;
    }

    static unsafe void FreeCpuCopies(ref Raylib_cs.Mesh rm)
    {
        Raylib.MemFree(rm.Vertices); rm.Vertices = null;
        Raylib.MemFree(rm.Normals); rm.Normals = null;
        Raylib.MemFree(rm.TexCoords); rm.TexCoords = null;
        Raylib.MemFree(rm.Colors); rm.Colors = null;
    }

    static void Release(Entry e)
    {
        if (e.Parts == null) return;
        foreach (var part in e.Parts) Raylib.UnloadMesh(part);
        e.Parts = null;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Release(e);
        _entries.Clear();
    }
}
