using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;
using Orvane.Backend.Game;

namespace Orvane.Backend.Hosting;

/// <summary>
/// Request limits on ASP.NET Core's rate-limiting middleware: catch and alchemy reports per device,
/// token requests per device and per client address. Refusals keep the protocol's shape (HTTP 200, msg).
/// </summary>
public static class RateLimits
{
    public const string Reports = "reports";
    public const string Tokens = "tokens";
    public const string Maps = "maps";
    /// <summary>Static maps drawn at the same time; the rest wait, so rendering cannot take every thread.</summary>
    public static int MapRenders => Math.Max(2, Environment.ProcessorCount / 2);
    public const int MapQueue = 256;

    public static void Add(IServiceCollection services, BackendSettings settings)
    {
        services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status200OK;
            o.OnRejected = (ctx, cancel) =>
                ctx.HttpContext.Request.Path.StartsWithSegments("/maps")
                    ? new ValueTask(Results.Text("the map service is busy", statusCode: StatusCodes.Status503ServiceUnavailable).ExecuteAsync(ctx.HttpContext))
                    : new ValueTask(JsonReplies.Json(new AllResult(false, Messages.TooMany)).ExecuteAsync(ctx.HttpContext));
            o.AddConcurrencyLimiter(Maps, c =>
            {
                c.PermitLimit = MapRenders;
                c.QueueLimit = MapQueue;
                c.QueueProcessingOrder = QueueProcessingOrder.OldestFirst;
            });
            // keyed by device and token, so a stranger who knows a device's id cannot use up its reports
            o.AddPolicy(Reports, ctx => Bucket(Header(ctx, "uuid") + "\n" + Header(ctx, "token"), settings.ReportsPerSecond, settings.ReportBurst));
            o.AddPolicy(Tokens, ctx => Bucket(Header(ctx, "uuid"), settings.TokensPerSecond, 0));
            o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
                ctx.Request.Path.StartsWithSegments(GameEndpoints.TokenPath)
                    ? Bucket(Address(ctx), settings.TokenRequestsPerSecondPerAddress, 0)
                    : RateLimitPartition.GetNoLimiter(""));
        });
    }

    public static string Address(HttpContext ctx) => ctx.Connection.RemoteIpAddress?.ToString() ?? "";

    static string Header(HttpContext ctx, string name) => ctx.Request.Headers[name].ToString();

    /// <summary>A token bucket of <paramref name="perSecond"/> (a burst of twice that unless given); 0 is no limit.</summary>
    public static RateLimitPartition<string> Bucket(string key, double perSecond, int burst)
    {
        if (perSecond <= 0) return RateLimitPartition.GetNoLimiter(key);
        return RateLimitPartition.GetTokenBucketLimiter(key, _ => Options(perSecond, burst));
    }

    public static TokenBucketRateLimiterOptions Options(double perSecond, int burst) => new()
    {
        TokenLimit = burst > 0 ? burst : Math.Max(1, (int)Math.Ceiling(perSecond * 2)),
        TokensPerPeriod = 1,
        ReplenishmentPeriod = TimeSpan.FromSeconds(1 / perSecond),
        QueueLimit = 0,
        AutoReplenishment = true,
    };
}

/// <summary>
/// New devices per client address and overall: a device costs a row and a set of first-of-kind awards,
/// so creating them is rationed; devices already known are never held back by it.
/// </summary>
public sealed class DeviceCreationLimit : IDisposable
{
    readonly PartitionedRateLimiter<string> _limiter;

    public DeviceCreationLimit(BackendSettings settings)
    {
        var perAddress = PartitionedRateLimiter.Create<string, string>(address =>
            RateLimits.Bucket(address, settings.DevicesPerMinutePerAddress / 60.0, settings.DevicesPerMinutePerAddress));
        var overall = PartitionedRateLimiter.Create<string, string>(_ =>
            RateLimits.Bucket("", settings.DevicesPerMinute / 60.0, settings.DevicesPerMinute));
        _limiter = PartitionedRateLimiter.CreateChained(perAddress, overall);
    }

    public bool TryCreate(string address)
    {
        using var lease = _limiter.AttemptAcquire(address);
        return lease.IsAcquired;
    }

    public void Dispose() => _limiter.Dispose();
}
