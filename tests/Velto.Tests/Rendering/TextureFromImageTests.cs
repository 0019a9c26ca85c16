/*
 * Checks that Texture2D.FromImage turns image data stored top row first into a texture whose y = 0
 * is the bottom row, and that its pixels stay readable whatever markNonReadable asks.
 */
namespace Velto.Tests.Rendering;

public sealed class TextureFromImageTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Headless_a_texture_from_an_image_keeps_its_pixels_bottom_row_first(bool markNonReadable)
    {
        using var engine = Engine.Create(EngineOptions.ForTests());
        // 1 × 2, top row first: red over green
        var image = new ImageData(1, 2, [255, 0, 0, 255, 0, 255, 0, 255]);
        var tex = Texture2D.FromImage(image, mipChain: false, markNonReadable);
        Assert.True(tex.IsReadable); // the only copy there is
        Assert.Equal(Color.Green, tex.GetPixel(0, 0));
        Assert.Equal(Color.Red, tex.GetPixel(0, 1));
    }
}
