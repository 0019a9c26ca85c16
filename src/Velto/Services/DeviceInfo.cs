/*
 * Reports device facts per engine, with a static class that forwards to the current engine. The
 * identifier is resolved on first read: an override wins, then a valid stored file, then a new
 * identifier that is written to the data folder.
 */
using System.Runtime.InteropServices;

namespace Velto;

/// <summary>Facts about the device; the identifier is generated once and kept in the data folder.</summary>
public sealed class DeviceIdentity
{
    public const string FileName = "device-id";
    private readonly Lazy<string> _id;

    internal DeviceIdentity(string dataPath, string? overrideId, Logger log)
    {
        // With an override, the file is neither read nor written.
        _id = new Lazy<string>(() => overrideId ?? LoadOrCreate(Path.Combine(dataPath, FileName), log));
    }

    /// <summary>32 lowercase hexadecimal digits, stable for this installation.</summary>
    public string UniqueIdentifier => _id.Value;

    public string Model => $"{RuntimeInformation.OSArchitecture} desktop";

    public string OperatingSystem => RuntimeInformation.OSDescription;

    /// <summary>Desktop unless a host says otherwise (the desktop's emulated-touch mode runs as a handheld).</summary>
    public DeviceType Type { get; set; } = DeviceType.Desktop;

    private static string LoadOrCreate(string path, Logger log)
    {
        try
        {
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path).Trim();
                // Anything but 32 hexadecimal digits, such as an empty file, is replaced below.
                if (text.Length == 32 && text.All(Uri.IsHexDigit)) return text;
                log.Warning($"Device identifier file '{path}' is not valid; a new identifier is made.");
            }
        }
        catch (IOException e) { log.Warning($"Device identifier file '{path}' could not be read: {e.Message}"); }
        // The "N" format gives 32 digits without hyphens, which passes the check above on the next
        // start.
        var id = Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Written beside the target and then moved over it, so an interrupted write does not
            // leave a partial identifier under the real name.
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, id);
            File.Move(tmp, path, overwrite: true);
        }
        catch (IOException e) { log.Error($"Device identifier could not be stored in '{path}': {e.Message}"); }
        // Returned even if storing failed with an IOException; it then lasts only as long as this
        // instance.
        return id;
    }
}

/// <summary>The current engine's device facts.</summary>
public static class DeviceInfo
{
    public static string UniqueIdentifier => Engine.Require().Device.UniqueIdentifier;
    public static string Model => Engine.Require().Device.Model;
    public static string OperatingSystem => Engine.Require().Device.OperatingSystem;

    public static DeviceType DeviceType
    {
        get => Engine.Current?.Device.Type ?? DeviceType.Desktop;
        set => Engine.Require().Device.Type = value;
    }
}
