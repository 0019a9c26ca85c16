/*
 * Maps the game's five kinds of request onto the store and two prepared JSON documents. A device
 * sends its uuid header to get a token, then both headers with each request for its collected
 * list, a catch or a merge; catalogue and chests need neither. Handlers check the headers first,
 * then the query, then call the store, and wrap its outcome in a result record. Refusals share one
 * JSON shape with a false flag and a message.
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

    /// <summary>Maps the endpoints; the result is to be disposed of at shutdown.</summary>
    public static IDisposable Map(WebApplication app, GameStore store, GameContent content, BackendSettings settings)
    {
        // The token handler keeps using this limit after Map returns, so it is handed to the
        // caller to dispose of at shutdown instead of here.
        var creation = new DeviceCreationLimit(settings);
        // Catalogue and chests are turned into bytes once; changes to the content after this point
        // do not reach the replies.
        var catalogue = JsonReplies.Bytes(content.Balloons);
        var chests = JsonReplies.Bytes(content.Chests);

        app.MapMethods(HandBookPath, AnyMethod, () => Results.Bytes(catalogue, JsonReplies.ContentType));
        app.MapMethods(TreasureChestPath, AnyMethod, () => Results.Bytes(chests, JsonReplies.ContentType));

        app.MapMethods(TokenPath, AnyMethod, async (HttpRequest req) =>
        {
            if (!TryUuid(req, out var uuid, out var refusal)) return Refuse(refusal);
            // The creation limit is tried only for a uuid the store does not know, so a known
            // device can fetch a new token without using it up. Swapping the two tests would
            // charge known devices as well.
            if (!store.DeviceKnown(uuid) && !creation.TryCreate(RateLimits.Address(req.HttpContext))) return Refuse(Messages.TooMany);
            return JsonReplies.Json(new TokenResult(true, Messages.Ok, await store.IssueTokenAsync(uuid)));
        }).RequireRateLimiting(RateLimits.Tokens);

        app.MapMethods(CollectedPath, AnyMethod, (HttpRequest req) =>
        {
            if (!TryDevice(req, store, out var uuid, out var refusal)) return Refuse(refusal);
            return JsonReplies.Json(new CollectedResult(true, Messages.Ok, store.Collected(uuid)));
        });

        app.MapMethods(CollectPath, AnyMethod, async (HttpRequest req) =>
        {
            if (!TryDevice(req, store, out var uuid, out var refusal)) return Refuse(refusal);
            // Reached only with a valid device, so a request with both a wrong token and a bad
            // query is told about the token.
            if (!QueryReader.TryInt(req, "id", out var id) || !QueryReader.TryInt(req, "localid", out var localId))
                return Refuse(Messages.BadQuery);
            var outcome = await store.CollectAsync(uuid, id, localId);
            return JsonReplies.Json(new CollectResult(outcome.Success, outcome.Msg, outcome.Data));
        }).RequireRateLimiting(RateLimits.Reports);

        app.MapMethods(MergePath, AnyMethod, async (HttpRequest req) =>
        {
            if (!TryDevice(req, store, out var uuid, out var refusal)) return Refuse(refusal);
            if (!QueryReader.TryIntList(req, "ids", out var ids) || !QueryReader.TryIntList(req, "removes", out var removes))
                return Refuse(Messages.BadQuery);
            // Both lists must parse before the store is called, so a malformed query changes
            // nothing there.
            var outcome = await store.MergeAsync(uuid, ids, removes);
            return JsonReplies.Json(new AllResult(outcome.Success, outcome.Msg));
        }).RequireRateLimiting(RateLimits.Reports);
        return creation;
    }

    static IResult Refuse(string msg) => JsonReplies.Json(new AllResult(false, msg));

    /// <summary>
    /// Reads the uuid header; refusal is empty on success and holds the message otherwise. A uuid
    /// of 128 characters passes, one of 129 or with a control character does not. On failure uuid
    /// may still hold the rejected text, so callers must go by the return value.
    /// </summary>
    static bool TryUuid(HttpRequest req, out string uuid, out string refusal)
    {
        uuid = req.Headers["uuid"].ToString();
        refusal = "";
        if (string.IsNullOrEmpty(uuid)) { refusal = Messages.MissingUuid; return false; }
        if (uuid.Length > 128 || uuid.Any(char.IsControl)) { refusal = Messages.BadUuid; return false; }
        return true;
    }

    /// <summary>
    /// Adds the token check to TryUuid and stops at the first failure, so the message names the
    /// first thing wrong. An overlong token is refused without asking the store and gets the same
    /// message as one that does not match.
    /// </summary>
    static bool TryDevice(HttpRequest req, GameStore store, out string uuid, out string refusal)
    {
        if (!TryUuid(req, out uuid, out refusal)) return false;
        var token = req.Headers["token"].ToString();
        if (string.IsNullOrEmpty(token)) { refusal = Messages.MissingToken; return false; }
        if (token.Length > 256 || !store.TokenMatches(uuid, token)) { refusal = Messages.WrongToken; return false; }
        return true;
    }
}
