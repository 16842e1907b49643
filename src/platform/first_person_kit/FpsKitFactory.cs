/*
 * Assembles objects in code, adding components and then setting their public fields. CreatePlayer
 * is the largest path: it builds root, camera rig, camera, HUD and weapons from the top down, uses
 * CreateWeapon and CreateWeaponPickup for each table entry, and connects the parts at the end,
 * once they all exist. The other builders return one finished prop or effect object each. The
 * class keeps no state; EnsureImpactEffects avoids duplicates by searching for an existing
 * instance.
 */
using System.Numerics;
using Zolta.Engine;

namespace Zolta.FirstPersonKit;

/// <summary>
/// Builds the kit's pieces for a scene: the complete player (root with mover and player, camera rig with the
/// look, main camera, the eight weapons and the grenade weapon, the HUD), the scene's impact effects, and
/// props (explosive barrels, mines, pickups, a kit NPC). The player has no input record: the game adds its
/// own (derived from <see cref="FpsInput"/>) to the root.
/// </summary>
public static class FpsKitFactory
{
    /// <summary>The root object carries this tag (the enemies' rays look for it) and the "Player" layer.</summary>
    public const string PlayerTag = "Player";

    /// <summary>
    /// The order matters: the rig's height is read from the player component, the starting weapons
    /// are looked up after the loop that creates them, and the cross references are set last.
    /// </summary>
    public static FpsRig CreatePlayer(Vector3 position, Quaternion rotation, string name = "Player", Transform parent = null)
    {
        var root = new SceneObject(name, parent) { Tag = PlayerTag, Layer = GameLayers.Player };
        root.Transform.SetPositionAndRotation(position, rotation);
        var mover = root.AddComponent<CharacterMover>();
        mover.Radius = 0.35f;
        mover.Height = 1.8f;
        // Half the height, so the capsule's bottom lies at the root's origin and the given
        // position is where the feet stand.
        mover.Center = new Vector3(0f, 0.9f, 0f);
        mover.StepOffset = 0.35f;
        var player = root.AddComponent<FpsPlayer>();

        var rig = new SceneObject("CameraRig", root.Transform) { Layer = GameLayers.Player };
        // Derived from the player's own heights, so changing those defaults moves the camera too.
        rig.Transform.LocalPosition = new Vector3(0f, player.standingHeight - player.eyeBelowTop, 0f);
        var look = rig.AddComponent<SmoothLook>();
        look.playerBody = root.Transform;

        var camObj = new SceneObject("MainCamera", rig.Transform) { Tag = Camera.MainCameraTag, Layer = GameLayers.Player };
        var camera = camObj.AddComponent<Camera>();
        // Equal to the default of CameraControl.normalFieldOfView, so the view does not drift to
        // another value at the start.
        camera.FieldOfView = 65f;
        camera.NearClip = 0.03f;
        camera.FarClip = 900f;
        camObj.AddComponent<AudioListener>();
        // The weapons do not exist yet at this point, so its own search for them cannot be relied
        // on; the references are set by hand at the end.
        var control = camObj.AddComponent<CameraControl>();

        var hud = FpsHud.Build(root.Transform);

        var holder = new SceneObject("Weapons", camObj.Transform) { Layer = GameLayers.Weapon };
        var weapons = holder.AddComponent<PlayerWeapons>();
        var templates = new SceneObject("Templates", holder.Transform);
        // Keeps everything built beneath it inactive: the pickups cannot be taken and the grenade
        // template does not fall or go off.
        templates.SetActive(false);

        foreach (var def in WeaponTable.All)
        {
            var w = CreateWeapon(def, holder.Transform);
            w.pickupTemplate = CreateWeaponPickup(def.Number, templates.Transform, w.displayName).SceneObject;
            // The weapon's number is its index, so numbers in the table must be unique and fit the
            // array.
            weapons.weaponOrder[def.Number] = w.SceneObject;
        }
        // The knife and the pistol are carried from the start.
        weapons.Behavior(WeaponTable.Knife.Number).haveWeapon = true;
        // Starts with one full clip loaded and four more clips' worth in ammo: a clip of 10 would
        // give 10 and 40.
        var pistol = weapons.Behavior(WeaponTable.Pistol.Number);
        pistol.haveWeapon = true;
        pistol.bulletsLeft = pistol.bulletsPerClip;
        pistol.ammo = pistol.bulletsPerClip * 4;
        weapons.currentWeapon = WeaponTable.Pistol.Number;

        // Kept out of weaponOrder and given its own field on PlayerWeapons. It does not go through
        // CreateWeapon, so it gets no view model, muzzle or pickup template here.
        var gren = new SceneObject("GrenadeWeapon", holder.Transform) { Layer = GameLayers.Weapon };
        var gw = gren.AddComponent<WeaponBehavior>();
        Apply(gw, WeaponTable.Grenade);
        gw.addsToTotalWeaps = false;
        // Has to follow Apply, which copies Droppable from the table and would overwrite it.
        gw.droppable = false;
        var inHand = Models.Grenade();
        inHand.Transform.SetParent(gren.Transform, false);
        inHand.Transform.LocalPosition = new Vector3(0.14f, -0.16f, -0.3f);
        // Runs once the model is complete, since it reaches only the children that exist at the
        // time.
        SetLayer(inHand, GameLayers.Weapon);
        inHand.SetActive(false);
        weapons.grenadeWeapon = gw;
        weapons.grenadeInHand = inHand;
        weapons.grenadeTemplate = CreateGrenadeTemplate(templates.Transform);

        player.cameraRig = rig.Transform;
        player.viewCamera = camObj.Transform;
        player.hud = hud;
        weapons.player = player;
        weapons.look = look;
        weapons.hud = hud;
        weapons.view = camObj.Transform;
        // Replaces whatever CameraControl found for itself with the parts built here.
        control.player = player;
        control.mouseLook = look;
        control.playerWeapons = weapons;
        return new FpsRig(root, player, mover, look, camera, control, weapons, hud);
    }

