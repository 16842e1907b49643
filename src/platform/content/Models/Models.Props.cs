using System.Numerics;

namespace Zolta.Content;

public static partial class Models
{
    /// <summary>
    /// A box piece: a unit cube scaled to its size, so a unit box collider on it matches. The position is the
    /// box's centre. Walls, floors and crates are made of these.
    /// </summary>
    public static SceneObject Block(string name, Transform parent, Vector3 center, Vector3 size, Material material, Quaternion? rotation = null) =>
        Part(name, parent, center, Meshes.Cube, material, rotation, size);

    /// <summary>A wooden crate standing on the origin (a cube of the given size with darker edge boards).</summary>
    public static SceneObject Crate(float size = 1f, string name = "Crate")
    {
        var o = Part(name, null, new Vector3(0, size * 0.5f, 0), Cached("crate", () =>
        {
            var parts = new List<MeshInstance> { new(MeshFactory.Cube(), Matrix4x4.Identity) };
            var dark = new Color32(150, 120, 90);
            const float t = 0.08f, e = 0.5f;
            for (int a = -1; a <= 1; a += 2)
                for (int b = -1; b <= 1; b += 2)
                {
                    parts.Add(new MeshInstance(MeshFactory.Box(new Vector3(1.02f, t, t)), At(0, a * (e - t / 2 + 0.01f), b * (e - t / 2 + 0.01f)), dark));
                    parts.Add(new MeshInstance(MeshFactory.Box(new Vector3(t, 1.02f, t)), At(a * (e - t / 2 + 0.01f), 0, b * (e - t / 2 + 0.01f)), dark));
                    parts.Add(new MeshInstance(MeshFactory.Box(new Vector3(t, t, 1.02f)), At(a * (e - t / 2 + 0.01f), b * (e - t / 2 + 0.01f), 0), dark));
                }
            // A diagonal board on the two large faces.
            parts.Add(new MeshInstance(MeshFactory.Box(new Vector3(1.3f, t, 0.02f)), Box(Vector3.One, new Vector3(0, 0, 0.505f), MathX.Euler(0, 0, 45)), dark));
            parts.Add(new MeshInstance(MeshFactory.Box(new Vector3(1.3f, t, 0.02f)), Box(Vector3.One, new Vector3(0, 0, -0.505f), MathX.Euler(0, 0, -45)), dark));
            return MeshFactory.Merge(parts);
        }), Materials.Get("Crate"), null, new Vector3(size));
        var root = new SceneObject(name);
        o.Name = "Box";
        o.Transform.SetParent(root.Transform, false);
        return root;
    }

    /// <summary>A first-aid kit lying on the origin: a white case 0.5 × 0.22 × 0.35 m with a red cross on top and on the sides.</summary>
    public static SceneObject FirstAidKit(string name = "FirstAidKit")
    {
        var o = Part(name, null, Vector3.Zero, Cached("first_aid", () =>
        {
            var red = new Color32(210, 30, 30);
            var parts = new List<MeshInstance> { new(MeshFactory.Box(new Vector3(0.5f, 0.22f, 0.35f)), At(0, 0.11f, 0)) };
            foreach (var (y, z, thin) in new[] { (0.221f, 0f, true), (0.11f, 0.176f, false), (0.11f, -0.176f, false) })
            {
                var bar = thin ? new Vector3(0.2f, 0.01f, 0.06f) : new Vector3(0.16f, 0.05f, 0.01f);
                var cross = thin ? new Vector3(0.06f, 0.01f, 0.2f) : new Vector3(0.05f, 0.16f, 0.01f);
                parts.Add(new MeshInstance(MeshFactory.Box(bar), At(0, y, z), red));
                parts.Add(new MeshInstance(MeshFactory.Box(cross), At(0, y, z), red));
            }
            return MeshFactory.Merge(parts);
        }), Materials.Get("White"));
        return o;
    }

