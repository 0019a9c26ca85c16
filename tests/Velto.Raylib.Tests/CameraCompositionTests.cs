/*
 * Renders small scenes and compares single pixels with expected colours, to check how cameras,
 * render textures, immediate drawing and custom passes combine. Each test hands its body to the
 * shared GpuThread, builds its scene with Quad and MakeCamera, renders it with scene.Frame and
 * samples the image at fractions of its width and height, where the vertical fraction grows
 * upwards. InvertPass is used in two ways: added to one camera directly, or queued for every
 * camera by InvertEveryCamera.
 */
using System.Numerics;

namespace Velto.Raylib.Tests;

[Collection("gpu")]
public sealed class CameraCompositionTests(GpuThread gpu)
{
    private static readonly Color32 Red = new(255, 0, 0, 255), Green = new(0, 255, 0, 255), Blue = new(0, 0, 255, 255),
        Yellow = new(255, 255, 0, 255), Black = new(0, 0, 0, 255);
    private static readonly Color PureYellow = new(1, 1, 0);

    /// <summary>
    /// Cameras here look along positive z from the origin unless moved, so a quad needs a positive
    /// z to be seen. Each quad gets a material of its own, so its colour does not affect the
    /// others.
    /// </summary>
    private static GameObject Quad(string name, Vector3 position, float size, Color color, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Quad(size, size);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find(BuiltinShaders.UnlitColor)!) { Color = color };
        return go;
    }

    /// <summary>
    /// A mask holds one bit per layer: -1 has all bits set and draws every layer, while 1 &lt;&lt;
    /// 8 draws layer 8 alone.
    /// </summary>
    private static Camera MakeCamera(string name, Color background, int mask = -1)
    {
        var cam = new GameObject(name).AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = background;
        cam.CullingMask = mask;
        return cam;
    }

    [WindowTheory]
    [InlineData(CameraRenderType.Overlay)]
    [InlineData(CameraRenderType.Base)]
    public void An_overlay_camera_draws_its_layers_over_the_base_camera(CameraRenderType stackedType)
    {
        gpu.Run(scene =>
        {
            var baseCam = MakeCamera("base", Color.Red, 1 << 0);
            var overlay = MakeCamera("overlay", Color.Black, 1 << 8);
            overlay.RenderType = stackedType; // a base camera put in a stack draws only as part of it
            overlay.Depth = 5;
            baseCam.CameraStack.Add(overlay);
            Quad("far", new Vector3(0, 0, 10), 8, Color.Blue);
            // Despite its name this quad is farther away than the blue one, at 20 against 10. In a
            // single camera the blue quad would hide it; it shows only because the overlay is
            // drawn later and is not held back by the base camera's depth.
            Quad("near-but-overlaid", new Vector3(0, 0, 20), 4, Color.Green, layer: 8);
            var px = scene.Frame($"overlay-stack-{stackedType}");
            Pixels.Near(Green, px.AtFraction(0.5f, 0.5f));
            Pixels.Near(Blue, px.AtFraction(0.5f, 0.2f));
            // The corner must keep the base camera's red: a stacked camera does not paint its own
            // black background, even when its type is Base.
            Pixels.Near(Red, px.AtFraction(0.02f, 0.02f));
        });
    }

    [WindowFact]
    public void Cameras_draw_in_depth_order_into_their_viewports()
    {
        gpu.Run(scene =>
        {
            var left = MakeCamera("left", Color.Blue);
            left.Rect = new Rect(0, 0, 0.5f, 1);
            // This camera is created first but has the higher depth, so it has to draw after the
            // full-size one. In order of creation, yellow would cover the blue half.
            left.Depth = 1;
            var full = MakeCamera("full", PureYellow);
            full.Depth = 0;
            var px = scene.Frame("viewports");
            Pixels.Near(Blue, px.AtFraction(0.25f, 0.5f));
            Pixels.Near(Yellow, px.AtFraction(0.75f, 0.5f));
        });
    }

    [WindowFact]
    public void A_render_texture_is_drawn_twice_side_by_side_through_a_custom_shader()
    {
        gpu.Run(scene =>
        {
            // Camera A: blue backdrop with a yellow band over the lower half, into a render texture.
            var rt = new RenderTexture(64, 64);
            var camA = MakeCamera("eye", Color.Blue, 1 << 9);
            camA.TargetTexture = rt;
            camA.Orthographic = true;
            camA.OrthographicSize = 1;
            // An orthographic size of 1 shows y from -1 to 1. The quad spans -2 to 0, so it fills
            // just the lower half. Layer 9 keeps it out of the second camera, which draws layer 0
            // only.
            Quad("band", new Vector3(0, -1, 5), 2, PureYellow, layer: 9);

            // Camera B: two quads showing the texture with red and blue swapped.
            var swap = new Shader("Test/SwapRB", new ShaderPass(BuiltinShaders.StandardVertex, """
                #version 330
                in vec2 uv;
                uniform sampler2D _MainTex;
                out vec4 fragColor;
                void main() { fragColor = texture(_MainTex, uv).bgra; }
                """));
            var camB = MakeCamera("post", Color.Black, 1 << 0);
            camB.Depth = 1;
            camB.Orthographic = true;
            camB.OrthographicSize = 1;
            foreach (var x in new[] { -0.6f, 0.6f })
            {
                var q = Quad($"eye{x}", new Vector3(x, 0, 5), 1, Color.White);
                q.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(swap) { MainTexture = rt };
            }
            var px = scene.Frame("render-texture-twice");
            float aspect = GpuThread.Width / (float)GpuThread.Height;
            foreach (var x in new[] { -0.6f, 0.6f })
            {
                // The view is 2 high and 2 * aspect wide, so this turns a world x into a fraction
                // of the image width. With an aspect of 1.5, x = 0.6 gives 0.7 and x = -0.6 gives
                // 0.3.
                float fx = 0.5f + x / (2 * aspect);
                // Swapping red and blue turns the blue upper half red and the yellow lower half,
                // (1, 1, 0), into cyan, (0, 1, 1).
                Pixels.Near(Red, px.AtFraction(fx, 0.6f));
                Pixels.Near(new Color32(0, 255, 255, 255), px.AtFraction(fx, 0.4f));
            }
            // The quads reach from 0.1 to 1.1 on either side of the centre, which leaves a gap
            // where the background shows.
            Pixels.Near(Black, px.AtFraction(0.5f, 0.5f));

            // ReadPixels takes its pixels from the active target. Row 8 comes out yellow and row
            // 56 blue, so row 0 is the bottom row. Active is reset afterwards so that later reads
            // do not hit this texture.
            RenderTexture.Active = rt;
            var read = new Texture2D(64, 64, false);
            read.ReadPixels(new Rect(0, 0, 64, 64), 0, 0);
            RenderTexture.Active = null;
            Pixels.Near(Yellow, read.GetPixel(32, 8));
            Pixels.Near(Blue, read.GetPixel(32, 56));
        });
    }

    [WindowFact]
    public void Post_render_code_draws_a_mesh_at_once_with_a_material_pass_for_every_camera()
    {
        gpu.Run(scene =>
        {
            var cam = MakeCamera("main", Color.Black);
            // Moving the camera off the origin makes the position matter: the mesh is placed two
            // units ahead of it and reaches the centre of the image only if both transforms are
            // applied.
            cam.Transform.Position = new Vector3(3, 0, 0);
            var mesh = MeshBuilder.Quad(1, 1);
            var mat = new Material(Shader.Find(BuiltinShaders.UnlitColor)!) { Color = Color.Green };
            var seen = new List<string>();
            void Draw(Camera c)
            {
                seen.Add(c.Name);
                Assert.True(mat.SetPass(0));
                Graphics.DrawMeshNow(mesh, mat, cam.Transform.Position + cam.Transform.Forward * 2, cam.Transform.Rotation);
            }
            // The event is static, so a handler left behind by a failed assert would also run for
            // the cameras of later tests; hence the finally.
            Camera.PostRender += Draw;
            try
            {
                var px = scene.Frame("post-render");
                Pixels.Near(Green, px.AtFraction(0.5f, 0.5f));
                Pixels.Near(Black, px.AtFraction(0.05f, 0.5f));
                Assert.Equal(["main"], seen);
                // The material has a single pass, so index 0 can be set and index 1 is refused.
                Assert.False(mat.SetPass(1));
            }
            finally { Camera.PostRender -= Draw; }
        });
    }

    /// <summary>
    /// Inverts a camera's image by copying it into a temporary target with a quarter of the width
    /// and height, then drawing it back through the invert material. The detour is needed because
    /// one draw cannot reliably read from the target it writes to.
    /// </summary>
    private sealed class InvertPass(Material invert) : RenderPass
    {
        public static readonly int Temp = Shader.PropertyToID("_TempQuarter");
        public override void Execute(RenderContext context)
        {
            var cmd = CommandBufferPool.Get("invert");
            cmd.GetTemporaryRT(Temp, context.ScreenWidth / 4, context.ScreenHeight / 4);
            cmd.Blit(RenderTargetIdentifier.CameraTarget, Temp);
            cmd.Blit(Temp, RenderTargetIdentifier.CameraTarget, invert);
            context.ExecuteCommandBuffer(cmd);
            // The buffer goes back to the pool only after it has been executed, since from then on
            // another user may get it and refill it.
            CommandBufferPool.Release(cmd);
        }

        /// <summary>
        /// Matches the GetTemporaryRT in Execute by the same id. Without it the target would
        /// outlive the frame.
        /// </summary>
        public override void FrameCleanup(CommandBuffer cmd) => cmd.ReleaseTemporaryRT(Temp);
    }

    [WindowFact]
    public void A_custom_pass_after_transparents_reworks_the_camera_image_through_a_temporary_target()
    {
        gpu.Run(scene =>
        {
            // Depth is neither tested nor written, so what the scene left in the depth buffer
            // cannot reject parts of the full-image draw.
            var invert = new Material(new Shader("Test/Invert", new ShaderPass(BuiltinShaders.StandardVertex, """
                #version 330
                in vec2 uv;
                uniform sampler2D _MainTex;
                out vec4 fragColor;
                void main() { fragColor = vec4(1.0 - texture(_MainTex, uv).rgb, 1.0); }
                """) { DepthTest = false, DepthWrite = false }));
            var cam = MakeCamera("main", Color.Blue);
            cam.Rect = new Rect(0.5f, 0, 0.5f, 1);
            cam.RenderPasses.Add(new InvertPass(invert));
            var left = MakeCamera("left", Color.Green);
            left.Rect = new Rect(0, 0, 0.5f, 1);
            left.Depth = -1;
            Quad("q", new Vector3(0, 0, 5), 1, Color.Red);
            var px = scene.Frame("custom-pass");
            // The blue background inverts to yellow, and the red quad below to cyan.
            Pixels.Near(Yellow, px.AtFraction(0.75f, 0.9f));
            Pixels.Near(new Color32(0, 255, 255, 255), px.AtFraction(0.75f, 0.5f), 40);
            // The pass belongs to the right camera only, so the left one stays green. It is
            // sampled near the edge because the red quad appears in the middle of that view too.
            Pixels.Near(Green, px.AtFraction(0.05f, 0.5f));
            Assert.Null(Shader.Globals.GetValueOrDefault(InvertPass.Temp));
        });
    }

    [WindowFact]
    public void The_screenshot_holds_the_whole_frame_top_row_first_in_a_new_folder()
    {
        gpu.Run(scene =>
        {
            var top = MakeCamera("top", Color.Red);
            top.Rect = new Rect(0, 0.5f, 1, 0.5f);
            var bottom = MakeCamera("bottom", Color.Blue);
            bottom.Rect = new Rect(0, 0, 1, 0.5f);
            // The fresh Guid names a folder that does not exist yet, so saving has to create the
            // whole path.
            var path = Path.Combine(GpuThread.OutputDirectory, "nested", Guid.NewGuid().ToString("N"), "shot.png");
            scene.Frame("screenshot", () => Assert.True(scene.Graphics.SaveScreenshot(path)));
            var png = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((GpuThread.Width, GpuThread.Height), (png.Width, png.Height));
            // The data starts with the top row, so the first pixel is the top camera's red. The
            // range ^4..^1 is the last pixel, at the bottom, without its alpha byte.
            Assert.Equal([255, 0, 0], png.Data[..3]);
            Assert.Equal([0, 0, 255], png.Data[^4..^1]);
        });
    }

    [WindowFact]
    public void Copy_texture_duplicates_an_image_on_the_gpu_into_a_render_texture_and_a_texture()
    {
        gpu.Run(scene =>
        {
            var src = new Texture2D(8, 8, false);
            // Rows 0 to 3 are green and 4 to 7 red. Row 0 is the bottom, so red must show in the
            // upper half of both copies.
            for (int y = 0; y < 8; y++) for (int x = 0; x < 8; x++) src.SetPixel(x, y, y < 4 ? Color.Green : Color.Red);
            src.Apply();
            var rt = new RenderTexture(8, 8);
            var copy = new Texture2D(8, 8, false);
            Graphics.CopyTexture(src, rt);
            Graphics.CopyTexture(src, copy);
            // The sizes have to match: copying 8x8 into 4x4 is refused instead of scaled.
            Assert.Throws<ArgumentException>(() => Graphics.CopyTexture(src, new RenderTexture(4, 4)));

            var cam = MakeCamera("main", Color.Black);
            cam.Orthographic = true;
            cam.OrthographicSize = 1;
            // The cast gives the array an element type; the compiler finds no common one for
            // RenderTexture and Texture2D by itself.
            foreach (var (x, tex) in new[] { (-0.6f, (Texture)rt), (0.6f, copy) })
            {
                var q = Quad($"q{x}", new Vector3(x, 0, 5), 1, Color.White);
                q.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Find(BuiltinShaders.UnlitTexture)!) { MainTexture = tex };
            }
            var px = scene.Frame("copy-texture");
            float aspect = GpuThread.Width / (float)GpuThread.Height;
            foreach (var x in new[] { -0.6f, 0.6f })
            {
                float fx = 0.5f + x / (2 * aspect);
                Pixels.Near(Red, px.AtFraction(fx, 0.6f));
                Pixels.Near(Green, px.AtFraction(fx, 0.4f));
            }
        });
    }

    /// <summary>
    /// Create builds one pass, and AddRenderPasses queues that same instance for each camera it is
    /// called with. It relies on Create having run first, as _pass is null until then.
    /// </summary>
    private sealed class InvertEveryCamera(Material invert) : RenderFeature
    {
        private InvertPass? _pass;
        public override void Create() => _pass = new InvertPass(invert);
        public override void AddRenderPasses(RenderPassQueue queue, Camera camera) => queue.EnqueuePass(_pass!);
    }

    [WindowFact]
    public void A_pipeline_feature_adds_its_pass_to_every_camera()
    {
        gpu.Run(scene =>
        {
            var invert = new Material(new Shader("Test/Invert2", new ShaderPass(BuiltinShaders.StandardVertex, """
                #version 330
                in vec2 uv;
                uniform sampler2D _MainTex;
                out vec4 fragColor;
                void main() { fragColor = vec4(1.0 - texture(_MainTex, uv).rgb, 1.0); }
                """) { DepthTest = false, DepthWrite = false }));
            var right = MakeCamera("right", Color.Blue);
            right.Rect = new Rect(0.5f, 0, 0.5f, 1);
            var left = MakeCamera("left", Color.Red);
            left.Rect = new Rect(0, 0, 0.5f, 1);
            var feature = new InvertEveryCamera(invert);
            RenderPipeline.AddFeature(feature);
            var px = scene.Frame("feature");
            Pixels.Near(Yellow, px.AtFraction(0.75f, 0.5f));
            Pixels.Near(new Color32(0, 255, 255, 255), px.AtFraction(0.25f, 0.5f));
            // The feature stays registered but is switched off, so the next frame must show the
            // plain blue again.
            feature.IsActive = false;
            px = scene.Frame("feature-off");
            Pixels.Near(Blue, px.AtFraction(0.75f, 0.5f));
        });
    }
}
