using System.Numerics;

namespace Zolta.Content;

public static partial class Models
{
    // Gun recipes by model name (a weapon's WeaponDef.Model).
    const string Knife = "Knife", Pistol = "Pistol", CompactSmg = "CompactSMG", Shotgun = "Shotgun", Mp5 = "MP5", Ak47 = "AK47", M4 = "M4",
        SniperRifle = "SniperRifle";

    // Parts of one gun, per material, in the gun's own space: grip at the origin, barrel along -Z, +Y up.
    // Dark: black polymer and blued parts; Steel: the grey metal of receivers and barrels; Metal: bright
    // wear (bolts, blades, muzzles); Wood: furniture.
    sealed class GunParts
    {
        public readonly List<MeshInstance> Dark = new(), Steel = new(), Metal = new(), Wood = new(), Skin = new(), Glass = new(), Sleeve = new();
        public Vector3 Muzzle;
        /// <summary>The height of the sight line above the grip (the aimed view puts it on the view axis).</summary>
        public float Sight;
        public void B(List<MeshInstance> into, Vector3 size, Vector3 at, float pitch = 0f, Color32? shade = null) =>
            into.Add(new MeshInstance(MeshFactory.Box(size), Box(Vector3.One, at, MathX.Euler(pitch, 0, 0)), shade));
        /// <summary>A block from its extents: width across X centred on x, heights y0..y1, depths z0..z1.</summary>
        public void Span(List<MeshInstance> into, float width, float y0, float y1, float z0, float z1, float x = 0f, Color32? shade = null) =>
            into.Add(new MeshInstance(MeshFactory.Box(new Vector3(width, MathF.Abs(y1 - y0), MathF.Abs(z1 - z0))),
                At(x, (y0 + y1) * 0.5f, (z0 + z1) * 0.5f), shade));
        /// <summary>A round rod along Z from z0 to z1 (radius r0 at z0, r1 at z1) at height y.</summary>
        public void Rod(List<MeshInstance> into, float z0, float z1, float r0, float y, float x = 0f, float? r1 = null, int segments = 10, Color32? shade = null) =>
            into.Add(new MeshInstance(MeshFactory.Frustum(MathF.Abs(z1 - z0), r0, r1 ?? r0, segments), Along(new Vector3(x, y, z0), new Vector3(x, y, z1)), shade));
        /// <summary>A round rod along X (knobs, turrets on the side) centred at (x, y, z).</summary>
        public void Cross(List<MeshInstance> into, float length, float r, Vector3 at, int segments = 8, Color32? shade = null) =>
            into.Add(new MeshInstance(MeshFactory.Cylinder(length, r, segments), Along(at - new Vector3(length * 0.5f, 0, 0), at + new Vector3(length * 0.5f, 0, 0)), shade));
        /// <summary>A side outline (z, y points) given a thickness across X centred on x: stocks, magazines, blades.</summary>
        public void Side(List<MeshInstance> into, float width, float x, Color32? shade, params Vector2[] zy)
        {
            // Extrude builds the outline in (x, z) and raises it along +Y: turn that into (z, y) raised along +X.
            var m = new Matrix4x4(0, 0, 1, 0, 1, 0, 0, 0, 0, 1, 0, 0, x - width * 0.5f, 0, 0, 1);
            into.Add(new MeshInstance(MeshFactory.Extrude(zy, width), m, shade));
        }
        public void Side(List<MeshInstance> into, float width, params Vector2[] zy) => Side(into, width, 0f, null, zy);
        /// <summary>
        /// A magazine curving forward as it hangs: its top from zBack to zFront at yTop, its bottom length below
        /// and curve further forward, in a few straight segments.
        /// </summary>
        public void Magazine(List<MeshInstance> into, float width, float zBack, float zFront, float yTop, float length, float curve, Color32? shade = null)
        {
            const int steps = 5;
            var pts = new Vector2[(steps + 1) * 2];
            for (int i = 0; i <= steps; i++)
            {
                float t = i / (float)steps, dz = -curve * t * t, y = yTop - length * t;
                // Slightly deeper at the bottom, as a stacked magazine is.
                pts[i] = new Vector2(zFront + dz - 0.006f * t, y);
                pts[(steps + 1) * 2 - 1 - i] = new Vector2(zBack + dz + 0.004f * t, y);
            }
            Side(into, width, 0f, shade, pts);
            // A base plate, a little wider.
            float zb = zBack - curve + 0.004f, zf = zFront - curve - 0.006f;
            into.Add(new MeshInstance(MeshFactory.Box(new Vector3(width + 0.004f, 0.008f, MathF.Abs(zb - zf) + 0.004f)),
                Box(Vector3.One, new Vector3(0, yTop - length, (zb + zf) * 0.5f), MathX.Euler(-MathF.Atan2(2f * curve, length) * MathX.Rad2Deg * 0.5f, 0, 0)), shade));
        }
        /// <summary>
        /// A rear sight blade at depth z: its top on the sight line with a notch below it, so the front post's tip
        /// shows in the notch level with the blade's top.
        /// </summary>
        public void RearNotch(List<MeshInstance> into, float z, float baseY, float width = 0.024f, float gap = 0.006f)
        {
            float ear = (width - gap) * 0.5f, floor = Sight - 0.005f;
            Span(into, width, baseY, floor, z, z + 0.006f);
            Span(into, ear, floor, Sight, z, z + 0.006f, -(gap + ear) * 0.5f);
            Span(into, ear, floor, Sight, z, z + 0.006f, (gap + ear) * 0.5f);
        }
        /// <summary>A front sight: a post whose tip is on the sight line, between two guard ears, at depth z.</summary>
        public void FrontPost(List<MeshInstance> into, float z, float baseY, bool ears = true)
        {
            Span(into, 0.0035f, baseY, Sight, z, z - 0.006f);
            if (!ears) return;
            Span(into, 0.004f, baseY, Sight + 0.006f, z, z - 0.008f, -0.011f);
            Span(into, 0.004f, baseY, Sight + 0.006f, z, z - 0.008f, 0.011f);
        }
        /// <summary>Thin bands across a part (grooves of a pump, ribs of a grip).</summary>
        public void Bands(List<MeshInstance> into, int count, float width, float y0, float y1, float z0, float z1, Color32 shade)
        {
            for (int i = 0; i < count; i++)
            {
                float z = z0 + (z1 - z0) * (i + 0.5f) / count;
                Span(into, width, y0, y1, z - 0.002f, z + 0.002f, 0f, shade);
            }
        }
        /// <summary>A rounded limb piece from one point to another.</summary>
        public void Limb(List<MeshInstance> into, Vector3 from, Vector3 to, float radius, Color32? shade = null) =>
            into.Add(new MeshInstance(MeshFactory.Capsule(Vector3.Distance(from, to) + radius * 2f, radius, 10, 3), Along(from, to), shade));
        public void Piece(List<MeshInstance> into, Vector3 size, Vector3 at, Quaternion rot, Color32? shade = null) =>
            into.Add(new MeshInstance(MeshFactory.Box(size), Box(Vector3.One, at, rot), shade));
    }

