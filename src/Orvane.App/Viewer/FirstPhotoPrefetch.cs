using Brisvale.PanoramicMapping;
using System.Text.Json;
using Brisvale.Testing;
using Velto;

namespace Orvane.App.Viewer;

/// <summary>
/// A run that opens the host-fed viewer on a "--json" tour whose first scene is a photo on this machine starts
/// decoding that photo at once, on a worker: the decode then overlaps the runtime's, the window's and the scenes'
/// start-up instead of following them. The viewer's place names are worked out beside it.
/// </summary>
public static class FirstPhotoPrefetch
{
    public static void Start(AppOptions options)
    {
        bool viewer = options.SceneIndex == ViewerScenes.HostFedIndex || string.Equals(options.SceneName, ViewerScenes.HostFedName, StringComparison.OrdinalIgnoreCase);
        if (!viewer) return;
        ViewerPlaces.Prefetch();
        if (options.Json is not { } file) return;
        Task.Run(() =>
        {
            try
            {
                var json = File.ReadAllText(file);
                if (LocalFirstPhoto(json) is { } path) ImagePrefetch.Start(path);
                // the viewer reads the same document: its reader is made ready here, off the main thread
                _ = JsonRecord.FromJson<JsonDataFor360Plus>(json);
            }
            // a tour that cannot be read is reported when the viewer asks for it
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonRecordException or ArgumentException or NotSupportedException) { }
        });
    }

    /// <summary>
    /// The path of the tour's first scene when it is a photo on this machine, else null. Read with a plain
    /// document reader, which is ready at once: the record reader takes tens of milliseconds to set itself up.
    /// </summary>
    internal static string? LocalFirstPhoto(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty(nameof(JsonDataFor360Plus.MediaNodes), out var nodes)
                || nodes.ValueKind != JsonValueKind.Array || nodes.GetArrayLength() == 0 || nodes[0] is not { ValueKind: JsonValueKind.Object } first)
                return null;
            if (!first.TryGetProperty(nameof(PanoramaConnectionNode.MediaType), out var type) || type.ValueKind != JsonValueKind.Number
                || !type.TryGetInt32(out int kind) || kind != (int)PanoramicMediaType.Photo)
                return null;
            if (!first.TryGetProperty(nameof(PanoramaConnectionNode.MediaURL), out var url) || url.ValueKind != JsonValueKind.String) return null;
            var path = url.GetString()!;
            return path.Length == 0 || path.Contains("://", StringComparison.Ordinal) ? null : path;
        }
        catch (JsonException) { return null; }
    }
}
