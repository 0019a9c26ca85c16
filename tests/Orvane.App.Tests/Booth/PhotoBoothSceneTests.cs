/*
 * Drives the photo booth scene through its own buttons and checks the panels, the chosen balloon
 * and the files that result. OpenBooth points the gallery at a folder under the engine's data
 * path, starts the scene and waits until the first balloon is chosen. The tests then find buttons
 * by label and panels by object name, and use RunUntil wherever the outcome arrives some frames
 * after the click.
 */
using Brisvale.PhotoBooth;
using Orvane.App.Booth;
using Orvane.App.Tests.Viewer;
using Velto;
using Velto.UI;

namespace Orvane.App.Tests.Booth;

public class PhotoBoothSceneTests : ViewerAppTest
{
    /// <summary>
    /// The gallery is replaced before Start so that the scene's saves land in the test's own
    /// folder. Waiting for BalloonIndex 0 means the manager has finished choosing its first
    /// balloon, so callers can click at once.
    /// </summary>
    PhotoBoothSceneMgr OpenBooth(AppOptions options)
    {
        Gallery.Set(Engine, new FolderGallery(Engine) { Root = Path.Combine(Engine.Application.DataPath, "pictures") });
        Start(options with { Scene = PhotoBoothScene.BuildIndex.ToString() });
        Assert.True(RunUntil(() => VeltoObject.FindObjectOfType<PhotoBoothSceneMgr>() is { BalloonIndex: 0 }));
        return VeltoObject.FindObjectOfType<PhotoBoothSceneMgr>()!;
    }

    /// <summary>
    /// Matches the whole text of any Text below the button, so a changed label makes First throw
    /// instead of picking another button.
    /// </summary>
    static Button ButtonLabelled(string text) =>
        VeltoObject.FindObjectsOfType<Button>().First(b => b.GetComponentsInChildren<Text>().Any(t => t.Value == text));

    /// <summary>
    /// Passing true includes inactive objects, which is needed because the tests also ask for
    /// panels that are hidden at that moment.
    /// </summary>
    static GameObject Panel(string name) => VeltoObject.FindObjectsOfType<RectTransform>(true).First(r => r.GameObject.Name == name).GameObject;

    [Fact]
    public void Without_ar_the_booth_says_so_and_shows_the_desk_camera_behind_the_first_balloon()
    {
        var mgr = OpenBooth(new AppOptions());
        Assert.True(Panel("Notification").ActiveSelf);
        Assert.True(mgr._isMobileCamAvailable);
        Assert.True(RunUntil(() => mgr.MobileCamTexture is { FrameCount: > 0 }));
        Assert.Equal(PanoramaCameraProvider.DeviceName, mgr.MobileCamTexture!.DeviceName);
        // The texture drawn behind the balloon must be the very camera texture, not a copy, or the
        // background would not follow the feed.
        Assert.Same(mgr.MobileCamTexture, mgr._mobileCamMat!.MainTexture);
        Assert.Equal(BoothBalloons.Choices.Length, mgr._arrBalloonObj.Length);
        ButtonLabelled(BoothBalloons.Choices[3].Name).OnClick.Invoke();
        Assert.Equal(3, mgr.BalloonIndex);
        // Choosing a balloon switches the previous one off: after index 3 only the fourth of the
        // five objects is active.
        Assert.Equal([false, false, false, true, false], mgr._arrBalloonObj.Select(b => b.ActiveSelf));
    }

    [Fact]
    public void A_shot_without_a_window_ends_with_a_notice_and_the_controls_back()
    {
        var mgr = OpenBooth(new AppOptions());
        ButtonLabelled(BoothScreen.ShutterLabel).OnClick.Invoke();
        // A single frame is enough for the controls to hide, and few enough to catch them hidden
        // before the shot ends and brings them back.
        Runner.RunFrames(1);
        Assert.False(Panel("BottomBar").ActiveSelf);
        Assert.True(RunUntil(() => Panel("Problem").ActiveSelf));
        Assert.True(Panel("BottomBar").ActiveSelf && Panel("TopBar").ActiveSelf);
        Assert.Contains("no window", mgr._screenshotMgr!.LastResult!.Error);
    }

    [Fact]
    public void Saving_to_the_album_lands_a_photo_and_a_refused_permission_is_a_notice()
    {
        OpenBooth(new AppOptions());
        ButtonLabelled(BoothScreen.AlbumLabel).OnClick.Invoke();
        var album = Path.Combine(Engine.Application.DataPath, "pictures", SaveImageToGallery.Album);
        // The file and the thumbnail are awaited together, because the steps below click the
        // thumbnail.
        Assert.True(RunUntil(() => Directory.Exists(album) && Directory.GetFiles(album).Length == 1 && Panel("Thumbnail").ActiveSelf));
        var toast = VeltoObject.FindObjectOfType<App.Host.DesktopToast>()!;
        Assert.True(toast.IsShowing);
        // the photo viewer's close button sits where the toast is: opening the viewer ends the toast
        Panel("Thumbnail").GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(Panel("PhotoViewer").ActiveSelf);
        Assert.False(toast.IsShowing);
        // The viewer is closed before permission is withdrawn, so the second save starts from the
        // booth's ordinary screen.
        Panel("PhotoViewer").SetActive(false);
        Engine.Permissions.Deny(PermissionSet.ExternalStorageWrite);
        ButtonLabelled(BoothScreen.AlbumLabel).OnClick.Invoke();
        Assert.True(RunUntil(() => Panel("Problem").ActiveSelf));
        // Still the one photo from the first save: the refused attempt left no file behind.
        Assert.Single(Directory.GetFiles(album));
    }

    [Fact]
    public void With_no_camera_the_booth_says_so_and_still_offers_the_balloons()
    {
        var mgr = OpenBooth(new AppOptions { Camera = "none" });
        Assert.True(Panel("NoCamera").ActiveSelf);
        Assert.Null(mgr.MobileCamTexture);
        ButtonLabelled(BoothBalloons.Choices[1].Name).OnClick.Invoke();
        // The balloon choice has to work without a camera texture, which is null here.
        Assert.Equal(1, mgr.BalloonIndex);
    }
}
