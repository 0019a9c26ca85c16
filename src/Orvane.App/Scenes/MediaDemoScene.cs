/*
 * Shows one photo or video on the inside of a sphere around the camera. Build creates the camera,
 * sphere, video player and a material for each kind of medium, and hands them to a
 * MediaPlayController. It then takes the medium from the environment variable or the sample video
 * and asks the controller to play it; with neither, it shows a notice instead. The controller has
 * to be wired before it is asked to play.
 */
using Brisvale.PanoramicMapping;
using Orvane.App.Scenes.RenderDemo;
using Velto;
using EMediaType = Brisvale.PanoramicMapping.MediaPlayController.EMediaType;

namespace Orvane.App.Scenes;

/// <summary>
/// "media-demo": one medium on the panorama sphere through the media controller. The medium is
/// ORVANE_DEMO_MEDIA (a photo or video path or URL), else the generated sample video in .media/.
/// Drag to look around.
/// </summary>
public static class MediaDemoScene
{
    public const string Name = "media-demo";
    public const int BuildIndex = 22;
    public const string MediaVariable = "ORVANE_DEMO_MEDIA";
    public const string NoMediumHint = "請把環境變數 " + MediaVariable + " 設為一張照片或一段影片的路徑或網址，或執行 scripts/sample-media.sh 產生範例影片，再開啟這一頁。";

    public static void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 75;
        camGo.AddComponent<PanoramaLook>().Camera = cam;

        var sphere = new GameObject("Panorama Sphere");
        sphere.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.InsideSphere(50, 96, 48);
        var screen = sphere.AddComponent<MeshRenderer>();

        var playerGo = new GameObject("Video Player");
        var player = playerGo.AddComponent<VideoPlayer>();
        // The player must not open anything by itself, as the controller decides what is played
        // and when.
        player.AutoOpen = false;
        player.Loop = true;
        var output = new Material(Shader.Find(BuiltinShaders.UnlitTexture)!) { Name = "video output" };
        var apply = playerGo.AddComponent<ApplyToMaterial>();
        apply.Player = player;
        apply.Material = output;

        var photoTarget = new RenderTexture(4, 4, 0) { Name = "photo target (unused: photos are shown from their own texture)" };
        // Twice as wide as high, the shape of a full 360° by 180° panorama.
        var videoTarget = new RenderTexture(3840, 1920, 0) { Name = "video target" };
        var photoMat = new Material(Shader.Find(BuiltinShaders.Panorama)!) { Name = "photo", MainTexture = photoTarget };
        var videoMat = new Material(Shader.Find(BuiltinShaders.Panorama)!) { Name = "video", MainTexture = videoTarget };
        var controller = new GameObject("Media Controller").AddComponent<MediaPlayController>();
        controller.Wire(player, apply, photoTarget, videoTarget, photoMat, videoMat, screen);
        // Subscribed before playback is requested, so that even an immediate success is logged.
        controller.OnMediaPlayedSuccess += () => Log.Info("media-demo: medium showing");

        var media = Environment.GetEnvironmentVariable(MediaVariable);
        // An empty or blank variable counts as unset.
        if (string.IsNullOrWhiteSpace(media)) media = SampleVideo();
        // The warning goes to the log and the notice to the user, with a button home. Returning
        // here leaves the scene built but the controller idle.
        if (media is null)
        {
            Log.Warning("media-demo: no medium (set " + MediaVariable + " or run scripts/sample-media.sh)");
            Viewer.ViewerNotice.Show("沒有可播放的媒體", NoMediumHint, "回首頁", () => SceneManager.LoadScene(SceneCatalog.EntryIndex));
            return;
        }
        // Only the ending decides, whatever its case: "Beach.JPG" is a photo, while "tour.mp4" or
        // a name without an extension is played as video.
        bool photo = media.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase) || media.EndsWith(".jpeg", StringComparison.OrdinalIgnoreCase)
            || media.EndsWith(".png", StringComparison.OrdinalIgnoreCase);
        // Local videos are opened as absolute paths by the controller's retry (after the streaming-assets try).
        controller.PlayMediaByPath(media, photo ? EMediaType.Photo : EMediaType.Video);
    }

    /// <summary>
    /// A null result is what makes Build show the notice.
    /// </summary>
    static string? SampleVideo() => Viewer.SampleMediaFiles.Find("video-360-2048x1024.mp4");
}
