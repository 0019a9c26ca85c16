/*
 * Checks that QR codes are read from real pixels. A generated PNG passes through the image file
 * camera, the scanner and the ZXing decoder until the result panel opens, once upright and once
 * turned. The decoder is also called directly with images that hold no code or too few bytes.
 */
using System.Numerics;
using Velto;
using Velto.Media;
using Velto.UI;

namespace Orvane.Tests.PhotoBooth;

/// <summary>Codes made by an independent generator (qrencode), read through the file camera and ZXing.</summary>
public class QrDecodeTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("orvane-qr-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>Top-first RGBA turned a quarter clockwise.</summary>
    static (int, int, byte[]) Quarter((int W, int H, byte[] Rgba) image)
    {
        var (w, h, src) = image;
        var dst = new byte[src.Length];
        // Pixel (x, y) moves to row x, column h - 1 - y of an image h wide. With w = 2 and h = 3,
        // pixel (0, 0) goes to index 2, the top right corner.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                Buffer.BlockCopy(src, (y * w + x) * 4, dst, (x * h + (h - 1 - y)) * 4, 4);
        return (h, w, dst);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_generated_code_is_read_from_the_file_cameras_frames_upright_and_turned(bool turned)
    {
        // The non-ASCII characters make the test fail if the text's encoding is lost on the way.
        const string text = "https://127.0.0.1:8443/tours/大氣球-360.mp4?v=2";
        var png = QrCodes.Make(_dir, text);
        using var engine = Engine.Create(EngineOptions.ForTests());
        var runner = new HeadlessRunner(engine);
        // The turn is applied as the file is decoded, so the scanner only meets the turned pixels.
        Velto.Devices.For(engine).Cameras = new ImageFileCameraProvider(png,
            p => turned ? Quarter(CameraProviders.DecodeFile(p)) : CameraProviders.DecodeFile(p));
        var canvas = UIFactory.CreateCanvas("c", new Vector2(1080, 1920));
        var panel = UIFactory.CreateStretchedRect("panel", canvas.Transform).GameObject;
        var info = panel.AddComponent<QrcodeScanInfo>();
        info.UrlText = UIFactory.CreateText("url", panel.Transform, "", 20, Color.White);
        panel.SetActive(false);
        var scan = new GameObject("scan").AddComponent<QrCodeScan>();
        scan.reader = new ZxingBarcodeDecoder();
        scan.QrcodeScanInfo = info;
        scan.OpenScan();
        Assert.True(runner.RunUntil(() => panel.ActiveSelf, 200));
        Assert.Equal(text, info.UrlText.Value);
        Assert.Equal("QR_CODE", scan.res!.Format);
    }

    [Fact]
    public void A_frame_without_a_code_reads_as_nothing()
    {
        var decoder = new ZxingBarcodeDecoder();
        // Four bytes a pixel, all equal, so the size is valid and only the code is missing.
        var grey = Enumerable.Repeat((byte)128, 64 * 48 * 4).ToArray();
        Assert.Null(decoder.Decode(grey, 64, 48));
        Assert.Null(decoder.Decode([], 0, 0));
        Assert.Null(decoder.Decode(new byte[10], 64, 48)); // fewer bytes than the size says
    }
}
