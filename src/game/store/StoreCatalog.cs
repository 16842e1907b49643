using System.Text.Json;

namespace Zolta.Game;

/// <summary>The store's items as authored in content/store.json: gun cards by sub-screen and cash packs.</summary>
public sealed class StoreCatalog
{
    public const string DefaultFile = "store.json";

    public sealed class GunEntry
    {
        public string Name { get; set; } = "";
        public string Details { get; set; } = "";
        public int Price { get; set; }
        public string ProductId { get; set; } = "";
        /// <summary>Shown on the real-money button.</summary>
        public string RealPrice { get; set; } = "";
        /// <summary>Weapon whose picture the card shows; -1 for the grenade and unlock-all cards.</summary>
        public int Weapon { get; set; } = -1;
        /// <summary>Sub-screen the card sits on.</summary>
        public string Screen { get; set; } = "Guns";
    }

    public sealed class PackEntry
    {
        public string Name { get; set; } = "";
        public string Details { get; set; } = "";
        public string ProductId { get; set; } = "";
        public string RealPrice { get; set; } = "";
    }

    public List<GunEntry> Guns { get; set; } = new();
    public List<PackEntry> CashPacks { get; set; } = new();

    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static StoreCatalog Load() => Parse(GameContent.ReadText(DefaultFile));

    /// <summary>Reads a catalogue; an entry whose product nothing can grant is refused here rather than sold.</summary>
    public static StoreCatalog Parse(string json)
    {
        var c = JsonSerializer.Deserialize<StoreCatalog>(json, Options) ?? throw new InvalidDataException("empty store catalogue");
        c.Guns ??= new();
        c.CashPacks ??= new();
        foreach (var g in c.Guns)
        {
            if (g == null || !StoreProducts.TryGet(g.ProductId, out _)) throw new InvalidDataException($"store item '{g?.Name}' has an unknown product '{g?.ProductId}'");
            if (g.Price < 0) throw new InvalidDataException($"store item '{g.Name}' has a negative price");
        }
        foreach (var p in c.CashPacks)
            if (p == null || !StoreProducts.TryGet(p.ProductId, out _)) throw new InvalidDataException($"cash pack '{p?.Name}' has an unknown product '{p?.ProductId}'");
        return c;
    }
}