    /// <summary>
    /// Builds an inactive weapon object at the holder's origin, with the gun model as its child.
    /// haveWeapon and the ammunition counts are left to the caller.
    /// </summary>
    static WeaponBehavior CreateWeapon(WeaponDef def, Transform holder)
    {
        var o = new SceneObject("Weapon_" + def.Model, holder) { Layer = GameLayers.Weapon };
        var w = o.AddComponent<WeaponBehavior>();
        Apply(w, def);
        w.hipOffset = Vector3.Zero;
        var hip = def.HipPosition;
        // The model itself already stands at the hip position, so the hip offset is zero and
        // aiming needs only the difference. Hip x 0.2 and aim x 0 give an offset of -0.2.
        w.aimOffset = def.AimPosition - hip;
        var model = Models.FirstPersonGun(def);
        model.Transform.SetParent(o.Transform, false);
        model.Transform.LocalPosition = hip;
        SetLayer(model, GameLayers.Weapon);
        var motion = model.GetComponent<ViewModelMotion>();
        // Gives the motion the same hip position as the model, so both agree on the rest pose. A
        // model without the component is accepted.
        motion?.SetRest(hip, Quaternion.Identity);
        w.model = model.Transform;
        w.motion = motion;
        w.muzzle = model.Transform.Find("Muzzle");
        o.SetActive(false);
        return w;
    }

    /// <summary>
    /// Copies the table's values field by field, for guns and the grenade alike. A new value in
    /// WeaponDef has no effect on the weapon until it is copied here too.
    /// </summary>
    static void Apply(WeaponBehavior w, WeaponDef s)
    {
        w.weaponNumber = s.Number;
        w.displayName = s.Name;
        w.damage = s.Damage;
        w.fireRate = s.FireRate;
        w.range = s.Range;
        w.spread = s.Spread;
        w.reloadTime = s.ReloadTime;
        w.recoil = s.Recoil;
        w.semiAuto = s.SemiAuto;
        w.bulletsPerClip = s.BulletsPerClip;
        w.maxAmmo = s.MaxAmmo;
        w.meleeSwingDelay = s.MeleeSwingDelay;
        w.pellets = s.Pellets;
        w.fireSound = s.FireSound;
        w.zoomFieldOfView = s.ZoomFieldOfView;
        w.scoped = s.Scoped;
        w.aimSpreadFactor = s.AimSpreadFactor;
        w.droppable = s.Droppable;
    }

