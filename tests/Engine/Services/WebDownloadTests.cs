/*
 * Runs the Web download calls against a LoopbackServer in the same process, so each status,
 * header, delay and redirect is under the test's control. The constructor registers the routes,
 * and a test starts a request by path and usually polls it with Wait before reading Succeeded,
 * StatusCode, Error and the body. The tests cover text decoding, size and time limits, allowed
 * schemes, revalidation by entity tag and cancelling. One test drives a download from a scene
 * sequence, where frames have to be pumped by hand for it to resume.
 */
using System.Collections;
using System.Diagnostics;
using System.Text;
using Zolta.Engine;
using Zolta.Engine.Testing;

namespace Zolta.Tests.Engine.Services;

public class WebDownloadTests : IDisposable
{
    readonly LoopbackServer _server = new();
    /// <summary>
    /// A 5x3 RGBA picture with opaque alpha. The largest colour value is 4 * 40 + 2 * 10 + 2 = 182,
    /// so each sample fits in a byte and no two pixels are alike.
    /// </summary>
    readonly byte[] _png = PngWriter.Write(5, 3, 6, 8, (x, y, c) => c == 3 ? 255 : x * 40 + y * 10 + c);

    public WebDownloadTests()
    {
        _server.Route("/text", Encoding.UTF8.GetBytes("[{\"Package\":\"com.ünï\"}]"), "application/json; charset=utf-8");
        _server.Route("/latin1", Encoding.Latin1.GetBytes("café"), "text/plain; charset=iso-8859-1");
        // A UTF-8 byte order mark with no charset in the content type; the mark must not show up
        // in the decoded text.
        _server.Route("/bom", [0xEF, 0xBB, 0xBF, (byte)'o', (byte)'k'], "text/plain");
        _server.Route("/gone", Encoding.UTF8.GetBytes("not here"), "text/plain", status: 404);
        _server.Route("/broken", Encoding.UTF8.GetBytes("oops"), "text/plain", status: 500);
        _server.Route("/big", new byte[5000]);
        // Sends 50 * 200 = 10,000 bytes in chunks, so no length is announced and the size cap can
        // act only while the body is being read.
        _server.Route("/big-chunked", r =>
        {
            r.SendChunked = true;
            for (int i = 0; i < 50; i++) r.OutputStream.Write(new byte[200]);
        });
        // Holds the answer back until the server stops or 10 seconds pass. Waiting on Stopping
        // lets Dispose release the handler early instead of sitting out the full delay.
        _server.Route("/slow", r =>
        {
            _server.Stopping.WaitHandle.WaitOne(TimeSpan.FromSeconds(10));
            r.StatusCode = 200;
        });
        // Sends one byte about every 50 ms, for up to 5 seconds. Data keeps arriving, so a limit
        // that only measured silence between reads would not trip; the timeout must cover the
        // whole transfer.
        _server.Route("/trickle", r =>
        {
            r.SendChunked = true;
            for (int i = 0; i < 100 && !_server.Stopping.IsCancellationRequested; i++)
            {
                r.OutputStream.Write("x"u8);
                r.OutputStream.Flush();
                Thread.Sleep(50);
            }
        });
        _server.Route("/image.png", _png, "image/png");
        _server.Route("/tagged.png", r =>
        {
            // Answers a matching If-None-Match with 304 and no body, as a caching server does.
            if (_server.LastIfNoneMatch == "\"v1\"") { r.StatusCode = 304; return; }
            r.Headers["ETag"] = "\"v1\"";
            r.ContentType = "image/png";
            // Counts the answers that carried a body; a 304 returns before this point. Interlocked
            // keeps the count right if handlers run on other threads.
            Interlocked.Increment(ref _fullAnswers);
            r.OutputStream.Write(_png);
        });
        _server.Route("/redirect", r => { r.StatusCode = 302; r.RedirectLocation = _server.BaseUrl + "text"; });
        _server.Route("/to-file", r => { r.StatusCode = 302; r.RedirectLocation = "file:///etc/passwd"; });
        _server.Route("/to-ftp", r => { r.StatusCode = 302; r.RedirectLocation = "ftp://127.0.0.1/x"; });
    }

    int _fullAnswers;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each one gets its own server and stops it
    /// here.
    /// </summary>
    public void Dispose() => _server.Dispose();

