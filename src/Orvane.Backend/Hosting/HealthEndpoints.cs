using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Orvane.Backend.Game;

namespace Orvane.Backend.Hosting;

/// <summary>
/// For a load balancer: liveness (the process answers; restart it when this fails) and readiness (the
/// database answers too; send no players while this fails).
/// </summary>
public static class HealthEndpoints
{
    public const string LivePath = "/health/live";
    public const string ReadyPath = "/health/ready";
    public static readonly TimeSpan ReadyTimeout = TimeSpan.FromSeconds(2);

    public sealed record Health(string Status);

    public static void Map(WebApplication app, GameStore store)
    {
        app.MapGet(LivePath, () => JsonReplies.Json(new Health("live")));
        app.MapGet(ReadyPath, async (HttpContext ctx) =>
        {
            ctx.Response.Headers.CacheControl = "no-store";
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted);
            timeout.CancelAfter(ReadyTimeout);
            try
            {
                await store.Storage.PingAsync(timeout.Token);
                return JsonReplies.Json(new Health("ready"));
            }
            catch (Exception e) when (e is not OperationCanceledException || !ctx.RequestAborted.IsCancellationRequested)
            {
                return JsonReplies.Json(new Health("database unavailable"), StatusCodes.Status503ServiceUnavailable);
            }
        });
    }
}
