using Brisvale.PanoramicMapping;
using Brisvale.Testing;
using Velto;

namespace Orvane.App.Viewer;

/// <summary>
/// A run that opens the host-fed viewer on a "--json" tour whose first scene is a photo on this machine starts
/// decoding that photo at once, on a worker: the decode then overlaps the runtime's, the window's and the scenes'
/// start-up instead of following them.
/// </summary>
public static class FirstPhotoPrefetch
{
    public static void Start(AppOptions options)
    {
        bool viewer = options.SceneIndex == ViewerScenes.HostFedIndex || string.Equals(options.SceneName, ViewerScenes.HostFedName, StringComparison.OrdinalIgnoreCase);
        if (!viewer || options.Json is not { } file) return;
        Task.Run(() =>
        {
            try
            {
                var doc = JsonRecord.FromJson<JsonDataFor360Plus>(File.ReadAllText(file));
                if (doc.MediaNodes is not [{ MediaType: PanoramicMediaType.Photo } first, ..]) return;
                if (first.MediaURL.Contains("://", StringComparison.Ordinal) || first.MediaURL.Length == 0) return;
                ImagePrefetch.Start(first.MediaURL);
            }
            // a tour that cannot be read is reported when the viewer asks for it
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonRecordException or ArgumentException or NotSupportedException) { }
        });
    }
}