    static readonly Dictionary<string, GunMeshes> _guns = new();

    sealed record GunMeshes(Mesh Dark, Mesh Steel, Mesh Metal, Mesh Wood, Mesh Skin, Mesh Glass, Mesh Sleeves, Vector3 Muzzle, float Sight);

    /// <summary>The gun the player holds for that place of the weapon list; a number outside it gives the pistol.</summary>
    public static SceneObject FirstPersonGun(int weaponNumber) => FirstPersonGun(WeaponTable.ByNumber(weaponNumber) ?? WeaponTable.Pistol);

    /// <summary>
    /// The gun the player holds (the sniper rifle with a scope). Origin at the grip, barrel along -Z, with hands and
    /// sleeves; a "Muzzle" child marks the barrel's end, a "Sight" child the point of the sight line above the
    /// grip that the aimed view puts on the view axis, and a <see cref="ViewModelMotion"/> sways, bobs, kicks and
    /// reloads it.
    /// </summary>
    public static SceneObject FirstPersonGun(WeaponDef weapon)
    {
        if (!_guns.TryGetValue(weapon.Model, out var g))
        {
            var p = BuildGun(weapon.Model, -weapon.AimPosition.Y);
            Mesh M(List<MeshInstance> l, string n) => l.Count == 0 ? null : MeshFactory.Merge(l, $"gun{weapon.Number}.{n}");
            g = new GunMeshes(M(p.Dark, "dark"), M(p.Steel, "steel"), M(p.Metal, "metal"), M(p.Wood, "wood"), M(p.Skin, "hands"),
                M(p.Glass, "glass"), M(p.Sleeve, "sleeves"), p.Muzzle, p.Sight);
            _guns[weapon.Model] = g;
        }
        var root = new SceneObject(weapon.Model);
        if (g.Dark != null) Part("Body", root.Transform, Vector3.Zero, g.Dark, Materials.Get("Gunmetal"));
        if (g.Steel != null) Part("Steel", root.Transform, Vector3.Zero, g.Steel, Materials.Get("DarkMetal"));
        if (g.Metal != null) Part("Metal", root.Transform, Vector3.Zero, g.Metal, Materials.Get("Metal"));
        if (g.Wood != null) Part("Wood", root.Transform, Vector3.Zero, g.Wood, Materials.Get("Wood"));
        if (g.Glass != null) Part("Lens", root.Transform, Vector3.Zero, g.Glass, Materials.Get("Window"));
        // Tactical gloves: they read on sand and sky alike, where bare skin blends into the desert.
        Part("Hands", root.Transform, Vector3.Zero, g.Skin, Materials.Get("Glove"));
        Part("Sleeves", root.Transform, Vector3.Zero, g.Sleeves, Materials.Get("Camouflage"));
        Joint("Muzzle", root.Transform, g.Muzzle);
        Joint("Sight", root.Transform, new Vector3(0, g.Sight, 0));
        root.AddComponent<ViewModelMotion>();
        return root;
    }

    // Stocks reach back to just ahead of the eye of the aimed view, so their butts fall below the sight picture
    // instead of standing in it.
    static Color32 Shade(byte v) => new(v, v, v);
    static Vector2 P(float z, float y) => new(z, y);

