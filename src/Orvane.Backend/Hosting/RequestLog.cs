/*
 * Writes one log line per request after the rest of the pipeline has run, masking the query and
 * shortening the device identifier on the way.
 */
using System.Diagnostics;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Orvane.Backend.Hosting;

/// <summary>One structured line per request; map keys and tokens never reach the log.</summary>
public static class RequestLog
{
    static readonly string[] Secrets = ["key", "token"];

    /// <summary>The query with the values of secret parameters replaced; names are compared as the server decodes them.</summary>
    public static string MaskQuery(string query)
    {
        // Returned early because the next line reads the first character.
        if (query.Length == 0) return query;
        var lead = query[0] == '?' ? "?" : "";
        var parts = query[lead.Length..].Split('&');
        for (var i = 0; i < parts.Length; i++)
        {
            var eq = parts[i].IndexOf('=');
            var name = eq < 0 ? parts[i] : parts[i][..eq];
            // "?Key=abc&z=3" becomes "?Key=***&z=3", and a bare "token" becomes "token=***". Only
            // the comparison uses the decoded name; the output keeps the name as it was sent.
            if (Secrets.Contains(Decoded(name), StringComparer.OrdinalIgnoreCase))
                parts[i] = (eq < 0 ? name : parts[i][..eq]) + "=***";
        }
        return lead + string.Join('&', parts);
    }

    /// <summary>
    /// Undoes escapes, so "%6Bey" is recognised as "key"; a plus sign means a space in a query and
    /// is trimmed at the ends.
    /// </summary>
    static string Decoded(string name)
    {
        try
        {
            return Uri.UnescapeDataString(name.Replace('+', ' ')).Trim();
        }
        catch (UriFormatException)
        {
            return name;
        }
    }

    /// <summary>
    /// Identifiers of up to 6 characters are hidden whole, because the prefix would reveal all of
    /// them.
    /// </summary>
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
            // Runs in finally, so a request that throws is logged too, with the status set by
            // then.
            var uuid = context.Request.Headers["uuid"].ToString();
            logger.LogInformation("{Method} {Path}{Query} {Status} {ElapsedMs:0.0}ms device={Device}",
                context.Request.Method, context.Request.Path.Value, MaskQuery(context.Request.QueryString.Value ?? ""),
                context.Response.StatusCode, Stopwatch.GetElapsedTime(started).TotalMilliseconds,
                uuid.Length == 0 ? "-" : MaskDevice(uuid));
        }
    }
}
