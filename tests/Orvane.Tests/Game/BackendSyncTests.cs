/*
 * Checks how the manager talks to its backend: the chain that fetches token, catalogue and
 * collected record, then catch reports, merges and the uuid sent along. A test puts replies into
 * the fake backend's Routes, gets a manager from Start and drives a coroutine with RunToEnd, then
 * reads the manager's state, the requests received and the engine log. Start must come before
 * RunToEnd, because it fills the _gm field whose coroutine runner is used. The end of GetToken is
 * not taken as the end of the whole chain, so tests of later steps wait for their result with
 * RunUntil.
 */
using System.Collections;
using Orvane.Tests.Support;
using Velto;

namespace Orvane.Tests.Game;

/// <summary>Location is refused so the manager's own start-up stops at its notice; the tests run each step.</summary>
public class BackendSyncTests() : HuntTest("location")
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so replaced routes and the list
    /// of requests do not carry over from one case to the next.
    /// </summary>
    readonly FakeBackend _backend = new();
    GameManager _gm = null!;

    /// <summary>
    /// Builds the manager against the fake server and runs one frame, which lets its start-up get
    /// as far as the refused-location notice before a test starts a step by hand.
    /// </summary>
    GameManager Start()
    {
        _gm = BuildManager(Config(_backend.Server), withGps: false);
        Runner.RunFrames(1);
        return _gm;
    }

    /// <summary>
    /// Runs a routine as a real coroutine of the manager. A second coroutine waits on the first and
    /// sets the flag, so completion is seen without touching the routine itself; if the flag stays
    /// unset, the assert fails with a message instead of the test hanging.
    /// </summary>
    void RunToEnd(IEnumerator routine)
    {
        var c = _gm.StartCoroutine(routine);
        bool done = false;
        _gm.StartCoroutine(After(c, () => done = true));
        Assert.True(RunUntil(() => done), "routine did not end");
    }

    static IEnumerator After(Coroutine c, Action then)
    {
        yield return c;
        then();
    }

    [Fact]
    public void Chain_fills_token_catalogue_and_record()
    {
        var gm = Start();
        RunToEnd(gm.GetToken());
        // Only GetToken was started by hand; a filled collected list therefore shows that the
        // catalogue and record steps followed by themselves.
        Assert.True(RunUntil(() => gm.collected != null));
        Assert.Equal("tok-1", gm.token);
        Assert.Equal(5, gm.ballonJsons.Count);
        Assert.Equal("氣球1", gm.ballonJsons[0].Name);
        // totalCount 2.9 for balloon 4 appends it twice; 0 for balloon 5 clears its flag.
        Assert.Equal([4, 4], gm.recordCache.collectBallonID);
        // Flags are stored by serial number minus one: balloon 4 sets index 3, and balloon 5, with
        // a count of 0, leaves index 4 false.
        Assert.Equal([false, false, false, true, false], gm.recordCache.isBallonCollected);
        var collected = _backend.Requests.Single(r => r.Path == "/collected");
        // The token taken from the first reply has to travel on as a header of the later request,
        // next to the uuid.
        Assert.Equal(("POST", "0123456789abcdef0123456789abcdef", "tok-1"), (collected.Method, collected.Header("uuid"), collected.Header("token")));
        var token = _backend.Requests.Single(r => r.Path == "/token");
        Assert.Equal(("GET", "/token"), (token.Method, token.Target));
        Assert.True(LogHas("\"token\":\"***\""));
        Assert.False(LogHas("tok-1")); // the token is never written to the log
        foreach (var step in new[] { "GetToken :", "GetHandBook :", "GetCollected :" })
            Assert.Contains(Engine.Log.Memory.Entries, e => e.Message.StartsWith(step) && e.Message.EndsWith(" Finish"));
    }

    /// <summary>
    /// The third argument is a piece of the token that reads the same in the escaped body and in
    /// the decoded value. In the first row the slash is escaped but "YmFy" is not, so searching the
    /// log for that piece finds a leak of either form.
    /// </summary>
    [Theory]
    [InlineData("""{"success":true,"msg":"","token":"Zm9v\/YmFy+cXV4=="}""", "Zm9v/YmFy+cXV4==", "YmFy")]
    [InlineData("""{"success":true, "token" : "\u0074ok-\u0032", "msg":"ok"}""", "tok-2", "ok-")]
    public void The_token_is_masked_in_the_log_however_it_is_escaped(string body, string token, string part)
    {
        _backend.Routes["/token"] = _ => (200, body);
        var gm = Start();
        RunToEnd(gm.GetToken());
        Assert.Equal(token, gm.token);
        Assert.True(LogHas("\"***\""));
        Assert.False(LogHas(part));
    }

    [Fact]
    public void Failed_token_shows_noNet_and_stops_the_chain()
    {
        _backend.Routes["/token"] = _ => (503, "down");
        var gm = Start();
        RunToEnd(gm.GetToken());
        // The extra frames give a wrongly continued chain time to send its next request, which
        // would then show up in Paths.
        Runner.RunFrames(5);
        Assert.True(gm.noNet!.ActiveSelf);
        Assert.Equal(["/token"], _backend.Paths);
        Assert.Null(gm.token);
    }

    [Fact]
    public void Retry_restarts_from_the_failed_step()
    {
        _backend.Routes["/handbook"] = _ => (500, "");
        var gm = Start();
        RunToEnd(gm.GetToken());
        Assert.True(RunUntil(() => gm.noNet!.ActiveSelf));
        _backend.Routes["/handbook"] = _ => (200, FakeBackend.Catalogue(3));
        gm.RetryNetwork();
        // Checked before another frame runs, so RetryNetwork itself has to hide the panel rather
        // than leave that to the repeated request.
        Assert.False(gm.noNet!.ActiveSelf);
        Assert.True(RunUntil(() => gm.collected != null));
        // A single /token entry proves that the retry resumed at the catalogue and kept the token
        // it already had; /handbook appears twice, once failed and once answered.
        Assert.Equal(["/token", "/handbook", "/handbook", "/collected"], _backend.Paths);
    }

    [Theory]
    [InlineData("/token")]
    [InlineData("/collected")]
    public void Failure_reply_shows_the_server_message(string path)
    {
        // The status is 200, so this is a refusal inside a valid reply: it belongs in the alert
        // with the server's own text, while noNet stays hidden.
        _backend.Routes[path] = _ => (200, """{"success":false,"msg":"伺服器維護中"}""");
        var gm = Start();
        var text = new GameObject("alertText").AddComponent<Velto.UI.Text>();
        gm.alertText = text;
        RunToEnd(gm.GetToken());
        Assert.True(RunUntil(() => gm.alert!.ActiveSelf));
        Assert.Equal("伺服器維護中", text.Value);
        Assert.False(gm.noNet!.ActiveSelf);
        Runner.RunFrames(3);
        // After three more frames the refused step must still be the last request, meaning that
        // nothing later in the chain was sent.
        Assert.Equal(path, _backend.Paths[^1]);
    }

    [Theory]
    [InlineData("/token", "<html>502 Bad Gateway</html>")]
    [InlineData("/handbook", "{\"not\":\"an array\"")]
    [InlineData("/collected", "")]
    public void Reply_that_is_not_json_shows_noNet_and_logs_its_start(string path, string body)
    {
        // The padding makes each body longer than 200 characters, even the empty one, so the cut
        // in the log can be measured.
        string longBody = body + new string('x', 300);
        _backend.Routes[path] = _ => (200, longBody);
        var gm = Start();
        RunToEnd(gm.GetToken());
        Assert.True(RunUntil(() => gm.noNet!.ActiveSelf));
        var line = Engine.Log.Memory.Entries.Last(e => e.Message.Contains("not valid JSON")).Message;
        // Together the two checks fix the length exactly: the first 200 characters are logged, and
        // the 201st is not.
        Assert.Contains(longBody[..200], line);
        Assert.DoesNotContain(longBody[..201], line);
    }

    [Fact]
    public void Catch_report_adds_then_updates_the_collected_entry()
    {
        var gm = Start();
        // Token and record are set by hand, so Collect can run without the chain. The list already
        // holds balloon 2, which must come through both reports unchanged.
        gm.token = "tok-1";
        gm.collected = [new CollectedData { serialNumber = 2, totalCount = 1 }];
        var points = new List<double>();
        RunToEnd(gm.Collect(7, 12, points.Add));
        var r = _backend.Requests.Last(q => q.Path == "/collect");
        Assert.Equal(("POST", "/collect?id=7&localid=12"), (r.Method, r.Target));
        Assert.Equal([30.0], points);
        // Balloon 7 was not in the list, so the first report appends it with the reply's count of
        // 3.
        Assert.Equal([(2, 1.0), (7, 3.0)], gm.collected.Select(c => (c.serialNumber, c.totalCount)));
        // The second reply gives a count of 4. The entry must become 4, not 3 + 4 = 7: the
        // backend's total replaces the stored one, and no second entry for balloon 7 appears. The
        // callback still runs, with 0 points.
        _backend.Routes["/collect"] = _ => (200, """{"success":true,"data":{"totalCount":4,"addPoint":false,"point":0}}""");
        RunToEnd(gm.Collect(7, 12, points.Add));
        Assert.Equal([(2, 1.0), (7, 4.0)], gm.collected.Select(c => (c.serialNumber, c.totalCount)));
        Assert.Equal([30.0, 0.0], points);
    }

    [Fact]
    public void Replies_with_null_data_read_as_empty()
    {
        var gm = Start();
        _backend.Routes["/collected"] = _ => (200, """{"success":true,"msg":"","data":null}""");
        RunToEnd(gm.GetCollected());
        // The list must exist and be empty rather than null, since the chain test treats a
        // non-null collected as the sign that the record has arrived.
        Assert.Equal((0, 0), (gm.collected!.Count, gm.recordCache.collectBallonID.Count));
        _backend.Routes["/collect"] = _ => (200, """{"success":true,"msg":"","data":null}""");
        // Starts as null so that a callback with 0 points can be told apart from no callback at
        // all.
        double? points = null;
        RunToEnd(gm.Collect(7, 1, p => points = p));
        Assert.Equal(0.0, points);
    }

    /// <summary>
    /// Covers both ways to fail: an HTTP error raises noNet, and a refusal in a valid reply raises
    /// the alert. In neither case may the caller be told of points.
    /// </summary>
    [Theory]
    [InlineData(503, "{}", "noNet")]
    [InlineData(200, """{"success":false,"msg":"重複"}""", "alert")]
    public void Failed_catch_report_does_not_call_back(int status, string body, string panel)
    {
        _backend.Routes["/collect"] = _ => (status, body);
        var gm = Start();
        bool called = false;
        RunToEnd(gm.Collect(1, 1, _ => called = true));
        Assert.False(called);
        Assert.True((panel == "noNet" ? gm.noNet : gm.alert)!.ActiveSelf);
    }

    /// <summary>
    /// Repeated ids stay repeated, as in removes=1,1,2, and an empty list still sends its parameter
    /// name with nothing after the equals sign.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 7 }, new[] { 1, 1, 2 }, "?ids=3,7&removes=1,1,2")]
    [InlineData(new int[0], new int[0], "?ids=&removes=")]
    [InlineData(new[] { 12 }, new int[0], "?ids=12&removes=")]
    public void Merge_query_joins_the_lists(int[] ids, int[] removes, string query)
    {
        var gm = Start();
        bool called = false;
        // Loading is turned on beforehand, so the canClick check at the end covers the release
        // that has to happen by the time Merge is done.
        GameManager.Loading(true);
        RunToEnd(gm.Merge(ids.ToList(), removes.ToList(), () => called = true));
        Assert.Equal("/merge" + query, _backend.Requests.Last(r => r.Path == "/merge").Target);
        Assert.True(LogHas(_backend.Server.Url("/merge") + query));
        Assert.True(called);
        Assert.True(gm.canClick);
    }

    [Fact]
    public void Uuid_comes_from_the_host_then_from_Receive()
    {
        // The handler has to be in place before Start, because the host is asked for the id during
        // the manager's start-up.
        HostBridge.ActivityHandler = m => m == "getUuid" ? "host-id-1" : null;
        var gm = Start();
        Assert.Equal("host-id-1", gm.GetUuid());
        Assert.True(LogHas("AndroidGetUUID: host-id-1"));
        // A pushed message overrides the id fetched at start-up, and the /token request below must
        // carry the pushed one.
        HostBridge.Deliver(new HostMessage("Communication", "Receive", "host-id-2"));
        Assert.Equal("host-id-2", gm.GetUuid());
        Assert.True(LogHas("receive:host-id-2"));
        RunToEnd(gm.GetToken());
        Assert.Equal("host-id-2", _backend.Requests.First(r => r.Path == "/token").Header("uuid"));
        // This message puts the device's own identifier in place, although the handler would still
        // answer host-id-1.
        HostBridge.Deliver(new HostMessage("Communication", "GetUuid", ""));
        Assert.Equal(DeviceInfo.UniqueIdentifier, gm.GetUuid());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Uuid_falls_back_to_the_device_when_the_host_fails_or_is_silent(bool throws)
    {
        // An exception and an empty answer must both end in the device identifier; they differ in
        // the log, where only the exception leaves its message.
        HostBridge.ActivityHandler = throws ? _ => throw new InvalidOperationException("bridge gone") : _ => "";
        var gm = Start();
        Assert.Equal(DeviceInfo.UniqueIdentifier, Communication.Instance!.uuid);
        Assert.Equal(DeviceInfo.UniqueIdentifier, gm.GetUuid());
        Assert.Equal(throws, LogHas("AndroidGetUUID: bridge gone"));
    }

    public override void Dispose()
    {
        _backend.Dispose();
        base.Dispose();
    }
}
