/*
 * Checks that PanoramaCameraProvider cuts its frames out of a surrounding picture according to the
 * attitude, and how it sizes frames and refuses bad pictures. Picture and attitude are passed in
 * as delegates, so a test can paint known colours and turn the view between two reads. Frames go
 * into a buffer the caller allocates from the opened source's own Width and Height.
 */
using System.Numerics;

namespace Velto.Tests.Devices;

public class PanoramaCameraProviderTests
{
    // Four quarters of longitude in four colours: back-left red, front-left green, front-right blue, back-right white.
    static (int, int, byte[]) Quarters()
    {
        const int w = 64, h = 32;
        var px = new byte[w * h * 4];
        byte[][] colours = [[255, 0, 0], [0, 255, 0], [0, 0, 255], [255, 255, 255]];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Integer division gives each colour 16 of the 64 columns: x = 31 is still green,
                // x = 32 is blue. Straight ahead is the border between them.
                var c = colours[x * 4 / w];
                int i = (y * w + x) * 4;
                (px[i], px[i + 1], px[i + 2], px[i + 3]) = (c[0], c[1], c[2], 255);
            }
        return (w, h, px);
    }

    static byte[] Centre(ICameraSource s, byte[] frame, int dx = 0)
    {
        // Four bytes per pixel, of which the slice returns three and leaves out alpha.
        int i = ((s.Height / 2) * s.Width + s.Width / 2 + dx) * 4;
        return frame[i..(i + 3)];
    }

    /// <summary>
    /// Each quarter spans 90 degrees of yaw, so 135 and -135 look at the middle of the two back
    /// quarters.
    /// </summary>
    [Theory]
    [InlineData(-10f, new byte[] { 0, 255, 0 })]   // a little left of ahead: front-left quarter
    [InlineData(10f, new byte[] { 0, 0, 255 })]    // a little right: front-right
    [InlineData(135f, new byte[] { 255, 255, 255 })]
    [InlineData(-135f, new byte[] { 255, 0, 0 })]
    public void The_frame_shows_the_part_of_the_picture_the_attitude_looks_at(float yaw, byte[] expected)
    {
        var p = new PanoramaCameraProvider(Quarters, () => MathV.Euler(0, yaw, 0));
        using var s = p.Open(p.Devices[0], 80, 60, 30);
        var frame = new byte[s.Width * s.Height * 4];
        Assert.True(s.ReadFrame(0, frame));
        Assert.Equal(expected, Centre(s, frame));
    }

    [Fact]
    public void A_new_frame_comes_only_when_the_attitude_turns()
    {
        // The provider's lambda captures this variable, so assigning it later turns the camera.
        var q = Quaternion.Identity;
        var p = new PanoramaCameraProvider(Quarters, () => q);
        using var s = p.Open(p.Devices[0], 40, 30, 30);
        var frame = new byte[s.Width * s.Height * 4];
        Assert.True(s.ReadFrame(0, frame));
        Assert.False(s.ReadFrame(0.1, frame));
        q = MathV.Euler(0, 30, 0);
        Assert.True(s.ReadFrame(0.2, frame));
    }

    /// <summary>
    /// A size of zero falls back to 640 × 480. Larger requests shrink to a longest side of 960, so
    /// 1920 × 1080 is halved, and 100000 × 10 would be left with less than one row, so its height
    /// is raised to 16.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 640, 480)]
    [InlineData(1920, 1080, 960, 540)]
    [InlineData(300, 200, 300, 200)]
    [InlineData(100000, 10, 960, 16)]
    public void Frame_sizes_keep_their_shape_within_the_largest_side(int w, int h, int ew, int eh) =>
        Assert.Equal((ew, eh), PanoramaCameraProvider.FrameSize(w, h));

    [Fact]
    public void An_unreadable_picture_is_refused_with_a_reason()
    {
        // The loader's failure surfaces in Open and not in the constructor, as an
        // InvalidOperationException that keeps the cause's message.
        var p = new PanoramaCameraProvider(() => throw new IOException("gone"), () => Quaternion.Identity);
        var e = Assert.Throws<InvalidOperationException>(() => p.Open(p.Devices[0], 10, 10, 30));
        Assert.Contains("gone", e.Message);
        var empty = new PanoramaCameraProvider(() => (0, 0, []), () => Quaternion.Identity);
        Assert.Throws<InvalidOperationException>(() => empty.Open(empty.Devices[0], 10, 10, 30));
    }
}
