/*
 * Builds the helicopter and the parachute as small trees of scene objects, in metres with the
 * origin at ground level or at the harness. Each piece is a mesh merged or triangulated inside a
 * builder that Cached gets with a fixed key, then hung on its parent by Part with a material. The
 * builders take nothing from the caller, so paint is applied to the finished part. Positions in
 * separate pieces are matched by hand, so moving one means moving those that meet it.
 */
using System.Numerics;

namespace Zolta.Content;

public static partial class Models
{
    /// <summary>
    /// A transport helicopter about 12 m long, nose towards -Z, skids on the ground. Its "MainRotor" child is
    /// turned so that spinning it about its own Z axis turns the blades flat above the cabin; its "TailRotor"
    /// child spins about its own X axis. "Cabin" holds the body parts; "Door" marks the open side door.
    /// </summary>
    public static SceneObject Helicopter(Color? paint = null)
    {
        var root = new SceneObject("Helicopter");
        var body = Materials.Get("Olive");
        // The pieces overlap so that no gap shows: the ellipsoid ends at z = 2.6, while the tail
        // boom, 6.2 long and centred at z = 5.2, starts at 2.1.
        var cabin = Part("Cabin", root.Transform, Vector3.Zero, Cached("heli.body", () => MeshFactory.Merge(
            new MeshInstance(MeshFactory.Sphere(0.5f, 20, 14), Box(new Vector3(2.3f, 2.1f, 5.2f), new Vector3(0, 1.75f, 0))),
            new MeshInstance(MeshFactory.Box(new Vector3(2.1f, 1.5f, 3f)), At(0, 1.7f, 0.4f)),
            new MeshInstance(MeshFactory.Frustum(6.2f, 0.55f, 0.2f, 12), Box(Vector3.One, new Vector3(0, 2.2f, 5.2f), MathX.Euler(90, 0, 0))),
            new MeshInstance(MeshFactory.Box(new Vector3(0.15f, 1.6f, 1.1f)), Box(Vector3.One, new Vector3(0, 2.9f, 8.1f), MathX.Euler(-20, 0, 0))),
            new MeshInstance(MeshFactory.Box(new Vector3(1.8f, 0.1f, 0.6f)), At(0, 2.3f, 7.6f)),
            new MeshInstance(MeshFactory.Box(new Vector3(1.2f, 0.5f, 2.2f)), At(0, 2.95f, 0.3f)),
            new MeshInstance(MeshFactory.Cylinder(0.5f, 0.18f, 10), At(0, 3.35f, 0)))), body);
        // Tinted while the cabin has no children yet; the glass, skids and rotors keep their own
        // materials.
        if (paint is Color pc) Tint(cabin, pc);
        // Reaches z = -2.95, past the body's nose at -2.6, so the glass stands out of the hull
        // instead of being buried in it.
        Part("Glass", cabin.Transform, Vector3.Zero, Cached("heli.glass", () => MeshFactory.Merge(
            new MeshInstance(MeshFactory.Sphere(0.5f, 16, 10), Box(new Vector3(2.0f, 1.5f, 2.4f), new Vector3(0, 2.0f, -1.75f))))), Materials.Get("Window"));
        Part("Skids", cabin.Transform, Vector3.Zero, Cached("heli.skids", () =>
        {
            var parts = new List<MeshInstance>();
            // s mirrors each side. The struts lean by 15 * s degrees, tops inward, which puts
            // their feet near x = 1.12 * s, inside the runner at 1.15 * s.
            for (int s = -1; s <= 1; s += 2)
            {
                parts.Add(new MeshInstance(MeshFactory.Cylinder(4.4f, 0.07f, 8), Box(Vector3.One, new Vector3(1.15f * s, 0.08f, 0.2f), MathX.Euler(90, 0, 0))));
                parts.Add(new MeshInstance(MeshFactory.Cylinder(0.9f, 0.05f, 6), Box(Vector3.One, new Vector3(1.0f * s, 0.5f, -1.1f), MathX.Euler(0, 0, 15 * s))));
                parts.Add(new MeshInstance(MeshFactory.Cylinder(0.9f, 0.05f, 6), Box(Vector3.One, new Vector3(1.0f * s, 0.5f, 1.3f), MathX.Euler(0, 0, 15 * s))));
            }
            return MeshFactory.Merge(parts);
        }), Materials.Get("DarkMetal"));
        Joint("Door", cabin.Transform, new Vector3(1.1f, 1.6f, 0.4f));

        var main = Part("MainRotor", root.Transform, new Vector3(0, 3.65f, 0), Cached("heli.mainrotor", () =>
        {
            // Blades in the local XY plane: the rotor's Z axis is up once turned into place.
            var parts = new List<MeshInstance> { new(MeshFactory.Cylinder(0.3f, 0.25f, 10), Box(Vector3.One, Vector3.Zero, MathX.Euler(90, 0, 0))) };
            // Each box runs through the hub, so four boxes 45 degrees apart give eight arms. Odd
            // ones sit one blade thickness (0.05) higher, so crossing blades don't share the same
            // space.
            for (int i = 0; i < 4; i++)
                parts.Add(new MeshInstance(MeshFactory.Box(new Vector3(7.2f, 0.32f, 0.05f)), Box(Vector3.One, Vector3.Zero, MathX.Euler(0, 0, 45 * i)) * Matrix4x4.CreateTranslation(0, 0, 0.05f * (i % 2))));
            return MeshFactory.Merge(parts);
        }), Materials.Get("Rotor"), MathX.Euler(-90, 0, 0));
        main.GetComponent<MeshRenderer>().Material = Materials.Get("Rotor");

        // The hub spans x = 0.1 to 0.3, just clear of the fin's side at 0.075.
        Part("TailRotor", root.Transform, new Vector3(0.2f, 2.9f, 8.25f), Cached("heli.tailrotor", () => MeshFactory.Merge(
            new MeshInstance(MeshFactory.Cylinder(0.2f, 0.1f, 8), Box(Vector3.One, Vector3.Zero, MathX.Euler(0, 0, 90))),
            new MeshInstance(MeshFactory.Box(new Vector3(0.04f, 1.5f, 0.16f)), At(0.08f, 0, 0)),
            new MeshInstance(MeshFactory.Box(new Vector3(0.04f, 0.16f, 1.5f)), At(0.08f, 0, 0)))), Materials.Get("Rotor"));
        return root;
    }

