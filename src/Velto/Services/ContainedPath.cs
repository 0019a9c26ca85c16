namespace Velto;

/// <summary>Relative paths kept inside a folder.</summary>
internal static class ContainedPath
{
    /// <summary>The full path of <paramref name="relative"/> under <paramref name="folder"/>, or null when it leaves the folder
    /// (or, unless <paramref name="allowFolder"/>, names the folder itself).</summary>
    public static string? Resolve(string folder, string relative, bool allowFolder)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Path.Combine(root, relative)));
        if (full == root) return allowFolder ? full : null;
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }
}
