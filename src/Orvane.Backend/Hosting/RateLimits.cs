using System.Net;
using System.Net.Sockets;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;

namespace Orvane.Backend.Hosting;

/// <summary>
/// Static maps drawn at once, on ASP.NET Core's rate-limiting middleware; the game's own limits are
/// <see cref="GameLimits"/>, checked inside the endpoints once the device is known.
/// </summary>
public static class RateLimits
{
    public const string Maps = "maps";
    /// <summary>Static maps drawn at the same time; the rest wait, so rendering cannot take every thread.</summary>
    public static int MapRenders => Math.Max(2, Environment.ProcessorCount / 2);
    public const int MapQueue = 256;

    public static void Add(IServiceCollection services)
    {
        services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status503ServiceUnavailable;
            o.OnRejected = (ctx, _) =>
                new ValueTask(Results.Text("the map service is busy", statusCode: StatusCodes.Status503ServiceUnavailable).ExecuteAsync(ctx.HttpContext));
            o.AddConcurrencyLimiter(Maps, c =>
            {
                c.PermitLimit = MapRenders;
                c.QueueLimit = MapQueue;
                c.QueueProcessingOrder = QueueProcessingOrder.OldestFirst;
            });
        });
    }

    /// <summary>The client's address as the per-address limits count it: an IPv6 client by its /64, which one subscriber usually holds whole.</summary>
    public static string Address(HttpContext ctx) => Group(ctx.Connection.RemoteIpAddress);

    public static string Group(IPAddress? ip)
    {
        if (ip is null) return "";
        if (ip.IsIPv4MappedToIPv6) ip = ip.MapToIPv4();
        if (ip.AddressFamily != AddressFamily.InterNetworkV6) return ip.ToString();
        var bytes = ip.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }
}

/// <summary>
/// New devices per client address and overall: a device costs a row and a set of first-of-kind awards,
/// so creating them is rationed. An address that has created none lately draws on an allowance of its
/// own, apart from the one that addresses creating many use up, so a flood from many addresses still
/// leaves room for players arriving one by one.
/// </summary>
public sealed class DeviceCreationLimit
{
    readonly KeyedBuckets _perAddress;
    readonly KeyedBuckets _overall;
    readonly KeyedBuckets _firsts;

    public DeviceCreationLimit(BackendSettings settings)
    {
        _perAddress = new KeyedBuckets(settings.DevicesPerMinutePerAddress / 60.0, settings.DevicesPerMinutePerAddress, settings.Clock);
        _overall = new KeyedBuckets(settings.DevicesPerMinute / 60.0, settings.DevicesPerMinute, settings.Clock);
        _firsts = new KeyedBuckets(settings.DevicesPerMinute / 60.0, settings.DevicesPerMinute, settings.Clock);
    }

    /// <summary>False once the address has used up its own allowance.</summary>
    public bool AddressMayCreate(string address) => _perAddress.CanTake(address);

    public bool TryCreate(string address)
    {
        if (!_perAddress.CanTake(address)) return false;
        // an address's first device in a while comes from the allowance the busy addresses cannot reach
        var fresh = !_perAddress.Unlimited && _perAddress.IsFull(address);
        var pool = fresh && _firsts.CanTake("") ? _firsts : _overall;
        if (!pool.TryTake("")) return false;
        _perAddress.TryTake(address);
        return true;
    }
}

/// <summary>The game endpoints' limits, each keyed only by what has been checked or is the connection's own.</summary>
public sealed class GameLimits(BackendSettings settings)
{
    /// <summary>Catch and alchemy reports per device, after its token is checked.</summary>
    public KeyedBuckets Reports { get; } = new(settings.ReportsPerSecond, settings.ReportBurst, settings.Clock);
    /// <summary>Tokens issued per known device, so that its kept tokens cannot be pushed out at a stranger's pace.</summary>
    public KeyedBuckets TokenIssues { get; } = new(settings.TokensPerHour / 3600.0, settings.TokenBurst, settings.Clock);
    /// <summary>Token requests per client address.</summary>
    public KeyedBuckets TokenRequests { get; } = new(settings.TokenRequestsPerSecondPerAddress, 0, settings.Clock);
    public DeviceCreationLimit Creation { get; } = new(settings);
}
