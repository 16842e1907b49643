/*
 * Downloads text, raw bytes or pictures by GET, with a time limit and a size cap for each request.
 * The three public getters go through Start, which settles the limits, checks the address and
 * returns a WebRequest at once while RunAsync works in the background. RunAsync asks Validators
 * for a kept answer, sends through the shared client, reads the body with ReadCapped, decodes it
 * by content kind and closes the request with Finish or Fail. Those two calls are the way results
 * and errors reach the caller, so a new path through RunAsync must end in one of them.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Zolta.Engine;

/// <summary>
/// Downloads over http and https on the thread pool. The caller polls (or a sequence yields on) the
/// returned request; nothing here touches the scene, so results are picked up on the main thread.
/// </summary>
public static class Web
{
    public const float DefaultTimeoutSeconds = 10f;
    public const int DefaultMaxBytes = 2_000_000;
    public const int DefaultMaxImageBytes = 4_000_000;

    /// <summary>
    /// Built on first use and then shared by all downloads, so connections are pooled instead of
    /// opened anew for each request.
    /// </summary>
    static readonly Lazy<HttpClient> Client = new(CreateClient);

    /// <summary>
    /// Answers that came with an entity tag: a repeat download asks "If-None-Match" and a 304 hands back
    /// the kept result (the same texture object), so pictures fetched again and again cost a header each.
    /// </summary>
    internal static readonly ConditionalCache Validators = new(maxEntries: 64, maxBytes: 16_000_000);

    public static WebRequest GetText(string url, float timeoutSeconds = DefaultTimeoutSeconds, int maxBytes = DefaultMaxBytes) =>
        Start(url, WebContent.Text, timeoutSeconds, maxBytes);

    public static WebRequest GetBytes(string url, float timeoutSeconds = DefaultTimeoutSeconds, int maxBytes = DefaultMaxBytes) =>
        Start(url, WebContent.Bytes, timeoutSeconds, maxBytes);

    /// <summary>Downloads an image and decodes it through <see cref="ImageDecoder.Decode"/> off the main thread.</summary>
    public static WebRequest GetTexture(string url, float timeoutSeconds = DefaultTimeoutSeconds, int maxBytes = DefaultMaxImageBytes) =>
        Start(url, WebContent.Texture, timeoutSeconds, maxBytes);

    static WebRequest Start(string url, WebContent content, float timeoutSeconds, int maxBytes)
    {
        // The negated test also catches NaN, which a plain "<= 0" would let through.
        if (!(timeoutSeconds > 0f) || float.IsInfinity(timeoutSeconds)) timeoutSeconds = DefaultTimeoutSeconds;
        // A cap of zero or less becomes 2,000,000 bytes for pictures too, not GetTexture's own
        // default of 4,000,000.
        if (maxBytes <= 0) maxBytes = DefaultMaxBytes;
        var request = new WebRequest(url, content, timeoutSeconds, maxBytes);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            // The refused request is returned already done, with status 0, so a waiting caller
            // goes on without any network work.
            request.Fail(0, $"only http and https addresses can be downloaded: '{url}'");
            Log.Warning($"Download refused: {request.Error}");
            return request;
        }
        _ = Task.Run(() => RunAsync(request, uri));
        return request;
    }

    static async Task RunAsync(WebRequest request, Uri uri)
    {
        // One token fires for either cause, disposal of the request or the timer, and it covers
        // both the wait for headers and the reading of the body.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(request.Cancellation);
        timeout.CancelAfter(TimeSpan.FromSeconds(request.TimeoutSeconds));
        int status = 0;
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            var kept = Validators.Find(uri.AbsoluteUri, request.Content);
            if (kept != null) message.Headers.TryAddWithoutValidation("If-None-Match", kept.ETag);
            // Returning as soon as the headers are in lets the status and size checks run before
            // the body is downloaded; the default would buffer the body first.
            using var response = await Client.Value.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            status = (int)response.StatusCode;
            // Must come before the success check, because 304 is not a 2xx status. Without a kept
            // answer a 304 falls through and fails.
            if (status == 304 && kept != null)
            {
                request.Finish(status, kept.Bytes, kept.Text, kept.Texture);
                return;
            }
            if (!response.IsSuccessStatusCode)
            {
                request.Fail(status, $"HTTP {status} {response.ReasonPhrase}".TrimEnd());
                return;
            }
            // A missing length is null and the comparison is then false, so such bodies,
            // decompressed ones among them, are limited by ReadCapped alone.
            long? declared = response.Content.Headers.ContentLength;
            if (declared > request.MaxBytes)
            {
                request.Fail(status, $"response of {declared} bytes is over the limit of {request.MaxBytes}");
                return;
            }
            byte[] body = await ReadCapped(response, request.MaxBytes, timeout.Token).ConfigureAwait(false);
            if (body == null)
            {
                request.Fail(status, $"response is over the limit of {request.MaxBytes} bytes");
                return;
            }
            string etag = response.Headers.ETag?.ToString();
            // Comparing with true lets a missing Cache-Control header, which gives null, count as
            // permission to keep.
            bool keep = etag != null && response.Headers.CacheControl?.NoStore != true;
            switch (request.Content)
            {
                case WebContent.Text:
                    string text = DecodeText(body, response.Content.Headers.ContentType);
                    if (keep) Validators.Keep(uri.AbsoluteUri, request.Content, etag, body, text, null);
                    request.Finish(status, body, text, null);
                    break;
                case WebContent.Texture:
                    Texture2D texture;
                    try { texture = ImageDecoder.Decode(body); }
                    catch (Exception e)
                    {
                        request.Fail(status, $"image could not be decoded: {e.Message}");
                        return;
                    }
                    if (texture == null) { request.Fail(status, "image could not be decoded"); return; }
                    texture.Name = uri.AbsolutePath;
                    if (keep) Validators.Keep(uri.AbsoluteUri, request.Content, etag, body, null, texture);
                    request.Finish(status, body, null, texture);
                    break;
                default:
                    if (keep) Validators.Keep(uri.AbsoluteUri, request.Content, etag, body, null, null);
                    request.Finish(status, body, null, null);
                    break;
            }
        }
        catch (OperationCanceledException)
        {
            // The exception does not say which cause fired, so the request is asked; a timeout at
            // the default reads "timed out after 10 s".
            request.Fail(status, request.IsCancelled ? "cancelled" : $"timed out after {request.TimeoutSeconds:0.###} s");
        }
        catch (HttpRequestException e)
        {
            request.Fail(e.StatusCode is { } code ? (int)code : status, e.Message);
        }
        catch (Exception e)
        {
            request.Fail(status, $"{e.GetType().Name}: {e.Message}");
        }
    }

    // Null when the body grows past the cap: the rest is never read.
    static async Task<byte[]> ReadCapped(HttpResponseMessage response, int maxBytes, CancellationToken token)
    {
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        long declared = response.Content.Headers.ContentLength ?? 0;
        // The one byte beyond the cap tells a body that just fits from one that is too long. With
        // a cap of 10,000 and no declared length, the buffer grows 4096, 8192, 10,001, and filling
        // that last byte returns null.
        var buffer = new byte[(int)Math.Min(Math.Max(declared, 4096), maxBytes + 1L)];
        int length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (length > maxBytes) return null;
                // A body of exactly the declared size also grows once, since only a further read
                // returning 0 proves the end; the spare room is trimmed after the loop.
                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, maxBytes + 1L));
            }
            int n = await stream.ReadAsync(buffer.AsMemory(length), token).ConfigureAwait(false);
            if (n == 0) break;
            length += n;
            if (length > maxBytes) return null;
        }
        if (length != buffer.Length) Array.Resize(ref buffer, length);
        return buffer;
    }

    static string DecodeText(byte[] body, MediaTypeHeaderValue type)
    {
        Encoding encoding = Encoding.UTF8;
        string charset = type?.CharSet?.Trim('"', ' ');
        if (!string.IsNullOrEmpty(charset))
        {
            // An unknown charset name throws ArgumentException, and the text is then read as
            // UTF-8.
            try { encoding = Encoding.GetEncoding(charset); }
            catch (ArgumentException) { }
        }
        ReadOnlySpan<byte> bytes = body;
        var preamble = encoding.Preamble;
        // GetString would keep a byte order mark as a character, so it is cut off first. A UTF-8
        // mark outranks the header: a body labelled iso-8859-1 that starts with one is decoded as
        // UTF-8.
        if (preamble.Length > 0 && bytes.StartsWith(preamble)) bytes = bytes[preamble.Length..];
        else if (bytes.StartsWith(Encoding.UTF8.Preamble)) { bytes = bytes[3..]; encoding = Encoding.UTF8; }
        return encoding.GetString(bytes);
    }

    static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            ConnectTimeout = TimeSpan.FromSeconds(30),
        };
        // The client's own 100-second default would cut short requests that ask for longer, so
        // timing is left to the token in RunAsync.
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("ZoltaCommando/1.0");
        return client;
    }
}
