namespace Orvane.App.Tests;

public sealed class QuickClickTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("orvane-click-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// A click as a mouse gives it, pressed and let go at once (xdotool's click, both between two frames),
    /// on the start page's hunt card opens the hunt.
    /// </summary>
    [XServerTheory]
    [InlineData(1280, 720)]
    public void A_quick_click_on_a_start_page_card_opens_it(int width, int height)
    {
        using var x = XServer.Start(width, height);
        using var app = new AppProcess(["--data-dir", Path.Combine(_dir, "data"), "--location", "fixed:24.662,121.735", "--camera", "none"], x.Display);
        var launcher = x.WaitForWindow("Orvane", g => g.Width > g.Height, Patience);
        Assert.True(launcher is not null, $"no start page\n{app.StandardError}");
        var (wx, wy, w, h) = launcher!.Value;
        // the hunt card's middle: the middle card of three (viewer, hunt, booth), 58 canvas units below the centre, on a canvas scaled from 1280×720
        float scale = MathF.Sqrt(w / 1280f * (h / 720f));
        int cx = wx + w / 2, cy = wy + h / 2 + (int)(58 * scale);
        // a click before the page takes input is lost, so a few more; a click too quick to see is lost every time
        (int X, int Y, int Width, int Height)? hunt = null;
        static bool Portrait((int X, int Y, int Width, int Height)? g) => g is { } v && v.Height > v.Width;
        for (int attempt = 0; attempt < 4 && !Portrait(hunt); attempt++)
        {
            x.Tool("xdotool", "mousemove", cx.ToString(), cy.ToString(), "click", "1");
            hunt = x.WaitForWindow("Orvane", g => g.Height > g.Width, TimeSpan.FromSeconds(8));
        }
        Assert.True(Portrait(hunt), $"the hunt did not open (window at {hunt})\n{app.StandardError}");
    }
}
