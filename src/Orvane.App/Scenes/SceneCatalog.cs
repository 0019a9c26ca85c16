using Orvane.App.Viewer;
using Velto;

namespace Orvane.App.Scenes;

/// <summary>
/// One row of the app's scene table.
/// </summary>
/// <param name="Index">Build index ("--scene N", <c>LoadScene(N)</c>).</param>
/// <param name="Name">Scene name ("--scene NAME" in any letter case).</param>
/// <param name="Description">What "--help" says the scene is.</param>
/// <param name="Build">Fills the new scene; the session is the run's.</param>
public sealed record SceneRow(int Index, string Name, string Description, Action<Scene, AppSession> Build)
{
    /// <summary>Label of the scene's pill in the start page's demo row; null when the row does not offer it.</summary>
    public string? DemoLabel { get; init; }

    /// <summary>The host enters it when the entry scene asks which scene to enter (the phone app's experiences).</summary>
    public bool HostEntered { get; init; }
}

/// <summary>
/// The app's scenes, one row each: the registry, "--help", the start page's demo row and the host's
/// answer to "which scene" all read this table, so a new scene is its own file and one row here.
/// The start page's large cards are <see cref="Home.HomeExperiences"/> (keyed by build index).
/// </summary>
public static class SceneCatalog
{
    /// <summary>The entry scene: where every run starts and the home button returns.</summary>
    public const int EntryIndex = 0;

    public static readonly IReadOnlyList<SceneRow> Rows =
    [
        new(EntryIndex, EntryScene.Name, "the start page", EntryScene.Build),
        new(ViewerScenes.HostFedIndex, ViewerScenes.HostFedName, "media viewer with the host's tour: --json, --video, else the sample", ViewerScenes.BuildHostFed) { HostEntered = true },
        new(HuntScene.BuildIndex, HuntScene.Name, "balloon hunt", HuntScene.Build) { HostEntered = true },
        new(Booth.PhotoBoothScene.BuildIndex, Booth.PhotoBoothScene.Name, "AR photo booth: a balloon over the camera feed, photos to the album", Booth.PhotoBoothScene.Build) { HostEntered = true },
        new(ViewerScenes.MenuIndex, ViewerScenes.MenuName, "panorama menu: demo tours and single media", ViewerScenes.BuildMenu) { DemoLabel = "全景選單" },
        new(ViewerScenes.DemoIndex, ViewerScenes.DemoName, "the sample tour as the menu opens it", ViewerScenes.BuildDemo),
        new(ViewerScenes.DellmarIndex, ViewerScenes.DellmarName, "the sample tour with the simple panel only", ViewerScenes.BuildDellmar),
        new(ViewerScenes.SingleIndex, ViewerScenes.SingleName, "one medium chosen on the menu page", ViewerScenes.BuildSingle),
        new(Scanner.QrScannerScene.BuildIndex, Scanner.QrScannerScene.Name, "QR scanner: a code opens its medium in the viewer", (s, session) => Scanner.QrScannerScene.Build(s, session)) { DemoLabel = "QR 掃描" },
        new(PictureSlideshowScene.BuildIndex, PictureSlideshowScene.Name, "the viewer's picture guide, from the menu page", (_, _) => PictureSlideshowScene.Build()),
        new(UiDemoScene.BuildIndex, UiDemoScene.Name, "UI toolkit demo", (s, _) => UiDemoScene.Build(s)) { DemoLabel = "UI 示範頁" },
        new(RenderDemoScene.BuildIndex, RenderDemoScene.Name, "rendering demo", (s, _) => RenderDemoScene.Build(s)) { DemoLabel = "繪圖示範頁" },
        new(MediaDemoScene.BuildIndex, MediaDemoScene.Name, "photo and video demo", (s, _) => MediaDemoScene.Build(s)) { DemoLabel = "媒體示範頁" },
        new(EffectsDemoScene.BuildIndex, EffectsDemoScene.Name, "rendering effects: 10,000 labels culled on the GPU, the glow, material helpers", EffectsDemoScene.Build) { DemoLabel = "效果示範頁" },
        new(BackendDemoScene.BuildIndex, BackendDemoScene.Name, "a scene that calls the backend", BackendDemoScene.Build),
    ];

    public static void RegisterAll(SceneRegistry scenes, AppSession session)
    {
        foreach (var row in Rows) scenes.Register(row.Index, row.Name, s => row.Build(s, session));
    }

    public static SceneRow? Find(int index) => Rows.FirstOrDefault(r => r.Index == index);

    /// <summary>The table as "--help" lists it: "0 Entry (the start page), 1 …".</summary>
    public static string HelpList => string.Join(", ", Rows.Select(r => $"{r.Index} {r.Name} ({r.Description})"));
}
