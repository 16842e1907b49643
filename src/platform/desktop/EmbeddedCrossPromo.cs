using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text.Json;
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
/// The cross-promotion service the game starts on a loopback port of its own, seeded with the bundled
/// catalogue, so promotion works out of the box. The game reaches it over HTTP only. On Linux it runs as a
/// child process (the service's own executable beside the game) that inherits the bound port: the web stack
/// then costs the game's process nothing (about 60 MiB resident when hosted inside it). The child goes when the
/// game does, however the game ends. Elsewhere, or when the child cannot start, it runs inside the game.
/// </summary>
public sealed class EmbeddedCrossPromo : IAsyncDisposable
{
    public const string SeedFolder = "crosspromo";
    public const string ServiceProgram = "Zolta.CrossPromo";

    // The listening socket is bound up front so the address is known at once; the server takes it over.
    // Kept referenced for the life of the process: its handle now belongs to the server.
    static Socket _listening;

    WebApplication _app;
    Process _child;
    Task _started = Task.CompletedTask;
    readonly Socket _socket;
    readonly string _seedDirectory;

    public string BaseUrl { get; }
    /// <summary>The child process serving the catalogue, or null while none runs (not launched, in-process, gone).</summary>
    public Process Child => _child;
    /// <summary>How the last child process ended (0: it stopped by itself when told); null before that.</summary>
    public int? ChildExitCode { get; private set; }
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
        _started = Task.Run(async () =>
        {
            if (!StartChild() || !await ChildAnswers().ConfigureAwait(false)) await Run().ConfigureAwait(false);
        });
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

    // Catalogue settings shared by both ways of running: a private in-memory catalogue, seeded afresh each run.
    Dictionary<string, string> Settings() => new()
    {
        ["CrossPromo:Provider"] = "sqlite",
        ["CrossPromo:ConnectionString"] = $"Data Source=crosspromo-{Guid.NewGuid():N};Mode=Memory;Cache=Shared",
        ["CrossPromo:SeedDirectory"] = Path.GetFullPath(_seedDirectory), // the child runs in another folder
        ["CrossPromo:PublicBaseUrl"] = BaseUrl,
        ["CrossPromo:RefreshSeconds"] = "3600",
    };

    bool StartChild()
    {
        // Handing a socket to a child rests on the descriptor surviving exec; that is done here for Linux only.
        if (!OperatingSystem.IsLinux()) return false;
        string program = Path.Combine(AppContext.BaseDirectory, ServiceProgram);
        if (!File.Exists(program)) return false;
        int fd = (int)_socket.Handle;
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var kv in Settings()) start.Environment[kv.Key.Replace(":", "__")] = kv.Value;
        start.Environment["CrossPromo__ListenHandle"] = fd.ToString(System.Globalization.CultureInfo.InvariantCulture);
        start.Environment["CrossPromo__StopWhenInputCloses"] = "true";
        start.Environment["Logging__LogLevel__Default"] = "Warning";
        start.Environment.Remove("ASPNETCORE_URLS");
        start.Environment.Remove("DOTNET_URLS");
        var clock = Stopwatch.StartNew();
        try
        {
            if (!Inherited(fd, true)) return false;
            var child = Process.Start(start);
            if (child == null) return false;
            child.OutputDataReceived += (_, e) => Forward(e.Data);
            child.ErrorDataReceived += (_, e) => Forward(e.Data);
            child.BeginOutputReadLine();
            child.BeginErrorReadLine();
            _child = child;
            Log.Debug($"Cross-promotion: service process {child.Id} started in {clock.ElapsedMilliseconds} ms");
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"Cross-promotion: the service process did not start ({e.GetType().Name}: {e.Message}); hosting it here");
            return false;
        }
        finally { Inherited(fd, false); }
    }

    // Until the service answers its health check; false (and the child gone) if it never does.
    async Task<bool> ChildAnswers()
    {
        var clock = Stopwatch.StartNew();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        while (clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            if (_child.HasExited) break;
            try
            {
                using var answer = await http.GetAsync(BaseUrl + "/healthz").ConfigureAwait(false);
                if (answer.IsSuccessStatusCode)
                {
                    Log.Debug($"Cross-promotion: built-in service (process {_child.Id}) on {BaseUrl}, ready in {clock.ElapsedMilliseconds} ms");
                    return true;
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { }
            await Task.Delay(100).ConfigureAwait(false);
        }
        string how = _child.HasExited ? $"ended with code {_child.ExitCode}" : "did not answer";
        Log.Warning($"Cross-promotion: the service process {how}; hosting it here");
        await StopChild().ConfigureAwait(false);
        return false;
    }

    // The service's own log lines (warnings and errors only) go to the game's log.
    static void Forward(string line)
    {
        if (string.IsNullOrWhiteSpace(line)) return;
        string text = line.Trim();
        bool error = false;
        if (text.StartsWith('{'))
        {
            try
            {
                using var doc = JsonDocument.Parse(text);
                var root = doc.RootElement;
                if (root.TryGetProperty("Message", out var m) && m.GetString() is { } message)
                {
                    error = root.TryGetProperty("LogLevel", out var level) && level.GetString() is "Error" or "Critical";
                    text = root.TryGetProperty("Category", out var c) ? $"({c.GetString()}): {message}" : message;
                }
            }
            catch (JsonException) { }
        }
        if (error) Log.Error("Cross-promotion service " + text);
        else Log.Warning("Cross-promotion service " + text);
    }

    async Task StopChild()
    {
        var child = _child;
        _child = null;
        if (child == null) return;
        try
        {
            // Its input closing is its signal to stop; it is killed only if it does not.
            if (!child.HasExited) child.StandardInput.Close();
            using var cut = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            try { await child.WaitForExitAsync(cut.Token).ConfigureAwait(false); }
            catch (OperationCanceledException)
            {
                child.Kill(entireProcessTree: true);
                await child.WaitForExitAsync().ConfigureAwait(false);
            }
            ChildExitCode = child.ExitCode;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or System.ComponentModel.Win32Exception)
        {
            Log.Warning($"Cross-promotion: stopping the service process: {e.Message}");
        }
        finally { child.Dispose(); }
    }

    const int GetDescriptorFlags = 1, SetDescriptorFlags = 2, CloseOnExec = 1;

    [DllImport("libc", SetLastError = true)]
    static extern int fcntl(int fd, int command, int argument);

    // Sockets are opened close-on-exec; the listening one is let through for the moment the child starts.
    static bool Inherited(int fd, bool inherit)
    {
        try
        {
            int flags = fcntl(fd, GetDescriptorFlags, 0);
            if (flags < 0) return false;
            return fcntl(fd, SetDescriptorFlags, inherit ? flags & ~CloseOnExec : flags | CloseOnExec) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    async Task Run()
    {
        var socket = _socket;
        try
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            _app = CrossPromoServer.Build([], b =>
            {
                b.Configuration.AddInMemoryCollection(Settings());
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
            await StopChild().ConfigureAwait(false);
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
