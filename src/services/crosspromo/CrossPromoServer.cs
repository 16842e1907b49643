/*
 * Assembles the web application: Build reads the settings, opens and if needed seeds the store,
 * loads the first snapshot and then registers middleware and routes. Promotion and picture
 * requests are validated, answered from the holder's current snapshot and sent through Send, which
 * handles caching headers and revalidation. The health check and the admin catalogue view go to
 * the database instead. Middleware order matters: forwarded headers come first, then the request
 * log, then the rate limiter.
 */
using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Primitives;

namespace Zolta.CrossPromo;

/// <summary>Builds the web service: the two promotion answers, the pictures, health and the keyed admin endpoints.</summary>
public static partial class CrossPromoServer
{
    /// <summary>
    /// Allowed expects this header exactly once.
    /// </summary>
    public const string AdminKeyHeader = "X-Admin-Key";
    const string Json = "application/json; charset=utf-8";
    // Caches and load balancers ask with HEAD too; the server leaves the body out for it.
    static readonly string[] GetOrHead = ["GET", "HEAD"];

    /// <summary>A builder with the service's configuration; <paramref name="configure"/> may change it before the build.</summary>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder> configure = null)
    {
        // The content root is the program's own folder, so configuration files are found whatever
        // the working directory is.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.AddJsonConsole(o => o.IncludeScopes = false);
        // Our own line per request says it all; the framework's would repeat it.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // Runs before the settings are read, so configuration added by the callback takes effect.
        configure?.Invoke(builder);
        var settings = PromoSettings.From(builder.Configuration);

        builder.WebHost.UseKestrel(k =>
        {
            k.AddServerHeader = false;
            var l = k.Limits;
            l.MaxRequestLineSize = 2048;
            l.MaxRequestHeadersTotalSize = 8192;
            l.MaxRequestHeaderCount = 40;
            l.MaxRequestBodySize = 1024; // nothing here takes a body
            l.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
            l.KeepAliveTimeout = TimeSpan.FromSeconds(60);
            // Kestrel then takes over a socket that is already open; with zero or less it binds
            // addresses in its usual way.
            if (settings.ListenHandle > 0) k.ListenHandle((ulong)settings.ListenHandle);
        });

        var store = settings.OpenStore();
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton(store);
        // One shared holder, so a snapshot swapped in by the refresher or by a reload is the one
        // the endpoints read.
        builder.Services.AddSingleton<CatalogueHolder>();
        builder.Services.AddHostedService<CatalogueRefresher>();
        if (settings.StopWhenInputCloses) builder.Services.AddHostedService<InputWatch>();
        builder.Services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, IPAddress>(ctx =>
            {
                // Health probes are exempt, so frequent checks cannot be refused and mistaken for
                // an outage.
                if (!settings.RateLimit.Enabled || ctx.Request.Path.StartsWithSegments("/healthz")) return RateLimitPartition.GetNoLimiter(IPAddress.None);
                var address = ctx.Connection.RemoteIpAddress ?? IPAddress.None;
                // Gives each client address its own bucket. With a Burst of 20 and 5 permits per
                // second, 20 requests pass at once and then 5 more each second; the rest are
                // refused immediately because the queue length is 0.
                return RateLimitPartition.GetTokenBucketLimiter(address, _ => new TokenBucketRateLimiterOptions
                {
                    TokenLimit = settings.RateLimit.Burst,
                    TokensPerPeriod = settings.RateLimit.PermitsPerSecond,
                    ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                    QueueLimit = 0,
                    AutoReplenishment = true,
                });
            });
            o.OnRejected = (context, _) =>
            {
                // Matches the one-second replenishment period, after which new tokens are there.
                context.HttpContext.Response.Headers.RetryAfter = "1";
                return ValueTask.CompletedTask;
            };
        });

        var app = builder.Build();
        var holder = app.Services.GetRequiredService<CatalogueHolder>();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Zolta.CrossPromo.Requests");

        // Must come before Refresh, which reads these tables. The callback runs only if this call
        // created the version row.
        bool seeded = store.EnsureCreated(s => CatalogueSeed.Apply(s, settings.SeedDirectory));
        if (seeded) app.Logger.LogInformation("New catalogue created in the {Kind} database, seeded from {Seed}", store.Kind, settings.SeedDirectory);
        // Loads the snapshot before the server starts listening, so the first request does not
        // meet the empty one. An exception here leaves Build, and the service does not start.
        holder.Refresh(force: true);

        if (!string.IsNullOrWhiteSpace(settings.KnownProxies))
        {
            // The forwarded address replaces the connection's for the log and the limiter, and the
            // forwarded scheme ends up in picture links. The forwarded host is not taken over, so
            // links without a configured base use the Host header as received.
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto };
            // Entries that do not parse as IP addresses are skipped without an error.
            foreach (var p in settings.KnownProxies.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                if (IPAddress.TryParse(p, out var ip)) forwarded.KnownProxies.Add(ip);
            app.UseForwardedHeaders(forwarded);
        }
        // Sits outside the rate limiter, so refused requests are logged as well.
        app.Use((ctx, next) => LogRequest(ctx, next, log));
        app.UseRateLimiter();

        app.MapMethods("/inapp/{package}", GetOrHead, (HttpContext ctx, string package) =>
        {
            if (!Names.IsPackage(package)) return BadRequest(ctx, "not a package identifier");
            return Send(ctx, holder.Current.List(package, BaseUrl(ctx, settings)), settings.ListMaxAgeSeconds);
        });
        app.MapMethods("/scrapee/{package}", GetOrHead, (HttpContext ctx, string package) =>
        {
            if (!Names.IsPackage(package)) return BadRequest(ctx, "not a package identifier");
            var answer = holder.Current.Featured(package, BaseUrl(ctx, settings));
            // Having no featured app is a 404 here, whereas the list route answers an unknown
            // package with an empty array and 200.
            return answer == null ? NotFound(ctx, "no featured app for this package") : Send(ctx, answer, settings.ListMaxAgeSeconds);
        });
        app.MapMethods("/images/{name}", GetOrHead, (HttpContext ctx, string name) =>
        {
            if (!Names.IsImageName(name)) return BadRequest(ctx, "not an image name");
            var answer = holder.Current.Image(name);
            return answer == null ? NotFound(ctx, "no such image") : Send(ctx, answer, settings.ImageMaxAgeSeconds);
        });
        app.MapGet("/healthz", (HttpContext ctx) =>
        {
            ctx.Response.Headers.CacheControl = "no-store";
            try
            {
                // Queries the database, while "served" is the version of the loaded snapshot.
                // After a change the two can differ until the next refresh, for example version 8
                // and served 7.
                long version = store.Version();
                return Results.Text($"{{\"status\":\"ok\",\"version\":{version},\"served\":{holder.Current.Version}}}", Json);
            }
            catch (Exception e)
            {
                log.LogWarning("Health check: the database does not answer: {Error}", e.Message);
                // Reports the database alone; promotion and picture routes keep answering from the
                // snapshot.
                return Results.Text("{\"status\":\"database unreachable\"}", Json, statusCode: StatusCodes.Status503ServiceUnavailable);
            }
        });
        MapAdmin(app, settings, holder);
        return app;
    }

    static void MapAdmin(WebApplication app, PromoSettings settings, CatalogueHolder holder)
    {
        // Without a key in the settings the admin endpoints do not exist at all.
        if (string.IsNullOrEmpty(settings.AdminKey)) return;
        byte[] key = Encoding.UTF8.GetBytes(settings.AdminKey);
        bool Allowed(HttpContext ctx)
        {
            var given = ctx.Request.Headers[AdminKeyHeader];
            // A missing, repeated or empty header is refused before any comparison.
            if (given.Count != 1 || given[0] is not { Length: > 0 } g) return false;
            // For equal lengths the comparison takes the same time wherever the bytes differ, so
            // timing does not show how much of the key matched.
            return CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(g), key);
        }
        var admin = app.MapGroup("/admin");
        admin.MapPost("/reload", (HttpContext ctx) =>
        {
            if (!Allowed(ctx)) return Results.StatusCode(StatusCodes.Status401Unauthorized);
            // Forced, so the catalogue is read again even if its version is unchanged. This swaps
            // the snapshot of this instance; others follow through their own polling.
            holder.Refresh(force: true);
            return Results.Text($"{{\"version\":{holder.Current.Version}}}", Json);
        });
        admin.MapGet("/catalogue", (HttpContext ctx) =>
        {
            if (!Allowed(ctx)) return Results.StatusCode(StatusCodes.Status401Unauthorized);
            ctx.Response.Headers.CacheControl = "no-store";
            // Reads the database and not the snapshot, so the result may be newer than what is
            // being served. Pictures are listed with their byte count in place of their data.
            var c = holder.Store.Load();
            return Results.Json(new
            {
                c.Version,
                apps = c.Apps,
                promotes = c.Promotes,
                featured = c.Featured,
                images = c.Images.Select(i => new { i.Name, i.ContentType, bytes = i.Data.Length }),
            });
        });
    }

    /// <summary>The address picture links start with: the configured one, else the one the request came to.</summary>
    static string BaseUrl(HttpContext ctx, PromoSettings settings) =>
        settings.PublicBaseUrl ?? ctx.Request.Scheme + "://" + ctx.Request.Host.ToUriComponent();

    static IResult BadRequest(HttpContext ctx, string why) => Problem(ctx, StatusCodes.Status400BadRequest, why);

    static IResult NotFound(HttpContext ctx, string why) => Problem(ctx, StatusCodes.Status404NotFound, why);

    /// <summary>
    /// The reason is placed in the JSON without escaping, so it must be plain text without quotes
    /// or backslashes, like the literals passed here.
    /// </summary>
    static IResult Problem(HttpContext ctx, int status, string why)
    {
        // Lets caches absorb repeats of a bad request, at the price that a newly added app or
        // image may still look missing for up to a minute.
        ctx.Response.Headers.CacheControl = "public, max-age=60";
        return Results.Text("{\"error\":\"" + why + "\"}", Json, statusCode: status);
    }

    static IResult Send(HttpContext ctx, Answer answer, int maxAge)
    {
        var h = ctx.Response.Headers;
        // Headers are set before the match is tested, so a 304 carries the tag and cache lifetime
        // too and the client can renew its copy.
        h.ETag = answer.ETag;
        h.CacheControl = "public, max-age=" + maxAge;
        h.XContentTypeOptions = "nosniff";
        if (Matches(ctx.Request.Headers.IfNoneMatch, answer.ETag)) return Results.StatusCode(StatusCodes.Status304NotModified);
        return Results.Bytes(answer.Body, answer.ContentType);
    }

    /// <summary>
    /// True when the client already holds this body. The header may be repeated and may list
    /// several tags: for "aa", W/"bb" the parts compared are "aa" and "bb", quotes included.
    /// Splitting at commas works because the tags made here are hex digits in quotes.
    /// </summary>
    static bool Matches(StringValues ifNoneMatch, string etag)
    {
        foreach (var header in ifNoneMatch)
        {
            if (header == null) continue;
            foreach (var part in header.Split(',', StringSplitOptions.TrimEntries))
            {
                // If-None-Match uses weak comparison, so a W/ prefix, which a proxy may add when
                // it compresses a body, is ignored.
                var tag = part.StartsWith("W/", StringComparison.Ordinal) ? part[2..] : part;
                if (tag == "*" || tag == etag) return true;
            }
        }
        return false;
    }

    static async Task LogRequest(HttpContext ctx, Func<Task> next, ILogger log)
    {
        long start = Stopwatch.GetTimestamp();
        // The finally block writes the line even when a later step throws, and the exception still
        // travels on.
        try { await next(); }
        finally
        {
            // Avoids formatting the address and computing the elapsed time when the level is
            // switched off.
            if (log.IsEnabled(LogLevel.Information))
                Served(log, ctx.Request.Method, ctx.Request.Path.Value, ctx.Response.StatusCode,
                    Stopwatch.GetElapsedTime(start).TotalMilliseconds, ctx.Connection.RemoteIpAddress?.ToString());
        }
    }

    /// <summary>
    /// The logging source generator supplies the body of Served and matches placeholders to
    /// parameters by name, so the two must be renamed together.
    /// </summary>
    [LoggerMessage(EventId = 1, Level = LogLevel.Information, Message = "{Method} {Path} {Status} in {ElapsedMs:0.###} ms from {Client}")]
    static partial void Served(ILogger log, string method, string path, int status, double elapsedMs, string client);
}
