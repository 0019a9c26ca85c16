/*
 * Plays the game's HTTP protocol against a running backend: config, token, catches, holdings and
 * alchemy, with the refusals of each. Addresses come from the served config, and most tests act
 * through a Device, which registers a uuid and sends the token it was given. The backend and its
 * database are shared by the tests of a class, so tests use uuids of their own to keep earlier
 * holdings and cool-downs out of their results. The class is left unsealed because the one at the
 * end inherits it to run the same tests on a PostgreSQL fixture.
 */
using System.Text.Json;

namespace Orvane.Backend.Tests;

// Built-in content: balloons 1-12 are N, 13-18 R, 19-22 SR, 23-24 SSR.
// Chest 1 has no cool-down, chest 2 a one-hour cool-down, chest 4 half an hour (counts as none).
public class GameProtocolTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    /// <summary>
    /// A refusal is an ordinary JSON reply with success false and a msg, so tests look at these
    /// members and not at the HTTP status.
    /// </summary>
    static bool Ok(JsonElement e) => e.GetProperty("success").GetBoolean();
    static string Msg(JsonElement e) => e.GetProperty("msg").GetString()!;

    [Fact]
    public async Task Config_names_absolute_addresses_of_this_server()
    {
        var config = await backend.GetConfigAsync();
        foreach (var member in new[] { "handBookUrl", "treasureChestUrl", "tokenUrl", "collectedUrl", "collectUrl", "mergeUrl" })
        {
            var url = new Uri(config.GetProperty(member).GetString()!);
            Assert.True(url.IsAbsoluteUri);
            Assert.Equal(backend.Service.BaseAddress.Authority, url.Authority);
            // Callers append their own "?..." to these addresses, which would break if one already
            // carried a query.
            Assert.Empty(url.Query);
        }
        Assert.False(string.IsNullOrEmpty(config.GetProperty("googleMapApiKey").GetString()));
    }

    [Fact]
    public async Task Catalogue_and_chests_are_bare_arrays_with_the_record_members()
    {
        var config = await backend.GetConfigAsync();
        var (_, balloons) = await backend.SendAsync(HttpMethod.Get, config.GetProperty("handBookUrl").GetString()!);
        Assert.Equal(JsonValueKind.Array, balloons.ValueKind);
        Assert.True(balloons.GetArrayLength() >= 24);
        var i = 1;
        foreach (var b in balloons.EnumerateArray())
        {
            // Serial numbers must start at 1 and rise without gaps in the order listed.
            Assert.Equal(i++, b.GetProperty("SerialNumber").GetInt32());
            foreach (var m in new[] { "Name", "Rare", "ModelKey", "FailedCount", "RequireSuccessCount" }) Assert.True(b.TryGetProperty(m, out _), m);
        }
        var rarities = balloons.EnumerateArray().Select(b => b.GetProperty("Rare").GetString()).ToHashSet();
        Assert.Equal(["N", "R", "SR", "SSR"], rarities.Order());

        var (_, chests) = await backend.SendAsync(HttpMethod.Get, config.GetProperty("treasureChestUrl").GetString()! + "?method=treasureChestList");
        Assert.True(chests.GetArrayLength() >= 30);
        foreach (var m in new[] { "SerialNumber", "PlaceName", "Latitude", "Longitude", "TriggerDistance", "SearchDistance", "LimitTime" })
            Assert.True(chests[0].TryGetProperty(m, out _), m);
    }

    [Fact]
    public async Task Token_catch_collected_and_alchemy_sequence()
    {
        var d = await Device.RegisterAsync(backend, "seq-device");
        Assert.Empty(await d.HoldingsAsync());

        // The first catch of a balloon earns its points, 10 for this N, with addPoint true.
        // Catching the same balloon again still raises the count but gives 0 points and addPoint
        // false.
        var first = await d.CatchAsync(1, 1);
        Assert.True(Ok(first), first.ToString());
        Assert.Equal(1, first.GetProperty("data").GetProperty("totalCount").GetDouble());
        Assert.Equal(10, first.GetProperty("data").GetProperty("point").GetDouble());
        Assert.True(first.GetProperty("data").GetProperty("addPoint").GetBoolean());

        var second = await d.CatchAsync(1, 1);
        Assert.True(Ok(second));
        Assert.Equal(2, second.GetProperty("data").GetProperty("totalCount").GetDouble());
        Assert.Equal(0, second.GetProperty("data").GetProperty("point").GetDouble());
        Assert.False(second.GetProperty("data").GetProperty("addPoint").GetBoolean());

        Assert.True(Ok(await d.CatchAsync(2, 4)));
        Assert.Equal(new Dictionary<int, double> { [1] = 2, [2] = 1 }, await d.HoldingsAsync());

        // three N make one R
        var merge = await d.MergeAsync("13", "1,1,2");
        Assert.True(Ok(merge), merge.ToString());
        // The merge spends exactly what was held, two of balloon 1 and one of balloon 2. Balloons
        // that fall to zero must vanish from the holdings instead of staying with a count of 0.
        Assert.Equal(new Dictionary<int, double> { [13] = 1 }, await d.HoldingsAsync());

        // two marked balloons: nothing created, nothing consumed
        Assert.True(Ok(await d.MergeAsync("", "")));
        Assert.Equal(new Dictionary<int, double> { [13] = 1 }, await d.HoldingsAsync());
    }

    [Fact]
    public async Task Catch_during_cool_down_is_refused_per_device()
    {
        // Two devices at the same chest show that the cool-down belongs to the pair of device and
        // chest: a is refused on its second try while b still succeeds. The balloon differs in
        // that second try, so changing it does not get round the wait.
        var a = await Device.RegisterAsync(backend, "cool-a");
        var b = await Device.RegisterAsync(backend, "cool-b");
        Assert.True(Ok(await a.CatchAsync(3, 2)));
        var again = await a.CatchAsync(4, 2);
        Assert.False(Ok(again));
        Assert.Contains("冷卻", Msg(again));
        Assert.True(Ok(await b.CatchAsync(3, 2)));
        Assert.Equal(new Dictionary<int, double> { [3] = 1 }, await a.HoldingsAsync());
    }

    [Fact]
    public async Task Concurrent_reports_cannot_beat_the_cool_down_or_spend_a_balloon_twice()
    {
        var d = await Device.RegisterAsync(backend, "race-device");
        // Ten simultaneous reports at the chest with a one-hour cool-down: exactly one may
        // succeed, so checking the cool-down and recording the catch must act as one step.
        var catches = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => d.CatchAsync(7, 2)));
        Assert.Single(catches, Ok);
        foreach (var b in new[] { 8, 9 }) Assert.True(Ok(await d.CatchAsync(b, 1)));
        // The device holds one each of 7, 8 and 9, enough for a single merge. If two of the six
        // requests both saw the balloons before either removed them, a second 14 would appear.
        var merges = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => d.MergeAsync("14", "7,8,9")));
        Assert.Single(merges, Ok);
        Assert.Equal(new Dictionary<int, double> { [14] = 1 }, await d.HoldingsAsync());
    }

    /// <summary>
    /// Ids 0 and 25 are the neighbours of the valid range 1 to 24; they are read as numbers and
    /// fail as unknown balloons. A sign, a letter, an empty value or a number too big for 32 bits
    /// is refused earlier, as a bad parameter.
    /// </summary>
    [Theory]
    [InlineData("0", "1", "熱氣球")]
    [InlineData("25", "1", "熱氣球")]
    [InlineData("1", "999", "寶箱")]
    [InlineData("x", "1", "參數")]
    [InlineData("1", "", "參數")]
    [InlineData("-1", "1", "參數")]
    [InlineData("99999999999", "1", "參數")]
    public async Task Bad_catch_reports_are_refused_with_a_message(string id, string localId, string msgPart)
    {
        var d = await Device.RegisterAsync(backend, "bad-catch");
        var r = await d.PostAsync("collectUrl", $"?id={id}&localid={localId}");
        Assert.False(Ok(r));
        Assert.Contains(msgPart, Msg(r));
        Assert.Empty(await d.HoldingsAsync());
    }

    /// <summary>
    /// The rows on the rule consume only balloons the device owns, and the rows on the bag obey the
    /// three-N rule, so each message can have only one cause.
    /// </summary>
    [Theory]
    [InlineData("23", "1,2,3", "規則")]      // SSR from three N
    [InlineData("13", "1,2", "規則")]        // too few consumed
    [InlineData("13,14", "1,2,3", "規則")]   // too many created
    [InlineData("13", "1,2,3,4", "規則")]    // a leftover consumed
    [InlineData("13", "5,5,5", "背包")]      // owns only two of balloon 5
    [InlineData("13", "7,7,7", "背包")]      // balloons not owned
    [InlineData("13", "1,,2", "參數")]
    public async Task Impossible_or_unowned_alchemy_changes_nothing(string ids, string removes, string msgPart)
    {
        // The uuid is built from the row's data, so each row starts with an empty bag and ends up
        // with one each of balloons 1 to 4 and two of balloon 5.
        var d = await Device.RegisterAsync(backend, "merge-" + ids + "-" + removes);
        foreach (var (balloon, chest) in new[] { (1, 1), (2, 1), (3, 1), (4, 1), (5, 1), (5, 1) })
            Assert.True(Ok(await d.CatchAsync(balloon, chest)));
        var before = await d.HoldingsAsync();
        var r = await d.MergeAsync(ids, removes);
        Assert.False(Ok(r));
        Assert.Contains(msgPart, Msg(r));
        Assert.Equal(before, await d.HoldingsAsync());
    }

    /// <summary>
    /// Ordered by how far a request gets: no device, no token, an unknown token, and a token issued
    /// to another device.
    /// </summary>
    public static TheoryData<string, (string, string)[]> BadCredentials => new()
    {
        { "缺少裝置", [] },
        { "缺少驗證碼", [("uuid", "cred-device")] },
        { "驗證碼無效", [("uuid", "cred-device"), ("token", "not-a-token")] },
        { "驗證碼無效", [("uuid", "someone-else"), ("token", "TOKEN")] },
    };

    [Theory]
    [MemberData(nameof(BadCredentials))]
    public async Task Missing_or_wrong_credentials_are_refused_without_server_error(string msgPart, (string, string)[] headers)
    {
        var d = await Device.RegisterAsync(backend, "cred-device");
        // The theory data is static and exists before any token does, so the text TOKEN is
        // exchanged here for the one just issued to cred-device. Sent with the uuid someone-else,
        // it shows that a token counts only for its own device.
        headers = headers.Select(h => h.Item2 == "TOKEN" ? (h.Item1, d.Token) : h).ToArray();
        foreach (var member in new[] { "collectedUrl", "collectUrl", "mergeUrl" })
        {
            // These queries would succeed with good headers, even the empty merge, so only the
            // credentials can cause the refusal.
            var query = member switch { "collectUrl" => "?id=1&localid=1", "mergeUrl" => "?ids=&removes=", _ => "" };
            var (status, body) = await backend.SendAsync(HttpMethod.Post, d.Config.GetProperty(member).GetString()! + query, headers);
            Assert.Equal(200, status);
            Assert.False(Ok(body));
            Assert.Contains(msgPart, Msg(body));
        }
        Assert.Empty(await d.HoldingsAsync());
    }

    [Fact]
    public async Task Devices_do_not_see_each_others_balloons_and_tokens_are_fresh()
    {
        var a = await Device.RegisterAsync(backend, "iso-a");
        var b = await Device.RegisterAsync(backend, "iso-b");
        // Registering the same uuid again yields a new token without ending the old one: a goes on
        // catching with the first, and both catches land in the same holdings.
        var a2 = await Device.RegisterAsync(backend, "iso-a");
        Assert.NotEqual(a.Token, a2.Token);
        Assert.True(Ok(await a.CatchAsync(24, 1)));
        Assert.Equal(100, (await a2.CatchAsync(23, 1)).GetProperty("data").GetProperty("point").GetDouble());
        Assert.Empty(await b.HoldingsAsync());
        Assert.Equal(new Dictionary<int, double> { [23] = 1, [24] = 1 }, await a.HoldingsAsync());
    }

    [Fact]
    public async Task Method_query_of_the_header_less_form_is_ignored()
    {
        var d = await Device.RegisterAsync(backend, "method-device");
        // Only the first question mark starts the query, so localid arrives as "1?method=collect".
        // The server has to read it as chest 1.
        var r = await d.PostAsync("collectUrl", "?id=6&localid=1?method=collect");
        Assert.True(Ok(r), r.ToString());
        var (_, token) = await backend.SendAsync(HttpMethod.Get, d.Config.GetProperty("tokenUrl").GetString()! + "?method=token", ("uuid", "method-device"));
        Assert.True(Ok(token));
    }

    [Fact]
    public async Task Only_a_hash_of_the_token_is_stored()
    {
        var d = await Device.RegisterAsync(backend, "hash-device");
        var token = System.Text.Encoding.UTF8.GetBytes(d.Token);
        // Recent writes may still sit in the -wal file, so it is searched too; a file that does
        // not exist is skipped.
        foreach (var file in new[] { "", "-wal" }.Select(s => backend.Service.Settings.DatabasePath + s).Where(File.Exists))
            Assert.False(Contains(await File.ReadAllBytesAsync(file), token), file);
    }

    /// <summary>
    /// An empty needle is found at index 0, so an empty token would fail the test instead of
    /// passing unnoticed.
    /// </summary>
    static bool Contains(byte[] hay, byte[] needle) =>
        hay.AsSpan().IndexOf(needle) >= 0;
}

/// <summary>The same protocol on PostgreSQL storage.</summary>
public sealed class PostgresGameProtocolTests(PostgresBackendFixture backend) : GameProtocolTests(backend), IClassFixture<PostgresBackendFixture>;
