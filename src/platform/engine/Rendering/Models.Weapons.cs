/*
 * Builds the first-person weapon models and the hand grenade out of boxes, tubes and spheres.
 * FirstPersonGun looks up the merged meshes for a weapon id and, on the first request, has
 * BuildGun collect the primitives in one list per material and merges each list. Each call then
 * assembles a new object tree from those stored meshes, so only the first gun of an id pays for
 * the geometry. Ids, names and the cases in BuildGun are tied by number and must change together.
 */
using System.Numerics;

namespace Zolta.Engine;

public static partial class Models
{
    /// <summary>Weapon ids of <see cref="FirstPersonGun"/>, indexes into the player's weapon list.</summary>
    public const int Knife = 0, Pistol = 1, CompactSmg = 2, Shotgun = 3, Mp5 = 4, Ak47 = 5, M4 = 6, SniperRifle = 7;
    /// <summary>
    /// Must equal the length of GunNames and one more than the highest id, because FirstPersonGun
    /// uses it as the exclusive upper bound before indexing that array.
    /// </summary>
    public const int WeaponCount = 8;

    // Parts of one gun, per material, in the gun's own space: grip at the origin, barrel along -Z.
    sealed class GunParts
    {
        /// <summary>
        /// One list per material, since each list becomes a single mesh drawn with one material. A
        /// list left empty gives no mesh.
        /// </summary>
        public readonly List<MeshInstance> Dark = new(), Metal = new(), Wood = new(), Skin = new(), Glass = new();
        public Vector3 Muzzle;
        /// <summary>
        /// The size goes into the mesh itself, so the placement keeps a scale of one. Pitch is in
        /// degrees about X and tilts the box in the plane of the barrel.
        /// </summary>
        public void B(List<MeshInstance> into, Vector3 size, Vector3 at, float pitch = 0f) =>
            into.Add(new MeshInstance(MeshFactory.Box(size), Box(Vector3.One, at, MathX.Euler(pitch, 0, 0))));
        /// <summary>
        /// The 90 degree turn about X lays the cylinder along Z, centred on the given point. A
        /// length of 0.7 at Z -0.42 therefore runs from -0.07 to -0.77.
        /// </summary>
        public void Tube(List<MeshInstance> into, float length, float radius, Vector3 center) =>
            into.Add(new MeshInstance(MeshFactory.Cylinder(length, radius, 10), Box(Vector3.One, center, MathX.Euler(90, 0, 0))));
    }

    /// <summary>
    /// Merged meshes by weapon id, handed to each gun object of that id, so treat them as
    /// read-only. A null mesh means the gun has no part in that material.
    /// </summary>
    static readonly Dictionary<int, (Mesh dark, Mesh metal, Mesh wood, Mesh skin, Mesh glass, Vector3 muzzle)> _guns = new();