    /// <summary>
    /// Walks the whole subtree, because setting the layer on a parent here does not stand in for
    /// setting it on the children.
    /// </summary>
    static void SetLayer(SceneObject o, int layer)
    {
        o.Layer = layer;
        for (int i = 0; i < o.Transform.ChildCount; i++) SetLayer(o.Transform.GetChild(i).SceneObject, layer);
    }

    /// <summary>A gun lying in the world (the first-person model without the hands) that gives weapon <paramref name="id"/>.</summary>
    public static KitPickup CreateWeaponPickup(int id, Transform parent = null, string itemName = null)
    {
        var def = WeaponTable.ClampedByNumber(id);
        var p = PickupBuilder.Gun<KitPickup>(def, parent, "Pickup_", physical: true);
        p.kind = KitPickupKind.Weapon;
        p.weaponNumber = id;
        // The table's name is used only when itemName is null; an empty string is kept.
        p.itemName = itemName ?? def.Name;
        return p;
    }

    /// <summary>A first-aid box or an ammunition box.</summary>
    public static KitPickup CreateSupplyPickup(KitPickupKind kind, Vector3 position, int amount, Transform parent = null)
    {
        // Each kind other than Health is built as an ammunition box, here and in the choices
        // below.
        var o = new SceneObject(kind == KitPickupKind.Health ? "HealthPickup" : "AmmoPickup", parent) { Layer = GameLayers.Pickup };
        o.Transform.Position = position;
        var size = kind == KitPickupKind.Health ? new Vector3(0.45f, 0.25f, 0.3f) : new Vector3(0.5f, 0.3f, 0.3f);
        // Collider and visible box share one size and are centred on the origin, so the given
        // position is the middle of the box. A first-aid box resting on ground at y 0 needs y
        // 0.125.
        o.AddComponent<BoxCollider>().Size = size;
        Models.Block("Box", o.Transform, Vector3.Zero, size, Materials.Get(kind == KitPickupKind.Health ? "White" : "Olive"));
        if (kind == KitPickupKind.Health)
        {
            // The bar is 0.006 thick and its middle lies 0.003 beyond the face, so its back
            // touches the box at z 0.15 and its front stands out to 0.156.
            Models.Block("CrossA", o.Transform, new Vector3(0f, 0f, size.Z * 0.5f + 0.003f), new Vector3(0.16f, 0.05f, 0.006f), Materials.Get("Red"));
            Models.Block("CrossB", o.Transform, new Vector3(0f, 0f, size.Z * 0.5f + 0.003f), new Vector3(0.05f, 0.16f, 0.006f), Materials.Get("Red"));
        }
        else Models.Block("Band", o.Transform, new Vector3(0f, 0.06f, 0f), new Vector3(size.X + 0.01f, 0.05f, size.Z + 0.01f), Materials.Get("Metal"));
        SetLayer(o, GameLayers.Pickup);
        var p = o.AddComponent<KitPickup>();
        p.kind = kind;
        p.amount = amount;
        p.itemName = kind == KitPickupKind.Health ? "First Aid" : "Ammunition";
        return p;
    }

    /// <summary>
    /// The physics body and the Grenade component sit on the root, with the visible model as a
    /// child. The caller must pass an inactive parent, or the body would start to move.
    /// </summary>
    static SceneObject CreateGrenadeTemplate(Transform parent)
    {
        var o = new SceneObject("ThrownGrenade", parent) { Layer = GameLayers.Effects };
        o.AddComponent<SphereCollider>().Radius = 0.07f;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = 0.4f;
        rb.Drag = 0.05f;
        rb.Bounciness = 0.3f;
        o.AddComponent<Grenade>();
        var model = Models.Grenade();
        model.Transform.SetParent(o.Transform, false);
        SetLayer(model, GameLayers.Effects);
        return o;
    }

