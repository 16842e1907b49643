/*
 * Keeps apps, promotion lists, featured choices and pictures in SQL tables, with a version number
 * in the meta table. A factory method picks the database and supplies a function that creates
 * connections; each operation opens its own connection and closes it at the end. EnsureCreated has
 * to run before the other operations, since it makes the tables and the version row. Changes are
 * validated first and then go through Change, while Load and Version serve the readers that watch
 * for a new version.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Zolta.CrossPromo;

public enum DatabaseKind { Sqlite, Postgres }

/// <summary>
/// The catalogue in a SQL database: SQLite (one file) or PostgreSQL (shared by several instances). Every
/// admin change runs in one transaction and bumps the catalogue version, which the servers poll.
/// </summary>
public sealed class CatalogueStore : IDisposable
{
    /// <summary>
    /// Returns a new, still closed connection; Connect opens it.
    /// </summary>
    readonly Func<DbConnection> _open;
    /// <summary>
    /// Null for SQLite, which has no data source object to dispose.
    /// </summary>
    readonly NpgsqlDataSource _postgres;
    // An in-memory SQLite database lives as long as one connection to it stays open.
    readonly SqliteConnection _keepAlive;

    public DatabaseKind Kind { get; }

    /// <summary>
    /// The store takes ownership of postgres and keepAlive and disposes them; each may be null.
    /// </summary>
    CatalogueStore(DatabaseKind kind, Func<DbConnection> open, NpgsqlDataSource postgres, SqliteConnection keepAlive)
    {
        Kind = kind;
        _open = open;
        _postgres = postgres;
        _keepAlive = keepAlive;
    }

    public static CatalogueStore Sqlite(string connectionString)
    {
        var b = new SqliteConnectionStringBuilder(connectionString);
        // SQLite creates a missing file but not a missing folder, so the folder is made first.
        // In-memory names and file: URIs are skipped because they are not plain paths.
        if (b.Mode != SqliteOpenMode.Memory && !b.DataSource.StartsWith("file:", StringComparison.Ordinal) && b.DataSource != ":memory:")
        {
            string dir = Path.GetDirectoryName(Path.GetFullPath(b.DataSource));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        b.Pooling = true;
        string cs = b.ToString();
        SqliteConnection keepAlive = null;
        // Memory mode can be set by the Mode keyword or inside a file: URI. The extra connection
        // is opened before the store is returned, so the database outlasts the short connections
        // of the single operations.
        if (b.Mode == SqliteOpenMode.Memory || b.DataSource.Contains("mode=memory", StringComparison.Ordinal))
        {
            keepAlive = new SqliteConnection(cs);
            keepAlive.Open();
        }
        return new CatalogueStore(DatabaseKind.Sqlite, () => new SqliteConnection(cs), null, keepAlive);
    }

    /// <summary>A private in-memory database, gone when the store is disposed.</summary>
    public static CatalogueStore InMemory() =>
        Sqlite($"Data Source=promo-{Guid.NewGuid():N};Mode=Memory;Cache=Shared");

    public static CatalogueStore Postgres(string connectionString)
    {
        // The data source owns the connection pool, so it is created once and shared by the
        // connections the store opens.
        var source = NpgsqlDataSource.Create(connectionString);
        return new CatalogueStore(DatabaseKind.Postgres, () => source.CreateConnection(), source, null);
    }

    /// <summary>PostgreSQL when the connection string names a host, SQLite otherwise.</summary>
    public static CatalogueStore Open(string connectionString, string provider = null)
    {
        var kind = ParseKind(provider, connectionString);
        return kind == DatabaseKind.Postgres ? Postgres(connectionString) : Sqlite(connectionString);
    }

    /// <summary>
    /// A named provider decides alone, ignoring case and outer spaces, and an unknown one throws.
    /// Without one, the keys of the connection string decide: "Host=db;Database=promo" yields the
    /// key Host and so Postgres, while "Data Source=promo.db" has neither Host nor Server and gives
    /// Sqlite. A null or empty string also ends as Sqlite.
    /// </summary>
    public static DatabaseKind ParseKind(string provider, string connectionString)
    {
        if (!string.IsNullOrWhiteSpace(provider))
            return provider.Trim().ToLowerInvariant() switch
            {
                "sqlite" => DatabaseKind.Sqlite,
                "postgres" or "postgresql" or "npgsql" => DatabaseKind.Postgres,
                _ => throw new CatalogueException($"unknown database provider '{provider}' (sqlite or postgres)"),
            };
        foreach (var part in (connectionString ?? "").Split(';'))
        {
            // Splitting at the first '=' only leaves the key in element 0, even if the value
            // contains '='. An empty part after a trailing ';' gives an empty key, which matches
            // nothing.
            var key = part.Split('=', 2)[0].Trim();
            if (key.Equals("Host", StringComparison.OrdinalIgnoreCase) || key.Equals("Server", StringComparison.OrdinalIgnoreCase))
                return DatabaseKind.Postgres;
        }
        return DatabaseKind.Sqlite;
    }

    /// <summary>
    /// Closing the kept connection also ends an in-memory database, so the store cannot be used
    /// afterwards.
    /// </summary>
    public void Dispose()
    {
        _postgres?.Dispose();
        _keepAlive?.Dispose();
    }

    /// <summary>
    /// The one piece of the table definitions that differs between the two databases.
    /// </summary>
    string BlobType => Kind == DatabaseKind.Postgres ? "BYTEA" : "BLOB";

    /// <summary>
    /// The caller owns the open connection and must dispose it, which hands it back to the pool.
    /// </summary>
    DbConnection Connect()
    {
        var c = _open();
        c.Open();
        return c;
    }

    /// <summary>
    /// A null tx runs the statement outside an explicit transaction, so it commits by itself. The
    /// caller disposes the command.
    /// </summary>
    static DbCommand Command(DbConnection c, DbTransaction tx, string sql, params (string name, object value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            // ADO.NET expresses SQL NULL as DBNull.Value; a plain null would count as a parameter
            // without a value.
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    /// <summary>
    /// The result is the number of affected rows, which callers use to tell whether an insert or
    /// delete did anything.
    /// </summary>
    static int Execute(DbConnection c, DbTransaction tx, string sql, params (string, object)[] args)
    {
        using var cmd = Command(c, tx, sql, args);
        return cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Creates the tables if they are missing. The first caller to create the catalogue seeds it (when a
    /// seed is given) and gets true; a catalogue that already exists is left as it is.
    /// </summary>
    public bool EnsureCreated(Action<CatalogueStore> seed = null)
    {
        using var c = Connect();
        using (var tx = c.BeginTransaction())
        {
            Execute(c, tx, "CREATE TABLE IF NOT EXISTS meta (key TEXT PRIMARY KEY, value BIGINT NOT NULL)");
            Execute(c, tx, "CREATE TABLE IF NOT EXISTS apps (package TEXT PRIMARY KEY, name TEXT NOT NULL, header TEXT NOT NULL, icon TEXT NOT NULL, bit INTEGER NOT NULL DEFAULT 0)");
            Execute(c, tx, "CREATE TABLE IF NOT EXISTS promotions (requester TEXT NOT NULL, position INTEGER NOT NULL, package TEXT NOT NULL, PRIMARY KEY (requester, package))");
            Execute(c, tx, "CREATE TABLE IF NOT EXISTS featured (requester TEXT PRIMARY KEY, package TEXT NOT NULL)");
            Execute(c, tx, $"CREATE TABLE IF NOT EXISTS images (name TEXT PRIMARY KEY, content_type TEXT NOT NULL, data {BlobType} NOT NULL)");
            tx.Commit();
        }
        // Several instances may start together on one PostgreSQL: only the one whose row goes in seeds.
        int created = Execute(c, null, "INSERT INTO meta (key, value) VALUES ('version', 0) ON CONFLICT (key) DO NOTHING");
        // The insert affects one row for the caller that creates the version row and none for
        // later ones, which stop here without seeding.
        if (created == 0) return false;
        // The version row is already committed at this point. The seed calls the store's own
        // methods, which open other connections and need that row to raise the version, so seeding
        // could not run inside an open transaction here.
        seed?.Invoke(this);
        return true;
    }

    public long Version()
    {
        using var c = Connect();
        using var cmd = Command(c, null, "SELECT value FROM meta WHERE key = 'version'");
        var v = cmd.ExecuteScalar();
        // A missing row reads as version 0.
        return v == null || v is DBNull ? 0 : Convert.ToInt64(v);
    }

    /// <summary>The whole catalogue, read in one transaction so it is consistent.</summary>
    public CatalogueContents Load()
    {
        var r = new CatalogueContents();
        using var c = Connect();
        // PostgreSQL's default level gives each statement its own view of the data. Repeatable
        // read gives all the queries below one view, so the version matches the rows read with it;
        // a mismatch could make a later poll miss a change.
        using var tx = c.BeginTransaction(System.Data.IsolationLevel.RepeatableRead);
        using (var cmd = Command(c, tx, "SELECT value FROM meta WHERE key = 'version'"))
        {
            var v = cmd.ExecuteScalar();
            r.Version = v == null || v is DBNull ? 0 : Convert.ToInt64(v);
        }
        using (var cmd = Command(c, tx, "SELECT package, name, header, icon, bit FROM apps ORDER BY package"))
        using (var rd = cmd.ExecuteReader())
            while (rd.Read()) r.Apps.Add(new PromoApp(rd.GetString(0), rd.GetString(1), rd.GetString(2), rd.GetString(3), rd.GetInt32(4)));
        // Sorting by position restores the order given to SetPromotes, since rows are appended as
        // they arrive.
        using (var cmd = Command(c, tx, "SELECT requester, package FROM promotions ORDER BY requester, position"))
        using (var rd = cmd.ExecuteReader())
            while (rd.Read())
            {
                string req = rd.GetString(0);
                // The first row of a requester creates its list: rows (a, x), (a, y), (b, x)
                // become a: x, y and b: x.
                if (!r.Promotes.TryGetValue(req, out var list)) r.Promotes[req] = list = new List<string>();
                list.Add(rd.GetString(1));
            }
        using (var cmd = Command(c, tx, "SELECT requester, package FROM featured"))
        using (var rd = cmd.ExecuteReader())
            while (rd.Read()) r.Featured[rd.GetString(0)] = rd.GetString(1);
        using (var cmd = Command(c, tx, "SELECT name, content_type, data FROM images ORDER BY name"))
        using (var rd = cmd.ExecuteReader())
            while (rd.Read()) r.Images.Add(new StoredImage(rd.GetString(0), rd.GetString(1), (byte[])rd.GetValue(2)));
        tx.Commit();
        return r;
    }

    // ---- admin changes ----

    void Change(Action<DbConnection, DbTransaction> work)
    {
        // The work must use the connection and transaction it is handed. If it throws, the
        // transaction is disposed without a commit, and neither its changes nor the new version
        // remain. The version rises even when the work touched no rows.
        using var c = Connect();
        using var tx = c.BeginTransaction();
        work(c, tx);
        Execute(c, tx, "UPDATE meta SET value = value + 1 WHERE key = 'version'");
        tx.Commit();
    }

    /// <summary>
    /// Turns a failed rule into the exception that carries the reason for the refusal; inside
    /// Change it also causes the rollback.
    /// </summary>
    static void Require(bool ok, string message)
    {
        if (!ok) throw new CatalogueException(message);
    }

    static void RequirePackage(string package) =>
        Require(Names.IsPackage(package), $"'{package}' is not a package identifier (letters, digits, '.' and '_')");

    static void RequireImageName(string name) =>
        Require(Names.IsImageName(name), $"'{name}' is not an image name (letters, digits, '.' and '_', not starting with '.')");

    /// <summary>
    /// Table and column are pasted into the SQL text, so they must be constants from this class;
    /// value travels as a parameter.
    /// </summary>
    static bool Exists(DbConnection c, DbTransaction tx, string table, string column, string value)
    {
        using var cmd = Command(c, tx, $"SELECT COUNT(*) FROM {table} WHERE {column} = @v", ("@v", value));
        return Convert.ToInt64(cmd.ExecuteScalar()) > 0;
    }

    /// <summary>Adds an app or replaces the one with the same package identifier.</summary>
    public void AddApp(PromoApp app)
    {
        RequirePackage(app.Package);
        // The length is measured before trimming, so 99 letters with two outer spaces count as 101
        // and are refused. The null test comes first and guards the Length call.
        Require(!string.IsNullOrWhiteSpace(app.Name) && app.Name.Length <= 100, "an app needs a name of at most 100 characters");
        // Checks the form of the picture names; whether such pictures are stored is not looked up
        // here.
        RequireImageName(app.Header);
        RequireImageName(app.Icon);
        // The conflict clause updates the existing row, and promotions refer to the app by
        // package, so they stay valid when an app is replaced.
        Change((c, tx) => Execute(c, tx,
            "INSERT INTO apps (package, name, header, icon, bit) VALUES (@p, @n, @h, @i, @b) " +
            "ON CONFLICT (package) DO UPDATE SET name = excluded.name, header = excluded.header, icon = excluded.icon, bit = excluded.bit",
            ("@p", app.Package), ("@n", app.Name.Trim()), ("@h", app.Header), ("@i", app.Icon), ("@b", app.Bit)));
    }

    /// <summary>Removes an app and every promotion of it; false when there was none.</summary>
    public bool RemoveApp(string package)
    {
        RequirePackage(package);
        bool found = false;
        Change((c, tx) =>
        {
            // The tables declare no foreign keys, so references to the app are deleted by hand in
            // the same transaction. Removing position 1 from 0, 1, 2 leaves 0, 2; the gap does no
            // harm because positions are used for sorting only. Lists where the package is itself
            // the requester stay.
            found = Execute(c, tx, "DELETE FROM apps WHERE package = @p", ("@p", package)) > 0;
            Execute(c, tx, "DELETE FROM promotions WHERE package = @p", ("@p", package));
            Execute(c, tx, "DELETE FROM featured WHERE package = @p", ("@p", package));
        });
        return found;
    }

    /// <summary>Sets the apps a requesting package promotes, in this order (an empty list stops its promotion).</summary>
    public void SetPromotes(string requester, IReadOnlyList<string> packages)
    {
        RequirePackage(requester);
        foreach (var p in packages) RequirePackage(p);
        // A repeat would break the primary key on requester and package; checking here gives a
        // readable reason before the database is opened.
        Require(packages.Distinct(StringComparer.Ordinal).Count() == packages.Count, "a package is listed twice");
        Change((c, tx) =>
        {
            // Checked inside the transaction and before the delete, so an unknown app leaves the
            // old list in place.
            foreach (var p in packages) Require(Exists(c, tx, "apps", "package", p), $"no app '{p}' in the catalogue");
            Execute(c, tx, "DELETE FROM promotions WHERE requester = @r", ("@r", requester));
            // The list index becomes the position. With an empty list the loop does nothing and
            // just the delete takes effect.
            for (int i = 0; i < packages.Count; i++)
                Execute(c, tx, "INSERT INTO promotions (requester, position, package) VALUES (@r, @i, @p)", ("@r", requester), ("@i", i), ("@p", packages[i]));
        });
    }

    /// <summary>Sets the featured app of a requesting package; null clears it.</summary>
    public void SetFeatured(string requester, string package)
    {
        RequirePackage(requester);
        if (package != null) RequirePackage(package);
        Change((c, tx) =>
        {
            // Deleting first serves both clearing and replacing, and keeps the insert clear of the
            // requester primary key.
            Execute(c, tx, "DELETE FROM featured WHERE requester = @r", ("@r", requester));
            // Leaves the lambda but not Change, so clearing still raises the version and commits.
            if (package == null) return;
            // A refusal here also rolls back the delete above, and the earlier featured app stays.
            Require(Exists(c, tx, "apps", "package", package), $"no app '{package}' in the catalogue");
            Execute(c, tx, "INSERT INTO featured (requester, package) VALUES (@r, @p)", ("@r", requester), ("@p", package));
        });
    }

    /// <summary>Stores a PNG or JPEG picture under a name, replacing one of the same name.</summary>
    public string PutImage(string name, byte[] data)
    {
        RequireImageName(name);
        Require(data != null && data.Length > 0 && data.Length <= ImageTypes.MaxBytes, $"a picture must be 1 to {ImageTypes.MaxBytes} bytes");
        // The type comes from the leading bytes, so the extension in the name has no say. The size
        // rule above has already ruled out null data.
        string type = ImageTypes.Sniff(data);
        Require(type != null, "only PNG and JPEG pictures can be stored");
        Change((c, tx) => Execute(c, tx,
            "INSERT INTO images (name, content_type, data) VALUES (@n, @t, @d) ON CONFLICT (name) DO UPDATE SET content_type = excluded.content_type, data = excluded.data",
            ("@n", name), ("@t", type), ("@d", data)));
        return type;
    }

    public bool RemoveImage(string name)
    {
        RequireImageName(name);
        bool found = false;
        // The flag is set inside the transaction and returned after the commit; false means there
        // was no such image, though the version has still risen.
        Change((c, tx) => found = Execute(c, tx, "DELETE FROM images WHERE name = @n", ("@n", name)) > 0);
        return found;
    }
}
