/*
 * Loads the embedded weapons JSON into a table when the class is first used, then answers lookups
 * from it by number or id. ReadEmbedded supplies the text, Load deserialises it into the private
 * Entry shapes and checks it, and Def and V3 turn each entry into a WeaponDef. The result stays in
 * Loaded, which the lookups read without parsing again. The grenade is held beside the array, so
 * it is reached by id or through its own property and not by number.
 */
using System.Numerics;
using System.Text.Json;

namespace Zolta.Content;

/// <summary>
/// The one weapon table: every weapon of the player's list in number order, and the grenade, read once from
/// content/weapons.json (built into this assembly, so every program and test sees the same table).
/// </summary>
public static class WeaponTable
{
    /// <summary>
    /// Doubles as the manifest resource name, so the embedded resource must carry exactly this
    /// name, and as the prefix of load errors.
    /// </summary>
    public const string File = "weapons.json";

    // Before the table: static fields start in the order they are written.
    static readonly JsonSerializerOptions Options = new() { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// An exception thrown here reaches the first user wrapped in a TypeInitializationException,
    /// and the table stays unusable for the rest of the process.
    /// </summary>
    static readonly (WeaponDef[] all, WeaponDef grenade) Loaded = Load(ReadEmbedded());

    /// <summary>The player's weapons; element i has <see cref="WeaponDef.Number"/> i.</summary>
    public static IReadOnlyList<WeaponDef> All => Loaded.all;
    public static WeaponDef Grenade => Loaded.grenade;
    /// <summary>
    /// Leaves the grenade out, so valid numbers run from 0 to Count - 1.
    /// </summary>
    public static int Count => Loaded.all.Length;

    /// <summary>
    /// These shortcuts search by id, not position, so renumbering weapons in the file does not
    /// break them, but renaming an id makes its shortcut return null.
    /// </summary>
    public static WeaponDef Knife => ById("knife");
    public static WeaponDef Pistol => ById("pistol");
    public static WeaponDef CompactSmg => ById("compact_smg");
    public static WeaponDef Shotgun => ById("shotgun");
    public static WeaponDef Mp5 => ById("mp5");
    public static WeaponDef Ak47 => ById("ak47");
    public static WeaponDef M4 => ById("m4");
    public static WeaponDef SniperRifle => ById("sniper_rifle");

    /// <summary>The weapon at that place of the list, or null.</summary>
    public static WeaponDef ByNumber(int number) => number >= 0 && number < Loaded.all.Length ? Loaded.all[number] : null;

    /// <summary>The weapon at that place of the list, the nearest end of the list for a number outside it.</summary>
    public static WeaponDef ClampedByNumber(int number) => Loaded.all[Math.Clamp(number, 0, Loaded.all.Length - 1)];

    /// <summary>
    /// Matches case-sensitively, the list first and the grenade last; an unknown id gives null.
    /// </summary>
    public static WeaponDef ById(string id)
    {
        foreach (var w in Loaded.all) if (w.Id == id) return w;
        return id == Loaded.grenade.Id ? Loaded.grenade : null;
    }

    static string ReadEmbedded()
    {
        using var s = typeof(WeaponTable).Assembly.GetManifestResourceStream(File)
            ?? throw new InvalidOperationException($"{File} is not built into {typeof(WeaponTable).Assembly.GetName().Name}");
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    /// <summary>Parses a weapons file (tests feed it broken ones). Throws <see cref="FormatException"/> naming the fault.</summary>
    public static (WeaponDef[] all, WeaponDef grenade) Load(string json)
    {
        FileData data;
        try { data = JsonSerializer.Deserialize<FileData>(json, Options); }
        catch (JsonException e) { throw new FormatException($"{File}: {e.Message}", e); }
        // The JSON text "null" deserialises to a null object, hence the ?. before Weapons.
        if (data?.Weapons == null || data.Weapons.Length == 0) throw new FormatException($"{File}: no weapons");
        if (data.Grenade == null) throw new FormatException($"{File}: no grenade");
        var all = data.Weapons.Select(Def).ToArray();
        // ByNumber indexes the array directly, so number and position must agree. Numbers 0, 1, 3
        // fail at i = 2; gaps, duplicates and wrong order are all refused.
        for (int i = 0; i < all.Length; i++)
            if (all[i].Number != i) throw new FormatException($"{File}: weapon {i} ('{all[i].Id}') has number {all[i].Number}");
        return (all, Def(data.Grenade));
    }

    /// <summary>
    /// A new figure needs a property in Entry and in WeaponDef plus a copy here; without the copy
    /// it silently keeps its default. ToArray makes a malformed icon rectangle fail during loading,
    /// not at first drawing.
    /// </summary>
    static WeaponDef Def(Entry e) => new()
    {
        Number = e.Number, Id = e.Id, Name = e.Name, Model = e.Model, FireSound = e.FireSound, OwnershipKey = e.OwnershipKey,
        Melee = e.Melee, Droppable = e.Droppable,
        Damage = e.Damage, FireRate = e.FireRate, Range = e.Range, Spread = e.Spread, ReloadTime = e.ReloadTime, Recoil = e.Recoil,
        SemiAuto = e.SemiAuto, BulletsPerClip = e.BulletsPerClip, MaxAmmo = e.MaxAmmo, MeleeSwingDelay = e.MeleeSwingDelay,
        Pellets = e.Pellets, ZoomFieldOfView = e.ZoomFieldOfView, Scoped = e.Scoped, AimSpreadFactor = e.AimSpreadFactor,
        HipPosition = V3(e.Hip, e.Id, "hip"), AimPosition = V3(e.Aim, e.Id, "aim"),
        PickupSize = V3(e.Pickup?.Size, e.Id, "pickup.size"), PickupCenter = V3(e.Pickup?.Center, e.Id, "pickup.center"),
        Icon = (e.Icon ?? Array.Empty<float[]>()).Select(r => r is { Length: 4 } ? new Vector4(r[0], r[1], r[2], r[3])
            : throw new FormatException($"{File}: '{e.Id}' icon rectangle needs four numbers")).ToArray(),
    };

    /// <summary>
    /// A missing vector becomes zero, but one of the wrong length, such as [0.1, 0.2], stops the
    /// load.
    /// </summary>
    static Vector3 V3(float[] v, string id, string what) => v switch
    {
        null => Vector3.Zero,
        { Length: 3 } => new Vector3(v[0], v[1], v[2]),
        _ => throw new FormatException($"{File}: '{id}' {what} needs three numbers"),
    };

    sealed class FileData
    {
        public Entry[] Weapons { get; set; }
        public Entry Grenade { get; set; }
    }

    sealed class PickupBox
    {
        public float[] Size { get; set; }
        public float[] Center { get; set; }
    }

    /// <summary>
    /// Mirrors the JSON keys, ignoring case. An absent key leaves the initial value, and an unknown
    /// or misspelt key is ignored without an error.
    /// </summary>
    sealed class Entry
    {
        public int Number { get; set; }
        public string Id { get; set; }
        public string Name { get; set; }
        public string Model { get; set; }
        public string FireSound { get; set; }
        public string OwnershipKey { get; set; }
        public bool Melee { get; set; }
        /// <summary>
        /// Weapons can be dropped unless the file says false.
        /// </summary>
        public bool Droppable { get; set; } = true;
        public float Damage { get; set; }
        public float FireRate { get; set; }
        public float Range { get; set; }
        public float Spread { get; set; }
        public float ReloadTime { get; set; }
        public float Recoil { get; set; }
        public bool SemiAuto { get; set; }
        public int BulletsPerClip { get; set; }
        public int MaxAmmo { get; set; }
        public float MeleeSwingDelay { get; set; }
        /// <summary>
        /// An entry without this key gets one pellet, not zero.
        /// </summary>
        public int Pellets { get; set; } = 1;
        public float ZoomFieldOfView { get; set; }
        public bool Scoped { get; set; }
        public float AimSpreadFactor { get; set; } = 0.4f;
        public float[] Hip { get; set; }
        public float[] Aim { get; set; }
        public PickupBox Pickup { get; set; }
        public float[][] Icon { get; set; }
    }
}
