/*
 * Builds a request handler that maps a URL path to a file under one folder and reads that file
 * anew for each request.
 */
namespace Orvane.TestSupport;

/// <summary>Replies with the files of one folder, typed by their extension.</summary>
internal static class FolderReplies
{
    public static Func<RecordedRequest, HttpReply> For(string root)
    {
        var full = Path.GetFullPath(root);
        return request =>
        {
            var relative = Uri.UnescapeDataString(request.Path.TrimStart('/'));
            var path = Path.GetFullPath(Path.Combine(full, relative));
            // The added slash keeps a sibling such as /data/media2 from matching the root
            // /data/media. GetFullPath has already resolved any ".." segments, so the final path
            // is what gets compared.
            if (!path.StartsWith(full + "/", StringComparison.Ordinal) || !File.Exists(path))
                return new HttpReply(404, [], "Not Found");
            return new HttpReply(200, File.ReadAllBytes(path), ContentType: Path.GetExtension(path) switch
            {
                ".m3u8" => "application/vnd.apple.mpegurl", ".ts" => "video/mp2t", ".mp4" => "video/mp4",
                ".jpg" => "image/jpeg", ".png" => "image/png", _ => "application/octet-stream",
            });
        };
    }
}
