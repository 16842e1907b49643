using System.Numerics;
using System.Reflection;
using Zolta.Engine;
using Zolta.FirstPersonKit;

namespace Zolta.Game;

/// <summary>
/// Turns level layouts into scene objects: one inactive root per level holding its geometry (static boxes),
/// start pose, drop point, soldiers with their waypoints, pickups and barrels. Soldiers, pickups and barrels
/// are made by factories the combat side installs (or marks with <see cref="LevelActorFactoryAttribute"/>);
/// without one, a plain stand-in is placed.
/// </summary>
public static class LevelBuilder
{
    public const string GeometryGroup = "Geometry";
    public const string SoldierGroup = "Soldiers";
    public const string WayPointGroup = "WayPoints";
    public const string PickupGroup = "Pickups";
    public const string BarrelGroup = "Barrels";

    /// <summary>
    /// The factories a runtime builds level actors with; each runtime starts from those marked in the game. A set is
    /// replaced whole, never changed in place, so a runtime that started from the set-up's set cannot change it.
    /// </summary>
    sealed class ActorFactories
    {
        public Func<SoldierEntry, Transform, SceneObject> Soldier;
        public Func<PickupEntry, Transform, SceneObject> Pickup;
        public Func<BarrelEntry, Transform, SceneObject> Barrel;
        public Type HitReceiver;

        public ActorFactories Copy() => (ActorFactories)MemberwiseClone();
    }

    static readonly Lazy<ActorFactories> Marked = new(() =>
    {
        var f = new ActorFactories();
        FillFrom(typeof(LevelBuilder).Assembly, f);
        return f;
    });

    static readonly RuntimeLocal<ActorFactories> _factories = new(() => Marked.Value.Copy());

    static ActorFactories Factories => _factories.Value;

    /// <summary>Makes a soldier under its spawn point (whose <see cref="SoldierSpawnPoint"/> holds the waypoints).</summary>
    public static Func<SoldierEntry, Transform, SceneObject> SoldierFactory
    {
        get => Factories.Soldier;
        set { var f = Factories.Copy(); f.Soldier = value; _factories.Value = f; }
    }

    public static Func<PickupEntry, Transform, SceneObject> PickupFactory
    {
        get => Factories.Pickup;
        set { var f = Factories.Copy(); f.Pickup = value; _factories.Value = f; }
    }

    public static Func<BarrelEntry, Transform, SceneObject> BarrelFactory
    {
        get => Factories.Barrel;
        set { var f = Factories.Copy(); f.Barrel = value; _factories.Value = f; }
    }

    /// <summary>The component the soldier factory puts on every body-part collider, or null when it names none.</summary>
    public static Type SoldierHitReceiver
    {
        get => Factories.HitReceiver;
        set { var f = Factories.Copy(); f.HitReceiver = value; _factories.Value = f; }
    }

    public static NavBakeSettings NavSettings = new();

    public static string RootName(int levelIndex) => $"Level{levelIndex + 1:00}";

    /// <summary>Every level of the mission, each under its own inactive root, indexed by level index.</summary>
    public static LevelDesing[] BuildAll(Transform parent = null)
    {
        var all = new LevelDesing[MissionTable.Load()[0].Levels.Length];
        for (int i = 0; i < all.Length; i++) all[i] = BuildOrStandIn(i, parent);
        return all;
    }

    /// <summary>
    /// One slot per level of the mission, indexed by level index, with only the level that will be played
    /// built (under its inactive root); the others stay empty. An index outside the mission builds nothing.
    /// </summary>
    public static LevelDesing[] BuildSelected(int selected, Transform parent = null)
    {
        var all = new LevelDesing[MissionTable.Load()[0].Levels.Length];
        if (selected >= 0 && selected < all.Length) all[selected] = BuildOrStandIn(selected, parent);
        return all;
    }

    static LevelDesing BuildOrStandIn(int index, Transform parent)
    {
        try { return Build(index, parent); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            // A broken map must not cost the game: it gets an empty stand-in and a report.
            Log.Error($"{LevelLayouts.FileName(index)} unreadable: {e.Message}");
            return Build(new LevelLayout { Name = RootName(index) }, index, parent);
        }
    }

    public static LevelDesing Build(int levelIndex, Transform parent = null, bool withActors = true) =>
        Build(LevelLayouts.Load(levelIndex), levelIndex, parent, withActors);

