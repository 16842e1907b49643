using System.Text.Json;

namespace Zolta.CrossPromo;

/// <summary>
/// A catalogue kept as files: catalogue.json (apps and what each package promotes) beside the pictures it
/// names. A new database is filled from it.
/// </summary>
public sealed class CatalogueSeed
{
    public const string FileName = "catalogue.json";

    public sealed class App
    {
        public string package { get; set; }
        public string name { get; set; }
        public string header { get; set; }
        public string icon { get; set; }
        public int bit { get; set; }
    }

    public sealed class Requester
    {
        public string package { get; set; }
        public List<string> promotes { get; set; } = new();
        public string featured { get; set; }
    }

    public List<App> apps { get; set; } = new();
    public List<Requester> requesters { get; set; } = new();

    public static CatalogueSeed Read(string directory)
    {
        string path = Path.Combine(directory, FileName);
        var seed = JsonSerializer.Deserialize<CatalogueSeed>(File.ReadAllText(path), new JsonSerializerOptions { ReadCommentHandling = JsonCommentHandling.Skip });
        return seed ?? throw new CatalogueException($"{path} is empty");
    }

    /// <summary>Writes the seed's pictures, apps and promotions into the store; a bad entry stops it with the reason.</summary>
    public void ApplyTo(CatalogueStore store, string directory)
    {
        var pictures = apps.SelectMany(a => new[] { a.header, a.icon }).Distinct(StringComparer.Ordinal);
        foreach (var name in pictures)
        {
            if (!Names.IsImageName(name)) throw new CatalogueException($"'{name}' is not an image name");
            store.PutImage(name, File.ReadAllBytes(Path.Combine(directory, name)));
        }
        foreach (var a in apps) store.AddApp(new PromoApp(a.package, a.name, a.header, a.icon, a.bit));
        foreach (var r in requesters)
        {
            store.SetPromotes(r.package, r.promotes);
            if (r.featured != null) store.SetFeatured(r.package, r.featured);
        }
    }

    /// <summary>Fills a store from a seed folder; a missing folder leaves the catalogue empty.</summary>
    public static void Apply(CatalogueStore store, string directory)
    {
        if (string.IsNullOrEmpty(directory) || !File.Exists(Path.Combine(directory, FileName))) return;
        Read(directory).ApplyTo(store, directory);
    }
}