    static GunParts BuildGun(string id, float sight)
    {
        var p = new GunParts { Sight = sight };
        // The left hand supports the fore-end at this depth (set per gun); NaN: no fore-end.
        float fore = -0.25f;
        switch (id)
        {
            case Knife: BuildKnife(p); fore = float.NaN; break;
            case Pistol: BuildPistol(p); fore = float.NaN; break;
            case CompactSmg: BuildCompactSmg(p); fore = -0.14f; break;
            case Shotgun: BuildShotgun(p); fore = -0.32f; break;
            case Mp5: BuildMp5(p); fore = -0.34f; break;
            case Ak47: BuildAk47(p); fore = -0.36f; break;
            case M4: BuildM4(p); fore = -0.36f; break;
            case SniperRifle: BuildSniperRifle(p); fore = -0.38f; break;
        }
        GripHand(p, id == Knife);
        if (id == Pistol) PistolSupportHand(p);
        else if (!float.IsNaN(fore)) ForeEndHand(p, fore, ForeEndBottom(id));
        return p;
    }

    // A pistol grip under the hand at the origin, leaning as the hand does, with ribs down its front.
    static void Grip(GunParts p, List<MeshInstance> into, float width, float length, float depth, float tilt, Color32? shade = null)
    {
        p.B(into, new Vector3(width, length, depth), new Vector3(0, -0.02f, 0.004f), tilt, shade);
        var rot = MathX.Euler(tilt, 0, 0);
        for (int i = 0; i < 3; i++)
        {
            var at = new Vector3(0, -0.02f, 0.004f) + Vector3.Transform(new Vector3(0, 0.02f - i * 0.022f, -depth * 0.5f), rot);
            p.Piece(into, new Vector3(width * 0.9f, 0.008f, 0.006f), at, rot, Shade(150));
        }
    }

    // Combat knife: ribbed rubber handle, steel guard, a drop-point blade with a lighter ground edge.
    static void BuildKnife(GunParts p)
    {
        p.Rod(p.Dark, 0.085f, -0.036f, 0.0135f, 0f, segments: 8);
        for (int i = 0; i < 4; i++) p.Rod(p.Dark, 0.06f - i * 0.025f, 0.052f - i * 0.025f, 0.0152f, 0f, segments: 8, shade: Shade(170));
        p.Rod(p.Metal, 0.098f, 0.085f, 0.016f, 0f, r1: 0.014f, segments: 8);
        p.Span(p.Steel, 0.014f, -0.03f, 0.026f, -0.036f, -0.046f);
        p.Side(p.Metal, 0.0045f, 0f, Shade(175), P(-0.046f, 0.013f), P(-0.046f, -0.015f), P(-0.17f, -0.016f), P(-0.215f, -0.008f),
            P(-0.25f, 0.006f), P(-0.2f, 0.011f), P(-0.15f, 0.013f));
        // The edge, ground bright along the lower third.
        p.Side(p.Metal, 0.0055f, 0f, null, P(-0.05f, -0.006f), P(-0.05f, -0.0155f), P(-0.17f, -0.0165f), P(-0.215f, -0.0085f),
            P(-0.245f, 0.004f), P(-0.21f, -0.003f), P(-0.17f, -0.007f));
        // Fuller groove.
        p.Span(p.Steel, 0.0052f, 0.001f, 0.006f, -0.06f, -0.15f);
        p.Muzzle = new Vector3(0, 0, -0.25f);
    }

    // Service pistol: a long slide with serrations and an ejection port over a lighter frame with a trigger guard.
    static void BuildPistol(GunParts p)
    {
        float top = p.Sight - 0.006f;
        p.Span(p.Dark, 0.03f, 0.035f, top, 0.035f, -0.165f);
        p.Bands(p.Steel, 5, 0.031f, 0.04f, top - 0.004f, 0.03f, 0.0f, Shade(200));
        p.Span(p.Metal, 0.012f, 0.047f, top + 0.0005f, -0.02f, -0.06f, 0.01f, Shade(210));
        p.Rod(p.Metal, -0.16f, -0.168f, 0.0075f, 0.05f, segments: 8);
        p.Span(p.Steel, 0.028f, 0.013f, 0.036f, 0.03f, -0.16f);
        p.Span(p.Dark, 0.02f, 0.003f, 0.014f, -0.1f, -0.16f);
        p.Span(p.Steel, 0.01f, -0.024f, -0.016f, -0.006f, -0.068f);
        p.Span(p.Steel, 0.01f, -0.024f, 0.013f, -0.062f, -0.07f);
        p.Span(p.Metal, 0.006f, -0.008f, 0.014f, -0.026f, -0.032f);
        p.Span(p.Dark, 0.012f, 0.05f, top + 0.002f, 0.036f, 0.044f);
        Grip(p, p.Dark, 0.03f, 0.105f, 0.046f, 12f);
        p.B(p.Steel, new Vector3(0.032f, 0.012f, 0.05f), new Vector3(0, -0.073f, -0.006f), 12f);
        p.RearNotch(p.Dark, 0.018f, top, 0.026f, 0.007f);
        p.FrontPost(p.Dark, -0.152f, top, ears: false);
        p.Muzzle = new Vector3(0, 0.05f, -0.17f);
    }

