using Microsoft.Extensions.Configuration;

namespace Zolta.CrossPromo;

/// <summary>
/// The service's settings: section "CrossPromo" of the configuration (appsettings.json, environment
/// variables such as CrossPromo__AdminKey, or --CrossPromo:Name=value on the command line).
/// </summary>
public sealed class PromoSettings
{
    public const string Section = "CrossPromo";

    /// <summary>"sqlite" or "postgres"; empty: PostgreSQL when the connection string names a host.</summary>
    public string Provider { get; set; }
    /// <summary>The catalogue database; ConnectionStrings:Catalogue wins when it is set.</summary>
    public string ConnectionString { get; set; }
    /// <summary>The folder a new catalogue is seeded from (catalogue.json and its pictures).</summary>
    public string SeedDirectory { get; set; }
    /// <summary>Scheme, host and port written into picture addresses; empty: the address the request came to.</summary>
    public string PublicBaseUrl { get; set; }
    /// <summary>Key for the /admin endpoints; without it they do not exist.</summary>
    public string AdminKey { get; set; }
    /// <summary>How often the catalogue version is checked, so admin changes reach every instance.</summary>
    public double RefreshSeconds { get; set; } = 5;
    public int ListMaxAgeSeconds { get; set; } = 300;
    public int ImageMaxAgeSeconds { get; set; } = 3600;
    /// <summary>Proxy addresses whose X-Forwarded-For is believed (behind a load balancer).</summary>
    public string KnownProxies { get; set; }
    public RateLimitSettings RateLimit { get; set; } = new();
    /// <summary>A listening socket handed down by the process that started this one (its descriptor); 0: none.</summary>
    public long ListenHandle { get; set; }
    /// <summary>Stop when standard input closes: a service started by another program goes when that program does, even killed.</summary>
    public bool StopWhenInputCloses { get; set; }

    public sealed class RateLimitSettings
    {
        public bool Enabled { get; set; } = true;
        /// <summary>Requests each client address may make per second, on average.</summary>
        public int PermitsPerSecond { get; set; } = 10;
        /// <summary>Requests a client address may make at once after a quiet spell.</summary>
        public int Burst { get; set; } = 60;
    }

    public static string DefaultDatabasePath => Path.Combine(AppContext.BaseDirectory, "crosspromo.db");
    public static string DefaultSeedDirectory => Path.Combine(AppContext.BaseDirectory, "seed");

    public static PromoSettings From(IConfiguration configuration)
    {
        var s = configuration.GetSection(Section).Get<PromoSettings>() ?? new PromoSettings();
        var cs = configuration.GetConnectionString("Catalogue");
        if (!string.IsNullOrWhiteSpace(cs)) s.ConnectionString = cs;
        if (string.IsNullOrWhiteSpace(s.ConnectionString)) s.ConnectionString = $"Data Source={DefaultDatabasePath}";
        s.SeedDirectory ??= DefaultSeedDirectory;
        s.PublicBaseUrl = string.IsNullOrWhiteSpace(s.PublicBaseUrl) ? null : s.PublicBaseUrl.TrimEnd('/');
        if (s.PublicBaseUrl != null && (!Uri.TryCreate(s.PublicBaseUrl, UriKind.Absolute, out var u) || (u.Scheme != "http" && u.Scheme != "https")))
            throw new CatalogueException($"CrossPromo:PublicBaseUrl must be an http or https address, not '{s.PublicBaseUrl}'");
        if (s.RefreshSeconds <= 0) s.RefreshSeconds = 5;
        s.RateLimit.PermitsPerSecond = Math.Max(1, s.RateLimit.PermitsPerSecond);
        s.RateLimit.Burst = Math.Max(1, s.RateLimit.Burst);
        return s;
    }

    public CatalogueStore OpenStore() => CatalogueStore.Open(ConnectionString, Provider);
}
