/*
 * Checks the scale computed for a screen against a reference size: match 0 takes the width ratio,
 * match 1 the height ratio, and values between blend the two.
 */
using Velto.UI;

namespace Velto.Tests.UI;

public class CanvasScalerMathTests
{
    [Theory]
    [InlineData(1280, 720, 0f, 1280f / 1080f)]
    [InlineData(1280, 720, 1f, 720f / 1920f)]
    [InlineData(720, 1280, 0f, 720f / 1080f)]
    [InlineData(720, 1280, 1f, 1280f / 1920f)]
    [InlineData(1280, 720, 0.5f, 0.6666667f)] // geometric mean of 1.185 and 0.375
    [InlineData(1080, 1920, 0.3f, 1f)]
    public void Scale_for_a_1080x1920_reference(int w, int h, float match, float expected)
    {
        Assert.Equal(expected, CanvasScalerMath.ScaleWithScreenSize(w, h, 1080, 1920, match), 4);
    }

    [Fact]
    public void Degenerate_sizes_fall_back_to_one()
    {
        // A zero screen width or a zero reference width must give 1, not 0 or infinity.
        Assert.Equal(1f, CanvasScalerMath.ScaleWithScreenSize(0, 720, 1080, 1920, 0));
        Assert.Equal(1f, CanvasScalerMath.ScaleWithScreenSize(1280, 720, 0, 1920, 0));
    }
}
