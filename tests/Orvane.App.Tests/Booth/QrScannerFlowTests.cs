/*
 * Follows a QR code from the camera picture to the panorama viewer. Each test draws a code into a
 * temporary picture, feeds that picture in as the camera and waits for the scanner's info panel,
 * then confirms. A usable address must open the viewer with the chosen range, and only for that
 * one visit; an unusable one must leave the scanner open with a reason.
 */
using Brisvale.PanoramicMapping;
using Orvane.App.Scanner;
using Orvane.App.Tests.Viewer;
using Velto;

namespace Orvane.App.Tests.Booth;

public class QrScannerFlowTests : ViewerAppTest
{
    readonly string _dir = Directory.CreateTempSubdirectory("orvane-scan-").FullName;

    public override void Dispose()
    {
        // The engine is shut down first, since its camera feed is a picture inside the directory
        // deleted next.
        base.Dispose();
        Directory.Delete(_dir, true);
    }

    string Code(string text) => QrCodes.Make(_dir, text);

    /// <summary>
    /// The cardboard choice halves the horizontal range: 0.5 with it, 1 for the full sphere without
    /// it.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f)]
    [InlineData(false, 1f)]
    public void A_confirmed_code_opens_the_viewer_on_its_medium_with_the_chosen_range(bool cardboard, float range)
    {
        // The decoder has to be registered before the scene runs, as the panel awaited below
        // appears only once a code has been read.
        Velto.Media.ZxingBarcodeDecoder.Register();
        const string url = "http://127.0.0.1:9/tours/balloons-180.mp4"; // never fetched: no video backend runs here
        Start(new AppOptions { Camera = "file:" + Code(url), Scene = QrScannerScene.Name });
        Assert.True(RunUntil(() => VeltoObject.FindObjectOfType<QrcodeScanInfo>() is { } i && i.GameObject.ActiveSelf));
        var info = VeltoObject.FindObjectOfType<QrcodeScanInfo>()!;
        Assert.Equal(url, info.UrlText!.Value);
        info.Cardboard!.IsOn = cardboard;
        info.Confirm();
        Assert.True(RunUntil(() => Mgr?.CurrentScene is not null));
        Assert.Equal(App.Viewer.ViewerScenes.HostFedIndex, Engine.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(url, Mgr!.CurrentScene!.SceneKey);
        Assert.Equal(PanoramicMediaType.Video, Mgr.CurrentScene.MediaType);
        var sphere = VeltoObject.FindObjectOfType<SphereRender>()!;
        // Gives the sphere time to hand its range to the material; the asserts check both the
        // component and the shader value, since the picture depends on the latter.
        Runner.RunFrames(2);
        Assert.Equal(range, sphere.ViewX);
        Assert.Equal(range, sphere.GetComponent<MeshRenderer>()!.SharedMaterial!.GetFloat("_ViewX"));

        // home, then the viewer again: the host's own tour over the full sphere, not the scanned video
        Engine.Scenes.LoadScene(0);
        Runner.RunFrames(3);
        Engine.Scenes.LoadScene(App.Viewer.ViewerScenes.HostFedIndex);
        Assert.True(RunUntil(() => Mgr?.CurrentScene is not null));
        // A scanned address and its range are used up by one visit. If they were kept, this second
        // visit would show the old video or half a sphere.
        Assert.NotEqual(url, Mgr!.CurrentScene!.SceneKey);
        Assert.Equal(1f, VeltoObject.FindObjectOfType<SphereRender>()!.ViewX);
    }

    [Fact]
    public void A_code_that_is_no_usable_medium_keeps_the_scanner_open_with_the_reason()
    {
        Velto.Media.ZxingBarcodeDecoder.Register();
        Start(new AppOptions { Camera = "file:" + Code("../../etc/passwd"), Scene = QrScannerScene.Name });
        Assert.True(RunUntil(() => VeltoObject.FindObjectOfType<QrcodeScanInfo>() is { } i && i.GameObject.ActiveSelf));
        var info = VeltoObject.FindObjectOfType<QrcodeScanInfo>()!;
        info.Confirm();
        // A scene change would need some frames to show, so the test runs a few before asserting
        // that the scanner is still active.
        Runner.RunFrames(5);
        Assert.Equal(QrScannerScene.Name, Engine.Scenes.ActiveScene.Name);
        Assert.True(info.ProblemText!.GameObject.ActiveInHierarchy);
    }
}
