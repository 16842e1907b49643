/*
 * Checks that admin commands, run inside the test process, change what a server on the same
 * database answers. The server is given a short refresh interval and is not told about a change,
 * so a test runs its commands, waits in CaughtUp until the server has loaded the latest version,
 * and only then checks the HTTP answers. The last two tests need no server: one opens the store
 * twice to show that seeding happens once, the other checks how the kind of database is chosen.
 */
using System.Net;
using System.Text.Json;

namespace Zolta.CrossPromo.Tests;

/// <summary>The admin command line changes the catalogue a running server answers from, on SQLite and PostgreSQL.</summary>
public class AdminTests
{
    static (int code, string output, string error) Admin(TestDatabase db, params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        // The connection and provider are added after the command's own arguments, so a call names
        // only the command. Output and errors are captured in writers, and the exit code is 0 for
        // success and 1 for a refused command.
        int code = AdminCommands.Run([.. args, "--connection", db.ConnectionString, "--provider", db.Provider], o, e);
        return (code, o.ToString(), e.ToString());
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Apps_promotions_featured_app_and_pictures_set_by_command_reach_the_running_server(string kind)
    {
        using var db = TestDatabase.Create(kind);
        // The null seed directory becomes an empty folder, so the catalogue holds only what the
        // commands add. The 0.1 second refresh keeps the waits in CaughtUp short.
        await using var server = await PromoServer.Start(db, null, new Dictionary<string, string> { ["CrossPromo:RefreshSeconds"] = "0.1" });
        string pictures = db.Folder("pictures");
        File.WriteAllBytes(Path.Combine(pictures, "one.png"), Pictures.Png);
        File.WriteAllBytes(Path.Combine(pictures, "two.jpg"), Pictures.Jpeg);
        File.WriteAllBytes(Path.Combine(pictures, "three.gif"), Pictures.Gif);

        Assert.Equal(0, Admin(db, "images", "import", Path.Combine(pictures, "one.png")).code);
        // The optional last argument is the name to store the picture under, so two.jpg is served
        // as two_header.jpg, the name the apps below refer to.
        Assert.Equal(0, Admin(db, "images", "import", Path.Combine(pictures, "two.jpg"), "two_header.jpg").code);
        // Two refusals for different reasons: the GIF for its type, and then a valid PNG for a
        // target name that contains a path.
        Assert.Equal(1, Admin(db, "images", "import", Path.Combine(pictures, "three.gif")).code);
        Assert.Equal(1, Admin(db, "images", "import", Path.Combine(pictures, "one.png"), "../one.png").code);
        Assert.Equal(0, Admin(db, "apps", "add", "com.zolta.one", "One", "two_header.jpg", "one.png").code);
        // The optional last number is the app's "bit", which comes back as 7 in the featured
        // answer below.
        Assert.Equal(0, Admin(db, "apps", "add", "com.zolta.two", "Two", "two_header.jpg", "one.png", "7").code);
        Assert.Equal(1, Admin(db, "apps", "add", "com/zolta", "Bad", "one.png", "one.png").code);
        // The first package is the one that asks and the rest are what it promotes. A promoted
        // package has to be in the catalogue, so the missing one is refused; this is why the apps
        // are added first.
        Assert.Equal(1, Admin(db, "promote", "com.zolta.commando", "com.zolta.missing").code);
        Assert.Equal(0, Admin(db, "promote", "com.zolta.commando", "com.zolta.two", "com.zolta.one").code);
        Assert.Equal(0, Admin(db, "feature", "com.zolta.commando", "com.zolta.two").code);
        var listed = Admin(db, "apps", "list");
        Assert.Contains("com.zolta.commando promotes com.zolta.two, com.zolta.one", listed.output);
        Assert.Contains("two_header.jpg\timage/jpeg", Admin(db, "images", "list").output);

        // The commands were several changes; the server may have caught any one of them so far.
        await CaughtUp(server);
        string[] packages = JsonDocument.Parse(await server.Client.GetStringAsync("/inapp/com.zolta.commando")).RootElement
            .EnumerateArray().Select(a => a.GetProperty("Package").GetString()).ToArray();
        // The list keeps the order given to promote, with two before one, although one was added
        // first.
        Assert.Equal(["com.zolta.two", "com.zolta.one"], packages);
        var featured = JsonDocument.Parse(await server.Client.GetStringAsync("/scrapee/com.zolta.commando")).RootElement;
        Assert.Equal(7, featured.GetProperty("bit").GetInt32());
        Assert.Equal(Pictures.Jpeg, await server.Client.GetByteArrayAsync("/images/two_header.jpg"));

        // Removing an app takes it out of every list and clears it as the featured app.
        Assert.Equal(0, Admin(db, "apps", "remove", "com.zolta.two").code);
        // The app is already gone, so removing it again reports 1 and not a silent success.
        Assert.Equal(1, Admin(db, "apps", "remove", "com.zolta.two").code);
        await CaughtUp(server);
        Assert.Equal(HttpStatusCode.NotFound, (await server.Client.GetAsync("/scrapee/com.zolta.commando")).StatusCode);
        // The whole body is compared, which fixes the property names, their order and the absolute
        // picture addresses as well as the one app that remains.
        Assert.Equal("[{\"Package\":\"com.zolta.one\",\"HeaderImage\":\"" + server.BaseUrl + "/images/two_header.jpg\",\"icon\":\"" + server.BaseUrl + "/images/one.png\"}]",
            await server.Client.GetStringAsync("/inapp/com.zolta.commando"));
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Two_instances_on_one_database_both_pick_up_a_change(string kind)
    {
        using var db = TestDatabase.Create(kind);
        var fast = new Dictionary<string, string> { ["CrossPromo:RefreshSeconds"] = "0.1" };
        // The two servers share nothing but the database, so each has to notice the change by its
        // own refresh.
        await using var one = await PromoServer.Start(db, null, fast);
        await using var two = await PromoServer.Start(db, null, fast);
        string pictures = db.Folder("pictures");
        File.WriteAllBytes(Path.Combine(pictures, "p.png"), Pictures.Png);
        Assert.Equal(0, Admin(db, "images", "import", Path.Combine(pictures, "p.png")).code);
        Assert.Equal(0, Admin(db, "apps", "add", "com.zolta.one", "One", "p.png", "p.png").code);
        Assert.Equal(0, Admin(db, "promote", "com.zolta.commando", "com.zolta.one").code);
        foreach (var server in new[] { one, two })
        {
            // Waited for separately, because one server having caught up says nothing about the
            // other.
            await CaughtUp(server);
            string body = await server.Client.GetStringAsync("/inapp/com.zolta.commando");
            Assert.Contains("\"com.zolta.one\"", body);
            Assert.Contains(server.BaseUrl + "/images/p.png", body);
        }
    }

    /// <summary>Waits until the server answers from the catalogue's latest version (its health answer says both).</summary>
    static async Task CaughtUp(PromoServer server)
    {
        // Call this only after the last command has returned. An equal pair of numbers read
        // earlier could belong to a version from before the change.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (true)
        {
            var health = JsonDocument.Parse(await server.Client.GetStringAsync("/healthz")).RootElement;
            if (health.GetProperty("version").GetInt64() == health.GetProperty("served").GetInt64()) return;
            // Past the deadline this fails the test with a reason, where the loop would otherwise
            // go on for ever.
            Assert.True(DateTime.UtcNow < until, "the server did not pick up the change within 10 s");
            await Task.Delay(50);
        }
    }

    [Fact]
    public void A_new_database_is_created_and_seeded_once_even_when_opened_again()
    {
        using var db = TestDatabase.Create("sqlite");
        string seed = db.Folder("seed");
        File.WriteAllBytes(Path.Combine(seed, "i.png"), Pictures.Png);
        File.WriteAllText(Path.Combine(seed, CatalogueSeed.FileName),
            """{"apps":[{"package":"com.a","name":"A","header":"i.png","icon":"i.png"}],"requesters":[{"package":"com.b","promotes":["com.a"]}]}""");
        // Counts how often a seeding callback runs across both openings of the store.
        int seeded = 0;
        using (var store = db.OpenStore())
        {
            // True means that this call created the database and ran the callback. The only app is
            // then removed, so a second seeding would show up as an app in the list.
            Assert.True(store.EnsureCreated(s => { seeded++; CatalogueSeed.Apply(s, seed); }));
            store.RemoveApp("com.a");
        }
        using (var again = db.OpenStore())
        {
            Assert.False(again.EnsureCreated(s => seeded++));
            Assert.Empty(again.Load().Apps); // the admin's removal stands; nothing is seeded over it
        }
        Assert.Equal(1, seeded);
    }

    /// <summary>
    /// With no provider given, the connection string decides: "Data Source=" means SQLite, "Host="
    /// or "Server=" PostgreSQL. A given provider wins over the string, so "Data Source=promo.db"
    /// with "postgres" is PostgreSQL.
    /// </summary>
    [Theory]
    [InlineData("Data Source=promo.db", null, DatabaseKind.Sqlite)]
    [InlineData("Host=db.internal;Database=promo;Username=promo", null, DatabaseKind.Postgres)]
    [InlineData("Server=db;Database=promo", null, DatabaseKind.Postgres)]
    [InlineData("Data Source=promo.db", "postgres", DatabaseKind.Postgres)]
    [InlineData("Host=db", "sqlite", DatabaseKind.Sqlite)]
    public void The_connection_string_or_the_provider_setting_chooses_the_database(string cs, string provider, DatabaseKind expected) =>
        Assert.Equal(expected, CatalogueStore.ParseKind(provider, cs));
}
