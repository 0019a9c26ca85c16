using Microsoft.Extensions.Logging;
using System.Net.Http.Json;
using System.Text.Json;
using Orvane.Backend.Hosting;
using Orvane.Backend.Testing;

namespace Orvane.Backend.Tests;

/// <summary>A real service on 127.0.0.1 with a fresh database in a temporary folder.</summary>
public class BackendFixture : IAsyncLifetime
{
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "orvane-backend-" + Guid.NewGuid().ToString("N"));
    public BackendService Service { get; private set; } = null!;
    public HttpClient Http { get; private set; } = null!;
    public Action<BackendSettings>? Configure { get; init; }

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Folder);
        var settings = new BackendSettings { Port = 0, DatabasePath = Path.Combine(Folder, "test.db"), RequestLog = false, ReportsPerSecond = 0, TokensPerHour = 0, TokenRequestsPerSecondPerAddress = 0, DevicesPerMinutePerAddress = 0, DevicesPerMinute = 0 };
        settings.ContentDirectory = TestContent.WithoutCoolDown(Folder);
        Configure?.Invoke(settings);
        Service = await BackendService.StartAsync(settings, l => l.ClearProviders());
        Http = new HttpClient { BaseAddress = Service.BaseAddress };
    }

    public virtual async Task DisposeAsync()
    {
        Http.Dispose();
        await Service.DisposeAsync();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }

    public async Task<JsonElement> GetConfigAsync() =>
        await Http.GetFromJsonAsync<JsonElement>("/config/GASConfig.json");

    public async Task<(int Status, JsonElement Body)> SendAsync(HttpMethod method, string url, params (string Name, string Value)[] headers)
    {
        using var req = new HttpRequestMessage(method, url);
        if (method == HttpMethod.Post) req.Content = new ByteArrayContent([]);
        foreach (var (n, v) in headers) req.Headers.TryAddWithoutValidation(n, v);
        using var res = await Http.SendAsync(req);
        var text = await res.Content.ReadAsStringAsync();
        return ((int)res.StatusCode, JsonDocument.Parse(text).RootElement.Clone());
    }
}

/// <summary>A device that has fetched its token.</summary>
public sealed record Device(BackendFixture Backend, JsonElement Config, string Uuid, string Token)
{
    public static async Task<Device> RegisterAsync(BackendFixture backend, string uuid)
    {
        var config = await backend.GetConfigAsync();
        var (_, body) = await backend.SendAsync(HttpMethod.Get, config.GetProperty("tokenUrl").GetString()!, ("uuid", uuid));
        Assert.True(body.GetProperty("success").GetBoolean(), body.ToString());
        return new Device(backend, config, uuid, body.GetProperty("token").GetString()!);
    }

    string Url(string member) => Config.GetProperty(member).GetString()!;

    public async Task<JsonElement> PostAsync(string member, string query = "") =>
        (await Backend.SendAsync(HttpMethod.Post, Url(member) + query, ("uuid", Uuid), ("token", Token))).Body;

    public Task<JsonElement> CatchAsync(int balloon, int chest) => PostAsync("collectUrl", $"?id={balloon}&localid={chest}");

    public Task<JsonElement> MergeAsync(string ids, string removes) => PostAsync("mergeUrl", $"?ids={ids}&removes={removes}");

    /// <summary>Balloon ID → count, as the collected list reports it.</summary>
    public async Task<Dictionary<int, double>> HoldingsAsync()
    {
        var body = await PostAsync("collectedUrl");
        Assert.True(body.GetProperty("success").GetBoolean(), body.ToString());
        return body.GetProperty("data").EnumerateArray()
            .ToDictionary(e => e.GetProperty("serialNumber").GetInt32(), e => e.GetProperty("totalCount").GetDouble());
    }
}

/// <summary>The service on a fresh database of the shared PostgreSQL cluster.</summary>
public sealed class PostgresBackendFixture : BackendFixture
{
    public string Database { get; } = PostgresCluster.Shared.CreateDatabase();

    public PostgresBackendFixture() => Configure = s => s.DatabasePath = Database;

    public override async Task DisposeAsync()
    {
        await base.DisposeAsync();
        PostgresCluster.Shared.DropDatabase(Database);
    }
}
