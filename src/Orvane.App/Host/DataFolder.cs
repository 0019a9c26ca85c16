namespace Orvane.App.Host;

/// <summary>Checks the data folder before the engine uses it, so a bad one is named with what is wrong with it.</summary>
public static class DataFolder
{
    /// <summary>Why the folder cannot be used (a sentence without its full stop), or null when it can (it is created when missing).</summary>
    public static string? Problem(string path)
    {
        if (File.Exists(path)) return $"The data folder '{path}' is a file, not a folder";
        try { Directory.CreateDirectory(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"The data folder '{path}' cannot be created ({e.Message.TrimEnd('.')})";
        }
        var probe = Path.Combine(path, $".write-test-{Environment.ProcessId}");
        try
        {
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The data folder '{path}' is not writable ({e.Message.TrimEnd('.')})";
        }
        return null;
    }
}