    // Compact SMG: a square box receiver, the magazine up through the pistol grip, a short barrel with a nut,
    // guarded sights and a folded metal stock along the side.
    static void BuildCompactSmg(GunParts p)
    {
        p.Span(p.Steel, 0.046f, 0.015f, 0.082f, 0.075f, -0.2f);
        p.Span(p.Dark, 0.044f, 0.082f, 0.088f, 0.068f, -0.17f);
        p.Bands(p.Dark, 6, 0.047f, 0.022f, 0.075f, -0.06f, -0.19f, Shade(140));
        p.Span(p.Metal, 0.012f, 0.088f, 0.098f, -0.05f, -0.075f);
        p.Rod(p.Dark, -0.2f, -0.218f, 0.018f, 0.05f, segments: 12);
        p.Rod(p.Steel, -0.218f, -0.285f, 0.009f, 0.05f, segments: 8);
        p.Span(p.Dark, 0.036f, -0.11f, 0.015f, 0.024f, -0.024f);
        p.Bands(p.Dark, 1, 0.037f, -0.1f, 0.0f, 0.02f, 0.024f, Shade(150));
        p.Span(p.Steel, 0.026f, -0.2f, -0.11f, 0.016f, -0.016f);
        p.Span(p.Dark, 0.03f, -0.21f, -0.2f, 0.02f, -0.02f);
        p.Span(p.Dark, 0.012f, -0.038f, -0.028f, -0.022f, -0.095f);
        p.Span(p.Dark, 0.012f, -0.038f, 0.015f, -0.086f, -0.096f);
        p.Span(p.Metal, 0.006f, -0.016f, 0.012f, -0.04f, -0.046f);
        // Stock hinge at the back and the folded stock's arm along the right side.
        p.Span(p.Dark, 0.05f, 0.03f, 0.07f, 0.075f, 0.095f);
        p.Span(p.Steel, 0.006f, 0.03f, 0.042f, 0.09f, -0.16f, 0.027f);
        p.Span(p.Steel, 0.006f, 0.03f, 0.075f, -0.16f, -0.17f, 0.027f);
        p.RearNotch(p.Dark, 0.04f, 0.088f, 0.03f, 0.008f);
        p.Span(p.Dark, 0.03f, 0.082f, 0.09f, -0.165f, -0.19f);
        p.FrontPost(p.Dark, -0.175f, 0.088f);
        p.Muzzle = new Vector3(0, 0.05f, -0.29f);
    }

    // Pump shotgun: receiver, long barrel with a rib and a bead, the tube magazine under it, a grooved wooden
    // pump and a wooden stock with a pistol grip.
    static void BuildShotgun(GunParts p)
    {
        p.Span(p.Steel, 0.046f, 0.005f, 0.082f, 0.045f, -0.16f);
        p.Span(p.Dark, 0.006f, 0.04f, 0.07f, -0.03f, -0.11f, 0.021f);
        p.Span(p.Metal, 0.02f, 0.0f, 0.006f, -0.02f, -0.12f);
        p.Rod(p.Steel, -0.16f, -0.78f, 0.0125f, 0.066f, segments: 12);
        p.Span(p.Dark, 0.01f, 0.076f, p.Sight - 0.01f, 0.03f, -0.775f);
        p.Rod(p.Steel, -0.16f, -0.66f, 0.0115f, 0.03f, segments: 10);
        p.Rod(p.Metal, -0.66f, -0.675f, 0.0125f, 0.03f, segments: 10);
        p.Span(p.Steel, 0.02f, 0.02f, 0.06f, -0.66f, -0.68f);
        p.Metal.Add(new MeshInstance(MeshFactory.Sphere(0.5f, 8, 6), Box(new Vector3(0.011f), new Vector3(0, p.Sight - 0.0055f, -0.77f))));
        p.Span(p.Wood, 0.052f, -0.005f, 0.05f, -0.24f, -0.42f);
        p.Bands(p.Wood, 7, 0.054f, -0.004f, 0.049f, -0.25f, -0.41f, Shade(120));
        p.Span(p.Metal, 0.004f, 0.02f, 0.03f, -0.15f, -0.24f, -0.015f);
        p.Span(p.Metal, 0.004f, 0.02f, 0.03f, -0.15f, -0.24f, 0.015f);
        p.Span(p.Steel, 0.012f, -0.03f, -0.022f, 0.03f, -0.052f);
        p.Span(p.Steel, 0.012f, -0.03f, 0.005f, -0.045f, -0.055f);
        p.Span(p.Metal, 0.006f, -0.014f, 0.005f, -0.018f, -0.024f);
        p.Side(p.Wood, 0.038f, P(0.045f, 0.078f), P(0.14f, 0.07f), P(0.44f, 0.048f), P(0.452f, 0.044f), P(0.452f, -0.08f),
            P(0.435f, -0.088f), P(0.1f, -0.028f), P(0.055f, -0.09f), P(0.012f, -0.09f), P(-0.01f, 0.005f), P(0.045f, 0.005f));
        p.Span(p.Wood, 0.04f, -0.086f, 0.05f, 0.452f, 0.466f, 0f, Shade(90));
        p.Muzzle = new Vector3(0, 0.066f, -0.785f);
    }

