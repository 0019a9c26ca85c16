/*
 * Checks that view directions map to the right part of an equirectangular image, on the inside of
 * a sphere and as a sky, and that changes to materials and textures reach the screen. The image is
 * the TestImages grid, whose cells have distinct colours, so a single pixel tells which column and
 * row is being looked at. Each test builds its scene on the shared GpuThread, renders a named
 * frame and compares pixels with the expected cell. The sphere tests share BuildSphere, which also
 * checks the loaded texture's size and readability.
 */
using SkiaSharp;

namespace Velto.Raylib.Tests;

[Collection("gpu")]
public sealed class PanoramaSphereTests(GpuThread gpu)
{
    /// <summary>
    /// Five load variants times five directions. The angles point at cell centres, which keeps the
    /// sampled pixel away from cell borders: a column is 45° wide and a row 45° high, so yaw 22.5
    /// and pitch -22.5 hit the middle of column 4, row 2.
    /// </summary>
    public static TheoryData<string, bool, bool, float, float> Views()
    {
        var data = new TheoryData<string, bool, bool, float, float>();
        // unread: the photo goes up as it is decoded, never whole on the CPU, its mip levels made by the GPU
        foreach (var (format, tiled, unread) in new[] { ("png", false, false), ("jpeg", false, false), ("png", true, false), ("jpeg", false, true), ("png", true, true) })
            foreach (var (yaw, pitch) in new[] { (22.5f, -22.5f), (112.5f, -22.5f), (-67.5f, 22.5f), (-157.5f, -67.5f), (202.5f, 67.5f) })
                data.Add(format, tiled, unread, yaw, pitch);
        return data;
    }

    [WindowTheory]
    [MemberData(nameof(Views))]
    public void The_inside_sphere_shows_the_image_part_for_yaw_and_pitch(string format, bool tiled, bool unread, float yaw, float pitch)
    {
        gpu.Run(scene =>
        {
            // The limit is below the 256 × 128 size of the image, so it cannot go up as one
            // texture. It is set before BuildSphere loads the image.
            if (tiled) scene.Graphics.MaxTextureSize = 64;
            BuildSphere(format, unread);
            var cam = new GameObject("cam").AddComponent<Camera>();
            cam.Transform.Rotation = MathV.Euler(pitch, yaw, 0);
            var px = scene.Frame($"sphere-{format}-{(tiled ? "tiled" : "whole")}{(unread ? "-unread" : "")}-{yaw}-{pitch}");

            // Yaw 0 is the middle of the image and negative pitch looks up. Yaw 202.5 gives
            // 1.0625, wrapped to 0.0625 and so column 0, the same as yaw -157.5. Adding 1 before
            // the second remainder keeps u positive, since % keeps the sign in C#.
            float u = ((0.5f + yaw / 360f) % 1 + 1) % 1, v = 0.5f - pitch / 180f;
            var expected = TestImages.Cell((int)(u * TestImages.Columns), (int)(v * TestImages.Rows));
            // JPEG is lossy, so it gets a wider tolerance.
            Pixels.Near(expected, px.AtFraction(0.5f, 0.5f), format == "jpeg" ? 40 : 12);
        });
    }

    [WindowFact]
    public void The_image_is_not_mirrored_and_its_top_is_up()
    {
        gpu.Run(scene =>
        {
            BuildSphere("png");
            new GameObject("cam").AddComponent<Camera>();
            var px = scene.Frame("sphere-orientation");
            // Straight ahead is the corner where columns 3 and 4 meet rows 1 and 2, so three
            // points just off the centre show both left from right and top from bottom.
            Pixels.Near(TestImages.Cell(3, 2), px.AtFraction(0.4f, 0.55f));
            Pixels.Near(TestImages.Cell(4, 2), px.AtFraction(0.6f, 0.55f));
            Pixels.Near(TestImages.Cell(3, 1), px.AtFraction(0.4f, 0.45f));
        });
    }

    [WindowFact]
    public void A_half_view_share_spreads_the_image_over_the_front_half()
    {
        gpu.Run(scene =>
        {
            var mat = BuildSphere("png");
            mat.SetFloat("_ViewX", 0.5f);
            var cam = new GameObject("cam").AddComponent<Camera>();
            cam.Transform.Rotation = MathV.Euler(0, 56.25f, 0);
            var px = scene.Frame("sphere-half");
            // 56.25° right with half the sphere covered is 81% across the image: column 6.
            Pixels.Near(TestImages.Cell(6, 2), px.AtFraction(0.5f, 0.55f));
            cam.Transform.Rotation = MathV.Euler(0, 180f, 0);
            px = scene.Frame("sphere-half-back");
            // Directly behind, u would be 0.5 + 180/180 = 1.5, outside the image, and the
            // uncovered half is black.
            Pixels.Near(new Color32(0, 0, 0, 255), px.AtFraction(0.5f, 0.5f));
        });
    }

