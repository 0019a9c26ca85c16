/*
 * Makes a texture from decoded image data, gives up its CPU pixels and checks that it still draws
 * upright. The image is red above and green below, so a vertical flip on the way to the GPU would
 * swap the two sampled colours.
 */
using System.Numerics;

namespace Velto.Raylib.Tests;

[Collection("gpu")]
public sealed class TextureFromImageTests(GpuThread gpu)
{
    private static readonly Color32 Red = new(255, 0, 0, 255), Green = new(0, 255, 0, 255);

    /// <summary>8 × 8, top rows first: the upper half red, the lower half green.</summary>
    internal static ImageData TopRedImage()
    {
        var rgba = new byte[8 * 8 * 4];
        for (int i = 0; i < 64; i++)
        {
            // The first 32 of the 64 pixels are the top four rows and get full red at offset 0;
            // the rest get full green at offset 1.
            rgba[i * 4 + (i < 32 ? 0 : 1)] = 255;
            rgba[i * 4 + 3] = 255;
        }
        return new ImageData(8, 8, rgba);
    }

    [WindowFact]
    public void A_texture_that_lets_go_of_its_pixels_is_still_drawn_the_right_way_up()
    {
        gpu.Run(scene =>
        {
            var image = TopRedImage();
            // A clone is needed: comparing the array with itself would pass even if the upload had
            // flipped it in place.
            var before = (byte[])image.Rgba.Clone();
            var tex = Texture2D.FromImage(image, mipChain: true, markNonReadable: true);
            Assert.False(tex.IsReadable);
            Assert.Throws<InvalidOperationException>(() => tex.GetPixel(0, 0));
            Assert.Equal(before, image.Rgba); // the image handed in is left as it was

            var cam = new GameObject("main").AddComponent<Camera>();
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = Color.Black;
            cam.Orthographic = true;
            cam.OrthographicSize = 1;
            var quad = new GameObject("quad");
            quad.Transform.Position = new Vector3(0, 0, 5);
            quad.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Quad(1, 1);
            quad.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find(BuiltinShaders.UnlitTexture)!) { MainTexture = tex };
            var px = scene.Frame("from-image-not-readable");
            // The quad is centred in the view, so red meets green at height 0.5 and the two
            // samples lie just above and below it.
            Pixels.Near(Red, px.AtFraction(0.5f, 0.6f));
            Pixels.Near(Green, px.AtFraction(0.5f, 0.4f));
        });
    }
}
