using System.Collections;

namespace Velto;

/// <summary>How one capture ended: the file written, or why none was.</summary>
public sealed record ScreenshotResult(bool Success, string? Path, string? Error);

/// <summary>
/// Takes photos of the screen: at the end of the frame in which a capture starts it reads the drawn frame
/// back, encodes it as PNG and writes it (off the main thread) into <see cref="Folder"/> under a name with the
/// time, never replacing a file. <see cref="IsCapturing"/> stays true until the file is written or the
/// capture failed. Without a window nothing is captured and the result says why.
/// </summary>
public sealed class ScreenshotManager
{
    readonly Engine _engine;

    public ScreenshotManager(Engine engine) => _engine = engine;

    /// <summary>Where photos go; default the pictures folder's "Velto" (apps set their own).</summary>
    public string Folder { get; set; } = Path.Combine(PicturesFolder.Default(), "Velto");

    /// <summary>Start of each file name, before the time.</summary>
    public string FilePrefix { get; set; } = "photo";

    public bool IsCapturing { get; private set; }

    public ScreenshotResult? LastResult { get; private set; }

    /// <summary>Raised on the main thread after each capture.</summary>
    public event Action<ScreenshotResult>? Captured;

    /// <summary>The routine that takes one photo; yield it from a coroutine to wait until it is written.</summary>
    public IEnumerator Capture()
    {
        if (IsCapturing) yield break;
        IsCapturing = true;
        Redraw.Request(_engine);
        yield return new WaitForEndOfFrame();
        var capture = ScreenCaptureSlot.For(_engine).Capture;
        CapturedFrame? frame = null;
        string? error = capture.UnavailableReason;
        if (error is null)
        {
            try { frame = capture.ReadFrame(); }
            catch (Exception e) { error = "the frame could not be read back: " + e.Message; }
            if (frame is null && error is null) error = "no frame was drawn";
        }
        if (frame is null)
        {
            Finish(new ScreenshotResult(false, null, error));
            yield break;
        }
        string folder = Folder, stem = FilePrefix + "-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
        ScreenshotResult? done = null;
        _ = Task.Run(() =>
        {
            ScreenshotResult r;
            try
            {
                var rgba = frame.BottomUpRgba;
                for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255; // a photo is opaque whatever the frame's alpha
                r = new ScreenshotResult(true, PicturesFolder.WriteNew(folder, stem, ".png", ImageCodec.EncodePng(rgba, frame.Width, frame.Height)), null);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                r = new ScreenshotResult(false, null, $"the photo could not be written to {folder}: {e.Message}");
            }
            Volatile.Write(ref done, r);
        });
        while (Volatile.Read(ref done) is null) yield return null;
        Finish(done!);
    }

    void Finish(ScreenshotResult result)
    {
        IsCapturing = false;
        LastResult = result;
        if (result.Success) _engine.Log.Info("Photo saved: " + result.Path);
        else _engine.Log.Warning("Photo not taken: " + result.Error);
        Captured?.Invoke(result);
    }
}
