/*
 * Keeps string, int and float settings in one dictionary and stores them as a JSON file with a
 * section for each type. The constructor loads the file; after that, reads and changes touch only
 * memory until Save is called. Save takes its text under the lock and writes it outside, so slow
 * disk work does not hold up other threads. A file that cannot be parsed is moved aside and the
 * store starts empty. The static Prefs forwards to the current engine's store.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velto;

/// <summary>Key-value settings kept in "prefs.json" of the data folder; <see cref="Prefs"/> is its static face. Thread-safe.</summary>
public sealed class PrefsStore
{
    public const string FileName = "prefs.json";

    private readonly object _gate = new();
    /// <summary>
    /// One dictionary serves all three types, so a key holds a single value: SetInt replaces a
    /// string of the same key. The getters do not convert, and GetFloat on a key holding the int 5
    /// returns the default.
    /// </summary>
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly Logger _log;
    /// <summary>
    /// True while memory holds changes that no Save has written.
    /// </summary>
    private bool _dirty;

    public PrefsStore(string dataPath, Logger log)
    {
        _log = log;
        FilePath = Path.Combine(dataPath, FileName);
        // Comes last because Load needs both _log and FilePath.
        Load();
    }

    public string FilePath { get; }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate) return _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    }

    public void SetString(string key, string value) => Set(key, value ?? "");
    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) { _values[key] = value; _dirty = true; }
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        // Removing an absent key does not mark the store as changed, and |= keeps an earlier mark.
        lock (_gate) _dirty |= _values.Remove(key);
    }

    public void DeleteAll()
    {
        // The count has to be read before Clear, or it would be 0 every time.
        lock (_gate) { _dirty |= _values.Count > 0; _values.Clear(); }
    }

    /// <summary>Writes the file atomically: a temporary file renamed over the old one.</summary>
    public void Save()
    {
        string text;
        lock (_gate)
        {
            var strings = new JsonObject();
            var ints = new JsonObject();
            var floats = new JsonObject();
            // Sorted by key, so equal settings give the same text whatever order they were set in.
            foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                switch (v)
                {
                    case string s: strings[k] = s; break;
                    case int i: ints[k] = i; break;
                    case float f: floats[k] = f; break;
                }
            }
            var root = new JsonObject { ["strings"] = strings, ["ints"] = ints, ["floats"] = floats };
            text = root.ToJsonString(JsonRecord.IndentedOptions);
            // Cleared under the same lock that took the snapshot, so a Set made during the file
            // write marks the store again and is not lost from view.
            _dirty = false;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var tmp = FilePath + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = System.Text.Encoding.UTF8.GetBytes(text);
                fs.Write(bytes);
                // The data is forced to disk, and the stream closed, before the rename; otherwise
                // a crash could leave the real name on an incomplete file.
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The snapshot did not reach the file, so the changes count as unsaved again and a
            // later Save can retry.
            lock (_gate) _dirty = true;
            _log.Error($"Settings could not be saved to '{FilePath}': {e.Message}");
        }
    }

    internal bool IsDirty
    {
        get { lock (_gate) return _dirty; }
    }

    /// <summary>
    /// Runs only from the constructor, before another thread can reach the store, so it uses
    /// _values without the lock.
    /// </summary>
    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject
                ?? throw new JsonException("the top level is not an object");
            // A key present in several sections ends with the last one read, floats over ints over
            // strings. A null value or one of the wrong kind, such as 1.5 under "ints", throws and
            // makes the whole file count as corrupt.
            foreach (var (k, v) in Section(root, "strings")) _values[k] = v!.GetValue<string>();
            foreach (var (k, v) in Section(root, "ints")) _values[k] = v!.GetValue<int>();
            foreach (var (k, v) in Section(root, "floats")) _values[k] = v!.GetValue<float>();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NullReferenceException or ArgumentException)
        {
            // Drops what the earlier sections already added, so a corrupt file gives no
            // half-loaded settings.
            _values.Clear();
            var stamp = $"{FilePath}.corrupt-{DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)}";
            var aside = stamp;
            // The stamp is exact only to the second, so a name already taken gets -2, then -3, and
            // earlier corrupt copies survive.
            for (int n = 2; File.Exists(aside); n++) aside = $"{stamp}-{n}";
            try
            {
                File.Move(FilePath, aside, overwrite: false);
                _log.Error($"Settings file '{FilePath}' is corrupt ({e.Message}); moved aside to '{aside}'. Starting with empty settings.");
            }
            catch (Exception io) when (io is IOException or UnauthorizedAccessException)
            {
                _log.Error($"Settings file '{FilePath}' is corrupt ({e.Message}) and could not be moved aside ({io.Message}); it is left untouched and settings start empty.");
            }
        }
        catch (IOException e)
        {
            _log.Error($"Settings file '{FilePath}' could not be read: {e.Message}");
        }
    }

    /// <summary>
    /// A section that is absent or null reads as empty; any other non-object throws and leads to
    /// the corrupt-file path in Load.
    /// </summary>
    private static IEnumerable<KeyValuePair<string, JsonNode?>> Section(JsonObject root, string name) =>
        root[name] switch
        {
            null => [],
            JsonObject o => o,
            _ => throw new JsonException($"\"{name}\" is not an object"),
        };
}

/// <summary>The current engine's settings store.</summary>
public static class Prefs
{
    private static PrefsStore S => Engine.Require().Prefs;

    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
}
