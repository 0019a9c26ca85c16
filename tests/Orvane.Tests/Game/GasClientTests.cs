/*
 * Tests the web client against a local HTTP server: addresses, methods, headers, error routing and
 * config loading. Run starts a client whose config points at that server, drives the request as a
 * coroutine on a host object and returns what the callbacks stored. Frames have to keep running
 * while the server answers, so Run waits with RunUntil rather than blocking.
 */
using System.Collections;
using Orvane.Tests.Support;
using Velto;

namespace Orvane.Tests.Game;

public class GasClientTests : HuntTest
{
    readonly LoopbackHttpServer _server = new(_ => (200, "{}"));

    /// <summary>
    /// An empty behaviour, needed because a coroutine runs on a component.
    /// </summary>
    sealed class Host : Behaviour { }

    Host StartClient()
    {
        // Has to come before the GAS object is created, so that the client reads this server's
        // addresses.
        GAS.ConfigJsonOverride = Config(_server);
        _ = new GameObject("GAS", typeof(GAS));
        var host = new GameObject("host").AddComponent<Host>();
        Runner.RunFrames(1);
        return host;
    }

    (WebRequest? ok, WebRequest? err) Run(IEnumerator routine)
    {
        // The routine was created by the caller before this line sets the config, so it must look
        // up configured addresses while running, not when it is created.
        var host = StartClient();
        bool done = false;
        host.StartCoroutine(Wrap(routine, () => done = true));
        Assert.True(RunUntil(() => done), "request did not finish");
        return (_lastOk, _lastErr);
    }

    /// <summary>
    /// Stay null until a callback fires, so a test can tell success from error and also see that
    /// neither came.
    /// </summary>
    WebRequest? _lastOk, _lastErr;
    void Ok(WebRequest r) => _lastOk = r;
    void Err(WebRequest r) => _lastErr = r;

    static IEnumerator Wrap(IEnumerator inner, Action done)
    {
        // Waits for the whole request, so done is set only after its callbacks have run.
        yield return inner;
        done();
    }

    [Theory]
    [InlineData(GAS.SendAction.HandBook, "/anything", "/handbook")]
    [InlineData(GAS.SendAction.TreasureChestList, "/anything", "/chests")]
    [InlineData(GAS.SendAction.Token, "/base", "/base?method=token")]
    [InlineData(GAS.SendAction.CurrentPoint, "/base", "/base?method=currentPoint")]
    [InlineData(GAS.SendAction.Collected, "/base", "/base?method=collected")]
    public void Requests_without_headers_are_gets_to_their_address(GAS.SendAction action, string url, string target)
    {
        // HandBook and TreasureChestList ignore the given address and use the configured one; the
        // other actions add their method name to the given address as a query.
        Run(GAS.Send(_server.Url(url), action, Ok, Err));
        var r = Assert.Single(_server.Requests);
        Assert.Equal("GET", r.Method);
        Assert.Equal(target, r.Target);
        Assert.NotNull(_lastOk);
    }

    [Theory]
    [InlineData(GAS.SendAction.Token, "GET")]
    [InlineData(GAS.SendAction.Collected, "POST")]
    [InlineData(GAS.SendAction.Collect, "POST")]
    [InlineData(GAS.SendAction.Merge, "POST")]
    public void Requests_with_headers_keep_url_and_header_order(GAS.SendAction action, string method)
    {
        // A list of pairs, not a dictionary, because the order of the headers is part of what is
        // checked.
        var headers = new List<KeyValuePair<string, string>> { new("uuid", "dev-1"), new("token", "tok-9") };
        Run(GAS.Send(_server.Url("/x?id=3&localid=7"), action, headers, Ok, Err));
        var r = Assert.Single(_server.Requests);
        Assert.Equal(method, r.Method);
        Assert.Equal("/x?id=3&localid=7", r.Target);
        var names = r.Headers.Select(h => h.Key.ToLowerInvariant()).ToList();
        // IndexOf gives -1 for a missing name, which would pass the order test alone, hence the
        // check against 0.
        Assert.True(names.IndexOf("uuid") >= 0 && names.IndexOf("uuid") < names.IndexOf("token"), string.Join(",", names));
        Assert.Equal(("dev-1", "tok-9"), (r.Header("uuid"), r.Header("token")));
        // Even the POST requests carry everything in the address and headers, so the body stays
        // empty.
        Assert.Equal("", r.Body);
    }

    [Fact]
    public void Server_error_goes_to_OnError_and_is_logged()
    {
        _server.Handler = _ => (500, "boom");
        Run(GAS.Send(_server.Url("/t"), GAS.SendAction.Token, Ok, Err));
        Assert.Null(_lastOk);
        Assert.NotNull(_lastErr);
        Assert.Equal(500, _lastErr.ResponseCode);
        Assert.True(LogHas("500"));
    }

    [Fact]
    public void Failure_reply_is_still_a_success_for_the_client()
    {
        _server.Handler = _ => (200, """{"success":false,"msg":"nope"}""");
        Run(GAS.Send(_server.Url("/t"), GAS.SendAction.Token, Ok, Err));
        Assert.Null(_lastErr);
        // The client judges by the HTTP status alone; a caller must read the success field in the
        // body itself.
        Assert.Contains("nope", _lastOk!.Text);
    }

    [Fact]
    public void Missing_callbacks_only_log()
    {
        _server.Handler = _ => (404, "");
        // With both callbacks null the routine must still run to its end, or Run would fail on its
        // wait.
        Run(GAS.Send(_server.Url("/t"), GAS.SendAction.Token, null, null));
        Assert.True(LogHas("404"));
    }

    [Fact]
    public void Refused_connection_goes_to_OnError()
    {
        // The port is read before the server closes; afterwards nothing listens there, so the
        // connection is refused.
        int port = _server.Port;
        _server.Dispose();
        Run(GAS.Send($"http://127.0.0.1:{port}/t", GAS.SendAction.Token, Ok, Err));
        Assert.NotNull(_lastErr);
        Assert.Null(_lastOk);
    }

    [Fact]
    public void Config_comes_from_the_resource_when_not_overridden()
    {
        Directory.CreateDirectory(Application.ContentPath);
        File.WriteAllText(Path.Combine(Application.ContentPath, "GASConfig.json"), """{"tokenUrl":"http://127.0.0.1:1/token","googleMapApiKey":"k"}""");
        // A null override sends LoadConfig to the file in the content folder.
        GAS.ConfigJsonOverride = null;
        var c = GAS.LoadConfig();
        Assert.Equal(("http://127.0.0.1:1/token", "k"), (c.tokenUrl, c.googleMapApiKey));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{broken")]
    public void Missing_or_broken_config_gives_empty_addresses(string? text)
    {
        // Null means no override, and no file was written either; the other case is text that
        // fails to parse. Both give an empty string rather than null.
        GAS.ConfigJsonOverride = text;
        Assert.Equal("", GAS.LoadConfig().tokenUrl);
        Assert.True(LogHas("GASConfig"));
    }

    public override void Dispose()
    {
        // The server may already have been closed by the refused connection test, so closing it
        // twice has to work.
        _server.Dispose();
        base.Dispose();
    }
}
