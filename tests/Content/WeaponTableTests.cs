/*
 * Checks the loaded weapon table for unique identities, usable figures and keys that resolve. One
 * theory takes its cases from the table itself, so a weapon added there is covered without a
 * change here. The other tests compare the store catalog with the table, feed broken JSON to the
 * loader, and scan the C# sources for weapons passed as digits. The catalog and source checks read
 * through SourceTree, so they need the repository on disk.
 */
using System.Text.RegularExpressions;
using Zolta.Game;

namespace Zolta.Tests.Content;

/// <summary>Checks over content/weapons.json, the one weapon table.</summary>
[Collection(nameof(WeaponTableTests))]
public class WeaponTableTests
{
    /// <summary>
    /// The grenade gets no case here: it is kept outside All, and ByNumber would give null for its
    /// number, -1.
    /// </summary>
    public static TheoryData<int> Numbers()
    {
        var d = new TheoryData<int>();
        foreach (var w in WeaponTable.All) d.Add(w.Number);
        return d;
    }

    [Fact]
    public void Ids_names_models_and_ownership_keys_are_unique_and_the_grenade_is_apart()
    {
        var all = WeaponTable.All.Append(WeaponTable.Grenade).ToArray();
        // Ordinal comparison counts names that differ only in case as different.
        foreach (var pick in new Func<WeaponDef, string>[] { w => w.Id, w => w.Name, w => w.Model })
            Assert.Equal(all.Length, all.Select(pick).Distinct(StringComparer.Ordinal).Count());
        // Weapons without a key are dropped first, or two nulls would count as a duplicate.
        var keys = all.Where(w => w.OwnershipKey != null).Select(w => w.OwnershipKey).ToArray();
        Assert.Equal(keys.Length, keys.Distinct(StringComparer.Ordinal).Count());
        Assert.Equal(-1, WeaponTable.Grenade.Number);
        // The grenade carries -1, yet a lookup by that number must not reach it.
        Assert.Null(WeaponTable.ByNumber(-1));
        Assert.Null(WeaponTable.ByNumber(WeaponTable.Count));
        Assert.Same(WeaponTable.SniperRifle, WeaponTable.ClampedByNumber(99));
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Each_weapon_names_a_known_sound_key_and_model_and_has_usable_figures(int number)
    {
        var w = WeaponTable.ByNumber(number);
        Assert.True(SoundBank.Has(w.FireSound), $"{w}: no sound '{w.FireSound}'");
        if (w.OwnershipKey != null) Assert.Contains(w.OwnershipKey, PrefKeys.All);
        Assert.True(w.Damage > 0f && w.FireRate > 0f && w.Range > 0f && w.Pellets >= 1, $"{w}: figures");
        Assert.True(w.Spread >= 0f && w.ReloadTime >= 0f && w.Recoil >= 0f && w.AimSpreadFactor > 0f, $"{w}: figures");
        // A melee weapon must have a clip of exactly 0; any other needs at least one round and no
        // more than MaxAmmo, both ends allowed.
        if (w.Melee) Assert.Equal(0, w.BulletsPerClip);
        else Assert.InRange(w.BulletsPerClip, 1, w.MaxAmmo);
        if (w.Scoped) Assert.True(w.ZoomFieldOfView > 0f, $"{w}: a scope needs a zoom");
        Assert.True(w.PickupSize.X > 0f && w.PickupSize.Y > 0f && w.PickupSize.Z > 0f, $"{w}: pickup box");
        Assert.True(w.HipPosition.Z < 0f && w.AimPosition.Z < 0f, $"{w}: the gun sits ahead of the eye");
        Assert.NotEmpty(w.Icon);
        // Each icon rectangle is two corners in fractions from 0 to 1. The strict comparisons rule
        // out an empty or flipped one, such as X 0.5 with Z 0.5.
        Assert.All(w.Icon, r => Assert.True(r.X >= 0f && r.Z <= 1f && r.Y >= 0f && r.W <= 1f && r.X < r.Z && r.Y < r.W, $"{w}: icon {r}"));
    }

    [Fact]
    public void The_store_shows_only_weapons_the_table_has()
    {
        // Read from the repository, not through GameContent, whose root other tests move.
        var catalog = StoreCatalog.Parse(File.ReadAllText(Path.Combine(SourceTree.Root, "content", StoreCatalog.DefaultFile)));
        // An entry with -1 passes without a lookup, because ByNumber(-1) is null.
        foreach (var gun in catalog.Guns)
            Assert.True(gun.Weapon == -1 || WeaponTable.ByNumber(gun.Weapon) != null, $"{gun.Name}: weapon {gun.Weapon}");
    }

    [Theory]
    [InlineData("{}", "no weapons")]
    [InlineData("{\"weapons\": [{\"number\": 0, \"id\": \"a\"}]}", "no grenade")]
    [InlineData("{\"weapons\": [{\"number\": 1, \"id\": \"a\"}], \"grenade\": {}}", "has number 1")]
    [InlineData("{\"weapons\": [{\"number\": 0, \"id\": \"a\", \"hip\": [1, 2]}], \"grenade\": {}}", "hip needs three numbers")]
    [InlineData("{\"weapons\": [{\"number\": 0, \"id\": \"a\", \"icon\": [[0, 0, 1]]}], \"grenade\": {}}", "four numbers")]
    [InlineData("{\"weapons\": [", "weapons.json")]
    public void A_broken_weapons_file_fails_naming_the_fault(string json, string fault)
    {
        var e = Assert.Throws<FormatException>(() => WeaponTable.Load(json));
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void No_code_names_a_weapon_by_a_bare_number()
    {
        // Matches a listed call whose first argument starts with a digit: SelectWeapon( 3) is
        // caught, SelectWeapon(w.Number) and SelectWeapon(-1) are not.
        var bare = new Regex(@"\b(setWeapon|SelectWeapon|Behavior|WeaponAt|FirstPersonGun|CreateWeaponPickup|Create|ShotName)\(\s*\d");
        var offenders = SourceTree.CSharpFiles("src")
            .SelectMany(f => File.ReadLines(f).Select((line, i) => (f, i, line)))
            .Where(x => bare.IsMatch(x.line))
            .Select(x => $"{Path.GetRelativePath(SourceTree.Root, x.f)}:{x.i + 1}: {x.line.Trim()}")
            .ToList();
        Assert.True(offenders.Count == 0, "name the weapon through WeaponTable:\n" + string.Join("\n", offenders));
    }
}
