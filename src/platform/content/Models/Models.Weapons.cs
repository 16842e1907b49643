using System.Numerics;

namespace Zolta.Content;

public static partial class Models
{
    // Gun recipes by model name (a weapon's WeaponDef.Model).
    const string Knife = "Knife", Pistol = "Pistol", CompactSmg = "CompactSMG", Shotgun = "Shotgun", Mp5 = "MP5", Ak47 = "AK47", M4 = "M4",
        SniperRifle = "SniperRifle";

    // Parts of one gun, per material, in the gun's own space: grip at the origin, barrel along -Z.
    sealed class GunParts
    {
        public readonly List<MeshInstance> Dark = new(), Metal = new(), Wood = new(), Skin = new(), Glass = new(), Sleeve = new();
        public Vector3 Muzzle;
        public void B(List<MeshInstance> into, Vector3 size, Vector3 at, float pitch = 0f) =>
            into.Add(new MeshInstance(MeshFactory.Box(size), Box(Vector3.One, at, MathX.Euler(pitch, 0, 0))));
        public void Tube(List<MeshInstance> into, float length, float radius, Vector3 center) =>
            into.Add(new MeshInstance(MeshFactory.Cylinder(length, radius, 10), Box(Vector3.One, center, MathX.Euler(90, 0, 0))));
        /// <summary>A rounded limb piece from one point to another.</summary>
        public void Limb(List<MeshInstance> into, Vector3 from, Vector3 to, float radius, Color32? shade = null) =>
            into.Add(new MeshInstance(MeshFactory.Capsule(Vector3.Distance(from, to) + radius * 2f, radius, 10, 3), Along(from, to), shade));
        public void Piece(List<MeshInstance> into, Vector3 size, Vector3 at, Quaternion rot, Color32? shade = null) =>
            into.Add(new MeshInstance(MeshFactory.Box(size), Box(Vector3.One, at, rot), shade));
    }

    static readonly Dictionary<string, (Mesh dark, Mesh metal, Mesh wood, Mesh skin, Mesh glass, Mesh sleeves, Vector3 muzzle)> _guns = new();

    /// <summary>The gun the player holds for that place of the weapon list; a number outside it gives the pistol.</summary>
    public static SceneObject FirstPersonGun(int weaponNumber) => FirstPersonGun(WeaponTable.ByNumber(weaponNumber) ?? WeaponTable.Pistol);

    /// <summary>
    /// The gun the player holds (the sniper rifle with a scope). Origin at the grip, barrel along -Z, with hands and
    /// sleeves; a "Muzzle" child marks the barrel's end and a <see cref="ViewModelMotion"/> sways, bobs, kicks and reloads it.
    /// </summary>
    public static SceneObject FirstPersonGun(WeaponDef weapon)
    {
        if (!_guns.TryGetValue(weapon.Model, out var g))
        {
            var p = BuildGun(weapon.Model);
            Mesh M(List<MeshInstance> l, string n) => l.Count == 0 ? null : MeshFactory.Merge(l, $"gun{weapon.Number}.{n}");
            g = (M(p.Dark, "dark"), M(p.Metal, "metal"), M(p.Wood, "wood"), M(p.Skin, "hands"), M(p.Glass, "glass"), M(p.Sleeve, "sleeves"), p.Muzzle);
            _guns[weapon.Model] = g;
        }
        var root = new SceneObject(weapon.Model);
        if (g.dark != null) Part("Body", root.Transform, Vector3.Zero, g.dark, Materials.Get("Gunmetal"));
        if (g.metal != null) Part("Metal", root.Transform, Vector3.Zero, g.metal, Materials.Get("Metal"));
        if (g.wood != null) Part("Wood", root.Transform, Vector3.Zero, g.wood, Materials.Get("Wood"));
        if (g.glass != null) Part("Lens", root.Transform, Vector3.Zero, g.glass, Materials.Get("Window"));
        // Tactical gloves: they read on sand and sky alike, where bare skin blends into the desert.
        Part("Hands", root.Transform, Vector3.Zero, g.skin, Materials.Get("Glove"));
        Part("Sleeves", root.Transform, Vector3.Zero, g.sleeves, Materials.Get("Camouflage"));
        Joint("Muzzle", root.Transform, g.muzzle);
        root.AddComponent<ViewModelMotion>();
        return root;
    }

    static GunParts BuildGun(string id)
    {
        var p = new GunParts();
        // The left hand supports the fore-end at this depth (set per gun); NaN: no fore-end.
        float fore = -0.25f;
        switch (id)
        {
            case Knife:
                p.B(p.Dark, new Vector3(0.025f, 0.03f, 0.12f), new Vector3(0, 0, 0.02f));
                p.B(p.Metal, new Vector3(0.005f, 0.035f, 0.2f), new Vector3(0, 0.005f, -0.14f));
                p.B(p.Metal, new Vector3(0.05f, 0.012f, 0.012f), new Vector3(0, 0, -0.04f));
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
                p.B(p.Dark, new Vector3(0.028f, 0.1f, 0.05f), new Vector3(0, -0.03f, -0.14f), -10f);
                p.B(p.Dark, new Vector3(0.028f, 0.08f, 0.05f), new Vector3(0, -0.1f, -0.17f), -25f);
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
                p.Tube(p.Glass, 0.005f, 0.026f, new Vector3(0, 0.13f, 0.086f));
                p.Tube(p.Metal, 0.05f, 0.008f, new Vector3(0.04f, 0.06f, -0.02f));
                p.Muzzle = new Vector3(0, 0.06f, -0.94f);
                fore = -0.38f;
                break;
        }
        GripHand(p, id == Knife);
        if (id == Pistol) PistolSupportHand(p);
        else if (!float.IsNaN(fore)) ForeEndHand(p, fore, ForeEndBottom(id));
        return p;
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
