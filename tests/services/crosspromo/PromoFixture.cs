/*
 * Gives the service tests a private database and a real server to run against it. A test creates a
 * TestDatabase, may put seed files in its folder, and passes it to PromoServer.Start, which
 * listens on a free loopback port and exposes a client for it. The database has to outlive the
 * server: declaring it first makes C# dispose it last, after the server has stopped using the
 * schema and folder that Dispose removes.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Zolta.CrossPromo.Tests;

/// <summary>A database of either kind for one test: a temporary SQLite file or a fresh PostgreSQL schema.</summary>
public sealed class TestDatabase : IDisposable
{
    public const string PostgresVariable = "ZOLTA_TEST_POSTGRES";

    public string Provider { get; }
    public string ConnectionString { get; }
    /// <summary>
    /// _schema and _admin are null for SQLite, and Dispose uses a null _schema to tell that there
    /// is nothing to drop on a server.
    /// </summary>
    readonly string _dir, _schema, _admin;

    TestDatabase(string provider, string connectionString, string dir, string schema, string admin)
    {
        Provider = provider;
        ConnectionString = connectionString;
        _dir = dir;
        _schema = schema;
        _admin = admin;
    }

    public static TheoryData<string> Kinds => new() { "sqlite", "postgres" };

    /// <summary>Skips the test (with the reason) when PostgreSQL is asked for and none was started for the tests.</summary>
    public static TestDatabase Create(string provider)
    {
        // PostgreSQL tests get a folder as well, since Folder puts seed files and pictures in it.
        string dir = Path.Combine(Path.GetTempPath(), "crosspromo-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        if (provider == "sqlite") return new TestDatabase(provider, $"Data Source={Path.Combine(dir, "catalogue.db")}", dir, null, null);
        string admin = Environment.GetEnvironmentVariable(PostgresVariable);
        Skip.If(string.IsNullOrWhiteSpace(admin),
            $"PostgreSQL tests skipped: {PostgresVariable} names no server (.ci/run installs and starts one and sets it)");
        // The GUID may begin with a digit, which an unquoted PostgreSQL name may not. The "t_"
        // prefix lets the name stand unquoted in the SQL here and in Dispose.
        string schema = "t_" + Guid.NewGuid().ToString("N");
        using (var c = new NpgsqlConnection(admin))
        {
            c.Open();
            using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", c);
            cmd.ExecuteNonQuery();
        }
        // The search path makes unqualified table names resolve to the new schema, so tests can
        // share one server without sharing tables.
        var b = new NpgsqlConnectionStringBuilder(admin) { SearchPath = schema };
        return new TestDatabase(provider, b.ToString(), dir, schema, admin);
    }

    /// <summary>A folder for seed files and pictures.</summary>
    public string Folder(string name)
    {
        var d = Path.Combine(_dir, name);
        Directory.CreateDirectory(d);
        return d;
    }

    public CatalogueStore OpenStore() => CatalogueStore.Open(ConnectionString, Provider);

    public void Dispose()
    {
        if (_schema != null)
        {
            // Each test has a connection string of its own and so a pool of its own. Clearing the
            // pools closes idle connections that would otherwise stay open on the server.
            NpgsqlConnection.ClearAllPools();
            using var c = new NpgsqlConnection(_admin);
            c.Open();
            using var cmd = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {_schema} CASCADE", c);
            cmd.ExecuteNonQuery();
        }
        // Pooled connections keep the database file open, and Windows will not delete an open
        // file, so the pools are cleared before the folder goes. A folder that still cannot be
        // deleted is left behind without failing the test.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>The service on a loopback port of its own, with the settings a test gives.</summary>
public sealed class PromoServer : IAsyncDisposable
{
    public WebApplication App { get; }
    public string BaseUrl { get; }
    public HttpClient Client { get; }

    PromoServer(WebApplication app, string baseUrl)
    {
        App = app;
        BaseUrl = baseUrl;
        // Decompression is off, so tests see the body and headers just as the server sent them.
        Client = new HttpClient(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.None }) { BaseAddress = new Uri(baseUrl) };
    }

    public static async Task<PromoServer> Start(TestDatabase db, string seedDirectory, IDictionary<string, string> settings = null)
    {
        // The defaults set the rate limit high enough to stay out of the way of ordinary tests.
        // Entries in settings are copied over them afterwards, so a test can lower the limit
        // again.
        var values = new Dictionary<string, string>
        {
            ["CrossPromo:Provider"] = db.Provider,
            ["CrossPromo:ConnectionString"] = db.ConnectionString,
            ["CrossPromo:SeedDirectory"] = seedDirectory ?? db.Folder("no-seed"),
            ["CrossPromo:RateLimit:Burst"] = "10000",
            ["CrossPromo:RateLimit:PermitsPerSecond"] = "10000",
        };
        if (settings != null) foreach (var (k, v) in settings) values[k] = v;
        // Port 0 lets the system pick a free port, so servers can run side by side. The real
        // address is known only after StartAsync and is read from the server's features below.
        var app = CrossPromoServer.Build(["--urls", "http://127.0.0.1:0"], b =>
        {
            b.Configuration.AddInMemoryCollection(values);
            b.Logging.ClearProviders();
        });
        await app.StartAsync();
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>().Addresses.First();
        // Tests append paths that begin with a slash, so a trailing one here would be doubled.
        return new PromoServer(app, address.TrimEnd('/'));
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await App.StopAsync();
        await App.DisposeAsync();
    }
}

/// <summary>Small PNG and JPEG files, enough for the service (it never decodes them).</summary>
public static class Pictures
{
    public static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");

    public static readonly byte[] Jpeg =
    [
        0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10, 0x4A, 0x46, 0x49, 0x46, 0x00, 0x01, 0x01, 0x00, 0x00, 0x01, 0x00, 0x01, 0x00, 0x00,
        0xFF, 0xD9,
    ];

    /// <summary>
    /// A picture type the service does not take: the admin test expects its import to be refused.
    /// </summary>
    public static readonly byte[] Gif = "GIF89a\x01\0\x01\0\0\0\0;"u8.ToArray();
}
