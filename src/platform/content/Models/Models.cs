using System.Numerics;

namespace Zolta.Content;

/// <summary>
/// Procedural models built from primitives. Meshes are made once and shared; each call builds a new object
/// hierarchy of <see cref="MeshRenderer"/>s in the running scene (for many copies, build one as a template and
/// spawn it). Models stand on their origin (y = 0 is the ground) and face forward (-Z).
///
/// Soldier parts, by name (every joint's origin is its pivot; hanging limbs point down -Y at rest):
/// "Hips" → "Spine" (torso) → "Vest", "Head" → "Helmet", "Rifle" (→ "Muzzle"),
/// "LeftUpperArm" → "LeftLowerArm" → "LeftHand" (and the same for "Right…"),
/// and under "Hips": "LeftUpperLeg" → "LeftLowerLeg" → "LeftFoot" (and "Right…").
/// Left is -X. A <see cref="HumanoidPoser"/> on the root poses them.
/// </summary>
public static partial class Models
{
    static readonly Dictionary<string, Mesh> _meshes = new();

    /// <summary>A shared mesh by key, built on first use.</summary>
    static Mesh Cached(string key, Func<Mesh> build)
    {
        if (!_meshes.TryGetValue(key, out var m)) _meshes[key] = m = build();
        return m;
    }

