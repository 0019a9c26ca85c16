/*
 * Starts two services in this process on one PostgreSQL database, with their rate limits off, and
 * sends requests to either one through Send. One test races requests for a single device and
 * checks that what may happen once happens once across both instances. The other carries tokens
 * from one instance to the other. Each test has its own database, dropped after both services are
 * disposed.
 */
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Orvane.Backend.Hosting;
using Orvane.Backend.Storage;
using Orvane.Backend.Testing;

namespace Orvane.Backend.Tests;

/// <summary>Two service instances on one PostgreSQL database, as behind a load balancer.</summary>
public sealed class MultiInstanceTests : IAsyncLifetime
{
    readonly string _db = PostgresCluster.Shared.CreateDatabase();
    // fifty requests queue on one device's row lock: on a loaded machine the last waits longer than the
    // service's short statement timeout, which guards a stalled database, not a queue this test makes on purpose
    string Database => _db + ";Command Timeout=120;Timeout=60";
    readonly string _content = Directory.CreateTempSubdirectory("orvane-multi-").FullName;
    readonly List<BackendService> _services = [];
    readonly List<HttpClient> _clients = [];

    public async Task InitializeAsync()
    {
        for (var i = 0; i < 2; i++)
        {
            var service = await BackendService.StartAsync(new BackendSettings
            {
                Port = 0, DatabasePath = Database, RequestLog = false, ReportsPerSecond = 0, TokensPerHour = 0,
                TokenRequestsPerSecondPerAddress = 0, DevicesPerMinutePerAddress = 0, DevicesPerMinute = 0,
                ContentDirectory = TestContent.WithoutCoolDown(_content),
            }, l => l.ClearProviders());
            _services.Add(service);
            _clients.Add(new HttpClient { BaseAddress = service.BaseAddress });
        }
    }

    public async Task DisposeAsync()
    {
        _clients.ForEach(c => c.Dispose());
        foreach (var s in _services) await s.DisposeAsync();
        PostgresCluster.Shared.DropDatabase(_db);
        // A temporary folder that cannot be removed does not fail the test.
        try { Directory.Delete(_content, true); } catch (IOException) { }
    }

    async Task<JsonElement> Send(int instance, HttpMethod method, string url, string uuid, string? token = null)
    {
        using var req = new HttpRequestMessage(method, url);
        // The arguments travel in the query, so a POST has an empty body.
        if (method == HttpMethod.Post) req.Content = new ByteArrayContent([]);
        req.Headers.Add("uuid", uuid);
        if (token is not null) req.Headers.Add("token", token);
        using var res = await _clients[instance].SendAsync(req);
        // Clone detaches the element from its JsonDocument, so callers can keep it without keeping
        // the document.
        return JsonDocument.Parse(await res.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    static bool Ok(JsonElement e) => e.GetProperty("success").GetBoolean();

    // Built-in content: 1-12 N, 13-18 R, 23-24 SSR; chest 1 has no cool-down here, chest 2 one hour.
    [Fact]
    public async Task Of_fifty_racing_merges_awards_and_cool_down_catches_split_over_two_instances_one_each_succeeds()
    {
        // The connection string passed as DatabasePath must have selected PostgreSQL, or the races
        // below would not test it.
        Assert.All(_services, s => Assert.IsType<PostgresStorage>(s.Store.Storage));
        for (var round = 0; round < 10; round++)
        {
            var uuid = $"race-{round}";
            var token = (await Send(0, HttpMethod.Get, "/api/token", uuid)).GetProperty("token").GetString()!;
            // Gives the device one each of 1, 2 and 3, exactly enough for a single merge.
            foreach (var b in new[] { 1, 2, 3 }) Assert.True(Ok(await Send(1, HttpMethod.Post, $"/api/collect?id={b}&localid=1", uuid, token)));

            // These sequences are lazy: nothing is sent until WhenAll runs through them, so all
            // 150 requests start together. Even numbers go to instance 0 and odd ones to instance
            // 1, 25 of each kind to each.
            var merges = Enumerable.Range(0, 50).Select(i => Send(i % 2, HttpMethod.Post, "/api/merge?ids=13&removes=1,2,3", uuid, token));
            var awards = Enumerable.Range(0, 50).Select(i => Send(i % 2, HttpMethod.Post, "/api/collect?id=24&localid=1", uuid, token));
            var visits = Enumerable.Range(0, 50).Select(i => Send(i % 2, HttpMethod.Post, "/api/collect?id=5&localid=2", uuid, token));
            var all = await Task.WhenAll(merges.Concat(awards).Concat(visits));
            // WhenAll returns results in the order of the tasks, whichever finished first: 0-49
            // merges, 50-99 awards, 100-149 visits.
            var (m, a, v) = (all[..50], all[50..100], all[100..]);

            // The first merge uses up 1, 2 and 3, so the other 49 find nothing to remove and must
            // fail.
            Assert.Single(m, Ok);
            Assert.All(a, r => Assert.True(Ok(r), r.ToString()));
            // All fifty catches of 24 succeed, but just one may report addPoint, however the two
            // instances interleave.
            Assert.Single(a, r => r.GetProperty("data").GetProperty("addPoint").GetBoolean());
            // Chest 2 starts its cool-down with the first catch, which must shut out the other 49
            // on both instances.
            Assert.Single(v, Ok);
            var held = (await Send(round % 2, HttpMethod.Post, "/api/collected", uuid, token)).GetProperty("data").EnumerateArray()
                .ToDictionary(e => e.GetProperty("serialNumber").GetInt32(), e => e.GetProperty("totalCount").GetInt64());
            // 13 comes from the merge, 5 from the one visit and 24 from all fifty awards. 1, 2 and
            // 3 are used up and must be absent, not listed with a count of zero.
            Assert.Equal(new Dictionary<int, long> { [5] = 1, [13] = 1, [24] = 50 }, held);
        }
    }

    [Fact]
    public async Task A_token_fetched_from_one_instance_works_on_the_other_and_a_dropped_one_stops_where_it_was_dropped()
    {
        var first = (await Send(0, HttpMethod.Get, "/api/token", "shared-device")).GetProperty("token").GetString()!;
        // Instance 1 did not issue this token, so it has to accept it from what the database
        // holds.
        Assert.True(Ok(await Send(1, HttpMethod.Post, "/api/collected", "shared-device", first)));
        // five newer tokens from the instance that has not cached the first one
        for (var i = 0; i < 5; i++) await Send(0, HttpMethod.Get, "/api/token", "shared-device");
        // The five newer tokens have pushed the first one out, and the instance that issued them
        // must refuse it at once.
        Assert.False(Ok(await Send(0, HttpMethod.Post, "/api/collected", "shared-device", first)));
        // A token counts only together with the device it was issued to, so another uuid is
        // refused.
        Assert.False(Ok(await Send(1, HttpMethod.Post, "/api/collected", "other-device", first)));
    }
}
