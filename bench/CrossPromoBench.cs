/*
 * RunAsync starts a server in this process with Start, drives it with Load for each path and
 * client count, and prints each result; a second server then repeats one case with request logs
 * on. Load runs its clients as concurrent loops that share one HttpClient, a latency array and a
 * slot counter. They warm up first, and record only after the measuring flag is raised. Running
 * owns the server and stops it when disposed.
 */
using System.Diagnostics;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Zolta.CrossPromo;

namespace Zolta.Bench;

/// <summary>
/// The cross-promotion service under load from this process, over loopback only: answers per second and
/// p50/p99 latency for the list and one picture at 1, 16 and 64 clients. Each run is bounded in requests
/// and seconds. The rate limit is raised for the run (every client shares 127.0.0.1); request logging is off
/// (the console would be the bottleneck), then one pass with it on shows its cost.
/// </summary>
public sealed class CrossPromoBench : IBench
{
    public string Name => "crosspromo";

    /// <summary>
    /// Also the size of the latency array, which is allocated up front so that recording an answer
    /// never has to grow it.
    /// </summary>
    const int MaxRequests = 200_000;
    const double Seconds = 3.0, WarmupSeconds = 0.5;
    static readonly int[] Clients = [1, 16, 64];

    public void Run() => RunAsync().GetAwaiter().GetResult();

    static async Task RunAsync()
    {
        Console.WriteLine($"  machine: {Environment.ProcessorCount} cores, load average {LoadAverage()}");
        // The block disposes this server before the logged one starts, so the two never compete
        // for the cores.
        await using (var server = await Start(requestLogs: false))
        {
            foreach (var (what, path) in new[] { ("list", "/inapp/com.zolta.commando"), ("image", "/images/skyraid_header.png") })
                foreach (int n in Clients)
                    Print($"{what} {n,2} clients", await Load(server.url, path, n));
        }
        await using (var logged = await Start(requestLogs: true))
            Print("list 16 clients, request logs on", await Load(logged.url, "/inapp/com.zolta.commando", 16));
        Console.WriteLine($"  load average after: {LoadAverage()}");
    }

    static void Print(string label, (double rps, double p50, double p99, int n, int errors) r) =>
        Console.WriteLine($"  {label}: {r.rps:0} answers/s, p50 {r.p50:0.000} ms, p99 {r.p99:0.000} ms ({r.n} requests, {r.errors} errors)");

    static string LoadAverage()
    {
        // A system without this file ends up in the catch, since the missing-file and
        // missing-folder exceptions both derive from IOException.
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }

    sealed class Running(WebApplication app, string url) : IAsyncDisposable
    {
        public readonly string url = url;
        public async ValueTask DisposeAsync()
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }
    }

    static async Task<Running> Start(bool requestLogs)
    {
        string seed = FindSeed();
        // Port 0 lets the system pick a free port, so the real address can be read only after
        // StartAsync.
        var app = CrossPromoServer.Build(["--urls", "http://127.0.0.1:0"], b =>
        {
            // The new Guid gives each server its own in-memory database; with a fixed name,
            // servers alive together in this process would share one through the shared cache.
            b.Configuration.AddInMemoryCollection(new Dictionary<string, string>
            {
                ["CrossPromo:ConnectionString"] = $"Data Source=bench-{Guid.NewGuid():N};Mode=Memory;Cache=Shared",
                ["CrossPromo:SeedDirectory"] = seed,
                ["CrossPromo:RateLimit:PermitsPerSecond"] = "10000000",
                ["CrossPromo:RateLimit:Burst"] = "10000000",
            });
            // Other log outputs are removed in both modes, so the logged run differs only by the
            // discarding provider.
            b.Logging.ClearProviders();
            if (requestLogs) b.Logging.AddProvider(new DiscardingProvider());
        });
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        // The host must be a literal IP address, because IPAddress.Parse below throws on a name
        // such as localhost.
        var uri = new Uri(address);
        // Loopback only: this load never leaves the machine.
        if (!IPAddress.IsLoopback(IPAddress.Parse(uri.Host))) throw new InvalidOperationException($"not a loopback address: {address}");
        return new Running(app, address.TrimEnd('/'));
    }

    static string FindSeed()
    {
        // Climbs from the program's folder to the root, where Parent is null. A content/crosspromo
        // folder without the seed file is passed over and the climb goes on.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "content", "crosspromo");
            if (File.Exists(Path.Combine(c, CatalogueSeed.FileName))) return c;
        }
        throw new DirectoryNotFoundException("content/crosspromo not found");
    }

    static async Task<(double rps, double p50, double p99, int n, int errors)> Load(string baseUrl, string path, int clients)
    {
        // One connection per client keeps requests from queuing inside the handler, which would be
        // counted as server latency. Without automatic decompression the client spends no time
        // unpacking.
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients, UseProxy = false, AutomaticDecompression = DecompressionMethods.None };
        using var http = new HttpClient(handler) { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(10) };
        var latencies = new long[MaxRequests];
        // Starts at -1 so that the first Interlocked.Increment returns slot 0.
        int taken = -1, errors = 0;
        bool measuring = false;
        var stop = Stopwatch.StartNew();
        double total = WarmupSeconds + Seconds;
        long measureStart = 0, measureEnd = 0;

        async Task Client()
        {
            var buffer = new byte[64 * 1024];
            while (stop.Elapsed.TotalSeconds < total)
            {
                long t0 = Stopwatch.GetTimestamp();
                try
                {
                    // Returns once the headers are in; the loop below then drains the body into a
                    // reused buffer, so the time covers the whole answer and the connection can be
                    // used again.
                    using var r = await http.GetAsync(path, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
                    await using var body = await r.Content.ReadAsStreamAsync().ConfigureAwait(false);
                    while (await body.ReadAsync(buffer).ConfigureAwait(false) > 0) { }
                    // An error is a status other than 200 or an HttpRequestException. Either way
                    // the code goes on to the timing below, so failed requests have a latency too.
                    if (r.StatusCode != HttpStatusCode.OK) Interlocked.Increment(ref errors);
                }
                catch (HttpRequestException) { Interlocked.Increment(ref errors); }
                long t1 = Stopwatch.GetTimestamp();
                // Warm-up answers are dropped here, before they take a slot.
                if (!Volatile.Read(ref measuring)) continue;
                // Each client gets a slot of its own, so the array needs no lock. A client that
                // draws a slot past the end stops early.
                int i = Interlocked.Increment(ref taken);
                if (i >= MaxRequests) return;
                latencies[i] = t1 - t0;
            }
        }

        var workers = Enumerable.Range(0, clients).Select(_ => Task.Run(Client)).ToArray();
        await Task.Delay(TimeSpan.FromSeconds(WarmupSeconds));
        measureStart = Stopwatch.GetTimestamp();
        Volatile.Write(ref measuring, true);
        await Task.WhenAll(workers);
        // Taken after the last client returns, so the elapsed time is the real one even when the
        // request cap ends the run before its 3 s.
        measureEnd = Stopwatch.GetTimestamp();
        // Clients that hit the cap still raise the counter: with 16 of them it can reach 200,015,
        // hence the limit.
        int n = Math.Min(taken + 1, MaxRequests);
        // Only the filled slots are copied; the unused zeros would otherwise sort first and pull
        // both percentiles down.
        var sample = latencies.AsSpan(0, n).ToArray();
        Array.Sort(sample);
        double ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        double elapsed = (measureEnd - measureStart) / (double)Stopwatch.Frequency;
        // With 1000 samples p50 is element 500 and p99 element 990 of the sorted array. With no
        // samples both are reported as 0.
        return (n / elapsed, n > 0 ? ms(sample[n / 2]) : 0, n > 0 ? ms(sample[Math.Min(n - 1, (int)(n * 0.99))]) : 0, n, errors);
    }

    /// <summary>Formats every request line and drops it: what structured logging costs without a console.</summary>
    sealed class DiscardingProvider : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new Discard();
        public void Dispose() { }

        sealed class Discard : ILogger
        {
            public IDisposable BeginScope<TState>(TState state) where TState : notnull => null;
            public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel level) => level >= Microsoft.Extensions.Logging.LogLevel.Information;
            /// <summary>
            /// Calling the formatter does the work of building the line, and KeepAlive uses the
            /// result so that the call is not optimised away.
            /// </summary>
            public void Log<TState>(Microsoft.Extensions.Logging.LogLevel level, EventId id, TState state, Exception exception, Func<TState, Exception, string> formatter) =>
                GC.KeepAlive(formatter(state, exception));
        }
    }
}