    /// <summary>Builds one level under an inactive root; activating the root bakes its navigation.</summary>
    public static LevelDesing Build(LevelLayout layout, int levelIndex, Transform parent = null, bool withActors = true)
    {
        var root = new SceneObject(RootName(levelIndex), parent);
        root.SetActive(false);
        var info = root.AddComponent<LevelRoot>();
        info.LevelIndex = levelIndex;
        info.Layout = layout;

        var geometry = Group(GeometryGroup, root);
        // Everything under the geometry group is merged by material; soldiers and pickups stay separate.
        geometry.SceneObject.AddComponent<StaticBatch>();
        var solids = LevelGeometry.Expand(layout);
        // Where the level has rolling ground, it is drawn whole and the floor under it is not drawn at all: the
        // floor's top would be shaded a second time under every rise.
        var floor = layout.Terrain;
        bool relief = layout.Ground != null && layout.Ground.IsValid && floor != null;
        foreach (var s in solids)
        {
            var piece = layout.Geometry[s.Piece];
            var o = CreateSolid(s, piece, geometry, drawn: !(relief && piece == floor));
            if (piece.Tag == LevelVocabulary.TerrainTag && info.Terrain == null) info.Terrain = o;
        }
        if (layout.Ground != null) info.Relief = LevelRelief.Build(layout.Ground, floor, geometry);

        info.StartPose = Marker("StartPose", layout.Start, root);
        info.DropPoint = Marker("DropPoint", layout.Drop, root);

        if (withActors)
        {
            var soldiers = Group(SoldierGroup, root);
            var wayPoints = Group(WayPointGroup, root);
            foreach (var entry in layout.Soldiers) PlaceSoldier(entry, soldiers, wayPoints);
            var pickups = Group(PickupGroup, root);
            foreach (var entry in layout.Pickups) PlacePickup(entry, pickups);
            var barrels = Group(BarrelGroup, root);
            for (int i = 0; i < layout.Barrels.Count; i++) PlaceBarrel(layout.Barrels[i], i, barrels);
            var climbs = Group(ClimbSpots.GroupName, root);
            foreach (var piece in layout.Geometry)
                if (piece.Kind == "building" && piece.Climb != null) ClimbSpots.Place(piece, climbs);
        }

        var mission = MissionTable.Load()[0];
        return new LevelDesing
        {
            LevelObj = root,
            PlayerStartPose = info.StartPose,
            isSniperLevel = levelIndex >= 0 && levelIndex < mission.Levels.Length && mission.Levels[levelIndex].isSniperLevel,
            SniperBullets = layout.SniperBullets ?? new LevelDesing().SniperBullets,
        };
    }

    /// <summary>Bakes the navigation mesh from the active geometry under a level root and makes it current.</summary>
    public static NavMesh BakeNavigation(SceneObject levelRoot)
    {
        var boxes = new List<NavSourceBox>();
        var fields = new List<NavSourceHeightField>();
        CollectSources(levelRoot.Transform, boxes, fields);
        return NavMesh.Bake(NavSettings, boxes, fields);
    }

