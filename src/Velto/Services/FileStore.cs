namespace Velto;

/// <summary>Whole-file reads and writes; relative paths are under the app's data folder.</summary>
public static class FileStore
{
    /// <summary>Absolute path for <paramref name="path"/>: relative ones are placed under the data folder and may not leave it.</summary>
    public static string Resolve(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (Path.IsPathRooted(path)) return Path.GetFullPath(path);
        return ContainedPath.Resolve(Application.DataPath, path, allowFolder: false)
            ?? throw new ArgumentException($"'{path}' leaves the data folder.", nameof(path));
    }

    public static bool Exists(string path) => File.Exists(Resolve(path));

    public static string ReadAllText(string path) => File.ReadAllText(Resolve(path));

    public static byte[] ReadAllBytes(string path) => File.ReadAllBytes(Resolve(path));

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Writes through a temporary file and a rename, creating folders as needed.</summary>
    public static void WriteAllBytes(string path, byte[] bytes)
    {
        var full = Resolve(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var tmp = full + ".tmp";
        File.WriteAllBytes(tmp, bytes);
        File.Move(tmp, full, overwrite: true);
    }

    public static void Delete(string path) => File.Delete(Resolve(path));
}