    // MP5: a slim rounded receiver with the cocking tube on top, a fat rounded handguard, a slim curved
    // magazine, drum and hooded sights, and a sliding stock of two rods and a butt plate.
    static void BuildMp5(GunParts p)
    {
        p.Span(p.Steel, 0.042f, 0.02f, 0.066f, 0.065f, -0.24f);
        p.Rod(p.Steel, 0.065f, -0.24f, 0.021f, 0.064f, segments: 12);
        p.Rod(p.Steel, -0.2f, -0.44f, 0.0115f, 0.078f, segments: 10);
        p.Span(p.Dark, 0.034f, 0.072f, 0.082f, -0.3f, -0.312f, -0.02f);
        p.Span(p.Dark, 0.054f, 0.01f, 0.05f, -0.24f, -0.42f);
        p.Rod(p.Dark, -0.24f, -0.42f, 0.027f, 0.048f, r1: 0.024f, segments: 12);
        p.Bands(p.Dark, 5, 0.056f, 0.015f, 0.045f, -0.25f, -0.41f, Shade(150));
        p.Rod(p.Steel, -0.42f, -0.47f, 0.009f, 0.05f, segments: 8);
        p.Rod(p.Dark, -0.45f, -0.475f, 0.012f, 0.05f, segments: 8);
        p.Span(p.Steel, 0.03f, 0.075f, 0.088f, -0.405f, -0.425f);
        p.Span(p.Steel, 0.03f, p.Sight + 0.011f, p.Sight + 0.015f, -0.407f, -0.419f);
        p.FrontPost(p.Steel, -0.41f, 0.088f);
        p.Span(p.Steel, 0.034f, 0.08f, 0.092f, 0.045f, 0.015f);
        // Drum rear sight: a ring round the sight line.
        p.Span(p.Dark, 0.024f, 0.09f, p.Sight - 0.004f, 0.036f, 0.028f);
        p.Span(p.Dark, 0.024f, p.Sight + 0.004f, p.Sight + 0.009f, 0.036f, 0.028f);
        p.Span(p.Dark, 0.008f, p.Sight - 0.004f, p.Sight + 0.004f, 0.036f, 0.028f, -0.008f);
        p.Span(p.Dark, 0.008f, p.Sight - 0.004f, p.Sight + 0.004f, 0.036f, 0.028f, 0.008f);
        p.Span(p.Steel, 0.03f, -0.004f, 0.02f, -0.11f, -0.16f);
        p.Magazine(p.Steel, 0.022f, -0.118f, -0.152f, -0.004f, 0.17f, 0.05f, Shade(200));
        p.Span(p.Dark, 0.034f, -0.002f, 0.02f, 0.06f, -0.1f);
        p.Span(p.Dark, 0.012f, -0.04f, -0.03f, 0.0f, -0.08f);
        p.Span(p.Dark, 0.012f, -0.04f, 0.0f, -0.072f, -0.082f);
        p.Span(p.Metal, 0.006f, -0.022f, 0.0f, -0.03f, -0.036f);
        Grip(p, p.Dark, 0.032f, 0.1f, 0.042f, 10f);
        // The stock's rods reach back past the aimed eye, so its butt plate never stands across the bottom of the
        // aimed view.
        p.Rod(p.Steel, 0.065f, 0.47f, 0.005f, 0.05f, -0.016f, segments: 6);
        p.Rod(p.Steel, 0.065f, 0.47f, 0.005f, 0.05f, 0.016f, segments: 6);
        p.Span(p.Dark, 0.048f, -0.05f, 0.056f, 0.47f, 0.485f);
        p.Muzzle = new Vector3(0, 0.05f, -0.48f);
    }

