namespace Velto;

/// <summary>The user's pictures folder as the XDG user directories name it.</summary>
public static class PicturesFolder
{
    /// <summary>$XDG_PICTURES_DIR, else XDG_PICTURES_DIR in user-dirs.dirs, else ~/Pictures.</summary>
    public static string Default()
    {
        string home = Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (Environment.GetEnvironmentVariable("XDG_PICTURES_DIR") is { Length: > 0 } env) return Expand(env, home);
        string config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } c ? c : Path.Combine(home, ".config");
        try
        {
            var file = Path.Combine(config, "user-dirs.dirs");
            if (File.Exists(file) && FromUserDirs(File.ReadAllLines(file), home) is { } named) return named;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return Path.Combine(home, "Pictures");
    }

    /// <summary>The XDG_PICTURES_DIR line of a user-dirs.dirs file, or null.</summary>
    public static string? FromUserDirs(IEnumerable<string> lines, string home)
    {
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
            var value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
            return value.Length == 0 ? null : Expand(value, home);
        }
        return null;
    }

    static string Expand(string value, string home) =>
        value.StartsWith("$HOME", StringComparison.Ordinal) ? home + value["$HOME".Length..]
        : value.StartsWith('~') ? home + value[1..]
        : value;

    /// <summary>
    /// Writes <paramref name="bytes"/> as a new file in <paramref name="folder"/> named <paramref name="stem"/>
    /// + <paramref name="extension"/>, or "stem (2)", "stem (3)"… when taken: an existing file is never replaced,
    /// also when several writers race. Returns the path written.
    /// </summary>
    public static string WriteNew(string folder, string stem, string extension, byte[] bytes)
    {
        Directory.CreateDirectory(folder);
        for (int n = 1; ; n++)
        {
            var path = Path.Combine(folder, n == 1 ? stem + extension : $"{stem} ({n}){extension}");
            FileStream f;
            try { f = new FileStream(path, FileMode.CreateNew, FileAccess.Write); }
            catch (IOException) when (File.Exists(path)) { continue; }
            using (f) f.Write(bytes);
            return path;
        }
    }
}