    /// <summary>
    /// Walks by each object's own active flag: while the root is being activated its children have not
    /// been told yet, so their in-hierarchy flags still read inactive.
    /// </summary>
    static void CollectSources(Transform t, List<NavSourceBox> into, List<NavSourceHeightField> fields)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf || o.IsDestroyed) return;
        foreach (var c in o.Components)
        {
            if (c is NavSource n && n.Enabled && !n.IsDestroyed) into.Add(n.ToBox());
            else if (c is ReliefSource r && r.Enabled && !r.IsDestroyed && r.Heights != null) fields.Add(r.ToField());
        }
        for (int i = 0; i < t.ChildCount; i++) CollectSources(t.GetChild(i), into, fields);
    }

    // ---- geometry ----

    static SceneObject CreateSolid(in LevelSolid s, GeometryPiece piece, Transform parent, bool drawn = true)
    {
        var o = new SceneObject(piece.Name ?? (s.Part == s.Kind ? s.Kind : s.Part), parent)
        {
            Tag = piece.Tag ?? LevelVocabulary.Untagged,
            Layer = piece.Layer,
        };
        o.Transform.LocalPosition = s.Center;
        o.Transform.LocalRotation = s.Rotation;
        var nav = o.AddComponent<NavSource>();
        nav.Size = s.Size;
        nav.Walkable = s.Walkable;
        o.AddComponent<BoxCollider>().Size = s.Size;
        if (drawn) LevelVisuals.Dress(s, piece, o);
        return o;
    }

    static Transform Group(string name, SceneObject root) => new SceneObject(name, root.Transform).Transform;

    static Transform Marker(string name, Pose pose, SceneObject root)
    {
        var t = new SceneObject(name, root.Transform).Transform;
        t.LocalPosition = pose.Position;
        t.LocalRotation = pose.Rotation;
        return t;
    }

    // ---- actors ----

    static void PlaceSoldier(SoldierEntry entry, Transform soldiers, Transform wayPoints)
    {
        var name = entry.Name ?? $"Soldier_{soldiers.ChildCount + 1:00}";
        var point = new SceneObject(name, soldiers);
        point.Transform.LocalPosition = entry.Position;
        point.Transform.LocalRotation = MathX.Euler(0, entry.Yaw, 0);
        var sp = point.AddComponent<SoldierSpawnPoint>();
        sp.Entry = entry;

        var wps = new SceneObject(name, wayPoints).Transform;
        for (int i = 0; i < entry.Waypoints.Length; i++)
            new SceneObject($"WayPoint_{i}", wps).Transform.LocalPosition = entry.Waypoints[i];
        sp.WayPoints = wps;

        sp.Soldier = Make(SoldierFactory, DefaultSoldier, entry, point.Transform, name);
    }

    static void PlacePickup(PickupEntry entry, Transform parent)
    {
        var point = new SceneObject($"Pickup_{entry.NameOfItem}", parent);
        point.Transform.LocalPosition = entry.Position;
        point.Transform.LocalRotation = MathX.Euler(0, entry.Yaw, 0);
        var pp = point.AddComponent<PickupPoint>();
        pp.Entry = entry;
        pp.Pickup = Make(PickupFactory, DefaultPickup, entry, point.Transform, point.Name);
    }

    static void PlaceBarrel(BarrelEntry entry, int index, Transform parent)
    {
        var point = new SceneObject($"Barrel_{index + 1:00}", parent);
        point.Transform.LocalPosition = entry.Position;
        var bp = point.AddComponent<BarrelPoint>();
        bp.Entry = entry;
        // The spot blocks walking whoever makes the barrel.
        var nav = point.AddComponent<NavSource>();
        nav.Size = new Vector3(0.9f, 1.2f, 0.9f);
        nav.Center = new Vector3(0, 0.6f, 0);
        nav.Walkable = false;
        bp.Barrel = Make(BarrelFactory, DefaultBarrel, entry, point.Transform, point.Name);
    }

    /// <summary>A factory that fails leaves its spot empty rather than the whole level unbuilt.</summary>
    static SceneObject Make<T>(Func<T, Transform, SceneObject> factory, Func<T, Transform, SceneObject> fallback, T entry, Transform parent, string what)
    {
        var f = factory ?? fallback;
        if (f == null) return null;
        try { return f(entry, parent); }
        catch (Exception ex)
        {
            Log.Exception($"level actor factory for '{what}'", ex);
            return null;
        }
    }

    /// <summary>
    /// A posed soldier model in the level's uniform, its head and body parts carrying colliders on the enemy
    /// layer, for levels built without the combat side.
    /// </summary>
    public static SceneObject DefaultSoldier(SoldierEntry entry, Transform parent)
    {
        var (uniform, vest, helmet, trousers) = SoldierUniforms.Colors(entry.Uniform);
        var soldier = Models.Soldier(uniform, vest, helmet, trousers: trousers);
        soldier.Transform.SetParent(parent, false);
        AddBodyColliders(soldier);
        return soldier;
    }

    /// <summary>Head and body hit volumes on the parts of a soldier model: "Head"/"Body" tags, layer "NPCs".</summary>
    public static void AddBodyColliders(SceneObject soldier)
    {
        var t = soldier.Transform;
        void Part(string path, string tag, Func<SceneObject, Collider> add)
        {
            var part = t.Find(path);
            if (part == null) return;
            part.SceneObject.Tag = tag;
            part.SceneObject.Layer = GameLayers.NPCs;
            add(part.SceneObject);
        }
        Collider Capsule(SceneObject o, float length, float radius)
        {
            var c = o.AddComponent<CapsuleCollider>();
            c.Radius = radius;
            c.Height = length + 2 * radius;
            c.Center = new Vector3(0, -length / 2, 0);
            return c;
        }
        Part("Hips/Spine/Head", "Head", o => { var c = o.AddComponent<SphereCollider>(); c.Radius = 0.14f; c.Center = new Vector3(0, 0.16f, 0); return c; });
        Part("Hips/Spine", "Body", o => { var c = o.AddComponent<BoxCollider>(); c.Size = new Vector3(0.44f, 0.56f, 0.3f); c.Center = new Vector3(0, 0.26f, 0); return c; });
        Part("Hips", "Body", o => { var c = o.AddComponent<BoxCollider>(); c.Size = new Vector3(0.36f, 0.22f, 0.24f); return c; });
        foreach (var side in new[] { "Left", "Right" })
        {
            Part($"Hips/Spine/{side}UpperArm", "Body", o => Capsule(o, 0.3f, 0.07f));
            Part($"Hips/Spine/{side}UpperArm/{side}LowerArm", "Body", o => Capsule(o, 0.27f, 0.06f));
            Part($"Hips/{side}UpperLeg", "Body", o => Capsule(o, 0.45f, 0.09f));
            Part($"Hips/{side}UpperLeg/{side}LowerLeg", "Body", o => Capsule(o, 0.44f, 0.075f));
        }
    }

    /// <summary>A red oil drum that blows up when shot: the kit's explosive with the level's values.</summary>
    public static SceneObject DefaultBarrel(BarrelEntry entry, Transform parent)
    {
        var barrel = Models.Barrel(new Color(0.85f, 0.2f, 0.12f), "ExplosiveBarrel");
        barrel.Transform.SetParent(parent, false);
        var c = barrel.AddComponent<BoxCollider>();
        c.Size = new Vector3(0.62f, 0.9f, 0.62f);
        c.Center = new Vector3(0, 0.45f, 0);
        var e = barrel.AddComponent<ExplosiveObject>();
        if (entry.hitPoints is float hp) e.hitPoints = hp;
        if (entry.blastRadius is float r) e.blastRadius = r;
        if (entry.explosionDamage is float d) e.explosionDamage = d;
        if (entry.damageDelay is float delay) e.damageDelay = delay;
        return barrel;
    }

    /// <summary>The gun lying on the ground, for levels built without the combat side's pickups.</summary>
    public static SceneObject DefaultPickup(PickupEntry entry, Transform parent)
    {
        var gun = PickupBuilder.LooseGun(WeaponTable.ClampedByNumber(entry.weaponNumber));
        gun.Name = $"Gun_{entry.NameOfItem}";
        gun.Transform.SetParent(parent, false);
        gun.Transform.LocalPosition = new Vector3(0, 0.08f, 0);
        gun.Transform.LocalRotation = MathX.Euler(0, 0, 90);
        return gun;
    }

    // ---- factories marked in the game assembly ----

    internal static void DiscoverIn(Assembly assembly)
    {
        var f = Factories.Copy();
        FillFrom(assembly, f);
        _factories.Value = f;
    }

    static void FillFrom(Assembly assembly, ActorFactories into)
    {
        foreach (var type in assembly.GetTypes())
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                var a = m.GetCustomAttribute<LevelActorFactoryAttribute>();
                if (a == null) continue;
                try
                {
                    switch (a.Kind)
                    {
                        case LevelActorKind.Soldier:
                            into.Soldier = m.CreateDelegate<Func<SoldierEntry, Transform, SceneObject>>();
                            into.HitReceiver = a.HitReceiver;
                            break;
                        case LevelActorKind.Pickup: into.Pickup = m.CreateDelegate<Func<PickupEntry, Transform, SceneObject>>(); break;
                        case LevelActorKind.Barrel: into.Barrel = m.CreateDelegate<Func<BarrelEntry, Transform, SceneObject>>(); break;
                    }
                }
                catch (ArgumentException)
                {
                    Log.Error($"{type.Name}.{m.Name} is marked as a {a.Kind} factory but does not take ({a.Kind}Entry, Transform) and return a SceneObject");
                }
            }
    }
}
