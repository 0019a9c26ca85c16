/*
 * Drives the QR scan page in a headless engine, with a decoder that counts its calls and gives
 * whatever answer a test sets. The constructor builds the result panel and the scanner, opens the
 * scan and waits for the test camera to play. Each test then advances frames through the shared
 * runner and compares the call count, the scanner's flag and the panel. Confirming a result is
 * followed into SelectPage, which holds the key and view range for the opened scene. A second
 * class tries texts on QrMediaKey.Problem against a temporary assets folder.
 */
using System.Numerics;
using Velto;
using Velto.UI;

namespace Orvane.Tests.PhotoBooth;

public class QrCodeScanTests : IDisposable
{
    /// <summary>
    /// Ignores the pixels: a null Answer reads as no code, and other text comes back as a QR_CODE
    /// result, so a test controls what the scanner sees.
    /// </summary>
    sealed class CountingDecoder : IBarcodeDecoder
    {
        public int Calls;
        public string? Answer;
        public string? UnavailableReason => null;
        public BarcodeResult? Decode(ReadOnlySpan<byte> rgba, int w, int h)
        {
            Calls++;
            return Answer is null ? null : new BarcodeResult(Answer, "QR_CODE");
        }
    }

    readonly Engine _engine = Engine.Create(EngineOptions.ForTests());
    readonly HeadlessRunner _runner;
    readonly QrCodeScan _scan;
    readonly QrcodeScanInfo _info;
    readonly CountingDecoder _decoder = new();

    public QrCodeScanTests()
    {
        _runner = new HeadlessRunner(_engine);
        Velto.Devices.For(_engine).Cameras = new TestPatternCameraProvider();
        var canvas = UIFactory.CreateCanvas("c", new Vector2(1080, 1920));
        var panel = UIFactory.CreateStretchedRect("panel", canvas.Transform).GameObject;
        _info = panel.AddComponent<QrcodeScanInfo>();
        _info.UrlText = UIFactory.CreateText("url", panel.Transform, "", 20, Color.White);
        _info.Cardboard = UIFactory.CreateToggle("cardboard", panel.Transform, "Cardboard", Vector2.Zero, new Vector2(100, 20));
        panel.SetActive(false);
        var go = new GameObject("scan");
        // The object stays inactive until reader and panel are assigned, so the scanner is
        // switched on with both in place.
        go.SetActive(false);
        _scan = go.AddComponent<QrCodeScan>();
        _scan.reader = _decoder;
        _scan.QrcodeScanInfo = _info;
        go.SetActive(true);
        _scan.OpenScan();
        // Tests count decodes, which need a playing camera, so the setup fails here if it has not
        // started within the limit.
        Assert.True(_runner.RunUntil(() => _scan.myCam is { IsPlaying: true }, 20));
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Stops one frame past a multiple of the interval, which makes later counts exact. With an
    /// interval of 30 it may stop at 31; 90 more frames end at 121 and cross 60, 90 and 120, three
    /// scans.
    /// </summary>
    void RunToFrameAfterMultiple()
    {
        while (Time.FrameCount % QrCodeScan.ScanEveryFrames != 1) _runner.RunFrames(1);
    }

    [Fact]
    public void A_frame_is_decoded_every_thirtieth_frame()
    {
        RunToFrameAfterMultiple();
        int before = _decoder.Calls;
        _runner.RunFrames(90);
        Assert.Equal(before + 3, _decoder.Calls);
    }

    [Fact]
    public void While_the_result_shows_no_decoding_runs_and_after_cancel_it_resumes()
    {
        _decoder.Answer = "https://127.0.0.1/a.mp4";
        RunToFrameAfterMultiple();
        _runner.RunFrames(30);
        Assert.True(_info.GameObject.ActiveSelf);
        Assert.Equal("https://127.0.0.1/a.mp4", _info.UrlText!.Value);
        int calls = _decoder.Calls;
        // 120 frames hold four scan frames, yet the count stands still. The flag is true
        // meanwhile, so it is the open panel and not a pending scan that holds decoding back.
        _runner.RunFrames(120);
        Assert.Equal(calls, _decoder.Calls);
        Assert.True(_scan.flag);
        // Cleared before Cancel, so the resumed scan finds nothing and does not open the panel
        // again.
        _decoder.Answer = null;
        _info.Cancel();
        // 150 frames have passed since the alignment, a multiple of 30, so these 30 again hold one
        // scan frame.
        _runner.RunFrames(30);
        Assert.Equal(calls + 1, _decoder.Calls);
    }

    [Fact]
    public void No_second_scan_starts_while_one_waits_for_the_end_of_its_frame()
    {
        // The test steps the iterator by hand, so it stays suspended at its first yield while the
        // runner goes on.
        var first = _scan.scan();
        Assert.True(first.MoveNext()); // now waiting for the end of its frame
        Assert.False(_scan.flag);
        int calls = _decoder.Calls;
        _runner.RunFrames(60); // two thirtieth frames pass while it waits: neither starts a scan
        Assert.Equal(calls, _decoder.Calls);
        // The second step resumes after the wait, decodes once and sets the flag back to true.
        first.MoveNext();
        Assert.Equal(calls + 1, _decoder.Calls);
        Assert.True(_scan.flag);
    }

    [Theory]
    [InlineData(true, 0.5f)]
    [InlineData(false, 1.0f)]
    public void Confirming_opens_scene_1_with_the_range_the_cardboard_toggle_chooses(bool cardboard, float range)
    {
        var opened = new List<int>();
        _engine.Scenes.Register(1, "Viewer", _ => opened.Add(1));
        var key = "https://127.0.0.1:9/tour.mp4";
        _info.ShowResult(key);
        Assert.False(_info.Cardboard!.IsOn);
        // Set after ShowResult, because showing a result switches the toggle off.
        _info.Cardboard.IsOn = cardboard;
        _info.Confirm();
        _runner.RunFrames(2);
        Assert.Equal([1], opened);
        Assert.Equal((key, range), (SelectPage.Instance!.VideoKey, SelectPage.Instance.viewRange));
        // The key is handed over once: the first take for scene 1 returns it and the next returns
        // null.
        Assert.Equal(key, SelectPage.Instance.TakeVideoKeyFor(1));
        Assert.Null(SelectPage.Instance.TakeVideoKeyFor(1));
    }

    [Fact]
    public void A_new_result_is_shown_as_it_stands_with_the_toggle_off()
    {
        _info.ShowResult("x");
        // Switched on so that the second result has something to reset.
        _info.Cardboard!.IsOn = true;
        _info.ShowResult("  rm -rf / ; 你好 \n");
        Assert.Equal("  rm -rf / ; 你好 \n", _info.UrlText!.Value);
        Assert.False(_info.Cardboard.IsOn);
    }

    [Fact]
    public void A_text_that_is_no_usable_medium_is_refused_and_the_page_stays()
    {
        _engine.Scenes.Register(1, "Viewer", _ => { });
        _info.ProblemText = UIFactory.CreateText("problem", _info.Transform, "", 20, Color.White);
        _info.ShowResult("/etc/passwd");
        _info.Confirm();
        _runner.RunFrames(2);
        Assert.NotEqual("Viewer", _engine.Scenes.ActiveScene.Name);
        Assert.True(_info.ProblemText.GameObject.ActiveSelf);
        Assert.Contains("不能開啟其他位置的檔案", _info.ProblemText.Value);
    }

    [Fact]
    public void Without_a_camera_the_page_says_so_and_nothing_is_scanned()
    {
        Velto.Devices.For(_engine).Cameras = new NoCameraProvider();
        var go = new GameObject("scan2");
        var scan = go.AddComponent<QrCodeScan>();
        scan.reader = _decoder;
        scan.StatusText = UIFactory.CreateText("status", _info.Transform, "", 20, Color.White);
        scan.OpenScan();
        _runner.RunFrames(5);
        Assert.Equal(QrCodeScan.NoCameraText, scan.StatusText.Value);
        Assert.Null(scan.myCam);
    }
}

public class QrMediaKeyTests : IDisposable
{
    readonly string _assets = Directory.CreateTempSubdirectory("orvane-assets-").FullName;