    /// <summary>
    /// The gun the player holds, for ids 0–7 (knife, pistol, compact SMG, shotgun, MP5, AK47, M4, sniper rifle
    /// with a scope; other ids give the pistol). Origin at the grip, barrel along -Z, with hands and sleeves;
    /// a "Muzzle" child marks the barrel's end and a <see cref="ViewModelMotion"/> sways, bobs, kicks and reloads it.
    /// </summary>
    public static SceneObject FirstPersonGun(int weaponId)
    {
        // Done before the lookup, so -1 or 8 shares the pistol's entry instead of adding one, and
        // the GunNames index stays in range.
        if (weaponId < 0 || weaponId >= WeaponCount) weaponId = Pistol;
        if (!_guns.TryGetValue(weaponId, out var g))
        {
            var p = BuildGun(weaponId);
            // Gives null for an empty list; the M4, for example, has no metal or wood parts, and
            // the null checks below then skip those children.
            Mesh M(List<MeshInstance> l, string n) => l.Count == 0 ? null : MeshFactory.Merge(l, $"gun{weaponId}.{n}");
            g = (M(p.Dark, "dark"), M(p.Metal, "metal"), M(p.Wood, "wood"), M(p.Skin, "hands"), M(p.Glass, "glass"), p.Muzzle);
            _guns[weaponId] = g;
        }
        var root = new SceneObject(GunNames[weaponId]);
        // The parts sit at zero offset because their positions are already baked into the merged
        // meshes.
        if (g.dark != null) Part("Body", root.Transform, Vector3.Zero, g.dark, Materials.Get("Gunmetal"));
        if (g.metal != null) Part("Metal", root.Transform, Vector3.Zero, g.metal, Materials.Get("Metal"));
        if (g.wood != null) Part("Wood", root.Transform, Vector3.Zero, g.wood, Materials.Get("Wood"));
        if (g.glass != null) Part("Lens", root.Transform, Vector3.Zero, g.glass, Materials.Get("Window"));
        // Needs no null check: BuildGun adds the right hand for every id, so the skin list is
        // never empty.
        Tint(Part("Hands", root.Transform, Vector3.Zero, g.skin, Materials.Get("Skin")), DefaultSkin);
        // The sleeves are the same for all weapons, so they are cached under one key rather than
        // per id.
        Part("Sleeves", root.Transform, Vector3.Zero, Cached("fp.sleeves", () => MeshFactory.Merge(
            new MeshInstance(MeshFactory.Box(new Vector3(0.09f, 0.09f, 0.3f)), At(0.02f, -0.06f, 0.22f)),
            new MeshInstance(MeshFactory.Box(new Vector3(0.09f, 0.09f, 0.3f)), Box(Vector3.One, new Vector3(-0.12f, -0.05f, 0.02f), MathX.Euler(0, -35, 0))))), Materials.Get("Camouflage"));
        Joint("Muzzle", root.Transform, g.muzzle);
        root.AddComponent<ViewModelMotion>();
        return root;
    }

    /// <summary>
    /// Indexed by weapon id, so the order must follow the constants above.
    /// </summary>
    public static readonly string[] GunNames = { "Knife", "Pistol", "CompactSMG", "Shotgun", "MP5", "AK47", "M4", "SniperRifle" };

