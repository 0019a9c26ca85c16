/*
 * Mounts the configured media folder on a web application, or does nothing when none is set. A
 * request first passes a small middleware that may drop its Range header, then the static file
 * handler, which finds files through a ContainedFileProvider and their content types in an
 * extension table.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.StaticFiles;
using Orvane.Backend.Hosting;

namespace Orvane.Backend.Media;

/// <summary>Serves the panorama media folder under /media/ with range requests (photos, videos, HLS).</summary>
public static class MediaEndpoint
{
    public const string Path = "/media";

    public static void Map(WebApplication app, BackendService service)
    {
        var dir = service.Settings.MediaDirectory;
        if (string.IsNullOrEmpty(dir)) return;
        if (!Directory.Exists(dir)) throw new Content.ContentError($"media folder missing: {dir}");
        var types = new FileExtensionContentTypeProvider();
        // With ServeUnknownFileTypes off, a file is served only if its extension is in this table,
        // so a new media format needs an entry here.
        types.Mappings[".m3u8"] = "application/vnd.apple.mpegurl";
        types.Mappings[".ts"] = "video/mp2t";
        types.Mappings[".m4s"] = "video/iso.segment";
        types.Mappings[".mpd"] = "application/dash+xml";
        types.Mappings[".json"] = "application/json; charset=utf-8";
        // only byte ranges are ranges; another unit gets the whole file
        app.Use((ctx, next) =>
        {
            if (ctx.Request.Path.StartsWithSegments(Path) && ctx.Request.Headers.Range.Count > 0
                && !ctx.Request.Headers.Range.ToString().TrimStart().StartsWith("bytes=", StringComparison.OrdinalIgnoreCase))
                ctx.Request.Headers.Remove("Range");
            return next(ctx);
        });
        // Middleware runs in the order it is added, so this has to stay after the Range filter
        // above.
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new ContainedFileProvider(dir),
            RequestPath = Path,
            ContentTypeProvider = types,
            ServeUnknownFileTypes = false,
        });
    }
}
