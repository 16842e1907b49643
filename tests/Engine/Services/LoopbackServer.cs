/*
 * Serves canned or scripted HTTP responses to tests from inside the test process. The constructor
 * binds a free loopback port and starts the accept loop, which hands each request to its own task,
 * where the handler is looked up by path. Disposing cancels the token and stops the listener,
 * which makes the pending accept throw and so ends the loop.
 */
using System.Net;
using System.Net.Sockets;

namespace Zolta.Tests.Engine.Services;

/// <summary>An HTTP server on 127.0.0.1 for download tests; each path is answered by a handler.</summary>
sealed class LoopbackServer : IDisposable
{
    readonly HttpListener _listener = new();
    readonly Dictionary<string, Action<HttpListenerResponse>> _routes = new();
    readonly CancellationTokenSource _stop = new();
    public readonly string BaseUrl;
    public int Requests;
    /// <summary>The If-None-Match header of the request being answered (handlers read it).</summary>
    public string LastIfNoneMatch;

    /// <summary>Cancelled when the server stops, so slow handlers can give up.</summary>
    public CancellationToken Stopping => _stop.Token;

    public LoopbackServer()
    {
        // Another process may take the port between FreePort and Start. The first five failures
        // try a new port, and the sixth one leaves the constructor as an exception.
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            BaseUrl = $"http://127.0.0.1:{port}/";
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add(BaseUrl);
            try { _listener.Start(); break; }
            catch (HttpListenerException) when (attempt < 5) { }
        }
        _ = Task.Run(Serve);
    }

    /// <summary>
    /// The path needs its leading slash, as in "/file", because it is matched against the URL's
    /// absolute path without the query. A second call for the same path replaces the handler.
    /// </summary>
    public void Route(string path, Action<HttpListenerResponse> handler) => _routes[path] = handler;

    public void Route(string path, byte[] body, string contentType = "application/octet-stream", int status = 200) =>
        Route(path, r =>
        {
            r.StatusCode = status;
            r.ContentType = contentType;
            // The length has to be set before the first write, which sends the headers.
            r.ContentLength64 = body.Length;
            r.OutputStream.Write(body);
        });

    async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            Interlocked.Increment(ref Requests);
            LastIfNoneMatch = ctx.Request.Headers["If-None-Match"];
            // A separate task per request keeps the accept loop free while a slow handler is still
            // writing.
            _ = Task.Run(() =>
            {
                var r = ctx.Response;
                try
                {
                    if (_routes.TryGetValue(ctx.Request.Url!.AbsolutePath, out var handler)) handler(r);
                    else r.StatusCode = 404;
                }
                catch (Exception) { }
                finally
                {
                    // Closing in the finally block ends the exchange even when the handler threw,
                    // so the client is not left waiting.
                    try { r.Close(); } catch (Exception) { }
                }
            });
        }
    }

    static int FreePort()
    {
        // Port 0 asks the system to pick an unused port.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch (Exception) { }
    }
}
