/*
 * Sends real HTTP requests to a server started on a seeded or empty database and checks the
 * status, headers and body. Seed writes the pictures and the catalogue file into the test's
 * folder, and PromoServer.Start is given that folder, so the files have to exist before the server
 * starts. Tests of the promotion answers and caching run on both kinds of database; those on
 * refused input, rate limits and admin access use SQLite only. Limits and keys are set per test
 * through the settings passed to Start.
 */
using System.Net;
using System.Text.Json;

namespace Zolta.CrossPromo.Tests;

/// <summary>The two promotion requests, the pictures and what a public service must refuse, on SQLite and PostgreSQL.</summary>
public class ServiceTests
{
    /// <summary>
    /// Has to match the requester's package in the JSON that Seed writes, or the lists would come
    /// back empty.
    /// </summary>
    const string Game = "com.zolta.commando";

    /// <summary>Two apps promoted by the game, one with a JPEG header; the second is featured.</summary>
    static string Seed(TestDatabase db)
    {
        // Two details are there to be tested: the requester promotes the apps in the reverse of
        // the order they are listed in, and only the featured app has a "bit".
        var dir = db.Folder("seed");
        File.WriteAllBytes(Path.Combine(dir, "raid_icon.png"), Pictures.Png);
        File.WriteAllBytes(Path.Combine(dir, "raid_header.jpg"), Pictures.Jpeg);
        File.WriteAllBytes(Path.Combine(dir, "ridge_icon.png"), Pictures.Png);
        File.WriteAllBytes(Path.Combine(dir, "ridge_header.png"), Pictures.Png);
        File.WriteAllText(Path.Combine(dir, CatalogueSeed.FileName), """
            {
              "apps": [
                { "package": "com.zolta.skyraid", "name": "Sky Raid", "header": "raid_header.jpg", "icon": "raid_icon.png" },
                { "package": "com.zolta.sniperridge", "name": "Sniper Ridge", "header": "ridge_header.png", "icon": "ridge_icon.png", "bit": 3 }
              ],
              "requesters": [
                { "package": "com.zolta.commando", "promotes": ["com.zolta.sniperridge", "com.zolta.skyraid"], "featured": "com.zolta.sniperridge" }
              ]
            }
            """);
        return dir;
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task The_list_and_the_featured_app_answer_in_the_clients_shapes_with_working_picture_addresses(string kind)
    {
        using var db = TestDatabase.Create(kind);
        await using var server = await PromoServer.Start(db, Seed(db));

        var list = await server.Client.GetAsync("/inapp/" + Game);
        Assert.Equal(HttpStatusCode.OK, list.StatusCode);
        Assert.Equal("application/json", list.Content.Headers.ContentType?.MediaType);
        var apps = JsonDocument.Parse(await list.Content.ReadAsStringAsync()).RootElement;
        Assert.Equal(JsonValueKind.Array, apps.ValueKind);
        // The order is that of "promotes" in the seed, not that of "apps".
        Assert.Equal(["com.zolta.sniperridge", "com.zolta.skyraid"], apps.EnumerateArray().Select(a => a.GetProperty("Package").GetString()));
        foreach (var a in apps.EnumerateArray())
            Assert.Equal(["Package", "HeaderImage", "icon"], a.EnumerateObject().Select(p => p.Name));
        Assert.Equal(server.BaseUrl + "/images/ridge_header.png", apps[0].GetProperty("HeaderImage").GetString());

        var featured = await server.Client.GetAsync("/scrapee/" + Game);
        Assert.Equal(HttpStatusCode.OK, featured.StatusCode);
        var f = JsonDocument.Parse(await featured.Content.ReadAsStringAsync()).RootElement;
        // These names, with their spelling and order, are what the client reads. "pakagenname" has
        // to stay as it is.
        Assert.Equal(["pakagenname", "header", "icon", "name", "bit"], f.EnumerateObject().Select(p => p.Name));
        Assert.Equal(("com.zolta.sniperridge", "Sniper Ridge", 3), (f.GetProperty("pakagenname").GetString(), f.GetProperty("name").GetString(), f.GetProperty("bit").GetInt32()));

        // Every address in the answers is absolute and serves the stored bytes with their type.
        var pictures = apps.EnumerateArray().SelectMany(a => new[] { a.GetProperty("HeaderImage").GetString(), a.GetProperty("icon").GetString() })
            .Append(f.GetProperty("header").GetString()).Append(f.GetProperty("icon").GetString());
        // This client has no base address, so a relative picture address could not be fetched with
        // it.
        using var plain = new HttpClient();
        foreach (var url in pictures)
        {
            Assert.True(Uri.TryCreate(url, UriKind.Absolute, out _), url);
            var r = await plain.GetAsync(url);
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            // The expected type and bytes follow from the extension. In the seed only
            // raid_header.jpg is a JPEG.
            bool jpeg = url.EndsWith(".jpg");
            Assert.Equal(jpeg ? "image/jpeg" : "image/png", r.Content.Headers.ContentType?.MediaType);
            Assert.Equal(jpeg ? Pictures.Jpeg : Pictures.Png, await r.Content.ReadAsByteArrayAsync());
        }
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Unknown_packages_and_an_empty_catalogue_get_an_empty_list_and_no_featured_app(string kind)
    {
        using var db = TestDatabase.Create(kind);
        // A null seed directory stands for an empty folder, so the game's own package is as
        // unknown here as the other one.
        await using var server = await PromoServer.Start(db, seedDirectory: null);
        foreach (var package in new[] { Game, "com.someone.else" })
        {
            var list = await server.Client.GetAsync("/inapp/" + package);
            Assert.Equal(HttpStatusCode.OK, list.StatusCode);
            // Having nothing to promote is a normal answer for the list, 200 with an empty array,
            // while the single featured app has no empty form and gives 404.
            Assert.Equal("[]", await list.Content.ReadAsStringAsync());
            Assert.Equal(HttpStatusCode.NotFound, (await server.Client.GetAsync("/scrapee/" + package)).StatusCode);
        }
        var health = await server.Client.GetAsync("/healthz");
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Repeats_carrying_the_entity_tag_are_answered_not_modified_without_a_body(string kind)
    {
        using var db = TestDatabase.Create(kind);
        await using var server = await PromoServer.Start(db, Seed(db));
        // One path for each kind of answer: the list, the featured app and a stored picture.
        foreach (var path in new[] { "/inapp/" + Game, "/scrapee/" + Game, "/images/raid_header.jpg" })
        {
            var first = await server.Client.GetAsync(path);
            var tag = first.Headers.ETag;
            Assert.NotNull(tag);
            Assert.True(first.Headers.CacheControl is { Public: true, MaxAge: not null }, path);
            var again = new HttpRequestMessage(HttpMethod.Get, path);
            // The Tag property includes the quotes the header needs, so it can be sent back as it
            // is.
            again.Headers.TryAddWithoutValidation("If-None-Match", tag.Tag);
            var second = await server.Client.SendAsync(again);
            Assert.Equal(HttpStatusCode.NotModified, second.StatusCode);
            Assert.Empty(await second.Content.ReadAsByteArrayAsync());
            // The 304 has to repeat the tag, so that the client can go on using it for the copy it
            // holds.
            Assert.Equal(tag, second.Headers.ETag);
            // HEAD must give the same status and tag as GET but no body.
            var head = await server.Client.SendAsync(new HttpRequestMessage(HttpMethod.Head, path));
            Assert.Equal(HttpStatusCode.OK, head.StatusCode);
            Assert.Equal(tag, head.Headers.ETag);
            Assert.Empty(await head.Content.ReadAsByteArrayAsync());
            // A tag that does not match must bring the full answer, which shows that the 304 above
            // came from comparing tags and not from the header merely being present.
            var stale = new HttpRequestMessage(HttpMethod.Get, path);
            stale.Headers.TryAddWithoutValidation("If-None-Match", "\"not-the-tag\"");
            Assert.Equal(HttpStatusCode.OK, (await server.Client.SendAsync(stale)).StatusCode);
        }
    }

    /// <summary>
    /// Percent signs carry characters that could not stand in the path as they are: %2F is a slash,
    /// %00 a null character and %C3%A7 a letter outside ASCII. The last entry has only permitted
    /// letters and is refused for its length of 129.
    /// </summary>
    public static TheoryData<string> BadPackages => new()
    {
        "com.zolta%2Fcommando", "com zolta", "..", ".hidden", "com..zolta", "com-zolta", "com.zolta%00", "%C3%A7a.va",
        "com.zolta;drop", "com.zolta'--", new string('a', 129),
    };

    [Theory]
    [MemberData(nameof(BadPackages))]
    public async Task Package_identifiers_outside_letters_digits_dots_and_underscores_are_refused(string package)
    {
        using var db = TestDatabase.Create("sqlite");
        await using var server = await PromoServer.Start(db, Seed(db));
        foreach (var path in new[] { "/inapp/", "/scrapee/" })
        {
            var r = await server.Client.GetAsync(path + package);
            // Both codes count as refusal, since not all of these reach the package check. The
            // client folds "/inapp/.." into "/" before sending, for example, so the request no
            // longer names a package.
            Assert.True(r.StatusCode is HttpStatusCode.BadRequest or HttpStatusCode.NotFound, $"{path}{package}: {r.StatusCode}");
        }
    }

    /// <summary>
    /// The escapes hide slashes (%2F), backslashes (%5C) and dots (%2e) from the client, which
    /// would otherwise fold the path before sending. The names catalogue.db and seed/raid_icon.png
    /// are files that exist in the test's own folder, so there is something to find if a name were
    /// followed out of the store.
    /// </summary>
    public static TheoryData<string> Traversals => new()
    {
        "..%2F..%2Fcatalogue.db", "..%2Fseed%2Fraid_icon.png", "%2e%2e%2f%2e%2e%2fetc%2fpasswd", "..%5C..%5Ccatalogue.db",
        "..", ".raid_icon.png", "raid_icon.png%00.jpg", "%2Fetc%2Fpasswd", "raid_icon.png%2F..%2F..%2Fcatalogue.db",
    };

    [Theory]
    [MemberData(nameof(Traversals))]
    public async Task Image_names_that_try_to_leave_the_image_store_get_nothing(string name)
    {
        using var db = TestDatabase.Create("sqlite");
        await using var server = await PromoServer.Start(db, Seed(db));
        var r = await server.Client.GetAsync("/images/" + name);
        Assert.True(r.StatusCode is HttpStatusCode.BadRequest or HttpStatusCode.NotFound, $"{name}: {r.StatusCode}");
        // A SQLite file begins with the text "SQLite format 3", so this word in the body would
        // mean that the database itself had been served.
        Assert.DoesNotContain("SQLite", await r.Content.ReadAsStringAsync());
        // The plain path through the dot segments lands outside every route.
        var dotted = await server.Client.GetAsync("/images/../../catalogue.db");
        Assert.Equal(HttpStatusCode.NotFound, dotted.StatusCode);
    }

    [Fact]
    public async Task Each_client_address_gets_its_burst_then_too_many_requests_while_health_stays_open()
    {
        using var db = TestDatabase.Create("sqlite");
        // These two entries replace the high defaults that PromoServer.Start sets.
        await using var server = await PromoServer.Start(db, Seed(db), new Dictionary<string, string>
        {
            ["CrossPromo:RateLimit:Burst"] = "5",
            ["CrossPromo:RateLimit:PermitsPerSecond"] = "1",
        });
        var codes = new List<HttpStatusCode>();
        // Twenty in a row outrun one new permit a second however slow the machine is.
        for (int i = 0; i < 20; i++) codes.Add((await server.Client.GetAsync("/inapp/" + Game)).StatusCode);
        Assert.Equal(Enumerable.Repeat(HttpStatusCode.OK, 5), codes.Take(5));
        // Which of the later requests are refused depends on timing, so one refusal is enough. For
        // all twenty to pass, fifteen new permits would be needed, which takes about 15 seconds at
        // one a second.
        Assert.Contains(HttpStatusCode.TooManyRequests, codes.Skip(5));
        var limited = await server.Client.GetAsync("/images/raid_icon.png");
        // A permit may have come back by now, so this request can succeed. Only if it is refused
        // must it say when to try again.
        if (limited.StatusCode == HttpStatusCode.TooManyRequests) Assert.NotNull(limited.Headers.RetryAfter);
        // Sent straight after the burst was used up, so health must not depend on the permits the
        // other paths share.
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("/healthz")).StatusCode);
    }

    [Fact]
    public async Task Oversized_request_lines_and_headers_are_refused()
    {
        using var db = TestDatabase.Create("sqlite");
        await using var server = await PromoServer.Start(db, Seed(db));
        // The line is refused for its length with 414, before the package check could answer 400.
        var longLine = await server.Client.GetAsync("/inapp/" + new string('a', 3000));
        Assert.Equal(HttpStatusCode.RequestUriTooLong, longLine.StatusCode);
        var big = new HttpRequestMessage(HttpMethod.Get, "/inapp/" + Game);
        // The path is a good one here, so the 431 can come only from the 9000 characters of
        // header.
        big.Headers.TryAddWithoutValidation("X-Padding", new string('x', 9000));
        Assert.Equal(HttpStatusCode.RequestHeaderFieldsTooLarge, (await server.Client.SendAsync(big)).StatusCode);
    }

    [Fact]
    public async Task Admin_endpoints_need_the_configured_key_and_do_not_exist_without_one()
    {
        using var db = TestDatabase.Create("sqlite");
        string seed = Seed(db);
        // The block stops the first server before the second starts on the same database.
        await using (var open = await PromoServer.Start(db, seed))
        {
            var r = new HttpRequestMessage(HttpMethod.Post, "/admin/reload");
            r.Headers.Add(CrossPromoServer.AdminKeyHeader, "");
            // With no key configured the admin paths answer 404, as if they did not exist. Once a
            // key is set, a missing or wrong one gets 401 instead.
            Assert.Equal(HttpStatusCode.NotFound, (await open.Client.SendAsync(r)).StatusCode);
            Assert.Equal(HttpStatusCode.NotFound, (await open.Client.GetAsync("/admin/catalogue")).StatusCode);
        }
        await using var keyed = await PromoServer.Start(db, seed, new Dictionary<string, string> { ["CrossPromo:AdminKey"] = "s3cret-key" });
        // The cast gives the array's tuples their type, which a bare null could not. A null key
        // means that the header is left out altogether, a separate case from sending a wrong key.
        foreach (var (key, expected) in new[] { ((string)null, HttpStatusCode.Unauthorized), ("wrong", HttpStatusCode.Unauthorized), ("s3cret-key", HttpStatusCode.OK) })
        {
            var r = new HttpRequestMessage(HttpMethod.Get, "/admin/catalogue");
            if (key != null) r.Headers.Add(CrossPromoServer.AdminKeyHeader, key);
            Assert.Equal(expected, (await keyed.Client.SendAsync(r)).StatusCode);
        }
    }
}
