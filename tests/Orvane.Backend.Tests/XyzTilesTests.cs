/*
 * Runs a small local tile server and points the backend, or a tile source directly, at it through
 * a URL template. Its routes answer with coloured tiles, with errors, only after a gate opens, or
 * too late. The counters and the gate are fields that the route handlers and the test share; xUnit
 * makes a new instance for each test, so they start fresh every time.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Orvane.Backend.Maps;
using SkiaSharp;

namespace Orvane.Backend.Tests;

public sealed class XyzTilesTests : IAsyncLifetime
{
    WebApplication _tiles = null!;
    string _base = "";
    int _requests;
    int _gated, _gatedMost;
    /// <summary>
    /// Continuations run asynchronously so that SetResult does not run the waiting handlers inline
    /// on the test's thread.
    /// </summary>
    readonly TaskCompletionSource _gate = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// Gives each tile at zoom 2, where x and y run from 0 to 3, its own colour: tile 1,1 is (80,
    /// 150, 90) and tile 2,2 is (130, 100, 90).
    /// </summary>
    static SKColor ColourOf(int x, int y) => new((byte)(30 + x * 50), (byte)(200 - y * 50), 90);

    public async Task InitializeAsync()
    {
        var b = WebApplication.CreateSlimBuilder();
        b.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so the address can only be read after
        // StartAsync.
        b.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        _tiles = b.Build();
        _tiles.MapGet("/ok/{z:int}/{x:int}/{y:int}.png", (int z, int x, int y) =>
        {
            Interlocked.Increment(ref _requests);
            using var bmp = new SKBitmap(256, 256);
            bmp.Erase(ColourOf(x, y));
            using var png = bmp.Encode(SKEncodedImageFormat.Png, 100);
            return Results.Bytes(png.ToArray(), "image/png");
        });
        _tiles.MapGet("/broken/{z:int}/{x:int}/{y:int}.png", () => Results.StatusCode(500));
        // holds every tile until released, counting how many are asked for at once
        _tiles.MapGet("/gate/{z:int}/{x:int}/{y:int}.png", async () =>
        {
            var now = Interlocked.Increment(ref _gated);
            // _gated is never lowered, so it equals the number held at once only while the gate is
            // closed. The lock keeps two handlers from overwriting each other's maximum.
            lock (_gate) _gatedMost = Math.Max(_gatedMost, now);
            await _gate.Task;
            using var bmp = new SKBitmap(256, 256);
            bmp.Erase(SKColors.Gray);
            using var png = bmp.Encode(SKEncodedImageFormat.Png, 100);
            return Results.Bytes(png.ToArray(), "image/png");
        });
        _tiles.MapGet("/slow/{z:int}/{x:int}/{y:int}.png", async (HttpContext ctx) =>
        {
            // Waits far longer than the client's timeout, but ends early once the client hangs up.
            try { await Task.Delay(TimeSpan.FromSeconds(10), ctx.RequestAborted); } catch (OperationCanceledException) { }
            return Results.StatusCode(500);
        });
        await _tiles.StartAsync();
        _base = _tiles.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
    }

    public async Task DisposeAsync() => await _tiles.DisposeAsync();

    /// <summary>
    /// Starts a new backend for each call, so no tile is cached from before. The body is buffered
    /// before the backend is disposed, which keeps the response readable for the caller.
    /// </summary>
    async Task<HttpResponseMessage> Get(string template, string query)
    {
        var backend = new BackendFixture { Configure = s => s.TileUrlTemplate = _base + template };
        await backend.InitializeAsync();
        try
        {
            var res = await backend.Http.GetAsync(MapEndpoints.StaticMapPath + query);
            await res.Content.LoadIntoBufferAsync();
            return res;
        }
        finally { await backend.DisposeAsync(); }
    }

    [Fact]
    public async Task Tiles_come_from_the_template_and_are_fetched_once()
    {
        // At zoom 2 the world is 1024 pixels wide and 0,0 lies at pixel 512, the corner where four
        // tiles meet. The image spans 462 to 562, so pixel 25 falls in tile 1, pixel 75 in tile 2,
        // and four fetches are enough.
        var q = "?center=0,0&zoom=2&size=100x100";
        var res = await Get("/ok/{z}/{x}/{y}.png", q);
        using var bmp = SKBitmap.Decode(await res.Content.ReadAsByteArrayAsync());
        Assert.Equal(ColourOf(1, 1), bmp.GetPixel(25, 25));
        Assert.Equal(ColourOf(2, 2), bmp.GetPixel(75, 75));
        Assert.Equal(4, _requests);
    }

    [Fact]
    public async Task A_failing_tile_source_gives_502_not_a_blank_map()
    {
        var res = await Get("/broken/{z}/{x}/{y}.png", "?center=0,0&zoom=2&size=100x100");
        Assert.Equal(HttpStatusCode.BadGateway, res.StatusCode);
    }

    [Fact]
    public async Task A_tile_server_that_does_not_answer_is_a_tile_source_error()
    {
        // HttpClient reports its own timeout as a cancellation although the caller cancelled
        // nothing; the source has to turn that into a TileSourceError.
        using var http = new HttpClient { Timeout = TimeSpan.FromMilliseconds(300) };
        var source = new XyzTileSource(_base + "/slow/{z}/{x}/{y}.png", http);
        await Assert.ThrowsAsync<TileSourceError>(() => source.GetTileAsync(2, 1, 1, 1, MapType.Roadmap, CancellationToken.None));
    }

    [Fact]
    public async Task Map_renders_wait_for_a_slot_instead_of_all_running_at_once()
    {
        await using var backend = new BackendFixture { Configure = s => s.TileUrlTemplate = _base + "/gate/{z}/{x}/{y}.png" };
        await backend.InitializeAsync();
        // one pixel, one tile each, a different tile for every request
        var requests = Enumerable.Range(0, 3 * Hosting.RateLimits.MapRenders)
            .Select(i => backend.Http.GetAsync($"{MapEndpoints.StaticMapPath}?center=10.3,{-170 + i * 15}&zoom=10&size=1x1")).ToList();
        for (var i = 0; i < 500 && Volatile.Read(ref _gated) < Hosting.RateLimits.MapRenders; i++) await Task.Delay(10);
        // Reaching the limit is not enough: the pause gives a render beyond it time to arrive and
        // raise the maximum.
        await Task.Delay(300);
        Assert.Equal(Hosting.RateLimits.MapRenders, Volatile.Read(ref _gatedMost));
        // Opened only after the maximum is checked, since later arrivals raise it too. The
        // requests that had to wait must then succeed, not be refused.
        _gate.SetResult();
        Assert.All(await Task.WhenAll(requests), r => Assert.Equal(HttpStatusCode.OK, r.StatusCode));
    }
}