    // AK47: a stamped receiver with a rounded dust cover, wooden handguards above and below the barrel,
    // the gas tube, the front sight block with its ears, a slanted muzzle, the long curved magazine,
    // a wooden grip and a dropping wooden stock.
    static void BuildAk47(GunParts p)
    {
        p.Span(p.Steel, 0.046f, 0.018f, 0.07f, 0.055f, -0.27f);
        p.Rod(p.Steel, 0.05f, -0.22f, 0.0205f, 0.066f, segments: 12, shade: Shade(215));
        p.Span(p.Steel, 0.004f, 0.045f, 0.06f, 0.0f, -0.18f, 0.024f, Shade(170));
        p.Span(p.Metal, 0.012f, 0.05f, 0.062f, -0.13f, -0.15f, 0.03f);
        p.Span(p.Steel, 0.034f, 0.058f, 0.088f, -0.22f, -0.27f);
        p.RearNotch(p.Dark, -0.232f, 0.088f, 0.026f, 0.006f);
        p.Span(p.Wood, 0.052f, 0.0175f, 0.064f, -0.27f, -0.46f);
        p.Bands(p.Wood, 2, 0.054f, 0.03f, 0.058f, -0.3f, -0.43f, Shade(150));
        p.Rod(p.Wood, -0.27f, -0.44f, 0.02f, 0.074f, segments: 10, shade: Shade(225));
        p.Rod(p.Steel, -0.44f, -0.52f, 0.011f, 0.078f, segments: 8);
        p.Span(p.Steel, 0.03f, 0.045f, 0.09f, -0.5f, -0.53f);
        p.Rod(p.Steel, -0.27f, -0.64f, 0.01f, 0.055f, segments: 10);
        p.Rod(p.Metal, -0.46f, -0.6f, 0.0035f, 0.036f, segments: 6);
        p.Span(p.Steel, 0.028f, 0.04f, 0.074f, -0.58f, -0.61f);
        p.FrontPost(p.Dark, -0.59f, 0.074f);
        p.Rod(p.Dark, -0.64f, -0.68f, 0.013f, 0.055f, r1: 0.011f, segments: 10);
        p.Magazine(p.Steel, 0.026f, -0.1f, -0.175f, 0.02f, 0.2f, 0.09f, Shade(190));
        p.Span(p.Steel, 0.01f, -0.018f, -0.01f, 0.008f, -0.082f);
        p.Span(p.Steel, 0.01f, -0.018f, 0.018f, -0.076f, -0.086f);
        p.Span(p.Metal, 0.005f, -0.008f, 0.018f, -0.03f, -0.036f);
        Grip(p, p.Wood, 0.032f, 0.1f, 0.042f, 10f, Shade(180));
        p.Side(p.Wood, 0.036f, P(0.055f, 0.07f), P(0.14f, 0.056f), P(0.385f, 0.026f), P(0.392f, 0.024f), P(0.392f, -0.085f),
            P(0.372f, -0.09f), P(0.11f, -0.002f), P(0.055f, 0.018f));
        p.Span(p.Steel, 0.038f, -0.087f, 0.026f, 0.392f, 0.4f);
        p.Muzzle = new Vector3(0, 0.055f, -0.69f);
    }

    // M4: black flat-top upper and lower, a rail along the top, a ribbed handguard, the triangle front sight,
    // a flip-up rear aperture, a straight magazine, a flash hider and a sliding stock on a buffer tube.
    static void BuildM4(GunParts p)
    {
        p.Span(p.Dark, 0.042f, 0.045f, 0.088f, 0.05f, -0.2f);
        p.Span(p.Dark, 0.04f, 0.015f, 0.045f, 0.05f, -0.19f, 0f, Shade(200));
        p.Span(p.Dark, 0.032f, -0.02f, 0.015f, -0.09f, -0.16f, 0f, Shade(200));
        p.Span(p.Dark, 0.024f, 0.088f, 0.098f, 0.05f, -0.45f);
        p.Bands(p.Steel, 16, 0.026f, 0.09f, 0.099f, 0.045f, -0.445f, Shade(160));
        p.Span(p.Steel, 0.004f, 0.056f, 0.076f, -0.03f, -0.1f, 0.022f);
        p.Rod(p.Steel, 0.0f, 0.035f, 0.008f, 0.07f, 0.02f, segments: 8);
        p.Span(p.Dark, 0.032f, 0.084f, 0.094f, 0.05f, 0.068f);
        p.Span(p.Dark, 0.054f, 0.02f, 0.088f, -0.2f, -0.45f);
        p.Bands(p.Steel, 10, 0.056f, 0.03f, 0.078f, -0.21f, -0.44f, Shade(150));
        p.Rod(p.Steel, -0.45f, -0.62f, 0.009f, 0.06f, segments: 8);
        p.Rod(p.Dark, -0.62f, -0.67f, 0.011f, 0.06f, segments: 8);
        p.Span(p.Dark, 0.024f, 0.045f, 0.072f, -0.49f, -0.51f);
        p.Side(p.Dark, 0.018f, P(-0.486f, 0.072f), P(-0.514f, 0.072f), P(-0.504f, p.Sight - 0.014f), P(-0.496f, p.Sight - 0.014f));
        p.FrontPost(p.Dark, -0.497f, p.Sight - 0.016f);
        // Flip-up rear aperture: a ring round the sight line on a small base.
        p.Span(p.Dark, 0.028f, 0.098f, 0.11f, 0.045f, 0.012f);
        p.Span(p.Dark, 0.022f, 0.11f, p.Sight - 0.005f, 0.034f, 0.028f);
        p.Span(p.Dark, 0.022f, p.Sight + 0.005f, p.Sight + 0.01f, 0.034f, 0.028f);
        p.Span(p.Dark, 0.006f, p.Sight - 0.005f, p.Sight + 0.005f, 0.034f, 0.028f, -0.008f);
        p.Span(p.Dark, 0.006f, p.Sight - 0.005f, p.Sight + 0.005f, 0.034f, 0.028f, 0.008f);
        p.Magazine(p.Steel, 0.024f, -0.098f, -0.152f, -0.02f, 0.15f, 0.03f, Shade(175));
        p.Span(p.Dark, 0.01f, -0.022f, -0.014f, 0.01f, -0.08f);
        p.Span(p.Metal, 0.005f, -0.01f, 0.015f, -0.028f, -0.034f);
        Grip(p, p.Dark, 0.032f, 0.1f, 0.042f, 10f);
        // The stock slid in, as carried: the tube shows only a hand's width behind the receiver, so at the hip the
        // stock's sloped underside is in view instead of a long bare tube running out of the bottom of the screen.
        // The tube runs on through the stock with its top showing, so the aimed view sees the same grey strip below
        // the sights that it did.
        p.Rod(p.Steel, 0.05f, 0.282f, 0.014f, 0.062f, segments: 10);
        p.Side(p.Dark, 0.038f, P(0.14f, 0.068f), P(0.27f, 0.068f), P(0.28f, 0.062f), P(0.28f, -0.055f), P(0.26f, -0.058f),
            P(0.19f, 0.026f), P(0.14f, 0.036f));
        p.Muzzle = new Vector3(0, 0.06f, -0.675f);
    }

