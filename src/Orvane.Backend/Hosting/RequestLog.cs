using System.Diagnostics;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Orvane.Backend.Hosting;

/// <summary>One structured line per request; map keys and tokens never reach the log.</summary>
public static partial class RequestLog
{
    [GeneratedRegex(@"(?<=(^|[?&])(key|token)=)[^&]*", RegexOptions.IgnoreCase)]
    private static partial Regex SecretValue();

    public static string MaskQuery(string query) => SecretValue().Replace(query, "***");

    public static string MaskDevice(string uuid) => uuid.Length <= 6 ? "***" : uuid[..6] + "***";

    public static async Task Handle(HttpContext context, RequestDelegate next, ILogger logger)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(context);
        }
        finally
        {
            var uuid = context.Request.Headers["uuid"].ToString();
            logger.LogInformation("{Method} {Path}{Query} {Status} {ElapsedMs:0.0}ms device={Device}",
                context.Request.Method, context.Request.Path.Value, MaskQuery(context.Request.QueryString.Value ?? ""),
                context.Response.StatusCode, Stopwatch.GetElapsedTime(started).TotalMilliseconds,
                uuid.Length == 0 ? "-" : MaskDevice(uuid));
        }
    }
}
