using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Orvane.Backend.Content;
using Orvane.Backend.Game;
using Orvane.Backend.Hosting;

namespace Orvane.Backend.Tests;

public sealed class ManualClock : TimeProvider
{
    DateTimeOffset _now = new(2026, 12, 1, 8, 0, 0, TimeSpan.Zero);
    public void Advance(TimeSpan by) => _now += by;
    public override DateTimeOffset GetUtcNow() => _now;
    public override long GetTimestamp() => _now.UtcTicks;
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
}

public sealed class SafetyTests
{
    sealed class CapturingProvider : ILoggerProvider
    {
        public readonly ConcurrentQueue<string> Lines = new();
        public ILogger CreateLogger(string category) => new Logger(this);
        public void Dispose() { }

        sealed class Logger(CapturingProvider owner) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
            public bool IsEnabled(LogLevel level) => true;
            public void Log<TState>(LogLevel level, EventId id, TState state, Exception? e, Func<TState, Exception?, string> format) =>
                owner.Lines.Enqueue(format(state, e));
        }
    }

    static async Task<BackendService> StartAsync(string folder, Action<BackendSettings> configure, ILoggerProvider? log = null)
    {
        var settings = new BackendSettings { Port = 0, DatabasePath = Path.Combine(folder, "safety.db"), ContentDirectory = TestContent.WithoutCoolDown(folder) };
        configure(settings);
        return await BackendService.StartAsync(settings, l => { l.ClearProviders(); if (log is not null) l.AddProvider(log); });
    }

    [Fact]
    public async Task Request_log_masks_tokens_and_keys()
    {
        var folder = Directory.CreateTempSubdirectory("orvane-log-").FullName;
        var log = new CapturingProvider();
        await using (var service = await StartAsync(folder, s => s.TokensPerHour = 0, log))
        {
            using var http = new HttpClient { BaseAddress = service.BaseAddress };
            var token = service.Store.IssueToken("log-device");
            using var req = new HttpRequestMessage(HttpMethod.Post, "/api/collected?token=" + token) { Content = new ByteArrayContent([]) };
            req.Headers.Add("uuid", "log-device");
            req.Headers.Add("token", token);
            await http.SendAsync(req);
            await http.GetAsync("/maps/api/staticmap?center=24.66,121.73&zoom=12&size=8x8&key=SECRETKEY123");
            await http.GetAsync("/maps/api/staticmap?center=24.66,121.73&zoom=12&size=8x8&k%65y=SECRETKEY456");
            // the line is written once the reply has gone out
            for (var i = 0; i < 200 && log.Lines.Count(l => l.Contains(" 200 ")) < 3; i++) await Task.Delay(10);
            Assert.Contains(log.Lines, l => l.Contains("/maps/api/staticmap") && l.Contains("key=***"));
            Assert.Contains(log.Lines, l => l.Contains("/api/collected"));
            Assert.DoesNotContain(log.Lines, l => l.Contains(token) || l.Contains("SECRETKEY123") || l.Contains("SECRETKEY456") || l.Contains("log-device"));
        }
        Directory.Delete(folder, true);
    }

    [Fact]
    public async Task Reports_beyond_the_per_device_rate_are_refused()
    {
        var folder = Directory.CreateTempSubdirectory("orvane-rate-").FullName;
        // one report every two seconds after a burst of four: the loop below is far quicker than that
        await using (var service = await StartAsync(folder, s => { s.ReportsPerSecond = 0.5; s.ReportBurst = 4; s.RequestLog = false; }))
        {
            using var http = new HttpClient { BaseAddress = service.BaseAddress };
            async Task<string> Catch(string uuid, string token)
            {
                using var req = new HttpRequestMessage(HttpMethod.Post, "/api/collect?id=1&localid=1") { Content = new ByteArrayContent([]) };
                req.Headers.Add("uuid", uuid);
                req.Headers.Add("token", token);
                return await (await http.SendAsync(req)).Content.ReadAsStringAsync();
            }
            var a = service.Store.IssueToken("rate-a");
            var b = service.Store.IssueToken("rate-b");
            var replies = new List<string>();
            for (var i = 0; i < 8; i++) replies.Add(await Catch("rate-a", a));
            Assert.Equal(4, replies.Count(r => r.Contains("\"success\":true")));   // the burst
            Assert.Contains(Messages.TooMany, replies.Last());
            Assert.Contains("\"success\":true", await Catch("rate-b", b));
            // a stranger with the device's id but not its token does not use up its reports
            for (var i = 0; i < 8; i++) await Catch("rate-b", "forged");
            await Task.Delay(TimeSpan.FromSeconds(2.5));
            Assert.Contains("\"success\":true", await Catch("rate-a", a));
            Assert.Contains("\"success\":true", await Catch("rate-b", b));
            Assert.Equal(5, service.Store.Collected("rate-a").Single().TotalCount);  // refused reports are not counted
        }
        Directory.Delete(folder, true);
    }

    [Theory]
    [InlineData(3, 0, 3)]     // per address
    [InlineData(0, 2, 2)]     // overall
    [InlineData(0, 0, 6)]     // no limit
    public async Task New_devices_are_rationed_per_address_and_overall(int perAddress, int overall, int created)
    {
        var folder = Directory.CreateTempSubdirectory("orvane-devices-").FullName;
        await using (var service = await StartAsync(folder, s =>
                     {
                         s.RequestLog = false; s.TokensPerHour = 0; s.TokenRequestsPerSecondPerAddress = 0;
                         s.DevicesPerMinutePerAddress = perAddress; s.DevicesPerMinute = overall;
                     }))
        {
            using var http = new HttpClient { BaseAddress = service.BaseAddress };
            async Task<string> Token(string uuid)
            {
                using var req = new HttpRequestMessage(HttpMethod.Get, "/api/token");
                req.Headers.Add("uuid", uuid);
                return await (await http.SendAsync(req)).Content.ReadAsStringAsync();
            }
            var replies = new List<string>();
            for (var i = 0; i < 6; i++) replies.Add(await Token($"new-{i}"));
            Assert.Equal(created, replies.Count(r => r.Contains("\"success\":true")));
            Assert.All(replies.Where(r => !r.Contains("\"success\":true")), r => Assert.Contains(Messages.TooMany, r));
            // a known device gets its new token, except from an address out of new devices: there it is
            // answered as an unknown one, so that the replies do not tell which ids exist
            var known = await Token("new-0");
            if (perAddress > 0) Assert.Equal(await Token("never-seen"), known);
            else Assert.Contains("\"success\":true", known);
            Assert.Equal(created, Enumerable.Range(0, 6).Count(i => service.Store.DeviceKnown($"new-{i}")));
        }
        Directory.Delete(folder, true);
    }

    [Theory]
    [InlineData(false, 1)]    // X-Forwarded-For from anyone is ignored: one address
    [InlineData(true, 3)]     // from the trusted load balancer it names the client
    public async Task Behind_a_trusted_load_balancer_the_forwarded_address_counts(bool trusted, int created)
    {
        var folder = Directory.CreateTempSubdirectory("orvane-proxy-").FullName;
        await using (var service = await StartAsync(folder, s =>
                     {
                         s.RequestLog = false; s.TokensPerHour = 0; s.TokenRequestsPerSecondPerAddress = 0;
                         s.DevicesPerMinutePerAddress = 1; s.DevicesPerMinute = 0;
                         if (trusted) s.TrustedProxies = ["127.0.0.1"];
                     }))
        {
            using var http = new HttpClient { BaseAddress = service.BaseAddress };
            var ok = 0;
            for (var i = 0; i < 3; i++)
            {
                using var req = new HttpRequestMessage(HttpMethod.Get, "/api/token");
                req.Headers.Add("uuid", $"proxied-{i}");
                req.Headers.Add("X-Forwarded-For", $"203.0.113.{i + 1}");
                if ((await (await http.SendAsync(req)).Content.ReadAsStringAsync()).Contains("\"success\":true")) ok++;
            }
            Assert.Equal(created, ok);
        }
        Directory.Delete(folder, true);
    }

    [Fact]
    public async Task A_dropped_token_is_refused_even_after_it_was_checked()
    {
        var folder = Directory.CreateTempSubdirectory("orvane-drop-").FullName;
        await using (var service = await StartAsync(folder, s => s.RequestLog = false))
        {
            var store = service.Store;
            var first = store.IssueToken("drop-device");
            Assert.True(store.TokenMatches("drop-device", first));
            var later = Enumerable.Range(0, GameStore.TokensKeptPerDevice).Select(_ => store.IssueToken("drop-device")).ToList();
            Assert.False(store.TokenMatches("drop-device", first));
            Assert.All(later, t => Assert.True(store.TokenMatches("drop-device", t)));
            // checks racing the drops: none may leave a dropped token believed
            var racing = store.IssueToken("drop-device");
            var checks = Enumerable.Range(0, 20).Select(_ => Task.Run(() => store.TokenMatches("drop-device", racing))).ToList();
            for (var i = 0; i < GameStore.TokensKeptPerDevice; i++) await store.IssueTokenAsync("drop-device");
            await Task.WhenAll(checks);
            Assert.False(store.TokenMatches("drop-device", racing));
        }
        Directory.Delete(folder, true);
    }

    [Fact]
    public async Task Oversized_queries_are_refused()
    {
        var folder = Directory.CreateTempSubdirectory("orvane-limits-").FullName;
        await using (var service = await StartAsync(folder, s => s.RequestLog = false))
        {
            using var http = new HttpClient { BaseAddress = service.BaseAddress };
            var longQuery = "/api/merge?ids=" + string.Join(',', Enumerable.Repeat("1", 1500));
            Assert.Equal(414, (int)(await http.PostAsync(longQuery, new ByteArrayContent([]))).StatusCode);
        }
        Directory.Delete(folder, true);
    }

    [Fact]
    public async Task Cool_down_ends_after_the_whole_hours_and_tokens_expire()
    {
        var folder = Directory.CreateTempSubdirectory("orvane-clock-").FullName;
        var clock = new ManualClock();
        await using (var service = await StartAsync(folder, s => { s.RequestLog = false; s.Clock = clock; }))
        {
            var store = service.Store;
            store.IssueToken("clock-device");
            Assert.True((await store.CollectAsync("clock-device", 1, 2)).Success);   // chest 2: one hour
            clock.Advance(TimeSpan.FromMinutes(59));
            var early = await store.CollectAsync("clock-device", 1, 2);
            Assert.False(early.Success);
            Assert.Contains("1分鐘", early.Msg);
            clock.Advance(TimeSpan.FromMinutes(1));
            Assert.True((await store.CollectAsync("clock-device", 1, 2)).Success);

            var token = store.IssueToken("clock-device");
            Assert.True(store.TokenMatches("clock-device", token));
            clock.Advance(GameStore.TokenLifetime);
            Assert.False(store.TokenMatches("clock-device", token));
        }
        Directory.Delete(folder, true);
    }

    [Theory]
    [InlineData(null, "evil.example", 400, null)]
    [InlineData(null, "127.0.0.1:{port}", 200, "http://127.0.0.1:{port}/api/token")]
    [InlineData(null, "localhost:{port}", 200, "http://localhost:{port}/api/token")]
    [InlineData(null, "127.0.0.1:6666", 200, "http://127.0.0.1:{port}/api/token")]   // the port is the one listened on
    [InlineData(null, "localhost", 200, "http://localhost:{port}/api/token")]
    [InlineData("https://hunt.example.org/", "evil.example", 400, null)]
    [InlineData("https://hunt.example.org/", "hunt.example.org", 200, "https://hunt.example.org/api/token")]
    [InlineData("https://hunt.example.org/", "127.0.0.1:{port}", 200, "https://hunt.example.org/api/token")]
    public async Task A_forged_host_header_is_refused_and_never_reaches_the_configuration(string? publicUrl, string host, int status, string? tokenUrl)
    {
        var folder = Directory.CreateTempSubdirectory("orvane-host-").FullName;
        await using (var service = await StartAsync(folder, s => { s.RequestLog = false; s.PublicBaseAddress = publicUrl; }))
        {
            using var http = new HttpClient { BaseAddress = service.BaseAddress };
            using var req = new HttpRequestMessage(HttpMethod.Get, "/config/GASConfig.json");
            req.Headers.Host = host.Replace("{port}", service.BaseAddress.Port.ToString());
            using var res = await http.SendAsync(req);
            var body = await res.Content.ReadAsStringAsync();
            Assert.Equal(status, (int)res.StatusCode);
            Assert.DoesNotContain("evil", body);
            if (tokenUrl is not null)
                Assert.Equal(tokenUrl.Replace("{port}", service.BaseAddress.Port.ToString()),
                    System.Text.Json.JsonDocument.Parse(body).RootElement.GetProperty("tokenUrl").GetString());
        }
        Directory.Delete(folder, true);
    }

    [Theory]
    [InlineData("?key=abc&zoom=3", "?key=***&zoom=3")]
    [InlineData("?zoom=3&KEY=abc", "?zoom=3&KEY=***")]
    [InlineData("?token=t1&monkey=2", "?token=***&monkey=2")]
    [InlineData("?id=1&localid=2", "?id=1&localid=2")]
    [InlineData("?zoom=1&k%65y=SECRET", "?zoom=1&k%65y=***")]
    [InlineData("?%74oken=SECRET&key", "?%74oken=***&key=***")]
    [InlineData("?k%2565y=x", "?k%2565y=x")]
    public void Query_masking(string query, string masked) => Assert.Equal(masked, RequestLog.MaskQuery(query));
}

