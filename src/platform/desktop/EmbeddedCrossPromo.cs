using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Zolta.CrossPromo;
using Zolta.Engine;
using LogLevel = Microsoft.Extensions.Logging.LogLevel;
using Zolta.Game;

namespace Zolta.Desktop;

/// <summary>
/// The cross-promotion service started inside the game's process on a loopback port of its own, seeded
/// with the bundled catalogue, so promotion works out of the box. The game still reaches it over HTTP.
/// </summary>
public sealed class EmbeddedCrossPromo : IAsyncDisposable
{
    public const string SeedFolder = "crosspromo";

    // The listening socket is bound up front so the address is known at once; the server takes it over.
    // Kept referenced for the life of the process: its handle now belongs to the server.
    static Socket _listening;

    WebApplication _app;
    Task _started = Task.CompletedTask;
    readonly Socket _socket;
    readonly string _seedDirectory;

    public string BaseUrl { get; }
    /// <summary>Done once the server accepts requests (or failed to start); complete before <see cref="Launch"/>.</summary>
    public Task Started => _started;

    EmbeddedCrossPromo(string baseUrl, Socket socket, string seedDirectory)
    {
        BaseUrl = baseUrl;
        _socket = socket;
        _seedDirectory = seedDirectory;
    }

    /// <summary>
    /// Starts the server on its own threads. Requests made before it is up wait in the socket's queue,
    /// so the game calls this once its first frame is on screen.
    /// </summary>
    public void Launch()
    {
        if (_started != Task.CompletedTask) return;
        _started = Task.Run(Run);
    }

    /// <summary>
    /// Points the client at the service unless the environment names another address or the command line
    /// turns it off. Returns the service, its port bound but not yet launched, or null.
    /// </summary>
    public static EmbeddedCrossPromo ForGame(HostOptions options)
    {
        if (options.NoCrossPromo)
        {
            if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(crosspromoHelper.ApiVariable))) crosspromoHelper.Api = "";
            Log.Debug("Cross-promotion: off (--no-crosspromo)");
            return null;
        }
        if (!string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(crosspromoHelper.ApiVariable)))
        {
            Log.Debug($"Cross-promotion: using {crosspromoHelper.Api} from {crosspromoHelper.ApiVariable}");
            return null;
        }
        var service = Bind(GameContent.Path(SeedFolder));
        if (service != null) crosspromoHelper.Api = service.BaseUrl;
        return service;
    }

    /// <summary>Binds 127.0.0.1 on a free port now; <see cref="Launch"/> starts the service on it.</summary>
    public static EmbeddedCrossPromo Bind(string seedDirectory)
    {
        Socket socket;
        try
        {
            socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            socket.Listen(128);
        }
        catch (SocketException e)
        {
            Log.Warning($"Cross-promotion: no loopback port for the built-in service: {e.Message}");
            return null;
        }
        _listening = socket;
        int port = ((IPEndPoint)socket.LocalEndPoint).Port;
        string baseUrl = $"http://127.0.0.1:{port}";
        return new EmbeddedCrossPromo(baseUrl, socket, seedDirectory);
    }

    async Task Run()
    {
        var socket = _socket;
        string seedDirectory = _seedDirectory;
        try
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            _app = CrossPromoServer.Build([], b =>
            {
                b.Configuration.AddInMemoryCollection(new Dictionary<string, string>
                {
                    ["CrossPromo:Provider"] = "sqlite",
                    // A private in-memory catalogue, seeded afresh each run from the bundled files.
                    ["CrossPromo:ConnectionString"] = $"Data Source=crosspromo-{Guid.NewGuid():N};Mode=Memory;Cache=Shared",
                    ["CrossPromo:SeedDirectory"] = seedDirectory,
                    ["CrossPromo:PublicBaseUrl"] = BaseUrl,
                    ["CrossPromo:RefreshSeconds"] = "3600",
                });
                b.Logging.ClearProviders();
                b.Logging.AddProvider(new GameLogProvider());
                b.Logging.SetMinimumLevel(LogLevel.Warning);
                // The game owns Ctrl+C and shutdown; the service only follows.
                b.Services.AddSingleton<IHostLifetime, FollowerLifetime>();
                b.WebHost.ConfigureKestrel(k => k.ListenHandle((ulong)socket.Handle));
            });
            await _app.StartAsync().ConfigureAwait(false);
            Log.Debug($"Cross-promotion: built-in service on {BaseUrl}, ready in {clock.ElapsedMilliseconds} ms");
        }
        catch (Exception e)
        {
            // Promotion is optional: the cards simply stay hidden.
            Log.Warning($"Cross-promotion: the built-in service did not start: {e.GetType().Name}: {e.Message}");
        }
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            await _started.ConfigureAwait(false);
            if (_app == null) return;
            using var cut = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            await _app.StopAsync(cut.Token).ConfigureAwait(false);
            await _app.DisposeAsync().ConfigureAwait(false);
        }
        catch (Exception e) { Log.Warning($"Cross-promotion: stopping the built-in service: {e.Message}"); }
    }

    sealed class FollowerLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }

    /// <summary>The service's warnings and errors go to the game's log.</summary>
    sealed class GameLogProvider : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new Logger(categoryName);
        public void Dispose() { }

        sealed class Logger(string category) : ILogger
        {
            public IDisposable BeginScope<TState>(TState state) where TState : notnull => null;
            public bool IsEnabled(LogLevel level) => level >= LogLevel.Warning;

            public void Log<TState>(LogLevel level, EventId id, TState state, Exception exception, Func<TState, Exception, string> formatter)
            {
                if (!IsEnabled(level)) return;
                string line = $"Cross-promotion service ({category}): {formatter(state, exception)}";
                if (level >= LogLevel.Error) Zolta.Engine.Log.Error(exception != null ? line + ": " + exception.Message : line);
                else Zolta.Engine.Log.Warning(line);
            }
        }
    }
}