    /// <summary>An oil drum 0.9 m tall standing on the origin; "Drum" is the body.</summary>
    public static SceneObject Barrel(Color? paint = null, string name = "Barrel")
    {
        var root = new SceneObject(name);
        var drum = Part("Drum", root.Transform, new Vector3(0, 0.45f, 0), Cached("barrel", () => MeshFactory.Merge(
            new MeshInstance(MeshFactory.Cylinder(0.9f, 0.3f, 18), Matrix4x4.Identity),
            new MeshInstance(MeshFactory.Cylinder(0.04f, 0.31f, 18), At(0, 0.15f, 0), new Color32(170, 170, 170)),
            new MeshInstance(MeshFactory.Cylinder(0.04f, 0.31f, 18), At(0, -0.15f, 0), new Color32(170, 170, 170)),
            new MeshInstance(MeshFactory.Cylinder(0.03f, 0.305f, 18), At(0, 0.44f, 0), new Color32(120, 120, 120)))), Materials.Get("Barrel"));
        if (paint is Color c) Tint(drum, c);
        return root;
    }

    /// <summary>A low wall of sandbags along X, centred on the origin, two rows high.</summary>
    public static SceneObject Sandbags(float length = 2f, string name = "Sandbags")
    {
        int per = Math.Max(1, (int)MathF.Round(length / 0.55f));
        var root = new SceneObject(name);
        Part("Bags", root.Transform, Vector3.Zero, Cached($"sandbags.{per}", () =>
        {
            var parts = new List<MeshInstance>();
            var bag = MeshFactory.Capsule(0.6f, 0.15f, 10, 3);
            for (int row = 0; row < 3; row++)
            {
                int n = per - (row == 2 ? 1 : 0);
                float off = row == 1 ? 0.275f : row == 2 ? 0.275f : 0f;
                for (int i = 0; i < n; i++)
                {
                    float x = -length * 0.5f + 0.3f + i * 0.55f + (row == 1 ? 0.14f : 0f) + (row == 2 ? off : 0f);
                    var shade = (byte)(220 + (i * 37 + row * 11) % 35);
                    parts.Add(new MeshInstance(bag, Box(new Vector3(1f, 0.75f, 1.1f), new Vector3(x, 0.11f + row * 0.21f, 0), MathX.Euler(0, 0, 90)), new Color32(shade, shade, shade)));
                }
            }
            return MeshFactory.Merge(parts);
        }), Materials.Get("Sandbag"));
        return root;
    }

    /// <summary>A wooden fence along X from the origin: posts every 2 m and three rails, 1.2 m high.</summary>
    public static SceneObject Fence(float length = 4f, string name = "Fence")
    {
        var root = new SceneObject(name);
        int posts = Math.Max(2, (int)MathF.Ceiling(length / 2f) + 1);
        var parts = new List<MeshInstance>();
        for (int i = 0; i < posts; i++)
            parts.Add(new MeshInstance(MeshFactory.Box(new Vector3(0.12f, 1.3f, 0.12f)), At(length * i / (posts - 1), 0.65f, 0)));
        for (int r = 0; r < 3; r++)
            parts.Add(new MeshInstance(MeshFactory.Box(new Vector3(length, 0.1f, 0.04f)), At(length * 0.5f, 0.3f + r * 0.4f, 0.08f), new Color32(235, 225, 210)));
        Part("Boards", root.Transform, Vector3.Zero, MeshFactory.Merge(parts, "fence"), Materials.Get("Wood"));
        return root;
    }

    /// <summary>A palm tree about 6 m tall with a leaning trunk; "Trunk" and "Leaves".</summary>
    public static SceneObject PalmTree(float height = 6f, string name = "PalmTree")
    {
        var root = new SceneObject(name);
        float s = height / 6f;
        var trunk = Part("Trunk", root.Transform, Vector3.Zero, Cached("palm.trunk", () => PalmTrunk(6f, PalmLean)), Materials.Get("Bark"), null, new Vector3(s));
        Part("Leaves", trunk.Transform, new Vector3(PalmLean, 6.0f, 0), Cached("palm.leaves", () =>
        {
            var parts = new List<MeshInstance>();
            for (int i = 0; i < 8; i++)
            {
                float yaw = i * 45f + (i % 2) * 12f;
                var leaf = MeshFactory.Box(new Vector3(0.5f, 0.03f, 2.6f));
                var m = Matrix4x4.CreateTranslation(0, 0, -1.2f) * Matrix4x4.CreateFromQuaternion(MathX.Euler(-28f - (i % 3) * 8f, yaw, 0));
                parts.Add(new MeshInstance(leaf, m));
            }
            parts.Add(new MeshInstance(MeshFactory.Sphere(0.5f, 8, 6), Box(new Vector3(0.45f, 0.35f, 0.45f), Vector3.Zero), new Color32(140, 110, 80)));
            return MeshFactory.Merge(parts);
        }), Materials.Get("PalmLeaves"));
        return root;
    }

