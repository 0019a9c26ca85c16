/*
 * Serves the game's HTTP routes, turning requests into GameStore calls and the results into JSON.
 * Map registers the handlers and creates the one GameLimits they share, which it also hands back
 * to its caller. The catalogue and chest replies are serialised once during mapping, while the
 * other routes ask the store on each request. A client fetches a token for its uuid header first,
 * then sends both headers with collected, collect and merge requests, whose device check runs
 * before any query value is read.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Orvane.Backend.Content;
using Orvane.Backend.Hosting;

namespace Orvane.Backend.Game;

/// <summary>The game's web-app protocol: token, catalogue, chests, collected list, catch and alchemy reports.</summary>
public static class GameEndpoints
{
    public const string TokenPath = "/api/token";
    public const string HandBookPath = "/api/handbook";
    public const string TreasureChestPath = "/api/treasure-chests";
    public const string CollectedPath = "/api/collected";
    public const string CollectPath = "/api/collect";
    public const string MergePath = "/api/merge";

    static readonly string[] AnyMethod = ["GET", "POST"];

    /// <summary>
    /// A null Refusal means the check passed; Uuid is filled in either way, so it may be empty or
    /// malformed when Refusal is set.
    /// </summary>
    readonly record struct Checked(string Uuid, string? Refusal);

    public static GameLimits Map(WebApplication app, GameStore store, GameContent content, BackendSettings settings)
    {
        var limits = new GameLimits(settings);
        // the catalogue and chests are the content's, held ready: they never wait for the database
        var catalogue = JsonReplies.Bytes(content.Balloons);
        var chests = JsonReplies.Bytes(content.Chests);

        app.MapMethods(HandBookPath, AnyMethod, () => Results.Bytes(catalogue, JsonReplies.ContentType));
        app.MapMethods(TreasureChestPath, AnyMethod, () => Results.Bytes(chests, JsonReplies.ContentType));

        app.MapMethods(TokenPath, AnyMethod, async (HttpContext ctx) =>
        {
            // a token is a secret: no cache on the way may keep it
            ctx.Response.Headers.CacheControl = "no-store";
            var address = RateLimits.Address(ctx);
            // Taken before the uuid is examined, so requests with a missing or bad uuid also count
            // against the address.
            if (!limits.TokenRequests.TryTake(address)) return Refuse(Messages.TooMany);
            if (!TryUuid(ctx.Request, out var uuid, out var refusal)) return Refuse(refusal);
            // an address out of new devices is refused for every id, so its replies cannot tell known ids from unknown
            if (!limits.Creation.AddressMayCreate(address)) return Refuse(Messages.TooMany);
            // A device that has fetched a token before draws on its own uuid's allowance; a new
            // one draws on its address's creation allowance. Issuing the token makes the device
            // known, so its next request takes the first branch.
            if (await store.DeviceKnownAsync(uuid) ? !limits.TokenIssues.TryTake(uuid) : !limits.Creation.TryCreate(address))
                return Refuse(Messages.TooMany);
            return JsonReplies.Json(new TokenResult(true, Messages.Ok, await store.IssueTokenAsync(uuid)));
        });

        app.MapMethods(CollectedPath, AnyMethod, async (HttpRequest req) =>
        {
            // Reading the list needs a valid token but takes nothing from the device's report
            // allowance.
            var device = await CheckDevice(req, store);
            if (device.Refusal is not null) return Refuse(device.Refusal);
            return JsonReplies.Json(new CollectedResult(true, Messages.Ok, await store.CollectedAsync(device.Uuid)));
        });

        app.MapMethods(CollectPath, AnyMethod, async (HttpRequest req) =>
        {
            var device = await CheckReport(req, store, limits);
            if (device.Refusal is not null) return Refuse(device.Refusal);
            // Parsed after the rate check, so a malformed report still counts against the device.
            if (!QueryReader.TryInt(req, "id", out var id) || !QueryReader.TryInt(req, "localid", out var localId))
                return Refuse(Messages.BadQuery);
            var outcome = await store.CollectAsync(device.Uuid, id, localId);
            return JsonReplies.Json(new CollectResult(outcome.Success, outcome.Msg, outcome.Data));
        });

        app.MapMethods(MergePath, AnyMethod, async (HttpRequest req) =>
        {
            var device = await CheckReport(req, store, limits);
            if (device.Refusal is not null) return Refuse(device.Refusal);
            if (!QueryReader.TryIntList(req, "ids", out var ids) || !QueryReader.TryIntList(req, "removes", out var removes))
                return Refuse(Messages.BadQuery);
            // The balloons in ids are created and those in removes are consumed. The order of ids
            // matters, since AlchemyRules compares them with its draws one by one: removing two N
            // and one R allows one new balloon, N or R.
            var outcome = await store.MergeAsync(device.Uuid, ids, removes);
            return JsonReplies.Json(new AllResult(outcome.Success, outcome.Msg));
        });
        return limits;
    }

    static IResult Refuse(string msg) => JsonReplies.Json(new AllResult(false, msg));

    static bool TryUuid(HttpRequest req, out string uuid, out string refusal)
    {
        // An absent header reads as an empty string, which the next check refuses.
        uuid = req.Headers["uuid"].ToString();
        refusal = "";
        if (string.IsNullOrEmpty(uuid)) { refusal = Messages.MissingUuid; return false; }
        if (uuid.Length > 128 || uuid.Any(char.IsControl)) { refusal = Messages.BadUuid; return false; }
        return true;
    }

    static async Task<Checked> CheckDevice(HttpRequest req, GameStore store)
    {
        if (!TryUuid(req, out var uuid, out var refusal)) return new(uuid, refusal);
        var token = req.Headers["token"].ToString();
        if (string.IsNullOrEmpty(token)) return new(uuid, Messages.MissingToken);
        // Length is tested first, so a token of 257 characters is refused without being hashed or
        // looked up. An expired token, or one issued to another uuid, gets the same refusal.
        if (token.Length > 256 || !await store.TokenMatchesAsync(uuid, token)) return new(uuid, Messages.WrongToken);
        return new(uuid, null);
    }

    /// <summary>A report's device, then its rate: counted per device once its token is checked, never per string a stranger sends.</summary>
    static async Task<Checked> CheckReport(HttpRequest req, GameStore store, GameLimits limits)
    {
        var device = await CheckDevice(req, store);
        if (device.Refusal is null && !limits.Reports.TryTake(device.Uuid)) return device with { Refusal = Messages.TooMany };
        return device;
    }
}
