/*
 * Validates the seed catalogue kept in the repository by reading it from the source tree, checking
 * its names, pictures and cross-references, and then applying it to an in-memory store.
 */
namespace Zolta.CrossPromo.Tests;

/// <summary>The catalogue the repository ships (content/crosspromo) is one a new database can be seeded with.</summary>
public class BundledCatalogueTests
{
    static string Folder()
    {
        // Climbs from the test binaries' folder towards the root until a content/crosspromo folder
        // holding the seed file is found. A folder without that file is passed over.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "content", "crosspromo");
            if (File.Exists(Path.Combine(c, CatalogueSeed.FileName))) return c;
        }
        throw new DirectoryNotFoundException("content/crosspromo");
    }

    [Fact]
    public void Every_app_has_valid_names_and_its_pictures_and_the_game_promotes_and_features_listed_apps()
    {
        string dir = Folder();
        var seed = CatalogueSeed.Read(dir);
        Assert.NotEmpty(seed.apps);
        Assert.Equal(seed.apps.Count, seed.apps.Select(a => a.package).Distinct().Count());
        foreach (var a in seed.apps)
        {
            Assert.True(Names.IsPackage(a.package), a.package);
            Assert.False(string.IsNullOrWhiteSpace(a.name), a.package);
            foreach (var picture in new[] { a.header, a.icon })
            {
                Assert.True(Names.IsImageName(picture), picture);
                var path = Path.Combine(dir, picture);
                Assert.True(File.Exists(path), picture);
                // The type is judged from the file's bytes, so a picture with a good name but
                // unrecognised content fails here.
                Assert.NotNull(ImageTypes.Sniff(File.ReadAllBytes(path)));
            }
        }
        var game = Assert.Single(seed.requesters, r => r.package == "com.zolta.commando");
        Assert.All(game.promotes, p => Assert.Contains(seed.apps, a => a.package == p));
        Assert.Contains(seed.apps, a => a.package == game.featured);

        using var store = CatalogueStore.InMemory();
        Assert.True(store.EnsureCreated(s => seed.ApplyTo(s, dir)));
        // An equal count shows that no app was lost between the seed file and the store.
        Assert.Equal(seed.apps.Count, store.Load().Apps.Count);
    }
}