    /// <summary>
    /// Lays out one gun in metres, with negative Z towards the muzzle. Each case adds its
    /// primitives, then sets the muzzle point at or just beyond the foremost part and the Z of the
    /// left hand.
    /// </summary>
    static GunParts BuildGun(int id)
    {
        var p = new GunParts();
        // Right hand round the grip; the left hand supports the fore-end (set per gun).
        p.B(p.Skin, new Vector3(0.05f, 0.08f, 0.09f), new Vector3(0.005f, -0.03f, 0.02f));
        // Z of the left hand, overwritten by every case below. NaN stands for no left hand, since
        // any ordinary number would be a usable position.
        float fore = -0.25f;
        switch (id)
        {
            case Knife:
                p.B(p.Dark, new Vector3(0.025f, 0.03f, 0.12f), new Vector3(0, 0, 0.02f));
                p.B(p.Metal, new Vector3(0.005f, 0.035f, 0.2f), new Vector3(0, 0.005f, -0.14f));
                p.B(p.Metal, new Vector3(0.05f, 0.012f, 0.012f), new Vector3(0, 0, -0.04f));
                // The blade is 0.2 long and centred at -0.14, so it ends at -0.24; the muzzle lies
                // 0.01 beyond.
                p.Muzzle = new Vector3(0, 0, -0.25f);
                fore = float.NaN;
                break;
            case Pistol:
                p.B(p.Dark, new Vector3(0.03f, 0.035f, 0.19f), new Vector3(0, 0.04f, -0.06f));
                p.B(p.Dark, new Vector3(0.028f, 0.1f, 0.045f), new Vector3(0, -0.02f, 0.01f), 12f);
                p.B(p.Metal, new Vector3(0.032f, 0.012f, 0.17f), new Vector3(0, 0.062f, -0.06f));
                p.Muzzle = new Vector3(0, 0.045f, -0.16f);
                fore = float.NaN;
                break;
            case CompactSmg:
                p.B(p.Dark, new Vector3(0.045f, 0.07f, 0.26f), new Vector3(0, 0.05f, -0.08f));
                p.B(p.Dark, new Vector3(0.035f, 0.16f, 0.04f), new Vector3(0, -0.05f, 0.0f));
                // Centred at -0.25 with length 0.08, the barrel ends at -0.29, exactly at the
                // muzzle. Moving or resizing a barrel means updating the muzzle by hand.
                p.Tube(p.Metal, 0.08f, 0.01f, new Vector3(0, 0.055f, -0.25f));
                p.Muzzle = new Vector3(0, 0.055f, -0.29f);
                fore = -0.14f;
                break;
            case Shotgun:
                p.Tube(p.Dark, 0.7f, 0.014f, new Vector3(0, 0.05f, -0.42f));
                p.Tube(p.Dark, 0.55f, 0.013f, new Vector3(0, 0.02f, -0.36f));
                p.B(p.Dark, new Vector3(0.045f, 0.07f, 0.22f), new Vector3(0, 0.035f, -0.04f));
                p.B(p.Wood, new Vector3(0.05f, 0.05f, 0.18f), new Vector3(0, 0.02f, -0.32f));
                p.B(p.Wood, new Vector3(0.04f, 0.09f, 0.3f), new Vector3(0, -0.01f, 0.2f), 8f);
                p.Muzzle = new Vector3(0, 0.05f, -0.78f);
                // Same Z as the centre of the wooden fore-end box, so the hand wraps round it.
                fore = -0.32f;
                break;
            case Mp5:
                p.B(p.Dark, new Vector3(0.045f, 0.07f, 0.34f), new Vector3(0, 0.05f, -0.12f));
                p.B(p.Dark, new Vector3(0.05f, 0.06f, 0.14f), new Vector3(0, 0.04f, -0.35f));
                p.B(p.Dark, new Vector3(0.03f, 0.1f, 0.04f), new Vector3(0, -0.02f, 0.0f), 10f);
                p.B(p.Dark, new Vector3(0.025f, 0.14f, 0.035f), new Vector3(0, -0.02f, -0.15f), -12f);
                p.B(p.Dark, new Vector3(0.03f, 0.05f, 0.22f), new Vector3(0, 0.05f, 0.16f));
                p.Tube(p.Metal, 0.06f, 0.012f, new Vector3(0, 0.055f, -0.44f));
                p.Muzzle = new Vector3(0, 0.055f, -0.47f);
                fore = -0.34f;
                break;
            case Ak47:
                p.B(p.Dark, new Vector3(0.045f, 0.07f, 0.36f), new Vector3(0, 0.05f, -0.1f));
                p.Tube(p.Dark, 0.32f, 0.011f, new Vector3(0, 0.06f, -0.5f));
                p.B(p.Wood, new Vector3(0.05f, 0.055f, 0.2f), new Vector3(0, 0.045f, -0.36f));
                p.B(p.Wood, new Vector3(0.04f, 0.1f, 0.3f), new Vector3(0, 0.0f, 0.22f), 10f);
                p.B(p.Dark, new Vector3(0.03f, 0.1f, 0.04f), new Vector3(0, -0.02f, 0.0f), 10f);
                p.B(p.Metal, new Vector3(0.028f, 0.1f, 0.05f), new Vector3(0, -0.03f, -0.14f), -10f);
                // Tilted further than the box above it, -25 against -10 degrees, so the two
                // straight pieces read as one curved magazine.
                p.B(p.Metal, new Vector3(0.028f, 0.08f, 0.05f), new Vector3(0, -0.1f, -0.17f), -25f);
                p.Muzzle = new Vector3(0, 0.06f, -0.66f);
                fore = -0.36f;
                break;
            case M4:
                p.B(p.Dark, new Vector3(0.045f, 0.075f, 0.32f), new Vector3(0, 0.05f, -0.1f));
                p.B(p.Dark, new Vector3(0.055f, 0.06f, 0.26f), new Vector3(0, 0.05f, -0.38f));
                p.Tube(p.Dark, 0.18f, 0.01f, new Vector3(0, 0.055f, -0.58f));
                p.B(p.Dark, new Vector3(0.02f, 0.04f, 0.14f), new Vector3(0, 0.105f, -0.1f));
                p.B(p.Dark, new Vector3(0.03f, 0.1f, 0.04f), new Vector3(0, -0.02f, 0.0f), 10f);
                p.B(p.Dark, new Vector3(0.028f, 0.14f, 0.05f), new Vector3(0, -0.04f, -0.15f), -5f);
                p.B(p.Dark, new Vector3(0.04f, 0.07f, 0.22f), new Vector3(0, 0.02f, 0.2f));
                p.Muzzle = new Vector3(0, 0.055f, -0.67f);
                fore = -0.36f;
                break;
            case SniperRifle:
                p.B(p.Dark, new Vector3(0.05f, 0.07f, 0.4f), new Vector3(0, 0.05f, -0.12f));
                p.Tube(p.Dark, 0.62f, 0.013f, new Vector3(0, 0.06f, -0.62f));
                p.B(p.Wood, new Vector3(0.055f, 0.06f, 0.5f), new Vector3(0, 0.03f, -0.22f));
                p.B(p.Wood, new Vector3(0.045f, 0.11f, 0.32f), new Vector3(0, 0.0f, 0.22f), 8f);
                p.Tube(p.Dark, 0.34f, 0.022f, new Vector3(0, 0.13f, -0.12f));
                p.Tube(p.Dark, 0.06f, 0.03f, new Vector3(0, 0.13f, -0.3f));
                p.Tube(p.Dark, 0.05f, 0.027f, new Vector3(0, 0.13f, 0.06f));
                p.B(p.Dark, new Vector3(0.015f, 0.04f, 0.02f), new Vector3(0, 0.095f, -0.2f));
                p.B(p.Dark, new Vector3(0.015f, 0.04f, 0.02f), new Vector3(0, 0.095f, -0.04f));
                // The only glass part of any gun. The tube before it ends at 0.085, while this
                // disc reaches 0.0885 and so shows at the eye end of the scope.
                p.Tube(p.Glass, 0.005f, 0.026f, new Vector3(0, 0.13f, 0.086f));
                p.Tube(p.Metal, 0.05f, 0.008f, new Vector3(0.04f, 0.06f, -0.02f));
                p.Muzzle = new Vector3(0, 0.06f, -0.94f);
                fore = -0.38f;
                break;
        }
        // Tested with IsNaN because NaN compares unequal even to itself.
        if (!float.IsNaN(fore)) p.B(p.Skin, new Vector3(0.07f, 0.05f, 0.1f), new Vector3(-0.01f, 0.0f, fore));
        return p;
    }

