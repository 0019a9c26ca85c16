namespace Velto;

/// <summary>A frame read back from the screen: bottom-up RGBA rows.</summary>
public sealed record CapturedFrame(int Width, int Height, byte[] BottomUpRgba);

/// <summary>Reads back the frame the screen is showing; set by the window backend.</summary>
public interface IScreenCapture
{
    /// <summary>Why nothing can be captured, or null when a frame can be read.</summary>
    string? UnavailableReason { get; }

    /// <summary>The frame drawn so far (call at the end of a frame, after rendering); null when there is none.</summary>
    CapturedFrame? ReadFrame();
}

/// <summary>A headless run: nothing is drawn, so there is nothing to capture.</summary>
public sealed class HeadlessScreenCapture : IScreenCapture
{
    public string? UnavailableReason => "this run has no window, so there is no drawn frame to capture";
    public CapturedFrame? ReadFrame() => null;
}

/// <summary>The screen capture of one engine.</summary>
public sealed class ScreenCaptureSlot
{
    public IScreenCapture Capture { get; set; } = new HeadlessScreenCapture();

    public static ScreenCaptureSlot For(Engine engine) => EngineLocal<ScreenCaptureSlot>.For(engine);
}