    public QrMediaKeyTests()
    {
        Directory.CreateDirectory(Path.Combine(_assets, "tours"));
        File.WriteAllText(Path.Combine(_assets, "tours", "a.mp4"), "");
        // Lies beside the assets folder and really exists, so the cases that climb out with .. are
        // refused for where they lead and not for a missing file.
        File.WriteAllText(Path.Combine(_assets, "..", Path.GetFileName(_assets) + "-outside.mp4"), "");
    }

    public void Dispose()
    {
        Directory.Delete(_assets, true);
        // This file is outside the deleted folder and needs its own removal.
        File.Delete(_assets + "-outside.mp4");
    }

    [Theory]
    [InlineData("https://media.example/tour.mp4", true)]
    [InlineData("http://127.0.0.1:8080/v.mp4", true)]
    [InlineData("tours/a.mp4", true)]
    [InlineData(" tours/a.mp4 ", true)]
    [InlineData("tours/missing.mp4", false)]
    [InlineData("../OUTSIDE", false)]
    [InlineData("tours/../../OUTSIDE", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("~/video.mp4", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://host/v.mp4", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("rm -rf /", false)]
    [InlineData("http://", false)]
    [InlineData("", false)]
    [InlineData("tours/a.mp4\nrm", false)]
    public void Only_web_addresses_and_files_inside_the_streaming_assets_folder_are_opened(string text, bool usable)
    {
        // The folder's name is random and cannot stand in an attribute, so OUTSIDE is replaced
        // here by the name of the file beside it.
        text = text.Replace("OUTSIDE", Path.GetFileName(_assets) + "-outside.mp4");
        // A null problem means the text is usable.
        Assert.Equal(usable, QrMediaKey.Problem(text, _assets) is null);
    }
}