public sealed class ContentValidationTests
{
    static string Folder(Action<List<BalloonRecord>, List<ChestRecord>> change)
    {
        var dir = Directory.CreateTempSubdirectory("orvane-content-").FullName;
        foreach (var f in new[] { GameContent.RulesFile, GameContent.MapFile })
            File.Copy(Path.Combine(GameContent.DefaultDirectory, f), Path.Combine(dir, f));
        var content = GameContent.Load(null);
        var balloons = content.Balloons.ToList();
        var chests = content.Chests.ToList();
        change(balloons, chests);
        File.WriteAllText(Path.Combine(dir, GameContent.BalloonsFile), System.Text.Json.JsonSerializer.Serialize(balloons));
        File.WriteAllText(Path.Combine(dir, GameContent.ChestsFile), System.Text.Json.JsonSerializer.Serialize(chests));
        return dir;
    }

    public static TheoryData<string, Action<List<BalloonRecord>, List<ChestRecord>>> Faults => new()
    {
        { "SerialNumber", (b, _) => b[3] = b[3] with { SerialNumber = 9 } },
        { "Rare", (b, _) => b[0] = b[0] with { Rare = "UR" } },
        { "ModelKey", (b, _) => b[1] = b[1] with { ModelKey = b[0].ModelKey } },
        { "Name", (b, _) => b[0] = b[0] with { Name = "一二三四五六七八九" } },
        { "no SSR", (b, _) => b.RemoveAll(x => x.Rare == "SSR") },
        { "repeated", (_, c) => c[1] = c[1] with { SerialNumber = c[0].SerialNumber } },
        { "position", (_, c) => c[0] = c[0] with { Latitude = 123 } },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Inconsistent_content_is_refused_with_the_reason(string reason, Action<List<BalloonRecord>, List<ChestRecord>> change)
    {
        var dir = Folder(change);
        var e = Assert.Throws<ContentError>(() => GameContent.Load(dir));
        Assert.Contains(reason, e.Message);
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("""{ "Center": { "Latitude": 24.6, "Longitude": 121.7 }, "PointsByRarity": {} }""", "EventName")]
    [InlineData("""{ "EventName": " ", "Center": { "Latitude": 24.6, "Longitude": 121.7 }, "PointsByRarity": {} }""", "EventName")]
    public void Rules_without_an_event_name_are_refused(string rules, string reason)
    {
        var dir = Folder((_, _) => { });
        File.WriteAllText(Path.Combine(dir, GameContent.RulesFile), rules);
        var e = Assert.Throws<ContentError>(() => GameContent.Load(dir));
        Assert.Contains(reason, e.Message);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Built_in_content_meets_the_event_ground_needs()
    {
        var c = GameContent.Load(null);
        Assert.True(c.Balloons.Count >= 24);
        Assert.True(c.Chests.Count >= 30);
        var centre = new GeoPoint(c.Rules.Center.Latitude, c.Rules.Center.Longitude);
        double D(ChestRecord x) => Directions.WalkNetwork.Metres(centre, new GeoPoint(x.Latitude, x.Longitude));
        Assert.Contains(c.Chests, x => D(x) < 300);
        Assert.Contains(c.Chests, x => D(x) is > 1000 and < 50_000);
        Assert.True(c.Chests.Count(x => D(x) > 50_000 && x.SearchDistance >= D(x)) >= 3);
    }
}
