namespace Velto.Raylib.Rendering;

/// <summary>Reads the window's back buffer: the frame just drawn, overlay included, before it is presented.</summary>
public sealed class RaylibScreenCapture(RaylibGraphics graphics) : IScreenCapture
{
    public string? UnavailableReason => null;

    public CapturedFrame? ReadFrame()
    {
        // a frame nothing changed in was not drawn; draw it so the photo is of what the screen shows
        if (!graphics.DrewLastFrame) graphics.DrawFrameNow();
        int w = Raylib_cs.Rlgl.GetFramebufferWidth(), h = Raylib_cs.Rlgl.GetFramebufferHeight();
        if (w <= 0 || h <= 0) return null;
        return new CapturedFrame(w, h, graphics.ReadPixels(null, 0, 0, w, h));
    }
}
