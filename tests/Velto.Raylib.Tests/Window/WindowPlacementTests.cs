using Velto.Raylib.Window;

namespace Velto.Raylib.Tests.Window;

public sealed class WindowPlacementTests
{
    [Theory]
    // phone portrait on a small landscape display: height decides
    [InlineData(540, 960, 0, 0, 1280, 720, 346, 616)]
    [InlineData(540, 960, 0, 0, 1920, 1080, 528, 940)]
    // landscape pages: the width or the height decides, the aspect stays
    [InlineData(1280, 720, 0, 0, 1280, 720, 1095, 616)]
    [InlineData(1280, 720, 0, 0, 1920, 1080, 1671, 940)]
    [InlineData(1280, 720, 0, 0, 1080, 1920, 972, 546)]
    // a second monitor to the right, with a panel along its top
    [InlineData(540, 960, 1920, 40, 2560, 1400, 690, 1228)]
    public void The_window_is_the_largest_of_its_shape_that_fits_and_stands_centred(int w, int h, int ax, int ay, int aw, int ah, int fw, int fh)
    {
        var area = new DesktopRect(ax, ay, aw, ah);
        var (width, height) = WindowPlacement.Fit(w, h, area);
        Assert.Equal((fw, fh), (width, height));
        Assert.InRange(width / (double)height, w / (double)h - 0.01, w / (double)h + 0.01);
        var (x, y) = WindowPlacement.Centre(width, height, area);
        // the title bar's room above and the window below it lie wholly inside the area
        Assert.True(x >= ax && y - WindowPlacement.TitleBar >= ay && x + width <= ax + aw && y + height <= ay + ah, $"{width}x{height}+{x}+{y} in {area}");
        Assert.InRange(x - ax - (ax + aw - x - width), -1, 1);
    }
}