    /// <summary>A hand grenade (olive body, metal lever and ring); origin at its centre.</summary>
    public static SceneObject Grenade()
    {
        // The uneven scale makes the body taller than it is wide, 0.075 against 0.06. The body
        // itself is the root, with no parent, and the lever hangs under it.
        var root = Part("Grenade", null, Vector3.Zero, Cached("grenade.body", () => MeshFactory.Merge(
            new MeshInstance(MeshFactory.Sphere(0.5f, 12, 8), Box(new Vector3(0.06f, 0.075f, 0.06f), Vector3.Zero)))), Materials.Get("Olive"));
        // Three pieces merged into one metal mesh: an upright cap spanning Y 0.035 to 0.055, a
        // lever leaning 12 degrees, and a thin disc turned on edge as the ring.
        Part("Lever", root.Transform, Vector3.Zero, Cached("grenade.lever", () => MeshFactory.Merge(
            new MeshInstance(MeshFactory.Cylinder(0.02f, 0.014f, 8), At(0, 0.045f, 0)),
            new MeshInstance(MeshFactory.Box(new Vector3(0.012f, 0.06f, 0.008f)), Box(Vector3.One, new Vector3(0.018f, 0.025f, 0), MathX.Euler(0, 0, 12))),
            new MeshInstance(MeshFactory.Cylinder(0.004f, 0.012f, 8), Box(Vector3.One, new Vector3(-0.02f, 0.05f, 0), MathX.Euler(0, 0, 90))))), Materials.Get("Metal"));
        return root;
    }
}
