/*
 * Checks textures loaded with markNonReadable, which can be drawn but not read back. One test
 * decodes a photo ahead of time and looks at it on a panorama sphere, another compares its mip
 * levels with those of a readable copy, and the last feeds in data that can't be decoded. The
 * images are made in memory, and only the prefetch test needs a file, because prefetching works by
 * path.
 */
using SkiaSharp;
using Velto.Raylib.Textures;

namespace Velto.Raylib.Tests;

/// <summary>Photos only drawn go up as they are decoded, never whole on the CPU.</summary>
[Collection("gpu")]
public sealed class UnreadPhotoTests(GpuThread gpu)
{
    const int W = 256, H = 128;

    static byte[] Jpeg() => TestImages.Encode(TestImages.GridTopDown(W, H), W, H, SKEncodedImageFormat.Jpeg);

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_photo_decoded_ahead_goes_up_from_its_bands_and_shows(bool tiled)
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("unread-").FullName, "grid.jpg");
        File.WriteAllBytes(path, Jpeg());
        // The decoders are static and outlive the test, so they are saved before Install and put
        // back in the finally block; otherwise later tests would run with the ones installed here.
        var (decoder, stream) = (ImagePrefetch.Decoder, ImagePrefetch.StreamDecoder);
        try
        {
            SkiaImageDecoder.Install();
            gpu.Run(scene =>
            {
                // The 256 by 128 photo is larger than 64 in both directions, so no single texture
                // can hold it and it must be split into tiles.
                if (tiled) scene.Graphics.MaxTextureSize = 64;
                // Prefetching has to start before ReadAllBytes and LoadImage, as the test is about
                // a picture decoded ahead of its load.
                ImagePrefetch.Start(path);
                var tex = new Texture2D(2, 2) { Name = "ahead" };
                Assert.True(tex.LoadImage(ImagePrefetch.ReadAllBytes(path), markNonReadable: true));
                Assert.Equal((W, H, false), (tex.Width, tex.Height, tex.IsReadable));
                var sphere = new GameObject("sphere");
                sphere.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.InsideSphere(10, 64, 32);
                sphere.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find(BuiltinShaders.Panorama)!) { MainTexture = tex };
                var cam = new GameObject("cam").AddComponent<Camera>();
                // Turns the camera so that the middle of the frame falls on the grid cell checked
                // below. The wide tolerance leaves room for JPEG loss and filtering.
                cam.Transform.Rotation = MathV.Euler(-22.5f, 112.5f, 0);
                Pixels.Near(TestImages.Cell(6, 2), scene.Frame($"ahead-{(tiled ? "tiled" : "whole")}").AtFraction(0.5f, 0.5f), 40);
            });
        }
        finally
        {
            (ImagePrefetch.Decoder, ImagePrefetch.StreamDecoder) = (decoder, stream);
            Directory.Delete(Path.GetDirectoryName(path)!, true);
        }
    }

    /// <summary>Top-down RGBA noise: any wrong row in a mip level shows.</summary>
    static byte[] Noise(int width, int height)
    {
        // Seeded from the size, so each size gets the same noise on every run and a failure can be
        // repeated.
        var random = new System.Random(width * 31 + height);
        var px = new byte[width * height * 4];
        random.NextBytes(px);
        // Opaque throughout, so alpha can't alter the colour bytes on their way through the
        // encoder and decoder.
        for (int i = 3; i < px.Length; i += 4) px[i] = 255;
        return px;
    }

    /// <summary>
    /// Draws the texture at an eighth of its size and reads the result, since the levels of an
    /// unreadable texture can't be fetched directly. The division drops the remainder: 1000 by 501
    /// becomes 125 by 62.
    /// </summary>
    static byte[] Minified(GpuScene scene, Texture2D tex)
    {
        // 8 times smaller: drawn from mip levels 2 and 3
        var target = new RenderTexture(tex.Width / 8, tex.Height / 8, 0);
        Graphics.Blit(tex, target);
        return scene.Graphics.ReadPixels(target, 0, 0, target.Width, target.Height);
    }

    /// <summary>
    /// The odd sizes matter because halving them leaves a remainder, as 501 gives 250, and both
    /// ways of building the levels must treat that last row or column alike.
    /// </summary>
    [WindowTheory]
    [InlineData(1000, 501)]
    [InlineData(999, 333)]
    [InlineData(512, 256)]
    public void A_photo_only_drawn_has_the_mip_levels_of_one_kept_readable(int width, int height)
    {
        // PNG is lossless, so both textures start from the same pixels and the results can be
        // compared byte for byte.
        var png = TestImages.Encode(Noise(width, height), width, height, SKEncodedImageFormat.Png);
        gpu.Run(scene =>
        {
            var read = new Texture2D(2, 2) { Name = "read" };
            var drawn = new Texture2D(2, 2) { Name = "drawn" };
            Assert.True(read.LoadImage(png));
            Assert.True(drawn.LoadImage(png, markNonReadable: true));
            Assert.Equal(Minified(scene, read), Minified(scene, drawn));
        });
    }

    [WindowTheory]
    [InlineData("truncated")]
    [InlineData("not an image")]
    [InlineData("empty")]
    public void A_photo_that_cannot_be_decoded_is_refused_and_the_texture_kept(string kind)
    {
        // Half of a valid JPEG still has a good header, so the failure only shows while the pixels
        // are being decoded.
        var good = Jpeg();
        byte[] data = kind switch
        {
            "truncated" => good[..(good.Length / 2)],
            "not an image" => "<html>not found</html>"u8.ToArray(),
            _ => [],
        };
        gpu.Run(_ =>
        {
            var tex = new Texture2D(2, 2) { Name = "bad" };
            Assert.False(tex.LoadImage(data, markNonReadable: true));
            // A refused load leaves the old size and also keeps the texture readable, although
            // markNonReadable was asked for.
            Assert.Equal((2, 2, true), (tex.Width, tex.Height, tex.IsReadable));
        });
    }
}
