using Velto;

/// <summary>
/// Whether a scanned text may be opened as a medium: an http or https address as it is, or a path of a file
/// inside the streaming-assets folder. Anything else (an absolute path, a path out of that folder, another
/// scheme, a command) is refused with the reason shown to the user.
/// </summary>
public static class QrMediaKey
{
    /// <summary>Null when <paramref name="text"/> can be opened; else why not (the user's language).</summary>
    public static string? Problem(string text, string streamingAssetsFolder)
    {
        var key = text.Trim();
        if (key.Length == 0) return "QR 碼裡沒有文字。";
        if (key.Any(char.IsControl)) return "QR 碼的內容不是網址或影片路徑。";
        if (key.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || key.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
            return Uri.TryCreate(key, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && uri.Host.Length > 0
                ? null : "QR 碼裡的網址格式不正確。";
        if (key.Contains("://") || key.StartsWith("file:", StringComparison.OrdinalIgnoreCase)) return "只能開啟 http 或 https 網址的影片。";
        if (Path.IsPathRooted(key) || key.StartsWith('~')) return "只能開啟 App 內附的影片，不能開啟其他位置的檔案。";
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(streamingAssetsFolder));
        var full = Path.GetFullPath(Path.Combine(root, key));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return "只能開啟 App 內附的影片，不能開啟其他位置的檔案。";
        if (!File.Exists(full)) return "App 內沒有這段影片：" + key;
        return null;
    }

    public static string? Problem(string text) => Problem(text, Video.StreamingAssetsPath);
}
