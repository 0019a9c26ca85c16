/*
 * Checks the limits on reports, token issues and new devices, on a clock that the tests advance
 * themselves, so refills do not depend on the speed of the machine. Tests of the whole service
 * call StartAsync with their own limits first and then SendAsync, which names the client's address
 * in X-Forwarded-For. The tests at the end use the limiter classes directly and start no service,
 * so the cleanup has to cope with one that never ran.
 */
using System.Net;
using Microsoft.Extensions.Logging;
using Orvane.Backend.Game;
using Orvane.Backend.Hosting;

namespace Orvane.Backend.Tests;

/// <summary>The game's rate limits: keyed only by what is checked, bounded in memory, fair to new players.</summary>
public sealed class LimitTests : IAsyncLifetime
{
    readonly string _folder = Directory.CreateTempSubdirectory("orvane-limits-").FullName;
    readonly ManualClock _clock = new();
    BackendService _service = null!;
    HttpClient _http = null!;

    /// <summary>The service on a clock the test moves, behind a "load balancer" (this test) naming each client's address.</summary>
    async Task StartAsync(Action<BackendSettings> configure)
    {
        // Port 0 lets the system pick a free port, read back from BaseAddress. Loopback is a
        // trusted proxy because this test connects from there; without that the forwarded
        // addresses would not count. The rate of token requests per address is off, so it cannot
        // refuse before the limit under test does.
        var settings = new BackendSettings
        {
            Port = 0, DatabasePath = Path.Combine(_folder, "limits.db"), RequestLog = false, Clock = _clock,
            TrustedProxies = ["127.0.0.1"], TokenRequestsPerSecondPerAddress = 0,
        };
        configure(settings);
        _service = await BackendService.StartAsync(settings, l => l.ClearProviders());
        _http = new HttpClient { BaseAddress = _service.BaseAddress };
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        _http?.Dispose();
        // The service is disposed before the folder goes, since its database lives there.
        if (_service is not null) await _service.DisposeAsync();
        Directory.Delete(_folder, true);
    }

    async Task<string> SendAsync(string path, string uuid, string? token = null, string from = "203.0.113.1")
    {
        using var req = new HttpRequestMessage(HttpMethod.Post, path) { Content = new ByteArrayContent([]) };
        req.Headers.Add("uuid", uuid);
        if (token is not null) req.Headers.Add("token", token);
        req.Headers.Add("X-Forwarded-For", from);
        using var res = await _http.SendAsync(req);
        return await res.Content.ReadAsStringAsync();
    }

    /// <summary>
    /// A plain text match, which relies on the reply having no space after the colon.
    /// </summary>
    static bool Ok(string reply) => reply.Contains("\"success\":true");

    [Theory]
    [InlineData(0)]     // no limit: before, every stranger's header pair kept a limiter that was never let go
    [InlineData(5)]     // the default rate
    public async Task Strangers_with_made_up_headers_leave_no_limiter_state(double reportRate)
    {
        await StartAsync(s => s.ReportsPerSecond = reportRate);
        // 400 different pairs of id and token, none of them issued by the service. A limiter keyed
        // before the token is checked would hold 400 entries afterwards instead of none.
        var replies = await Task.WhenAll(Enumerable.Range(0, 400).Select(i =>
            SendAsync("/api/collect?id=1&localid=1", $"stranger-{i}", Guid.NewGuid().ToString())));
        Assert.All(replies, r => Assert.Contains(Messages.WrongToken, r));
        Assert.Equal(0, _service.GameLimits.Reports.Count);
        Assert.Equal(0, _service.GameLimits.TokenIssues.Count);
    }

    [Fact]
    public async Task The_report_limit_is_per_device_whichever_of_its_tokens_is_used()
    {
        // The hourly token limit is off so that one device can fetch all its tokens in a row.
        await StartAsync(s => { s.ReportsPerSecond = 5; s.TokensPerHour = 0; });
        var tokens = new List<string>();
        for (var i = 0; i < GameStore.TokensKeptPerDevice; i++)
            tokens.Add(System.Text.Json.JsonDocument.Parse(await SendAsync("/api/token", "many-tokens")).RootElement.GetProperty("token").GetString()!);
        var passed = 0;
        // The clock stands still, so nothing refills: at 5 reports a second, 10 pass. A limit for
        // each token would let through 10 times the number of tokens, up to the 100 sent. The
        // empty merge changes no holdings but still counts as a report.
        for (var i = 0; i < 100; i++)
            if (Ok(await SendAsync($"/api/merge?ids=&removes=", "many-tokens", tokens[i % tokens.Count]))) passed++;
        Assert.Equal(10, passed);   // the burst of one device, not of each token
    }