    /// <summary>
    /// An open parachute: a camouflage canopy about 7 m wide some 4.5 m above the origin (the harness, where
    /// the jumper hangs), with its lines.
    /// </summary>
    public static SceneObject Parachute()
    {
        var root = new SceneObject("Parachute");
        Part("Canopy", root.Transform, new Vector3(0, 4.2f, 0), Cached("chute.canopy", () =>
        {
            var b = new MeshBuilder();
            // Keep seg even: shades alternate by column, and columns 0 and seg lie on the same
            // seam, so both must be light.
            int seg = 24, rings = 6;
            float maxTheta = 75f * MathX.Deg2Rad;
            for (int i = 0; i <= rings; i++)
            {
                float th = maxTheta * i / rings;
                for (int j = 0; j <= seg; j++)
                {
                    float ph = 2f * MathF.PI * j / seg;
                    var n = new Vector3(MathF.Sin(th) * MathF.Cos(ph), MathF.Cos(th), -MathF.Sin(th) * MathF.Sin(ph));
                    // Alternate light and dark gores.
                    byte shade = (byte)(j % 2 == 0 ? 255 : 190);
                    // Flattens the spherical cap: the apex lands 0.9 above the part's origin and
                    // the rim, at 75 degrees, about 0.73 below it.
                    b.AddVertex(new Vector3(n.X * 3.6f, (n.Y - 1f) * 2.2f + 0.9f, n.Z * 3.6f), n, new Vector2((float)j / seg, (float)i / rings), new Color32(shade, shade, shade));
                }
            }
            for (int i = 0; i < rings; i++)
                for (int j = 0; j < seg; j++)
                {
                    // Rows hold seg + 1 vertices because the seam column is doubled for its
                    // texture coordinate. The winding is counter-clockwise seen from outside.
                    int a = i * (seg + 1) + j, bb = a + seg + 1, c = bb + 1, d = a + 1;
                    b.AddTriangle(a, bb, c);
                    b.AddTriangle(a, c, d);
                }
            return b.ToMesh("canopy");
        }), Materials.Get("Canopy"));
        Part("Lines", root.Transform, Vector3.Zero, Cached("chute.lines", () =>
        {
            var parts = new List<MeshInstance>();
            // Repeats the canopy's vertex formula at its last ring, plus the part's 4.2 offset,
            // giving a radius of about 3.48 and a height of 3.47. Change both together or the
            // lines come off the rim.
            float rimR = 3.6f * MathF.Sin(75f * MathX.Deg2Rad), rimY = 4.2f + (MathF.Cos(75f * MathX.Deg2Rad) - 1f) * 2.2f + 0.9f;
            for (int j = 0; j < 12; j++)
            {
                // Twelve lines against 24 segments: line j meets rim vertex 2j.
                float ph = 2f * MathF.PI * j / 12;
                var top = new Vector3(MathF.Cos(ph) * rimR, rimY, -MathF.Sin(ph) * rimR);
                var bottom = new Vector3(0, 0.3f, 0);
                var d = top - bottom;
                // Cylinders are built along Y about their centre, hence the turn from UnitY and
                // the midpoint below.
                var rot = Quaternion.Normalize(RotationFromTo(Vector3.UnitY, Vector3.Normalize(d)));
                parts.Add(new MeshInstance(MeshFactory.Cylinder(d.Length(), 0.012f, 4), Box(Vector3.One, (top + bottom) * 0.5f, rot)));
            }
            return MeshFactory.Merge(parts);
        }), Materials.Get("Rope"));
        return root;
    }

    /// <summary>
    /// Shortest turn between two directions; both must be unit length, since their dot product is
    /// used as the cosine.
    /// </summary>
    static Quaternion RotationFromTo(Vector3 from, Vector3 to)
    {
        var axis = Vector3.Cross(from, to);
        float d = Vector3.Dot(from, to);
        // Parallel vectors have no usable cross product, and normalising a zero one gives NaN. The
        // half turn about X suits a from vector perpendicular to X, such as UnitY.
        if (axis.LengthSquared() < 1e-10f) return d > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        // Rounding can push the dot product just past 1, where Acos returns NaN.
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(d, -1f, 1f)));
    }
}