    // Bolt-action sniper rifle: round receiver with the bolt handle, a long tapering barrel with a muzzle
    // brake, a wooden stock with a raised cheek piece, a big scope in two rings with turrets, a folded bipod.
    static void BuildSniperRifle(GunParts p)
    {
        float s = p.Sight;
        p.Rod(p.Steel, 0.085f, -0.16f, 0.018f, 0.06f, segments: 12);
        p.Rod(p.Metal, 0.085f, 0.105f, 0.013f, 0.06f, segments: 10);
        p.Cross(p.Metal, 0.04f, 0.0045f, new Vector3(0.035f, 0.058f, 0.055f));
        p.Metal.Add(new MeshInstance(MeshFactory.Sphere(0.5f, 8, 6), Box(new Vector3(0.018f), new Vector3(0.058f, 0.056f, 0.055f))));
        p.Rod(p.Steel, -0.16f, -0.9f, 0.015f, 0.062f, r1: 0.01f, segments: 12);
        p.Rod(p.Dark, -0.9f, -0.955f, 0.015f, 0.062f, segments: 10);
        p.Bands(p.Steel, 3, 0.032f, 0.055f, 0.069f, -0.91f, -0.945f, Shade(110));
        p.Side(p.Wood, 0.05f, P(-0.58f, 0.058f), P(0.06f, 0.058f), P(0.1f, 0.072f), P(0.15f, 0.092f), P(0.35f, 0.088f),
            P(0.375f, 0.082f), P(0.375f, -0.085f), P(0.355f, -0.09f), P(0.12f, -0.03f), P(0.065f, -0.09f), P(0.02f, -0.09f),
            P(-0.01f, 0.0f), P(-0.5f, 0.0f), P(-0.56f, 0.01f), P(-0.58f, 0.028f));
        p.Span(p.Dark, 0.052f, -0.083f, 0.08f, 0.375f, 0.392f);
        p.Span(p.Steel, 0.012f, -0.028f, -0.02f, 0.008f, -0.08f);
        p.Span(p.Steel, 0.012f, -0.028f, 0.0f, -0.074f, -0.082f);
        p.Span(p.Metal, 0.005f, -0.014f, 0.0f, -0.03f, -0.036f);
        p.Span(p.Steel, 0.032f, -0.006f, 0.001f, -0.06f, -0.13f);
        // Scope: rings on bases, main tube, eyepiece and objective bells, elevation and windage turrets.
        p.Span(p.Dark, 0.022f, 0.075f, s - 0.012f, 0.0f, -0.018f);
        p.Span(p.Dark, 0.022f, 0.075f, s - 0.012f, -0.17f, -0.188f);
        p.Rod(p.Dark, 0.06f, -0.22f, 0.018f, s, segments: 14);
        p.Rod(p.Dark, 0.06f, 0.085f, 0.018f, s, r1: 0.024f, segments: 14);
        p.Rod(p.Dark, 0.085f, 0.125f, 0.024f, s, segments: 14, shade: Shade(170));
        p.Rod(p.Dark, -0.22f, -0.26f, 0.018f, s, r1: 0.029f, segments: 14);
        p.Rod(p.Dark, -0.26f, -0.33f, 0.029f, s, segments: 14, shade: Shade(170));
        p.Dark.Add(new MeshInstance(MeshFactory.Cylinder(0.026f, 0.012f, 10), At(0, s + 0.026f, -0.085f), Shade(140)));
        p.Cross(p.Dark, 0.026f, 0.011f, new Vector3(0.026f, s, -0.085f), 10, Shade(140));
        p.Rod(p.Glass, 0.125f, 0.128f, 0.022f, s, segments: 14);
        p.Rod(p.Glass, -0.33f, -0.333f, 0.027f, s, segments: 14);
        // Bipod folded under the fore-end.
        p.Span(p.Steel, 0.032f, -0.014f, 0.0f, -0.5f, -0.525f);
        p.Rod(p.Steel, -0.5f, -0.3f, 0.0045f, -0.01f, -0.011f, segments: 6);
        p.Rod(p.Steel, -0.5f, -0.3f, 0.0045f, -0.01f, 0.011f, segments: 6);
        p.Muzzle = new Vector3(0, 0.062f, -0.96f);
    }

    // Hands and forearms are sized for a view about half a metre in front of the eye: a forearm much thicker
    // than a few centimetres fills the lower screen. They leave the frame at its bottom edge, never near its centre.
    const float Forearm = 0.028f, SleeveRadius = 0.034f;
    static readonly Color32 Knuckles = new(225, 215, 210);

