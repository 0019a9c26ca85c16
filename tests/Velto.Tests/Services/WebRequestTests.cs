/*
 * Checks WebRequest against a loopback HTTP server: result, status code, error text, body,
 * headers, decoded images and time-outs. The constructor sets up the server with one reply per
 * path, and Run sends a request and steps the engine's runner until it is done. Run returns the
 * request undisposed, so the caller owns it. Coroutine use is covered by a behaviour that yields
 * on the send operation.
 */
using System.Collections;
using System.Text;

namespace Velto.Tests.Services;

public sealed class WebRequestTests : EngineTest
{
    private static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");

    // answers only when the test is over, so the time-out is the only way that request can end
    private readonly ManualResetEventSlim _testOver = new();
    private readonly LoopbackHttpServer _server;

    /// <summary>
    /// A path not listed gets status 200 with text that is no image, which the bad image case
    /// relies on. The /bom reply puts the UTF-8 byte order mark before the same JSON as /ok.
    /// </summary>
    public WebRequestTests() => _server = new(r => r.Path switch
    {
        "/ok" => (200, "OK", Encoding.UTF8.GetBytes("{\"success\":true}")),
        "/bom" => (200, "OK", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"success\":true}")]),
        "/fail" => (500, "Internal Server Error", Encoding.UTF8.GetBytes("oops")),
        "/img" => (200, "OK", Png),
        "/slow" => Slow(_testOver),
        _ => (200, "OK", Encoding.UTF8.GetBytes("not an image")),
    });

    /// <summary>
    /// Holds the reply until Dispose sets the event. The 60 seconds exceed the 20 that Run allows,
    /// yet keep the handler from waiting forever.
    /// </summary>
    private static HttpReply Slow(ManualResetEventSlim testOver)
    {
        testOver.Wait(TimeSpan.FromSeconds(60));
        return (200, "OK", []);
    }

    [Fact]
    public void A_request_past_its_timeout_is_a_connection_error()
    {
        // Timeout has to be set before Run sends the request, so a lambda called on the spot
        // builds it first.
        using var r = Run(new Func<WebRequest>(() => { var q = WebRequest.Get(_server.Url("/slow")); q.Timeout = 1; return q; })());
        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        Assert.Equal("Request timeout", r.Error);
    }

    public override void Dispose()
    {
        // Set first, so that a handler still held in Slow can finish while the server shuts down.
        _testOver.Set();
        _server.Dispose();
        base.Dispose();
    }

    private WebRequest Run(WebRequest request)
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int completedOn = -1;
        var op = request.SendWebRequest();
        op.Completed += _ => completedOn = Environment.CurrentManagedThreadId;
        // Nothing has stepped the runner yet, so the operation must still be open, and the handler
        // added above cannot have come too late.
        Assert.False(op.IsDone);
        // Both limits are there so that a stuck request fails the test instead of hanging it.
        Assert.True(Runner.RunUntil(() => op.IsDone, 100_000, TimeSpan.FromSeconds(20)), "request did not finish");
        // Completed must be raised on the thread that steps the runner. The initial -1 makes this
        // fail as well if the event was never raised.
        Assert.Equal(mainThread, completedOn);
        return request;
    }

    public static TheoryData<string, WebRequestResult, long, string?> Outcomes => new()
    {
        { "/ok", WebRequestResult.Success, 200, null },
        { "/bom", WebRequestResult.Success, 200, null },
        { "/fail", WebRequestResult.ProtocolError, 500, "HTTP/1.1 500 Internal Server Error" },
    };

    [Theory, MemberData(nameof(Outcomes))]
    public void Get_reports_status_error_and_body(string path, WebRequestResult result, long code, string? error)
    {
        using var r = Run(WebRequest.Get(_server.Url(path)));
        Assert.Equal(result, r.Result);
        Assert.Equal(result == WebRequestResult.Success, r.Succeeded);
        Assert.Equal(code, r.ResponseCode);
        Assert.Equal(error, r.Error);
        // The body stays available after a 500, and for /bom the text must come back without the
        // mark.
        Assert.Equal(code == 200 ? "{\"success\":true}" : "oops", r.Text);
    }

    [Fact]
    public void A_refused_connection_is_a_connection_error()
    {
        using var r = Run(WebRequest.Get(LoopbackPort.RefusedUrl()));
        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        Assert.False(r.Succeeded);
        Assert.Equal("Cannot connect to destination host", r.Error);
    }

    [Fact]
    public void Post_has_an_empty_form_body_and_headers_in_insertion_order()
    {
        var req = WebRequest.Post(_server.Url("/ok"));
        req.SetRequestHeader("uuid", "abc");
        req.SetRequestHeader("token", "t-1");
        req.SetRequestHeader("Accept-Language", "zh-TW");
        using var r = Run(req);
        Assert.True(r.Succeeded);
        var raw = _server.Requests.Single().Raw;
        Assert.StartsWith("POST /ok HTTP/1.1", raw);
        Assert.Contains("Content-Length: 0", raw);
        Assert.Contains("Content-Type: application/x-www-form-urlencoded", raw);
        // The blank line that closes the headers is also the end of the request, so no body
        // follows.
        Assert.EndsWith("\r\n\r\n", raw);
        int u = raw.IndexOf("uuid: abc", StringComparison.Ordinal), t = raw.IndexOf("token: t-1", StringComparison.Ordinal),
            a = raw.IndexOf("Accept-Language: zh-TW", StringComparison.Ordinal);
        // IndexOf gives -1 for a missing header. Requiring u > 0 and rising positions therefore
        // also proves that all three are present.
        Assert.True(u > 0 && u < t && t < a, raw);
    }

    [Fact]
    public void Images_are_decoded_and_bad_images_are_data_processing_errors()
    {
        using var good = Run(WebRequest.GetTexture(_server.Url("/img")));
        Assert.True(good.Succeeded);
        Assert.Equal((1, 1, 4), (good.Image!.Width, good.Image.Height, good.Image.Rgba.Length));

        // No reply is listed for /text, so the transfer itself succeeds with 200 and only the
        // decoding fails.
        using var bad = Run(WebRequest.GetTexture(_server.Url("/text")));
        Assert.Equal(WebRequestResult.DataProcessingError, bad.Result);
        Assert.False(bad.Succeeded);
        Assert.Null(bad.Image);
    }

    private sealed class Fetcher : Behaviour
    {
        public readonly List<string> Done = new();
        public IEnumerator Fetch(string url, string tag)
        {
            using var r = WebRequest.Get(url);
            yield return r.SendWebRequest();
            // The code is read before the iterator ends, since leaving the method disposes the
            // request.
            Done.Add($"{tag}:{r.ResponseCode}");
        }
    }

    [Fact]
    public void Several_requests_are_waited_on_from_coroutines()
    {
        var f = new GameObject("f").AddComponent<Fetcher>();
        f.StartCoroutine(f.Fetch(_server.Url("/ok"), "a"));
        f.StartCoroutine(f.Fetch(_server.Url("/fail"), "b"));
        Assert.True(Runner.RunUntil(() => f.Done.Count == 2, 100_000, TimeSpan.FromSeconds(20)));
        // The two replies may arrive in either order, so the entries are sorted before they are
        // compared.
        Assert.Equal(["a:200", "b:500"], f.Done.Order());
    }
}
