/*
 * Checks the mobile bloom from its settings to its pixels. The first class needs no window: it
 * tests the sizes of the reduced images and the pass that the feature builds. The second runs on
 * the shared GPU thread, draws a white quad on a plain background, and inspects either the global
 * shader values in the middle of a frame or the finished image.
 */
using System.Numerics;
using Velto;

namespace Orvane.Tests.Render;

public class MobileBloomChainTests
{
    /// <summary>
    /// Remainders are dropped: 2340 / 8 gives 292, and a 3 pixel screen gives 0, as no lower bound
    /// is applied here.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 270, 585, 135, 292)]
    [InlineData(1280, 720, 320, 180, 160, 90)]
    [InlineData(3, 3, 0, 0, 0, 0)]
    public void The_reduced_images_are_a_quarter_and_an_eighth_of_the_screen_by_integer_division(int w, int h, int w4, int h4, int w8, int h8)
        => Assert.Equal((w4, h4, w8, h8), MobileBloom.MobileBloomPass.ChainSizes(w, h));

    [Fact]
    public void The_feature_builds_its_pass_from_the_settings_after_transparents_with_its_name_as_tag()
    {
        using var engine = Engine.Create(EngineOptions.ForTests());
        // The blur amount 9 and the blend 2 are out of range on purpose: the pass must hold them
        // as 5 and 1, while 0.7 passes through unchanged.
        var bloom = new MobileBloom { Name = "Bloom", settings = { BlurAmount = 9, OrigBlend = 2, BloomAmount = 0.7f } };
        RenderPipeline.AddFeature(bloom);
        // Read after AddFeature; the same instance must later appear among the camera's passes.
        var pass = bloom.mobilePostProcessPass!;
        Assert.Equal(RenderPassEvent.AfterRenderingTransparents, pass.Event);
        Assert.Equal("Bloom", pass.tag);
        Assert.Equal((5f, 1f, 0.7f), (pass.blurAmount, pass.origBlend, pass.bloomAmount));
        Assert.Equal(MobileBloomShader.NAME, pass.material.Shader.Name);
        Assert.Equal(3, pass.material.PassCount);
        var cam = new GameObject("cam").AddComponent<Camera>();
        Assert.Contains(pass, RenderPipeline.PassesFor(cam));
    }
}

[Collection("gpu")]
public class MobileBloomTests(GpuThread gpu)
{
    static readonly Color Background = new(0.8f, 0.4f, 0.2f);