    // Right hand closed round the grip, the forearm running down and back out of the bottom right of the view.
    static void GripHand(GunParts p, bool knife)
    {
        var tilt = MathX.Euler(knife ? 0f : 12f, 0, 0);
        p.Piece(p.Skin, new Vector3(0.05f, 0.075f, 0.06f), new Vector3(0.008f, -0.03f, 0.028f), tilt);
        p.Piece(p.Skin, new Vector3(0.046f, 0.07f, 0.024f), new Vector3(0.002f, -0.034f, -0.016f), tilt, Knuckles);
        p.Piece(p.Skin, new Vector3(0.016f, 0.018f, 0.05f), new Vector3(-0.02f, 0.004f, -0.004f), MathX.Euler(0, -12, 0));
        var wrist = new Vector3(0.012f, -0.07f, 0.058f);
        var elbow = new Vector3(0.085f, -0.26f, 0.4f);
        p.Limb(p.Skin, wrist, Vector3.Lerp(wrist, elbow, 0.22f), Forearm);
        p.Limb(p.Sleeve, Vector3.Lerp(wrist, elbow, 0.18f), elbow, SleeveRadius);
    }

    // Pistol held in both hands: the left hand cups the right from below and the left, its thumb along the frame.
    static void PistolSupportHand(GunParts p)
    {
        var tilt = MathX.Euler(12f, 0, 0);
        p.Piece(p.Skin, new Vector3(0.03f, 0.075f, 0.068f), new Vector3(-0.03f, -0.04f, 0.016f), tilt);
        p.Piece(p.Skin, new Vector3(0.058f, 0.05f, 0.022f), new Vector3(-0.006f, -0.052f, -0.036f), tilt, Knuckles);
        p.Piece(p.Skin, new Vector3(0.016f, 0.016f, 0.055f), new Vector3(-0.024f, 0.018f, -0.03f), Quaternion.Identity);
        var wrist = new Vector3(-0.05f, -0.075f, 0.05f);
        var elbow = new Vector3(-0.19f, -0.26f, 0.36f);
        p.Limb(p.Skin, wrist, Vector3.Lerp(wrist, elbow, 0.22f), Forearm);
        p.Limb(p.Sleeve, Vector3.Lerp(wrist, elbow, 0.18f), elbow, SleeveRadius);
    }

    // Underside of the part the left hand holds.
    static float ForeEndBottom(string id) => id switch
    {
        CompactSmg => 0.015f,
        Shotgun => -0.005f,
        Mp5 => 0.01f,
        Ak47 => 0.0175f,
        M4 => 0.02f,
        _ => 0f,
    };

    // Rifles: the left palm under the fore-end, fingers up its left side, the forearm angled down and in.
    static void ForeEndHand(GunParts p, float z, float bottom)
    {
        p.Piece(p.Skin, new Vector3(0.056f, 0.026f, 0.085f), new Vector3(-0.004f, bottom - 0.01f, z), Quaternion.Identity);
        p.Piece(p.Skin, new Vector3(0.02f, 0.05f, 0.08f), new Vector3(-0.034f, bottom + 0.015f, z - 0.004f), Quaternion.Identity, Knuckles);
        p.Piece(p.Skin, new Vector3(0.014f, 0.036f, 0.07f), new Vector3(0.031f, bottom + 0.01f, z + 0.004f), Quaternion.Identity, Knuckles);
        var wrist = new Vector3(-0.02f, bottom - 0.03f, z + 0.05f);
        var elbow = new Vector3(-0.17f, bottom - 0.27f, z + 0.34f);
        p.Limb(p.Skin, wrist, Vector3.Lerp(wrist, elbow, 0.2f), Forearm);
        p.Limb(p.Sleeve, Vector3.Lerp(wrist, elbow, 0.16f), elbow, SleeveRadius);
    }

    /// <summary>A hand grenade (olive body, metal lever and ring); origin at its centre.</summary>
    public static SceneObject Grenade()
    {
        var root = Part("Grenade", null, Vector3.Zero, Cached("grenade.body", () => MeshFactory.Merge(
            new MeshInstance(MeshFactory.Sphere(0.5f, 12, 8), Box(new Vector3(0.06f, 0.075f, 0.06f), Vector3.Zero)))), Materials.Get("Olive"));
        Part("Lever", root.Transform, Vector3.Zero, Cached("grenade.lever", () => MeshFactory.Merge(
            new MeshInstance(MeshFactory.Cylinder(0.02f, 0.014f, 8), At(0, 0.045f, 0)),
            new MeshInstance(MeshFactory.Box(new Vector3(0.012f, 0.06f, 0.008f)), Box(Vector3.One, new Vector3(0.018f, 0.025f, 0), MathX.Euler(0, 0, 12))),
            new MeshInstance(MeshFactory.Cylinder(0.004f, 0.012f, 8), Box(Vector3.One, new Vector3(-0.02f, 0.05f, 0), MathX.Euler(0, 0, 90))))), Materials.Get("Metal"));
        return root;
    }
}