    /// <summary>
    /// Returns the material so that a test can change its properties after the sphere is built.
    /// </summary>
    private static Material BuildSphere(string format, bool unread = false)
    {
        const int w = 256, h = 128;
        var bytes = TestImages.Encode(TestImages.GridTopDown(w, h), w, h, format == "png" ? SKEncodedImageFormat.Png : SKEncodedImageFormat.Jpeg);
        var tex = new Texture2D(2, 2) { Name = "grid" };
        Assert.True(tex.LoadImage(bytes, markNonReadable: unread));
        // Loading replaces the 2 × 2 start size with that of the image, and only the unread
        // variant gives up CPU access.
        Assert.Equal((w, h, !unread), (tex.Width, tex.Height, tex.IsReadable));
        var go = new GameObject("sphere");
        go.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.InsideSphere(10, 64, 32);
        var mat = new Material(Shader.Find(BuiltinShaders.Panorama)!) { MainTexture = tex };
        go.AddComponent<MeshRenderer>().SharedMaterial = mat;
        return mat;
    }
}

/// <summary>
/// Covers the sky material, shader replacement on a live material, and repeated pixel uploads to
/// one texture.
/// </summary>
[Collection("gpu")]
public sealed class SkyAndShaderSwapTests(GpuThread gpu)
{
    [WindowFact]
    public void The_sky_material_fills_a_sky_clearing_camera_with_the_view_direction_of_the_image()
    {
        gpu.Run(scene =>
        {
            const int w = 256, h = 128;
            var tex = new Texture2D(2, 2) { WrapMode = TextureWrapMode.Repeat };
            Assert.True(tex.LoadImage(TestImages.Encode(TestImages.GridTopDown(w, h), w, h, SkiaSharp.SKEncodedImageFormat.Png)));
            RenderSettings.Skybox = new Material(Shader.Find(BuiltinShaders.SkyboxPanoramic)!) { MainTexture = tex };
            var cam = new GameObject("cam").AddComponent<Camera>();
            cam.Transform.Rotation = MathV.Euler(-22.5f, 112.5f, 0);
            var px = scene.Frame("sky");
            // Yaw 112.5 gives 0.8125 of the width, column 6; pitch -22.5 gives 0.625 of the
            // height, row 2.
            Pixels.Near(TestImages.Cell(6, 2), px.AtFraction(0.5f, 0.5f));
            RenderSettings.Skybox = null;
            // Without a sky material the same camera falls back to its background colour.
            px = scene.Frame("sky-removed");
            Pixels.Near(cam.BackgroundColor, px.AtFraction(0.5f, 0.5f), 2);
        });
    }

    [WindowFact]
    public void Swapping_a_materials_shader_takes_effect_on_the_next_frame()
    {
        gpu.Run(scene =>
        {
            var cam = new GameObject("cam").AddComponent<Camera>();
            cam.ClearFlags = CameraClearFlags.SolidColor;
            var go = new GameObject("quad");
            go.Transform.Position = new System.Numerics.Vector3(0, 0, 2);
            go.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Quad(4, 4);
            var mat = new Material(Shader.Find(BuiltinShaders.UnlitColor)!) { Color = new Color(1, 0, 0) };
            go.AddComponent<MeshRenderer>().SharedMaterial = mat;
            Pixels.Near(new Color32(255, 0, 0, 255), scene.Frame("swap-before").AtFraction(0.5f, 0.5f));
            mat.Shader = new Shader("Test/Green", new ShaderPass(BuiltinShaders.StandardVertex,
                "#version 330\nout vec4 fragColor;\nvoid main() { fragColor = vec4(0.0, 1.0, 0.0, 1.0); }"));
            Pixels.Near(new Color32(0, 255, 0, 255), scene.Frame("swap-after").AtFraction(0.5f, 0.5f));
            mat.Shader = new Shader("Test/Broken", new ShaderPass(BuiltinShaders.StandardVertex, "#version 330\nnot glsl"));
            // A shader that cannot compile must not stop the frame; no pixel is checked here, only
            // that rendering completes.
            scene.Frame("swap-broken");
        });
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Changed_pixels_show_after_apply_as_streamed_frames_do(bool mipChain)
    {
        gpu.Run(scene =>
        {
            new GameObject("cam").AddComponent<Camera>().ClearFlags = CameraClearFlags.SolidColor;
            var tex = new Texture2D(16, 16, mipChain);
            void Fill(Color c) { for (int y = 0; y < 16; y++) for (int x = 0; x < 16; x++) tex.SetPixel(x, y, c); tex.Apply(); }
            Fill(new Color(1, 0, 0));
            var go = new GameObject("quad");
            go.Transform.Position = new System.Numerics.Vector3(0, 0, 2);
            go.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Quad(4, 4);
            go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find(BuiltinShaders.UnlitTexture)!) { MainTexture = tex };
            Pixels.Near(new Color32(255, 0, 0, 255), scene.Frame($"stream-1-{mipChain}").AtFraction(0.5f, 0.5f));
            // The same texture object has already been drawn in red, so blue shows only if Apply
            // uploads the pixels again, with or without a mip chain.
            Fill(new Color(0, 0, 1));
            Pixels.Near(new Color32(0, 0, 255, 255), scene.Frame($"stream-2-{mipChain}").AtFraction(0.5f, 0.5f));
        });
    }
}
