using System.Text.Json;
using Orvane.App.Viewer;
using Velto;

namespace Orvane.App.Host;

/// <summary>
/// The desktop's answers to the engine part's calls that carry an argument: which scene to enter ("--scene"),
/// the media for the viewer ("--json", "--video", else the sample tour), toasts and the test calls. With
/// "--host-stdin" an external program answers instead: each call is written to standard output as a JSON line
/// {"call":METHOD,"arg":ARG} and its answers come back on standard input.
/// </summary>
public sealed class DesktopHostCalls(AppSession session, HostMessageFeed feed, TextWriter? callsOut = null)
{
    private readonly Func<string, string?> _plain = DesktopActivity.For(session);
    private readonly TextWriter _out = callsOut ?? Console.Out;
    private bool _sceneAnswered;

    /// <summary>
    /// Makes the desktop the engine part's host: answers its calls, feeds it the command line's messages, and
    /// takes control back when it leaves (the launcher, or the end of the run with "--exit-on-leave").
    /// </summary>
    public static HostMessageFeed Attach(AppSession session, TextWriter? callsOut = null)
    {
        var engine = session.Engine;
        var options = session.Options;
        HostBridge.ActivityHandler = DesktopActivity.For(session);
        var feed = new HostMessageFeed(engine, options.HostMessages);
        HostBridge.ActivityCallHandler = new DesktopHostCalls(session, feed, callsOut).Call;
        engine.Application.UnloadRequested += () =>
        {
            if (options.ExitOnLeave) engine.Application.Quit();
            else engine.Scenes.LoadScene(Scenes.SceneCatalog.EntryIndex);
        };
        ConfigureSample(session);
        return feed;
    }

    /// <summary>The sample document's media: the generated photo, and the reference backend's HLS renditions.</summary>
    private static void ConfigureSample(AppSession session)
    {
        string photo = Path.Combine(session.Engine.Application.DataPath, SampleTour.Folder, SampleTour.SceneFiles[0]);
        string backend = session.Backend.BaseAddress?.ToString().TrimEnd('/') ?? "http://127.0.0.1";
        Brisvale.Testing.MobileMediaParser.SampleMediaUrls = [photo, backend + "/media/hls/video-360/index.m3u8", backend + "/media/video-360-2048x1024.mp4"];
    }

    public string? Call(string method, string? arg)
    {
        var log = session.Engine.Log;
        if (arg is not null) feed.MarkAsked(arg);
        if (session.Options.HostStdin && method != "getUuid")
        {
            lock (_out)
            {
                _out.WriteLine(JsonSerializer.Serialize(new { call = method, arg }));
                _out.Flush();
            }
            return null;
        }
        switch (method)
        {
            case "tellVeltoWhichSceneToEnter":
                // Only the first entry answers "--scene"; later visits home show the launcher.
                if (_sceneAnswered || arg is null) return null;
                _sceneAnswered = true;
                if (session.Options.SceneIndex is { } index && Scenes.SceneCatalog.Find(index) is { HostEntered: true })
                    feed.Post(new HostMessage(arg, "EnterVeltoScene", index.ToString(System.Globalization.CultureInfo.InvariantCulture)));
                return null;
            case "sendMessageToVelto":
                if (arg is null) return null;
                feed.Post(MediaMessage(arg));
                return null;
            case "sendVideoURLToVelto":
                if (arg is not null && session.Options.Video is { } url) feed.Post(new HostMessage(arg, "SetVideoURL", url));
                return null;
            case "createToastByVeltoMsg":
                DesktopToast.Show(session.Engine, arg ?? "");
                return null;
            case "showDialog":
                DesktopToast.Show(session.Engine, "（主機對話框）");
                return null;
            case "sendMsgBackToVelto":
                if (arg is not null) feed.Post(new HostMessage(arg, "_ReceiveMobileMsg", "來自桌面主機的訊息"));
                return null;
            default:
                if (arg is null) return _plain(method);
                log.Info($"Host activity call \"{method}\"({arg}) (the desktop host has nothing to do for it)");
                return null;
        }
    }

    /// <summary>What the viewer gets: a medium chosen in the app (a scanned code), the "--json" file, the "--video" URL, or the sample tour.</summary>
    private HostMessage MediaMessage(string receiver)
    {
        if (SelectPage.Instance?.TakeVideoKeyFor(Viewer.ViewerScenes.HostFedIndex) is { } chosen) return new HostMessage(receiver, "SetVideoURL", chosen);
        var o = session.Options;
        if (o.Json is { } file)
        {
            try { return new HostMessage(receiver, "SetJsonData", File.ReadAllText(file)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                session.Engine.Log.Error($"--json: cannot read '{file}': {e.Message}");
                DesktopToast.Show(session.Engine, "無法讀取導覽檔案");
                return new HostMessage(receiver, "SetJsonData", "");
            }
        }
        if (o.Video is { } url) return new HostMessage(receiver, "SetVideoURL", url);
        return new HostMessage(receiver, "SetJsonData", SampleTour.Document(session.Engine));
    }
}
