/*
 * Checks PanoramaCapture.CubeToEquirect on six computed cube faces whose colour encodes the
 * direction of view. The converted picture is made once in a static field, and the tests only read
 * it through Channel and Difference. Two tests look for jumps between places that should be alike,
 * which a turned or mirrored face would cause, and the last one ties fixed spots of the picture to
 * absolute directions.
 */
using System.Numerics;

namespace Velto.Tests.Rendering;

public class PanoramaCaptureTests
{
    /// <summary>
    /// The picture covers 360 by 180 degrees, so W is twice H and a pixel spans about 1.4 degrees
    /// each way.
    /// </summary>
    const int Size = 32, W = 256, H = 128;

    // A colour that changes smoothly with the direction: any flipped or swapped face shows as a jump.
    static byte[] Shade(Vector3 d) => [(byte)((d.X + 1) * 127.5f), (byte)((d.Y + 1) * 127.5f), (byte)((d.Z + 1) * 127.5f), 255];

    /// <summary>Six faces as a camera would give them: each axis pair with right = up × forward, pixels bottom-up.</summary>
    static CubeFace[] Faces()
    {
        (Vector3 F, Vector3 U)[] axes =
        [
            (Vector3.UnitZ, Vector3.UnitY), (Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, Vector3.UnitY), (Vector3.UnitY, -Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitZ),
        ];
        return axes.Select(a =>
        {
            // For the forward face, Y × Z gives X, so right is +X.
            var r = Vector3.Cross(a.U, a.F);
            var px = new byte[Size * Size * 4];
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                {
                    // Maps pixel centres to -1..1 across the face: x = 0 gives -0.97 and x = 31
                    // gives 0.97. At one unit of distance that is a 90 degree view, so six faces
                    // close the cube.
                    var d = Vector3.Normalize(a.F + ((x + 0.5f) / Size * 2 - 1) * r + ((y + 0.5f) / Size * 2 - 1) * a.U);
                    Shade(d).CopyTo(px, (y * Size + x) * 4);
                }
            return new CubeFace(a.F, r, a.U, px);
        }).ToArray();
    }

    static readonly byte[] Picture = PanoramaCapture.CubeToEquirect(Faces(), W, H, Vector3.UnitZ, Vector3.UnitY);

    static int Channel(int col, int row, int c) => Picture[(row * W + col) * 4 + c];

    /// <summary>
    /// The largest gap among the three colour channels. Alpha is constant and left out.
    /// </summary>
    static int Difference(int c0, int r0, int c1, int r1) => Enumerable.Range(0, 3).Max(c => Math.Abs(Channel(c0, r0, c) - Channel(c1, r1, c)));

    [Fact]
    public void The_columns_at_the_back_meet_and_the_pole_rows_are_one_colour()
    {
        for (int row = 0; row < H; row++) Assert.True(Difference(0, row, W - 1, row) <= 8, $"seam at row {row}");
        // A pole row's pixel centres lie about 0.7 degrees off the pole, so even opposite columns
        // differ by only about 3 levels.
        foreach (int row in new[] { 0, H - 1 })
            for (int col = 1; col < W; col++) Assert.True(Difference(0, row, col, row) <= 10, $"pole row {row} varies at column {col}");
    }

    [Fact]
    public void Neighbouring_pixels_never_jump_across_a_cube_edge()
    {
        // Starts at column 1 because each pixel is compared with its left neighbour. The wrap from
        // the last column to the first belongs to the seam test.
        for (int row = 0; row < H; row++)
            for (int col = 1; col < W; col++)
                Assert.True(Difference(col - 1, row, col, row) <= 12, $"jump at {col}, {row}");
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0f, 0f, 1f)]    // the centre looks forward
    [InlineData(0.75f, 0.5f, 1f, 0f, 0f)]   // three quarters across is the right
    [InlineData(0.25f, 0.5f, -1f, 0f, 0f)]  // one quarter across is the left
    [InlineData(0.5f, 0.99f, 0f, 1f, 0f)]   // the top row is up
    public void The_picture_lies_as_the_inside_sphere_shows_it(float u, float v, float x, float y, float z)
    {
        var expected = Shade(Vector3.Normalize(new Vector3(x, y, z)));
        // 0.75 across is column 192 and 0.99 up is row 126, so row 0 is the bottom. Min keeps a
        // coordinate of exactly 1 inside the picture.
        int col = Math.Min(W - 1, (int)(u * W)), row = Math.Min(H - 1, (int)(v * H));
        for (int c = 0; c < 3; c++) Assert.InRange(Channel(col, row, c), expected[c] - 10, expected[c] + 10);
    }
}