    [Fact]
    public async Task A_stranger_who_knows_a_device_id_cannot_push_out_its_owners_token()
    {
        // The limits on new devices are off, so they play no part in holding the stranger back.
        await StartAsync(s => { s.DevicesPerMinutePerAddress = 0; s.DevicesPerMinute = 0; });
        var owner = System.Text.Json.JsonDocument.Parse(await SendAsync("/api/token", "owned")).RootElement.GetProperty("token").GetString()!;
        // a fetch every 5 s for a minute, from another address
        var issued = 0;
        for (var i = 0; i < 12; i++)
        {
            if (Ok(await SendAsync("/api/token", "owned", from: "198.51.100.7"))) issued++;
            _clock.Advance(TimeSpan.FromSeconds(5));
        }
        // The owner has one token, so fewer than TokensKeptPerDevice new ones cannot fill the
        // device's places and push it out.
        Assert.True(issued < GameStore.TokensKeptPerDevice, $"{issued} tokens issued");
        Assert.True(Ok(await SendAsync("/api/collected", "owned", owner)));
        // and the owner, starting again later, gets a new token
        _clock.Advance(TimeSpan.FromMinutes(2));
        Assert.True(Ok(await SendAsync("/api/token", "owned")));
    }

    [Fact]
    public async Task A_flood_of_new_devices_from_many_addresses_leaves_room_for_new_players()
    {
        await StartAsync(s => { s.DevicesPerMinutePerAddress = 60; s.DevicesPerMinute = 600; });
        // 60 addresses with 12 new devices each make 720 requests, more than the 600 allowed in
        // total, while each address stays well below its own 60.
        var flood = Enumerable.Range(0, 60).SelectMany(a => Enumerable.Range(0, 12).Select(d => (From: $"192.0.2.{a + 1}", Uuid: $"flood-{a}-{d}")));
        foreach (var batch in flood.Chunk(60))
            await Task.WhenAll(batch.Select(f => SendAsync("/api/token", f.Uuid, from: f.From)));
        var players = 0;
        // The clock has not moved since the flood, so no allowance has come back. Each player has
        // a different third group and thus a different /64 prefix.
        for (var i = 0; i < 10; i++)
            if (Ok(await SendAsync("/api/token", $"player-{i}", from: $"2001:db8:{i + 1}::5"))) players++;
        Assert.True(players >= 9, $"{players} of 10 new players got in");
    }

    /// <summary>
    /// The first pair shares its first four groups, 2001:db8:1:2, and counts as one; the second
    /// differs in the fourth. An IPv4 address mapped into IPv6 equals its plain form, and plain
    /// IPv4 addresses count whole.
    /// </summary>
    [Theory]
    [InlineData("2001:db8:1:2:3:4:5:6", "2001:db8:1:2:ffff::1", true)]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:3::1", false)]
    [InlineData("::ffff:203.0.113.5", "203.0.113.5", true)]
    [InlineData("203.0.113.5", "203.0.113.6", false)]
    public void IPv6_addresses_count_by_their_64_bit_prefix(string a, string b, bool same) =>
        Assert.Equal(same, RateLimits.Group(IPAddress.Parse(a)) == RateLimits.Group(IPAddress.Parse(b)));

    [Fact]
    public void An_address_out_of_new_devices_is_refused_for_every_id_alike()
    {
        var limit = new DeviceCreationLimit(new BackendSettings { DevicesPerMinutePerAddress = 2, DevicesPerMinute = 0, Clock = _clock });
        Assert.True(limit.TryCreate("a") && limit.TryCreate("a"));
        Assert.False(limit.AddressMayCreate("a"));
        Assert.True(limit.AddressMayCreate("b"));
        // Two a minute is one every 30 seconds, so half a minute earns one creation back.
        _clock.Advance(TimeSpan.FromSeconds(30));
        Assert.True(limit.AddressMayCreate("a"));
    }

    [Fact]
    public void Keyed_buckets_refill_with_the_clock_and_stay_bounded()
    {
        // One token a second, two at most: two takes empty the bucket, the third is refused, and
        // one second pays for exactly one more.
        var buckets = new KeyedBuckets(1, 2, _clock, capacity: 1000);
        Assert.True(buckets.TryTake("busy") && buckets.TryTake("busy"));
        Assert.False(buckets.TryTake("busy"));
        _clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(buckets.TryTake("busy"));
        Assert.False(buckets.TryTake("busy"));
        // None of these buckets can refill while the clock stands still, so the bound of 1000 must
        // hold without any full ones to discard.
        for (var i = 0; i < 100_000; i++) buckets.TryTake("k" + i);
        Assert.True(buckets.Count <= 1000, $"{buckets.Count} buckets");
        // buckets that filled up again are the first to go
        _clock.Advance(TimeSpan.FromSeconds(2));
        // Two seconds fill every older bucket, as none lacks more than 2. A full bucket behaves
        // like one that does not exist, so the old ones can go and at most the 600 new ones
        // remain.
        for (var i = 0; i < 600; i++) buckets.TryTake("later" + i);
        Assert.True(buckets.Count <= 600, $"{buckets.Count} buckets");
    }
}