    // How far the crown sits off the base: a gentle bow, not a slant.
    const float PalmLean = 0.6f;

    // One smooth tapered tube bowing out along +X, with faint bark rings in the vertex colour.
    static Mesh PalmTrunk(float height, float lean)
    {
        const int rows = 24, sides = 10;
        var b = new MeshBuilder();
        for (int r = 0; r <= rows; r++)
        {
            float t = (float)r / rows;
            var c = new Vector3(lean * t * t, height * t, 0f);
            // Slope of the bow here, so the rings stay square to the trunk.
            var axis = Vector3.Normalize(new Vector3(2f * lean * t, height, 0f));
            var side = Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitZ));
            float radius = MathX.Lerp(0.21f, 0.13f, t) * (r == 0 ? 1.15f : 1f);
            byte shade = (byte)(228 + 27 * MathF.Abs(MathF.Sin(t * 20f * MathF.PI * 0.5f)));
            for (int j = 0; j <= sides; j++)
            {
                float phi = 2f * MathF.PI * j / sides;
                var n = side * MathF.Cos(phi) + Vector3.UnitZ * -MathF.Sin(phi);
                b.AddVertex(c + n * radius, n, new Vector2((float)j / sides, t), new Color32(shade, shade, shade));
            }
        }
        for (int r = 0; r < rows; r++)
            for (int j = 0; j < sides; j++)
            {
                int a = r * (sides + 1) + j, up = a + sides + 1;
                b.AddTriangle(a, a + 1, up + 1);
                b.AddTriangle(a, up + 1, up);
            }
        return b.ToMesh("palm.trunk");
    }

    /// <summary>A pine tree about 7 m tall: a trunk and three stacked cones.</summary>
    public static SceneObject PineTree(float height = 7f, string name = "PineTree")
    {
        var root = new SceneObject(name);
        float s = height / 7f;
        Part("Trunk", root.Transform, Vector3.Zero, Cached("pine.trunk", () => MeshFactory.Merge(
            new MeshInstance(MeshFactory.Frustum(2.4f, 0.22f, 0.14f, 8), At(0, 1.2f, 0)))), Materials.Get("Bark"), null, new Vector3(s));
        Part("Leaves", root.Transform, Vector3.Zero, Cached("pine.leaves", () => MeshFactory.Merge(
            new MeshInstance(MeshFactory.Cone(2.8f, 1.9f, 12), At(0, 2.6f, 0)),
            new MeshInstance(MeshFactory.Cone(2.4f, 1.5f, 12), At(0, 3.9f, 0), new Color32(230, 240, 230)),
            new MeshInstance(MeshFactory.Cone(2.0f, 1.05f, 12), At(0, 5.2f, 0), new Color32(210, 230, 210)))), Materials.Get("Leaves"), null, new Vector3(s));
        return root;
    }

    /// <summary>A lumpy boulder about <paramref name="size"/> metres across, shaped by the seed; rests on the origin.</summary>
    public static SceneObject Rock(float size = 1.5f, int seed = 1, string name = "Rock")
    {
        var mesh = Cached($"rock.{seed}", () =>
        {
            var m = MeshFactory.Sphere(0.5f, 12, 8);
            var p = m.Positions;
            uint h = (uint)seed * 2654435761u + 1u;
            // Push the vertices in and out by a hash of their direction, so seams stay closed.
            for (int i = 0; i < p.Length; i++)
            {
                var d = Vector3.Normalize(p[i]);
                int qx = (int)MathF.Round(d.X * 6), qy = (int)MathF.Round(d.Y * 6), qz = (int)MathF.Round(d.Z * 6);
                uint k = h ^ (uint)(qx * 73856093) ^ (uint)(qy * 19349663) ^ (uint)(qz * 83492791);
                k ^= k >> 13; k *= 0x5bd1e995; k ^= k >> 15;
                float f = 0.8f + (k & 1023) / 1023f * 0.4f;
                p[i] = new Vector3(d.X * 0.5f * f, MathF.Max(d.Y * 0.5f * f * 0.7f, -0.2f), d.Z * 0.5f * f);
            }
            m.RecalculateNormals();
            m.MarkChanged();
            return m;
        });
        var root = new SceneObject(name);
        Part("Stone", root.Transform, new Vector3(0, size * 0.18f, 0), mesh, Materials.Get("Rock"), MathX.Euler(0, seed * 47 % 360, 0), new Vector3(size));
        return root;
    }

    /// <summary>A ridge tent 3 m long along Z, 2 m wide, 1.6 m high, open at the front (-Z).</summary>
    public static SceneObject Tent(string name = "Tent")
    {
        var root = new SceneObject(name);
        Part("Canvas", root.Transform, Vector3.Zero, Cached("tent", () =>
        {
            var b = new MeshBuilder();
            var l1 = new Vector3(-1f, 0, -1.5f); var l2 = new Vector3(-1f, 0, 1.5f);
            var r1 = new Vector3(1f, 0, -1.5f); var r2 = new Vector3(1f, 0, 1.5f);
            var t1 = new Vector3(0, 1.6f, -1.5f); var t2 = new Vector3(0, 1.6f, 1.5f);
            b.AddQuad(l1, l2, t2, t1, Vector3.Normalize(new Vector3(-1.6f, 1f, 0)));
            b.AddQuad(r2, r1, t1, t2, Vector3.Normalize(new Vector3(1.6f, 1f, 0)));
            int i = b.AddVertex(l2, Vector3.UnitZ, new Vector2(0, 0));
            b.AddVertex(r2, Vector3.UnitZ, new Vector2(1, 0));
            b.AddVertex(t2, Vector3.UnitZ, new Vector2(0.5f, 1));
            b.AddTriangle(i, i + 1, i + 2);
            // Closed at the back too, so no view sees into a dark hollow.
            int k = b.AddVertex(r1, -Vector3.UnitZ, new Vector2(0, 0));
            b.AddVertex(l1, -Vector3.UnitZ, new Vector2(1, 0));
            b.AddVertex(t1, -Vector3.UnitZ, new Vector2(0.5f, 1));
            b.AddTriangle(k, k + 1, k + 2);
            return b.ToMesh("tent");
        }), Materials.Get("Canvas"));
        return root;
    }

    /// <summary>One wall slab: length along X, standing on the origin, centred on it.</summary>
    public static SceneObject Wall(float length, float height = 3f, float thickness = 0.3f, string material = "Concrete", string name = "Wall")
    {
        var root = new SceneObject(name);
        Block("Slab", root.Transform, new Vector3(0, height * 0.5f, 0), new Vector3(length, height, thickness), Materials.Get(material));
        return root;
    }

    /// <summary>
    /// A flat-roofed building standing on the origin, centred on it: walls with a doorway in the front (-Z) and in
    /// the back, windows on every side and floor, a floor slab and a roof with a parapet. Every piece is a
    /// <see cref="Block"/> (named "Wall", "Floor", "Roof", "Window"), so colliders follow the openings.
    /// </summary>
    public static SceneObject Building(float width = 8f, float depth = 6f, int floors = 1, string wallMaterial = "Plaster", string name = "Building")
    {
        floors = Math.Max(1, floors);
        const float floorH = 3f, t = 0.25f, doorW = 1.3f, doorH = 2.3f, winW = 1.1f, winH = 1.1f, sill = 1.0f;
        var root = new SceneObject(name);
        var wall = Materials.Get(wallMaterial);
        var glass = Materials.Get("Window");
        float h = floors * floorH;
        Block("Floor", root.Transform, new Vector3(0, 0.05f, 0), new Vector3(width, 0.1f, depth), Materials.Get("Concrete"));
        for (int f = 1; f < floors; f++)
            Block("Floor", root.Transform, new Vector3(0, f * floorH, 0), new Vector3(width - 2 * t, 0.2f, depth - 2 * t), Materials.Get("Concrete"));
        Block("Roof", root.Transform, new Vector3(0, h + 0.1f, 0), new Vector3(width + 0.2f, 0.2f, depth + 0.2f), Materials.Get("Concrete"));
        // Parapet round the roof.
        Block("Wall", root.Transform, new Vector3(0, h + 0.45f, -depth * 0.5f), new Vector3(width + 0.2f, 0.5f, 0.2f), wall);
        Block("Wall", root.Transform, new Vector3(0, h + 0.45f, depth * 0.5f), new Vector3(width + 0.2f, 0.5f, 0.2f), wall);
        Block("Wall", root.Transform, new Vector3(-width * 0.5f, h + 0.45f, 0), new Vector3(0.2f, 0.5f, depth), wall);
        Block("Wall", root.Transform, new Vector3(width * 0.5f, h + 0.45f, 0), new Vector3(0.2f, 0.5f, depth), wall);

        // Four sides: (centre, direction along the wall, length, has a door).
        WallWithOpenings(root.Transform, new Vector3(0, 0, -depth * 0.5f + t * 0.5f), Vector3.UnitX, width, floors, true, wall, glass);
        WallWithOpenings(root.Transform, new Vector3(0, 0, depth * 0.5f - t * 0.5f), Vector3.UnitX, width, floors, true, wall, glass);
        WallWithOpenings(root.Transform, new Vector3(-width * 0.5f + t * 0.5f, 0, 0), Vector3.UnitZ, depth - 2 * t, floors, false, wall, glass);
        WallWithOpenings(root.Transform, new Vector3(width * 0.5f - t * 0.5f, 0, 0), Vector3.UnitZ, depth - 2 * t, floors, false, wall, glass);
        return root;

        void WallWithOpenings(Transform parent, Vector3 center, Vector3 along, float length, int floorCount, bool door, Material m, Material g)
        {
            var across = along == Vector3.UnitX ? new Vector3(0, 0, t) : new Vector3(t, 0, 0);
            Vector3 Size(float l, float hh) => along * l + Vector3.UnitY * hh + across;
            for (int f = 0; f < floorCount; f++)
            {
                float y0 = f * floorH;
                // Openings on this floor as (start, end, bottom, top) along the wall, from -length/2.
                var openings = new List<(float a, float b, float lo, float hi, bool glass)>();
                int slots = Math.Max(1, (int)((length - 0.6f) / 2.6f));
                // An odd count puts the doorway in the middle of the wall.
                if (door && slots % 2 == 0) slots += length / (slots + 1) >= doorW + 0.4f ? 1 : -1;
                for (int i = 0; i < slots; i++)
                {
                    float c = -length * 0.5f + length * (i + 0.5f) / slots;
                    bool isDoor = door && f == 0 && i == slots / 2;
                    float w = isDoor ? doorW : winW;
                    if (w > length / slots - 0.4f) continue;
                    openings.Add(isDoor ? (c - w / 2, c + w / 2, 0f, doorH, false) : (c - w / 2, c + w / 2, sill, sill + winH, true));
                }
                float cursor = -length * 0.5f;
                foreach (var o in openings)
                {
                    if (o.a > cursor) Block("Wall", parent, center + along * ((cursor + o.a) * 0.5f) + Vector3.UnitY * (y0 + floorH * 0.5f), Size(o.a - cursor, floorH), m);
                    float w = o.b - o.a, mid = (o.a + o.b) * 0.5f;
                    if (o.lo > 0f) Block("Wall", parent, center + along * mid + Vector3.UnitY * (y0 + o.lo * 0.5f), Size(w, o.lo), m);
                    Block("Wall", parent, center + along * mid + Vector3.UnitY * (y0 + (o.hi + floorH) * 0.5f), Size(w, floorH - o.hi), m);
                    if (o.glass)
                        Block("Window", parent, center + along * mid + Vector3.UnitY * (y0 + (o.lo + o.hi) * 0.5f), along * w + Vector3.UnitY * (o.hi - o.lo) + across * 0.3f, g);
                    cursor = o.b;
                }
                if (cursor < length * 0.5f) Block("Wall", parent, center + along * ((cursor + length * 0.5f) * 0.5f) + Vector3.UnitY * (y0 + floorH * 0.5f), Size(length * 0.5f - cursor, floorH), m);
            }
        }
    }
}
