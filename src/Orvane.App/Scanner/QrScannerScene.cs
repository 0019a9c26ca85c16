/*
 * Builds the page that scans a QR code and shows what it found. Build sets the window and
 * orientation to portrait, prepares the session's cameras, lays out the bar, picture frame and
 * status line, then creates the scanning component and opens the scan. ResultPanel makes the
 * overlay that shows a result and starts hidden; the scan component and the back rule share the
 * one instance it returns. The scan's references are filled in before its object is activated, and
 * OpenScan comes after that.
 */
using System.Numerics;
using Orvane.App.Host;
using Orvane.App.Hunt;
using Velto;
using Velto.UI;

namespace Orvane.App.Scanner;

/// <summary>"qr-scanner": the QR scanner page, opened from the start page and the viewer's menu page.</summary>
public static class QrScannerScene
{
    public const int BuildIndex = 14;
    public const string Name = "qr-scanner";
    public const string ConfirmLabel = "確認";
    public const string CancelLabel = "取消";
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);

    /// <summary>What the scene is made of, for whoever drives it (tests, scripts).</summary>
    public sealed record Parts(QrCodeScan Scan, QrcodeScanInfo Info, RawImage Picture, Text Status);

    public static Parts Build(Scene scene, AppSession session)
    {
        // A size given with the options wins. Otherwise the page borrows the hunt's 540 x 960,
        // which has the 9:16 shape of ReferenceResolution, so 1080 canvas units span 540 pixels.
        if (session.Options.Window is null) Screen.SetResolution(Scenes.HuntScene.PortraitWindow.Width, Scenes.HuntScene.PortraitWindow.Height);
        DeviceOrientationManager.CurrentOrientation = ScreenOrientation.Portrait;
        session.SetUpCameras();
        _ = SelectPage.Instance; // the scene selection the confirmed code goes through

        var canvas = UIFactory.CreateCanvas("ScannerCanvas", ReferenceResolution, 0.5f);
        var root = canvas.RectTransform.Transform;
        UIFactory.AddImage(UIFactory.CreateStretchedRect("Background", root), new Color(0.07f, 0.08f, 0.11f, 1)).RaycastTarget = false;
        // Anchored along the whole top edge; the lower offset of -170 makes the bar 170 units tall
        // at any width.
        var top = UIFactory.CreateStretchedRect("TopBar", root, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -170), Vector2.Zero);
        UIFactory.AddImage(top, HuntUi.Accent).RaycastTarget = false;
        UIFactory.CreateText("Title", top.Transform, "QR 掃描", 64, HuntUi.Paper).RaycastTarget = false;
        // Loads build index 0, the entry scene, directly, without going through the back rule
        // below.
        HuntUi.Button("Back", top.Transform, new Vector2(0, 0.5f), new Vector2(150, 0), new Vector2(240, 110), "返回", HuntUi.Ink, () => SceneManager.LoadScene(0));

        var frame = UIFactory.CreateRect("CameraFrame", root, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 80), new Vector2(960, 1280));
        UIFactory.AddImage(frame, Color.Black).RaycastTarget = false;
        // Clips the camera picture to the 960 x 1280 frame, so that a picture laid out larger than
        // the frame cannot spill over the page.
        frame.GameObject.AddComponent<RectMask2D>();
        var picture = new GameObject("WebCamImg", typeof(RectTransform)).AddComponent<RawImage>();
        picture.RectTransform.Transform.SetParent(frame.Transform, false);
        UIFactory.Stretch(picture.RectTransform);
        picture.RaycastTarget = false;
        // Starts disabled, so the black frame shows through while the status line reads
        // NoPictureText.
        picture.Enabled = false;
        var aim = UIFactory.CreateImage("Aim", frame.Transform, Vector2.Zero, new Vector2(620, 620), new Color(1, 1, 1, 0.7f));
        aim.Sprite = HuntLook.Ring();
        aim.RaycastTarget = false;
        var status = UIFactory.CreateText("Status", root, QrCodeScan.NoPictureText, 40, HuntUi.Paper);
        // Both anchors sit at the bottom centre, so the 180 below is measured up from the page's
        // bottom edge.
        status.RectTransform.AnchorMin = status.RectTransform.AnchorMax = new Vector2(0.5f, 0);
        status.RectTransform.SizeDelta = new Vector2(1000, 80);
        status.RectTransform.AnchoredPosition = new Vector2(0, 180);
        status.RaycastTarget = false;

        var info = ResultPanel(root);
        var go = new GameObject("QrCodeScan");
        // Kept inactive while the component is added and its three references are set, so that
        // code run on activation already finds them.
        go.SetActive(false);
        var scan = go.AddComponent<QrCodeScan>();
        scan.WebCamImg = picture;
        scan.QrcodeScanInfo = info;
        scan.StatusText = status;
        go.SetActive(true);
        scan.OpenScan();

        // With a result showing, the back key acts as the cancel button and returns true to claim
        // the key. With none it returns false, which leaves the key to its usual way home.
        new GameObject("Back").AddComponent<BackRule>().OnBack = () =>
        {
            if (info.GameObject.ActiveSelf) { info.Cancel(); return true; }
            return false;
        };
        KeyHelp.Add([("J/L、I/K", "轉動裝置"), ("Esc", "關閉結果／回到首頁")], shownAtStart: false);
        return new Parts(scan, info, picture, status);
    }

    /// <summary>
    /// Built after the frame and status line, so the overlay is a later sibling and lies over them.
    /// </summary>
    static QrcodeScanInfo ResultPanel(Transform root)
    {
        var layer = UIFactory.CreateStretchedRect("QrcodeScanInfo", root);
        // The page's backdrop, bar and frame images give up RaycastTarget, but this one is left as
        // created, so the dimmed layer can catch clicks aimed at the page behind it.
        UIFactory.AddImage(layer, new Color(0, 0, 0, 0.55f));
        var card = UIFactory.CreateImage("Card", layer.Transform, Vector2.Zero, new Vector2(940, 900), HuntUi.Paper).RectTransform;
        var title = UIFactory.CreateStretchedRect("Title", card.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(40, -150), new Vector2(-40, -40));
        UIFactory.CreateText("Text", title.Transform, "掃描結果", 60, HuntUi.Accent);
        // On the 900-unit card the offsets leave 900 - 420 - 170 = 310 units of height for the
        // scanned text, which wraps within it.
        var urlBox = UIFactory.CreateStretchedRect("UrlText", card.Transform, null, null, new Vector2(60, 420), new Vector2(-60, -170));
        var url = UIFactory.CreateText("Text", urlBox.Transform, "", 40, HuntUi.Ink);
        url.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // Anchored to the card's bottom edge from 300 to 410, ending 10 units below the text box,
        // so a message never covers the scanned text.
        var problemBox = UIFactory.CreateStretchedRect("Problem", card.Transform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(60, 300), new Vector2(-60, 410));
        var problem = UIFactory.CreateText("Text", problemBox.Transform, "", 36, new Color(0.8f, 0.15f, 0.15f, 1));
        problem.HorizontalOverflow = HorizontalWrapMode.Wrap;
        problem.GameObject.SetActive(false);
        var toggle = UIFactory.CreateToggle("Cardboard", card.Transform, "Cardboard（180° 半球影片）", new Vector2(0, 250), new Vector2(700, 80), false, null, new Vector2(0.5f, 0));
        toggle.GetComponentInChildren<Text>()!.Color = HuntUi.Ink;
        // Sits on the layer itself, so the ActiveSelf check in Build's back rule tells whether the
        // overlay is open. It must exist before the two buttons, which bind its Confirm and
        // Cancel.
        var info = layer.GameObject.AddComponent<QrcodeScanInfo>();
        info.UrlText = url;
        info.Cardboard = toggle;
        info.ProblemText = problem;
        HuntUi.Button("Confirm", card.Transform, new Vector2(0.5f, 0), new Vector2(-200, 110), new Vector2(340, 130), ConfirmLabel, HuntUi.Accent, info.Confirm);
        HuntUi.Button("Cancel", card.Transform, new Vector2(0.5f, 0), new Vector2(200, 110), new Vector2(340, 130), CancelLabel, HuntUi.Ink, info.Cancel);
        layer.GameObject.SetActive(false);
        return info;
    }
}
