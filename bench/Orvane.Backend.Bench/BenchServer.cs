using Microsoft.Extensions.Logging;
using Orvane.Backend.Hosting;

namespace Orvane.Backend.Bench;

/// <summary>The service on a free loopback port with a throw-away database and devices with tokens.</summary>
sealed class BenchServer : IAsyncDisposable
{
    public BackendService Service { get; private init; } = null!;
    public (string Uuid, string Token)[] Devices { get; private init; } = [];
    // chests without a cool-down, so a device may report at any rate (the shipped ones all have one)
    static readonly int[] Open = [1, 4, 7, 11, 29];

    /// <summary>The shipped content with <see cref="Open"/> free of cool-downs, in <paramref name="folder"/>.</summary>
    public static string Content(string folder) => Orvane.Backend.Tests.TestContent.WithoutCoolDown(folder, Open);
    public int[] OpenChests { get; private init; } = [];
    string _folder = "";

    public static async Task<BenchServer> StartAsync(int devices)
    {
        var folder = Directory.CreateTempSubdirectory("orvane-bench-").FullName;
        var service = await BackendService.StartAsync(
            new BackendSettings { Port = 0, DatabasePath = Path.Combine(folder, "bench.db"), ContentDirectory = Content(folder), RequestLog = false, ReportsPerSecond = 0, TokensPerHour = 0, TokenRequestsPerSecondPerAddress = 0, DevicesPerMinutePerAddress = 0, DevicesPerMinute = 0 },
            l => l.SetMinimumLevel(LogLevel.Warning).AddSimpleConsole());
        return new BenchServer
        {
            Service = service,
            _folder = folder,
            Devices = Enumerable.Range(0, devices).Select(i => ($"bench-{i:D5}", service.Store.IssueToken($"bench-{i:D5}"))).ToArray(),
            OpenChests = service.Content.Chests.Where(c => c.LimitTime < 1).Select(c => c.SerialNumber).ToArray(),
        };
    }

    /// <summary>Catches the database holds, from the catch log and from the holdings.</summary>
    public (long Logged, long Held) Count() => (
        Service.Store.CountCatches(),
        Devices.Sum(d => (long)Service.Store.Collected(d.Uuid).Sum(c => c.TotalCount)));

    public async ValueTask DisposeAsync()
    {
        await Service.DisposeAsync();
        Directory.Delete(_folder, true);
    }
}
