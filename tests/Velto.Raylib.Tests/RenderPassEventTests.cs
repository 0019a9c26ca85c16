/*
 * Checks that custom render passes run in the order of their events, around the drawing of
 * transparent objects, and that temporary targets can be made from the camera's descriptor. Three
 * EventPass instances share one list and log their event as they execute. The 450 and 500 passes
 * also change the camera's image in ways that leave a traceable colour, so the final pixels show
 * both when a pass ran and whether its temporary target could hold values above 1.
 */
using System.Numerics;

namespace Velto.Raylib.Tests;

[Collection("gpu")]
public sealed class RenderPassEventTests(GpuThread gpu)
{
    static readonly int Temp = Shader.PropertyToID("_EventTemp");

    /// <summary>
    /// The factor only goes into the shader's name; the caller has to set _Scale for the material
    /// to scale by it.
    /// </summary>
    static Material Scaled(float by) => new(new Shader($"Test/Scale{by}", new ShaderPass(BuiltinShaders.StandardVertex, """
        #version 330
        in vec2 uv;
        uniform sampler2D _MainTex;
        uniform float _Scale;
        out vec4 fragColor;
        void main() { fragColor = vec4(texture(_MainTex, uv).rgb * _Scale, 1.0); }
        """) { DepthTest = false, DepthWrite = false })) { Color = Color.White };

    /// <summary>Records its event; 450 inverts the image, 500 sends it through a temporary target of the camera's descriptor and back.</summary>
    sealed class EventPass(RenderPassEvent at, List<string> seen, Material invert, Material twice, Material half, RenderTextureFormat format) : RenderPass
    {
        /// <summary>
        /// The camera's descriptor as the 500 pass saw it, kept for the test to compare after the
        /// frame; it stays null in the other passes.
        /// </summary>
        public RenderTextureDescriptor? Descriptor;

        public override void Execute(RenderContext context)
        {
            seen.Add(((int)Event).ToString());
            var cmd = CommandBufferPool.Get($"event {(int)at}");
            if (at == RenderPassEvent.BeforeRenderingTransparents)
            {
                cmd.GetTemporaryRT(Temp, context.ScreenWidth, context.ScreenHeight);
                // The image is copied first because the blit writes to the camera target and so
                // needs another texture to read from.
                cmd.CopyTexture(RenderTargetIdentifier.CameraTarget, Temp);
                cmd.Blit(Temp, RenderTargetIdentifier.CameraTarget, invert);
            }
            else if (at == RenderPassEvent.AfterRenderingTransparents)
            {
                Descriptor = context.CameraTargetDescriptor;
                // Only depth and colour format differ from the camera's target. The format decides
                // whether doubled values survive until the second blit halves them.
                var d = context.CameraTargetDescriptor with { DepthBufferBits = 0, ColorFormat = format };
                cmd.GetTemporaryRT(Temp, d, FilterMode.Point);
                cmd.Blit(RenderTargetIdentifier.CameraTarget, Temp, twice);
                cmd.Blit(Temp, RenderTargetIdentifier.CameraTarget, half);
            }
            context.ExecuteCommandBuffer(cmd);
            CommandBufferPool.Release(cmd);
        }

        public override void FrameCleanup(CommandBuffer cmd) => cmd.ReleaseTemporaryRT(Temp);
    }

    /// <summary>
    /// 450 runs before the transparent quad is drawn (the quad is not inverted), 500 and 550 after it; a
    /// half-float temporary keeps the doubled values above 1 that an 8-bit one clips.
    /// </summary>
    [WindowTheory]
    [InlineData(RenderTextureFormat.ARGBHalf, 255)]
    [InlineData(RenderTextureFormat.ARGB32, 128)]
    public void Passes_at_450_500_and_550_run_around_the_transparent_objects_with_targets_from_the_camera_descriptor(RenderTextureFormat format, byte green)
    {
        gpu.Run(scene =>
        {
            var cam = new GameObject("main").AddComponent<Camera>();
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = new Color(0.6f, 0, 0.6f);
            var glass = new GameObject("glass");
            glass.Transform.Position = new Vector3(0, 0, 5);
            glass.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Quad(1, 1);
            // Queue 3000 puts the quad among the transparent objects, between the 450 and 500
            // passes.
            glass.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find(BuiltinShaders.UnlitColor)!) { Color = new Color(0, 0.2f, 0), RenderQueue = 3000 };
            var invert = new Material(new Shader("Test/InvertEvents", new ShaderPass(BuiltinShaders.StandardVertex, """
                #version 330
                in vec2 uv;
                uniform sampler2D _MainTex;
                out vec4 fragColor;
                void main() { fragColor = vec4(1.0 - texture(_MainTex, uv).rgb, 1.0); }
                """) { DepthTest = false, DepthWrite = false }));
            var twice = Scaled(2); twice.SetFloat("_Scale", 2);
            var half = Scaled(0.5f); half.SetFloat("_Scale", 0.5f);
            var seen = new List<string>();
            // The event is given twice: the constructor argument selects what the pass does, the
            // Event property is what gets logged.
            EventPass At(RenderPassEvent e) => new(e, seen, invert, twice, half, format) { Event = e };
            var after = At(RenderPassEvent.AfterRenderingTransparents);
            // enqueued out of order: the event decides
            cam.RenderPasses.AddRange([At(RenderPassEvent.BeforeRenderingPostProcessing), after, At(RenderPassEvent.BeforeRenderingTransparents)]);

            var px = scene.Frame($"pass-events-{format}");
            Assert.Equal(["450", "500", "550"], seen);
            // The recorded descriptor is the camera's own, with 8-bit colour and 24 depth bits,
            // not the altered copy used for the temporary target.
            Assert.Equal(new RenderTextureDescriptor(GpuThread.Width, GpuThread.Height, RenderTextureFormat.ARGB32, 24, FilterMode.Bilinear), after.Descriptor);
            // background inverted at 450: (0.4, 1, 0.4), through ×2 and ×0.5: kept or clipped at 1 before halving
            var outside = px.AtFraction(0.05f, 0.5f);
            // Green is 1 after the inversion and 2 after doubling. Half-float keeps the 2, which
            // halves to 1 or 255; the 8-bit target clips it to 1, which halves to 0.5 or 128. Red
            // and blue go 0.4, 0.8, 0.4 and end at 102 either way.
            Pixels.Near(new Color32(102, green, 102, 255), outside, 4);
            // the transparent quad drawn after 450 is not inverted: (0, 0.2, 0)
            Pixels.Near(new Color32(0, 51, 0, 255), px.AtFraction(0.5f, 0.5f), 4);
        });
    }
}
