using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using Npgsql;
using Orvane.Backend.Hosting;
using Orvane.Backend.Testing;

namespace Orvane.Backend.Tests;

/// <summary>
/// A TCP relay on 127.0.0.1 between the service and PostgreSQL that can be frozen: bytes stop moving
/// both ways while the connections stay open, as with a database host that hangs.
/// </summary>
public sealed class FreezableRelay : IAsyncDisposable
{
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly IPEndPoint _target;
    readonly CancellationTokenSource _stop = new();
    volatile TaskCompletionSource _thawed = Thawed();

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    static TaskCompletionSource Thawed()
    {
        var t = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        t.SetResult();
        return t;
    }

    public FreezableRelay(IPEndPoint target)
    {
        _target = target;
        _listener.Start();
        _ = AcceptAsync();
    }

    readonly List<TcpClient> _open = [];

    /// <summary>Closes every relayed connection, as a database restart does; new ones are relayed as before.</summary>
    public void Sever()
    {
        lock (_open)
        {
            foreach (var c in _open) c.Close();
            _open.Clear();
        }
    }

    public void Freeze() => _thawed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Thaw() => _thawed.TrySetResult();

    async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                await _thawed.Task.WaitAsync(_stop.Token);
                var server = new TcpClient();
                await server.ConnectAsync(_target, _stop.Token);
                lock (_open) _open.AddRange([client, server]);
                _ = PumpAsync(client, server);
                _ = PumpAsync(server, client);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
        {
        }
    }

    async Task PumpAsync(TcpClient from, TcpClient to)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            int n;
            while ((n = await from.GetStream().ReadAsync(buffer, _stop.Token)) > 0)
            {
                await _thawed.Task.WaitAsync(_stop.Token);
                await to.GetStream().WriteAsync(buffer.AsMemory(0, n), _stop.Token);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException or InvalidOperationException)
        {
        }
        from.Close();
        to.Close();
    }

    public ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener.Stop();
        return ValueTask.CompletedTask;
    }
}

public sealed class StalledDatabaseTests
{
    static async Task<(BackendService Service, HttpClient Http, string Token)> StartAsync(string database, FreezableRelay relay)
    {
        var settings = new BackendSettings
        {
            Port = 0, RequestLog = false, TokenRequestsPerSecondPerAddress = 0, ReportsPerSecond = 0,
            DatabasePath = new NpgsqlConnectionStringBuilder(database) { Host = "127.0.0.1", Port = relay.Port }.ConnectionString,
        };
        var service = await BackendService.StartAsync(settings, l => l.ClearProviders());
        // a hang guard: a request that waits out the driver's default 30 s statement timeout trips it, one cut at 5 s does not
        var http = new HttpClient { BaseAddress = service.BaseAddress, Timeout = TimeSpan.FromSeconds(25) };
        return (service, http, await service.Store.IssueTokenAsync("frozen"));
    }

    static async Task<(int Status, string Body)> PostAsync(HttpClient http, string token, string path)
    {
        using var req = new HttpRequestMessage(HttpMethod.Post, path) { Content = new ByteArrayContent([]) };
        req.Headers.Add("uuid", "frozen");
        req.Headers.Add("token", token);
        using var res = await http.SendAsync(req);
        return ((int)res.StatusCode, await res.Content.ReadAsStringAsync());
    }

    /// <summary>A service on a fresh database reached through a relay the test can freeze or sever.</summary>
    static async Task OnRelayedDatabase(Func<FreezableRelay, HttpClient, string, Task> body)
    {
        var cluster = PostgresCluster.Shared;
        var database = cluster.CreateDatabase();
        await using var relay = new FreezableRelay(new IPEndPoint(IPAddress.Loopback, new NpgsqlConnectionStringBuilder(database).Port));
        try
        {
            var (service, http, token) = await StartAsync(database, relay);
            await using var _ = service;
            using var __ = http;
            await body(relay, http, token);
        }
        finally
        {
            cluster.DropDatabase(database);
        }
    }

    [Fact]
    public async Task A_read_on_a_connection_broken_by_a_database_restart_is_tried_again()
    {
        await OnRelayedDatabase(async (relay, http, token) =>
        {
            Assert.Contains("\"success\":true", (await PostAsync(http, token, "/api/collected")).Body);
            relay.Sever();
            Assert.Equal((200, true), await PostAsync(http, token, "/api/collected") is var r ? (r.Status, r.Body.Contains("\"success\":true")) : default);
        });
    }

    [Fact]
    public async Task A_frozen_database_gives_quick_503s_while_content_liveness_and_the_token_cache_go_on()
    {
        await OnRelayedDatabase(async (relay, http, token) =>
        {
            Task<(int Status, string Body)> Post(string path) => PostAsync(http, token, path);
            Assert.Equal(200, (int)(await http.GetAsync(HealthEndpoints.ReadyPath)).StatusCode);
            Assert.Contains("\"success\":true", (await Post("/api/collect?id=1&localid=1")).Body);

            relay.Freeze();
            var during = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Post("/api/collect?id=2&localid=3")));
            Assert.All(during, r => Assert.Equal((503, "伺服器忙碌中，請稍後再試"), (r.Status, System.Text.Json.JsonDocument.Parse(r.Body).RootElement.GetProperty("msg").GetString())));
            Assert.Equal(503, (int)(await http.GetAsync(HealthEndpoints.ReadyPath)).StatusCode);
            Assert.Equal(200, (int)(await http.GetAsync(HealthEndpoints.LivePath)).StatusCode);
            Assert.Equal(200, (int)(await http.GetAsync("/api/handbook")).StatusCode);
            Assert.Equal(200, (int)(await http.GetAsync("/config/GASConfig.json")).StatusCode);

            relay.Thaw();
            // connections broken by the stall are replaced; readiness comes back by itself
            var ready = 0;
            for (var i = 0; i < 100 && ready != 200; i++)
            {
                ready = (int)(await http.GetAsync(HealthEndpoints.ReadyPath)).StatusCode;
                if (ready != 200) await Task.Delay(100);
            }
            Assert.Equal(200, ready);
            Assert.Contains("\"success\":true", (await Post("/api/collected")).Body);
        });
    }
}
