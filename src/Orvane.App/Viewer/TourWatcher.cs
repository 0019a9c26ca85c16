using Brisvale.Testing;
using Velto;

namespace Orvane.App.Viewer;

/// <summary>
/// "--json FILE --watch": reloads the tour when the file changes, through the parser's SetJsonData, and stays
/// in the scene that was showing when its key is still in the new graph.
/// </summary>
public sealed class TourWatcher : Behaviour
{
    public const float PollSeconds = 0.5f;

    public string Path = "";
    public MobileMediaParser? Parser;
    public PanoramaNewMgr? Mgr;
    private DateTime _stamp;
    private long _length;
    private float _next;

    public static void AttachIfWatching(AppSession session, MobileMediaParser parser, PanoramaNewMgr mgr)
    {
        if (!session.Options.Watch || session.Options.Json is not { } file) return;
        var w = parser.GameObject.AddComponent<TourWatcher>();
        w.Path = System.IO.Path.GetFullPath(file);
        w.Parser = parser;
        w.Mgr = mgr;
        w.Remember();
    }

    private void Remember()
    {
        var info = new FileInfo(Path);
        _stamp = info.Exists ? info.LastWriteTimeUtc : default;
        _length = info.Exists ? info.Length : -1;
    }

    protected override void Update()
    {
        if (Time.RealtimeSinceStartup < _next) return;
        _next = Time.RealtimeSinceStartup + PollSeconds;
        var info = new FileInfo(Path);
        if (!info.Exists || (info.LastWriteTimeUtc == _stamp && info.Length == _length)) return;
        Remember();
        string text;
        try { text = File.ReadAllText(Path); }
        catch (IOException e) { Log.Warning($"The tour file could not be read, trying again shortly: {e.Message}"); _stamp = default; return; }
        Reload(text);
    }

    /// <summary>Feeds the new document and returns to the scene that was showing when it is still there.</summary>
    public void Reload(string text)
    {
        if (Parser is null || Mgr is null) return;
        string? key = Mgr.CurrentScene?.SceneKey;
        var before = Mgr.Data;
        Log.Info("The tour file changed; reloading " + Path);
        Parser.SetJsonData(text);
        if (ReferenceEquals(before, Mgr.Data) || Mgr.Data is not { Length: > 0 } data || key is null) return;
        int index = Array.FindIndex(data, s => s.SceneKey == key);
        if (index > 0) Mgr.ChangeScene(index);
    }
}
