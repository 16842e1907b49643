namespace Zolta.Game;

/// <summary>What each product identifier grants: an ownership key and the tag of its buy-button object, or cash.</summary>
public static class StoreProducts
{
    public readonly record struct Product(string Id, string OwnershipKey, string ButtonTag, int Cash);

    public static readonly Product[] All =
    {
        new("mp5", PrefKeys.MP5, "gun1", 0),
        new("ak47", PrefKeys.AK47, "gun2", 0),
        new("shotgun", PrefKeys.Shotgun, "gun3", 0),
        new("m4rifle", PrefKeys.M4Rifle, "gun4", 0),
        new("sniperrifle", PrefKeys.SniperRifle, "gun5", 0),
        new("grenades", PrefKeys.Grenades, "gun6", 0),
        new("unlock_guns", PrefKeys.UnlockAllGuns, "gun7", 0),
        new("cp_1", null, null, 1000),
        new("cp_2", null, null, 5000),
        new("cp_3", null, null, 10000),
        new("remove_ads", null, null, 0),
    };

    public const string RemoveAds = "remove_ads";

    /// <summary>The five main guns, marked owned whenever the store opens.</summary>
    public static readonly string[] MainGunKeys = { PrefKeys.MP5, PrefKeys.AK47, PrefKeys.Shotgun, PrefKeys.M4Rifle, PrefKeys.SniperRifle };

    public static bool TryGet(string id, out Product product)
    {
        foreach (var p in All)
            if (p.Id == id) { product = p; return true; }
        product = default;
        return false;
    }
}