    [Fact]
    public void A_repeat_download_of_a_tagged_picture_is_revalidated_and_hands_back_the_kept_texture()
    {
        // Validators is static and outlives a single test, so it is emptied to make the first
        // request go out without a remembered tag.
        Web.Validators.Clear();
        var first = Wait(Web.GetTexture(_server.BaseUrl + "tagged.png"));
        Assert.True(first.Succeeded, first.Error);
        Assert.Equal(200, first.StatusCode);
        var second = Wait(Web.GetTexture(_server.BaseUrl + "tagged.png"));
        Assert.True(second.Succeeded, second.Error);
        // The server answered 304 without a body, yet the request counts as a success and hands
        // back the very same texture object. The full-answer count of 1 proves the picture was
        // sent once.
        Assert.Equal(304, second.StatusCode);
        Assert.Same(first.Texture, second.Texture);
        Assert.Equal(1, _fullAnswers);
        // Without an entity tag nothing is kept: every download is a full one.
        Wait(Web.GetTexture(_server.BaseUrl + "image.png"));
        Assert.Equal(200, Wait(Web.GetTexture(_server.BaseUrl + "image.png")).StatusCode);
    }

    /// <summary>
    /// Polls every 5 ms until the request is done and fails the test if it runs past the limit. It
    /// checks completion only, not success, and returns the request so calls can be chained.
    /// </summary>
    static WebRequest Wait(WebRequest r, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!r.IsDone && clock.Elapsed.TotalSeconds < seconds) Thread.Sleep(5);
        Assert.True(r.IsDone, $"{r.Url} still running after {seconds} s");
        return r;
    }

    [Theory]
    [InlineData("text", "[{\"Package\":\"com.ünï\"}]")]
    [InlineData("latin1", "café")]
    [InlineData("bom", "ok")]
    [InlineData("redirect", "[{\"Package\":\"com.ünï\"}]")]
    public void Text_downloads_decode_the_body_by_its_charset(string path, string expected)
    {
        var r = Wait(Web.GetText(_server.BaseUrl + path));
        Assert.True(r.Succeeded, r.Error);
        // The redirect case also expects 200: the reported status is that of the final answer, not
        // the 302.
        Assert.Equal(200, r.StatusCode);
        Assert.Equal(expected, r.Text);
        Assert.Null(r.Error);
    }

    [Theory]
    [InlineData("gone", 404, "404")]
    [InlineData("broken", 500, "500")]
    public void A_status_outside_2xx_is_a_failure_with_the_status(string path, int status, string inError)
    {
        var r = Wait(Web.GetText(_server.BaseUrl + path));
        Assert.False(r.Succeeded);
        Assert.Equal(status, r.StatusCode);
        Assert.Contains(inError, r.Error);
        // The error page has a body ("not here", "oops"), but it must not be handed out as if it
        // were the requested text.
        Assert.Null(r.Text);
    }

    [Theory]
    [InlineData("to-file")]
    [InlineData("to-ftp")]
    public void A_redirect_to_another_scheme_is_not_followed(string path)
    {
        var r = Wait(Web.GetText(_server.BaseUrl + path));
        Assert.False(r.Succeeded);
        Assert.Null(r.Text);
        Assert.False(string.IsNullOrEmpty(r.Error));
    }

    [Theory]
    [InlineData("big")]
    [InlineData("big-chunked")]
    public void A_body_over_the_size_cap_is_refused_whether_or_not_its_length_is_declared(string path)
    {
        // With a cap of 1000 both bodies are too long: one declares its 5000 bytes, the other
        // shows its length only as it arrives.
        var r = Wait(Web.GetBytes(_server.BaseUrl + path, maxBytes: 1000));
        Assert.False(r.Succeeded);
        Assert.Contains("limit", r.Error);
        Assert.Null(r.Bytes);
        // The chunked body is exactly 10,000 bytes, so this also pins the cap as inclusive.
        Assert.True(Wait(Web.GetBytes(_server.BaseUrl + path, maxBytes: 10_000)).Succeeded);
    }

    [Theory]
    [InlineData("slow")]
    [InlineData("trickle")]
    public void A_server_that_answers_too_slowly_times_out(string path)
    {
        var clock = Stopwatch.StartNew();
        var r = Wait(Web.GetText(_server.BaseUrl + path, timeoutSeconds: 0.3f));
        Assert.False(r.Succeeded);
        Assert.Contains("timed out", r.Error);
        // The bound is far below the 10 and 5 seconds the two routes can last, so finishing in
        // time means the client gave up by itself. It is well above 0.3 s to allow for a busy
        // machine.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(3), $"gave up only after {clock.Elapsed}");
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("javascript:alert(1)")]
    [InlineData("not a url")]
    [InlineData("")]
    [InlineData(null)]
    public void Only_http_and_https_are_fetched_and_anything_else_fails_at_once(string url)
    {
        // There is no Wait here on purpose: the request must already be done when the call
        // returns. Null and empty addresses follow the same path and must not throw.
        var r = Web.GetText(url);
        Assert.True(r.IsDone);
        Assert.False(r.Succeeded);
        Assert.Equal(0, r.StatusCode);
        Assert.Contains("http", r.Error);
    }

    [Fact]
    public void A_refused_connection_is_a_failure_without_a_status()
    {
        string url;
        // Starts a server only to obtain a local address, then stops it, so nothing should be
        // listening there when the request is made.
        using (var closed = new LoopbackServer()) url = closed.BaseUrl + "text";
        var r = Wait(Web.GetText(url, timeoutSeconds: 5));
        Assert.False(r.Succeeded);
        Assert.Equal(0, r.StatusCode);
        Assert.False(string.IsNullOrEmpty(r.Error));
    }

    [Fact]
    public void An_image_download_gives_a_decoded_texture_and_other_bytes_fail_to_decode()
    {
        var r = Wait(Web.GetTexture(_server.BaseUrl + "image.png"));
        Assert.True(r.Succeeded, r.Error);
        Assert.Equal((5, 3), (r.Texture.Width, r.Texture.Height));
        // Pixel (4, 2) is (180, 181, 182, 255) by the formula behind _png. Checking the far corner
        // would show swapped axes or a wrong row length.
        Assert.Equal(new Color32(4 * 40 + 2 * 10, 4 * 40 + 2 * 10 + 1, 4 * 40 + 2 * 10 + 2, 255), r.Texture.GetPixel(4, 2));
        Assert.Equal(_png, r.Bytes);

        // The transfer itself works with status 200, but the body is JSON, so the failure has to
        // come from the decoding step.
        var bad = Wait(Web.GetTexture(_server.BaseUrl + "text"));
        Assert.False(bad.Succeeded);
        Assert.Contains("decoded", bad.Error);
        Assert.Null(bad.Texture);
    }

    /// <summary>
    /// Records what its sequence does in order. Yielding the request suspends Fetch until the
    /// download is done, so the second step can read the result directly.
    /// </summary>
    sealed class Fetcher : Component
    {
        public string Url;
        public readonly List<string> Steps = new();
        public IEnumerator Fetch()
        {
            Steps.Add("www called");
            var r = Web.GetText(Url);
            yield return r;
            Steps.Add(r.Succeeded ? "got " + r.Text : "failed " + r.Error);
        }
    }

    [Fact]
    public void A_sequence_waiting_on_a_download_resumes_on_the_main_thread_when_it_completes()
    {
        using var h = new HeadlessRunner();
        Fetcher f = null;
        h.Runtime.Build(() =>
        {
            f = new SceneObject("promo").AddComponent<Fetcher>();
            f.Url = _server.BaseUrl + "latin1";
        });
        h.Frame();
        int mainThread = Environment.CurrentManagedThreadId;
        // -1 means not resumed yet; managed thread ids are positive, so the loop below can use the
        // sign as its end condition.
        int resumedOn = -1;
        f.StartSequence(Record());
        IEnumerator Record()
        {
            // Waits on the inner sequence, so the thread id is taken after Fetch has added its
            // last step.
            yield return f.StartSequence(f.Fetch());
            resumedOn = Environment.CurrentManagedThreadId;
        }
        var clock = Stopwatch.StartNew();
        // Sequences advance only when a frame runs, so the test thread pumps frames itself, up to
        // 10 seconds. That makes the test thread the main thread, and the ids must match.
        while (resumedOn < 0 && clock.Elapsed < TimeSpan.FromSeconds(10)) { h.Frame(); Thread.Sleep(1); }
        Assert.Equal(["www called", "got café"], f.Steps);
        Assert.Equal(mainThread, resumedOn);
    }

    [Fact]
    public void Disposing_a_running_download_cancels_it()
    {
        // The 30 second timeout is longer than the 5 second wait below, so only the Dispose call
        // can end the request in time. The result stays readable after disposal.
        var r = Web.GetText(_server.BaseUrl + "slow", timeoutSeconds: 30);
        r.Dispose();
        Wait(r, 5);
        Assert.False(r.Succeeded);
        Assert.Equal("cancelled", r.Error);
    }
}