    /// <summary>
    /// The unit quad sits in the middle of the view, five units ahead, and leaves the borders as
    /// plain background for tests to sample.
    /// </summary>
    static Camera Scene()
    {
        var cam = new GameObject("main").AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Background;
        var quad = new GameObject("bright");
        quad.Transform.Position = new Vector3(0, 0, 5);
        quad.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Quad(1, 1);
        quad.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find(BuiltinShaders.UnlitColor)!) { Color = Color.White };
        return cam;
    }

    /// <summary>Looks at the chain between the bloom and its clean-up: the global textures and floats it set.</summary>
    sealed class Spy : RenderPass
    {
        public readonly Dictionary<string, object?> Seen = new();
        /// <summary>
        /// This number sorts the spy after the bloom, which runs at AfterRenderingTransparents,
        /// while the bloom's globals are still set.
        /// </summary>
        public Spy() { Event = (RenderPassEvent)501; }
        public override void Execute(RenderContext context)
        {
            foreach (var name in new[] { "_TempCopy", "_BlurTemp", "_BlurTemp2", "_BlurTex" }) Seen[name] = Shader.GetGlobalTexture(name);
            foreach (var name in new[] { "_BlurAmount", "_BloomAmount", "_BloomThreshold", "_BloomAdd", "_OrigBlend" }) Seen[name] = Shader.GetGlobalFloat(name);
        }
    }

    /// <summary>
    /// Null or another kind of texture gives (-1, -1), so the comparison fails showing sizes and
    /// not with a cast error.
    /// </summary>
    static (int, int) Size(object? texture) => texture is RenderTexture rt ? (rt.Width, rt.Height) : (-1, -1);

    [WindowFact]
    public void The_chain_follows_the_screen_size_the_parameters_reach_the_shader_under_their_names_and_the_images_are_released() => gpu.Run(scene =>
    {
        var cam = Scene();
        // Differs from the window's size, which tells the two sources apart: _TempCopy follows the
        // camera's target, the blur images follow the screen.
        cam.TargetTexture = new RenderTexture(64, 48);
        var spy = new Spy();
        cam.RenderPasses.Add(spy);
        RenderPipeline.AddFeature(new MobileBloom { settings = { BlurAmount = 2, BloomAmount = 0.5f, BloomThreshold = 0.25f, BloomAdd = 0.125f, OrigBlend = 0.75f } });
        scene.Frame("bloom-chain");
        Assert.Equal((64, 48), Size(spy.Seen["_TempCopy"]));
        Assert.Equal((GpuThread.Width / 4, GpuThread.Height / 4), Size(spy.Seen["_BlurTemp"]));
        Assert.Equal((GpuThread.Width / 8, GpuThread.Height / 8), Size(spy.Seen["_BlurTemp2"]));
        Assert.Equal((GpuThread.Width / 4, GpuThread.Height / 4), Size(spy.Seen["_BlurTex"]));
        // Five different values, so two parameters swapped under each other's names would show.
        Assert.Equal(new object?[] { 2f, 0.5f, 0.25f, 0.125f, 0.75f },
            new[] { "_BlurAmount", "_BloomAmount", "_BloomThreshold", "_BloomAdd", "_OrigBlend" }.Select(n => spy.Seen[n]));
        // After the frame the globals must be cleared, or later draws would still see the released
        // images.
        foreach (var name in new[] { "_TempCopy", "_BlurTemp", "_BlurTemp2", "_BlurTex" })
            Assert.Null(Shader.GetGlobalTexture(name));
    });

    /// <summary>Over a plain background the blur changes nothing, so the combine's sum can be read off one pixel.</summary>
    [WindowTheory]
    [InlineData(1f, 0.5f, 1f, 0f, 102, 51, 25)]     // nothing above the threshold: the image weighted by _OrigBlend
    [InlineData(0.5f, 0f, 1f, 0f, 76, 0, 0)]        // only what is above the threshold glows
    [InlineData(0f, 0f, 0f, 0.25f, 64, 64, 64)]     // _BloomAdd lifts what glows
    [InlineData(0f, 1f, 0.5f, 0f, 255, 153, 76)]    // image plus half its glow
    public void The_combine_adds_the_glow_to_the_weighted_image(float threshold, float origBlend, float amount, float add, int r, int g, int b) => gpu.Run(scene =>
    {
        // Each channel is colour × OrigBlend + max(0, colour - threshold) × BloomAmount +
        // BloomAdd, clamped to 1. In the last case red is 0.8 + 0.8 × 0.5 = 1.2, so 255; green is
        // 0.4 + 0.2 = 0.6, so 153; blue is 0.2 + 0.1 = 0.3, so 76.
        Scene();
        RenderPipeline.AddFeature(new MobileBloom { settings = { BloomThreshold = threshold, OrigBlend = origBlend, BloomAmount = amount, BloomAdd = add } });
        var px = scene.Frame($"bloom-combine-{threshold}-{origBlend}-{amount}-{add}");
        // Sampled near the left border at half height, away from the quad and its glow.
        Pixels.Near(new Color32((byte)r, (byte)g, (byte)b, 255), px.AtFraction(0.05f, 0.5f), 4);
    });

    [WindowFact]
    public void Bloom_switched_off_draws_exactly_what_no_bloom_draws_and_on_it_glows_around_the_bright_quad() => gpu.Run(scene =>
    {
        Scene();
        var plain = scene.Frame("bloom-none");
        var bloom = new MobileBloom { settings = { BloomThreshold = 0.9f, BloomAmount = 2 } };
        RenderPipeline.AddFeature(bloom);
        // The feature stays registered, so the equality below tests the switch and not its
        // absence.
        bloom.IsActive = false;
        var off = scene.Frame("bloom-off");
        bloom.IsActive = true;
        var on = scene.Frame("bloom-on");
        for (int y = 0; y < GpuThread.Height; y += 3)
            for (int x = 0; x < GpuThread.Width; x += 3)
                Assert.Equal(plain.At(x, y), off.At(x, y));
        // just outside the quad's edge the glow brightens the background
        var quadEdge = plain.AtFraction(0.5f, 0.5f);
        // The sample is the middle of the screen, inside the quad: it must be white, above the
        // threshold of 0.9 that the background's 0.8 stays under.
        Assert.Equal(new Color32(255, 255, 255, 255), quadEdge);
        int brighter = 0;
        // Blue is 255 in the quad and cannot rise, so the pixels counted lie in the background,
        // where it starts at about 51.
        for (int x = 0; x < GpuThread.Width; x++) if (on.At(x, GpuThread.Height / 2).B > plain.At(x, GpuThread.Height / 2).B + 10) brighter++;
        Assert.True(brighter > 4, $"{brighter} pixels glow");
    });
}