    static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);
    static Matrix4x4 Box(Vector3 size, Vector3 at) => Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(at);
    static Matrix4x4 Box(Vector3 size, Vector3 at, Quaternion rot) => Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(at);

    /// <summary>Places a mesh built along +Y, centred on its origin, so it runs from one point to another.</summary>
    static Matrix4x4 Along(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float len = d.Length();
        var rot = Quaternion.Identity;
        if (len > 1e-6f)
        {
            d /= len;
            var axis = Vector3.Cross(Vector3.UnitY, d);
            float s = axis.Length();
            if (s > 1e-6f) rot = Quaternion.CreateFromAxisAngle(axis / s, MathF.Atan2(s, d.Y));
            else if (d.Y < 0f) rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }
        return Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation((from + to) * 0.5f);
    }

    /// <summary>An object with a renderer, placed under a parent.</summary>
    public static SceneObject Part(string name, Transform parent, Vector3 localPosition, Mesh mesh, Material material, Quaternion? localRotation = null, Vector3? localScale = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.SetLocalPositionAndRotation(localPosition, localRotation ?? Quaternion.Identity);
        if (localScale is Vector3 s) o.Transform.LocalScale = s;
        if (mesh != null)
        {
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = material;
        }
        return o;
    }

    static SceneObject Joint(string name, Transform parent, Vector3 localPosition) => Part(name, parent, localPosition, null, null);

    static void Tint(SceneObject o, Color c)
    {
        var r = o.GetComponent<MeshRenderer>();
        if (r != null) r.Tint = c;
    }

    // ---- soldier ----

    // The soldier's rifle, barrel along -Z with the muzzle at (0, 0.02, -0.55): dark steel with wooden stock and
    // handguard, and a curved magazine, so against the dark vest or the sky the gun and where it points still show.
    static Mesh SoldierRifle()
    {
        var steel = new Color32(52, 52, 56);
        var wood = new Color32(168, 108, 62);
        return MeshFactory.Merge(
            new MeshInstance(MeshFactory.Box(new Vector3(0.05f, 0.075f, 0.34f)), At(0, 0.005f, -0.02f), steel),
            new MeshInstance(MeshFactory.Box(new Vector3(0.058f, 0.07f, 0.2f)), At(0, 0.005f, -0.28f), wood),
            new MeshInstance(MeshFactory.Cylinder(0.2f, 0.013f, 8), Box(Vector3.One, new Vector3(0, 0.02f, -0.45f), MathX.Euler(90, 0, 0)), steel),
            new MeshInstance(MeshFactory.Box(new Vector3(0.02f, 0.05f, 0.025f)), At(0, 0.045f, -0.49f), steel),
            new MeshInstance(MeshFactory.Box(new Vector3(0.036f, 0.14f, 0.06f)), Box(Vector3.One, new Vector3(0, -0.09f, -0.1f), MathX.Euler(18, 0, 0)), steel),
            new MeshInstance(MeshFactory.Box(new Vector3(0.034f, 0.1f, 0.06f)), Box(Vector3.One, new Vector3(0, -0.196f, -0.153f), MathX.Euler(38, 0, 0)), steel),
            new MeshInstance(MeshFactory.Box(new Vector3(0.04f, 0.11f, 0.045f)), Box(Vector3.One, new Vector3(0, -0.07f, 0.1f), MathX.Euler(-15, 0, 0)), wood),
            new MeshInstance(MeshFactory.Box(new Vector3(0.048f, 0.1f, 0.26f)), Box(Vector3.One, new Vector3(0, -0.035f, 0.28f), MathX.Euler(6, 0, 0)), wood));
    }

    // A soldier reads at range by his contrasts, not his size: a mid-tone uniform, a near-black vest, pack and
    // helmet, and a face and hands lighter than both, so some part of him stands out from any ground.
    public static readonly Color DefaultUniform = new(0.72f, 0.64f, 0.48f);
    public static readonly Color DefaultVest = new(0.55f, 0.55f, 0.5f);
    public static readonly Color DefaultHelmet = new(0.6f, 0.62f, 0.55f);
    public static readonly Color DefaultSkin = new(1f, 0.97f, 0.93f);
    public static readonly Color DefaultTrousers = new(0.5f, 0.42f, 0.3f);

    // Body measures (metres).
    internal const float HipHeight = 0.98f, UpperLeg = 0.45f, LowerLeg = 0.44f, UpperArm = 0.3f, LowerArm = 0.27f;
    internal static readonly Vector3 ShoulderLeft = new(-0.22f, 0.44f, 0f), HipLeft = new(-0.1f, -0.04f, 0f);

    static Mesh LimbMesh(string key, float length, float radius) =>
        Cached(key, () => MeshFactory.Merge(new MeshInstance(MeshFactory.Capsule(length + radius * 2f, radius, 10, 3), At(0, -length * 0.5f, 0))));

    /// <summary>
    /// A soldier about 1.8 m tall with a helmet, a vest and a rifle. Colours tint the camouflage uniform,
    /// the vest, the helmet, the skin and the trousers (the uniform's colour when not given, or the default
    /// trousers with the default uniform); a <see cref="HumanoidPoser"/> is added to the root.
    /// </summary>
    public static SceneObject Soldier(Color? uniform = null, Color? vest = null, Color? helmet = null, Color? skin = null, string name = "Soldier", Color? trousers = null)
    {
        Color cu = uniform ?? DefaultUniform, cv = vest ?? DefaultVest, ch = helmet ?? DefaultHelmet, cs = skin ?? DefaultSkin;
        Color ct = trousers ?? (uniform ?? DefaultTrousers);
        var camo = Materials.Get("Uniform");
        var vestMat = Materials.Get("Vest");
        var root = new SceneObject(name);

        var hips = Part("Hips", root.Transform, new Vector3(0, HipHeight, 0),
            Cached("soldier.hips", () => MeshFactory.Merge(new MeshInstance(MeshFactory.Box(new Vector3(0.34f, 0.2f, 0.21f)), At(0, -0.02f, 0)))), camo);
        Tint(hips, ct);
        var spine = Part("Spine", hips.Transform, new Vector3(0, 0.06f, 0),
            Cached("soldier.torso", () => MeshFactory.Merge(
                new MeshInstance(MeshFactory.Box(new Vector3(0.4f, 0.5f, 0.24f)), At(0, 0.25f, 0)),
                // Square shoulders, a little wider than the chest: the head-and-shoulders outline reads at range.
                new MeshInstance(MeshFactory.Box(new Vector3(0.52f, 0.12f, 0.23f)), At(0, 0.435f, 0)))), camo);
        Tint(spine, cu);
        Tint(Part("Vest", spine.Transform, Vector3.Zero,
            Cached("soldier.vest", () => MeshFactory.Merge(
                new MeshInstance(MeshFactory.Box(new Vector3(0.44f, 0.38f, 0.3f)), At(0, 0.25f, 0)),
                new MeshInstance(MeshFactory.Box(new Vector3(0.11f, 0.11f, 0.06f)), At(-0.12f, 0.14f, -0.17f)),
                new MeshInstance(MeshFactory.Box(new Vector3(0.11f, 0.11f, 0.06f)), At(0.0f, 0.14f, -0.17f)),
                new MeshInstance(MeshFactory.Box(new Vector3(0.11f, 0.11f, 0.06f)), At(0.12f, 0.14f, -0.17f)),
                new MeshInstance(MeshFactory.Box(new Vector3(0.3f, 0.34f, 0.13f)), At(0, 0.27f, 0.2f)),
                new MeshInstance(MeshFactory.Box(new Vector3(0.26f, 0.08f, 0.1f)), At(0, 0.07f, 0.2f), new Color32(170, 170, 170)))), vestMat), cv);

        var head = Part("Head", spine.Transform, new Vector3(0, 0.52f, 0),
            Cached("soldier.head", () => MeshFactory.Merge(
                new MeshInstance(MeshFactory.Cylinder(0.1f, 0.055f, 10), At(0, 0.02f, 0)),
                new MeshInstance(MeshFactory.Sphere(0.5f, 14, 10), Box(new Vector3(0.2f, 0.25f, 0.22f), new Vector3(0, 0.15f, 0))),
                new MeshInstance(MeshFactory.Box(new Vector3(0.04f, 0.05f, 0.05f)), At(0, 0.14f, -0.11f)))), Materials.Get("Skin"));
        Tint(head, cs);
        Tint(Part("Helmet", head.Transform, Vector3.Zero,
            Cached("soldier.helmet", () => MeshFactory.Merge(
                new MeshInstance(MeshFactory.Sphere(0.5f, 14, 8), Box(new Vector3(0.29f, 0.24f, 0.31f), new Vector3(0, 0.215f, 0.005f))),
                new MeshInstance(MeshFactory.Cylinder(0.02f, 0.5f, 14), Box(new Vector3(0.32f, 1f, 0.34f), new Vector3(0, 0.2f, 0.005f))))), Materials.Get("Helmet")), ch);

        for (int side = 0; side < 2; side++)
        {
            string s = side == 0 ? "Left" : "Right";
            float sx = side == 0 ? 1f : -1f;
            var upper = Part(s + "UpperArm", spine.Transform, new Vector3(ShoulderLeft.X * sx, ShoulderLeft.Y, 0), LimbMesh("soldier.upperarm", UpperArm, 0.07f), camo);
            Tint(upper, cu);
            var lower = Part(s + "LowerArm", upper.Transform, new Vector3(0, -UpperArm, 0), LimbMesh("soldier.lowerarm", LowerArm, 0.058f), camo);
            Tint(lower, cu);
            Tint(Part(s + "Hand", lower.Transform, new Vector3(0, -LowerArm, 0),
                Cached("soldier.hand", () => MeshFactory.Merge(new MeshInstance(MeshFactory.Box(new Vector3(0.08f, 0.11f, 0.1f)), At(0, -0.05f, 0)))), Materials.Get("Skin")), cs);

            var thigh = Part(s + "UpperLeg", hips.Transform, new Vector3(HipLeft.X * sx, HipLeft.Y, 0), LimbMesh("soldier.upperleg", UpperLeg, 0.09f), camo);
            Tint(thigh, ct);
            var shin = Part(s + "LowerLeg", thigh.Transform, new Vector3(0, -UpperLeg, 0), LimbMesh("soldier.lowerleg", LowerLeg, 0.075f), camo);
            Tint(shin, ct);
            Part(s + "Foot", shin.Transform, new Vector3(0, -LowerLeg, 0),
                Cached("soldier.boot", () => MeshFactory.Merge(
                    new MeshInstance(MeshFactory.Box(new Vector3(0.13f, 0.12f, 0.29f)), At(0, -0.02f, -0.06f)),
                    new MeshInstance(MeshFactory.Cylinder(0.16f, 0.08f, 10), At(0, 0.04f, 0)))), Materials.Get("Black"));
        }

        var rifle = Part("Rifle", spine.Transform, new Vector3(0.06f, 0.22f, -0.3f), Cached("soldier.rifle", SoldierRifle), Materials.Get("Rifle"));
        Joint("Muzzle", rifle.Transform, new Vector3(0, 0.02f, -0.55f));

        root.AddComponent<HumanoidPoser>();
        var shadow = root.AddComponent<BlobShadow>();
        shadow.Follow = hips.Transform;
        shadow.GroundMask = GameLayers.GroundMask;
        shadow.Radius = 0.65f;
        // Measured from the hips, so standing is nearly the full darkness.
        shadow.Strength = 0.8f;
        shadow.MaxHeight = 4f;
        return root;
    }
}