    /// <summary>The scene's impact effects with their pool of bullet marks (one per scene; an existing one is kept).</summary>
    public static ImpactEffects EnsureImpactEffects()
    {
        // An existing instance is returned as it is; its pool and settings are not touched.
        var existing = ImpactEffects.Find();
        if (existing != null) return existing;
        var o = new SceneObject("ImpactEffects");
        var fx = o.AddComponent<ImpactEffects>();
        var poolObj = new SceneObject("BulletMarks", o.Transform);
        var pool = poolObj.AddComponent<ObjectPool>();
        // The pool scales marks to undo their carrier's scale, so the mesh sits on a child.
        var mark = new SceneObject("BulletMark", poolObj.Transform);
        Models.Block("Mark", mark.Transform, Vector3.Zero, new Vector3(0.07f, 0.07f, 0.004f), Materials.Get("Black"));
        mark.AddComponent<BulletDecal>();
        // The template itself must stay out of sight.
        mark.SetActive(false);
        pool.template = mark;
        pool.size = 48;
        fx.decalPool = pool;
        return fx;
    }

    /// <summary>An explosive barrel standing at <paramref name="position"/>.</summary>
    public static ExplosiveObject CreateExplosiveBarrel(Vector3 position, Transform parent = null)
    {
        var o = Models.Barrel(new Color(0.75f, 0.12f, 0.08f), "ExplosiveBarrel");
        if (parent != null) o.Transform.SetParent(parent, false);
        // Set after parenting and in world space, so the parent's position does not shift the
        // barrel.
        o.Transform.Position = position;
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = 0.3f;
        c.Height = 0.9f;
        c.Center = new Vector3(0f, 0.45f, 0f);
        var e = o.AddComponent<ExplosiveObject>();
        // Replaces the component's default of 0.6 with the middle of this 0.9 high capsule, so the
        // blast starts at the barrel's centre.
        e.centerOffset = new Vector3(0f, 0.45f, 0f);
        return e;
    }

    /// <summary>A pressure mine lying flush with the ground.</summary>
    public static Mine CreateMine(Vector3 position, Transform parent = null)
    {
        var o = new SceneObject("Mine", parent);
        o.Transform.Position = position;
        var t = o.AddComponent<BoxCollider>();
        t.Size = new Vector3(0.7f, 0.4f, 0.7f);
        // Half the height, so the box rises from the ground to 0.4. It reaches 0.35 to each side
        // of the middle.
        t.Center = new Vector3(0f, 0.2f, 0f);
        // A trigger reports contact without blocking, so one can step onto the mine.
        t.IsTrigger = true;
        var disc = Models.Part("Disc", o.Transform, new Vector3(0f, 0.02f, 0f), MeshFactory.Cylinder(0.04f, 0.16f, 14), Materials.Get("Olive"));
        Models.Part("Plate", disc.Transform, new Vector3(0f, 0.025f, 0f), MeshFactory.Cylinder(0.01f, 0.06f, 10), Materials.Get("DarkMetal"));
        return o.AddComponent<Mine>();
    }

    /// <summary>The kit's simple NPC: a posed soldier with a body collider on layer 13 and its rifle as a droppable item.</summary>
    public static KitNpc CreateNpc(Vector3 position, Quaternion rotation, Transform parent = null)
    {
        var o = Models.Soldier(name: "KitNpc");
        if (parent != null) o.Transform.SetParent(parent, false);
        o.Transform.SetPositionAndRotation(position, rotation);
        // Only the root, which carries the body collider, gets this layer; the soldier's child
        // objects keep their own.
        o.Layer = GameLayers.NPCs;
        var body = o.AddComponent<CapsuleCollider>();
        body.Radius = 0.32f;
        body.Height = 1.8f;
        body.Center = new Vector3(0f, 0.9f, 0f);
        var npc = o.AddComponent<KitNpc>();
        var rifle = o.Transform.FindDeep("Rifle");
        npc.gun = rifle;
        // Without a rifle in the model, both gun and muzzle stay null and the NPC is still built.
        npc.muzzle = rifle?.FindDeep("Muzzle");
        var item = CreateWeaponPickup(WeaponTable.Ak47.Number, o.Transform);
        // Inactive, so the hidden pickup cannot be taken while the NPC carries its rifle.
        item.SceneObject.SetActive(false);
        npc.gunItemTemplate = item.SceneObject;
        return npc;
    }
}
