/*
 * Adds a glow pass to the queue of each camera the filter lets through. Create builds one pass
 * from the settings, and AddRenderPasses gives it the camera's colour target before queueing it,
 * because Execute both reads and writes that target. Execute copies the image, shrinks it, blurs
 * it down and up again, and combines the glow with the copy. FrameCleanup then releases the
 * temporary textures. The pass holds copies of the setting values, so a later change to them needs
 * another Create.
 */
using Velto;

/// <summary>A cheap glow for every camera: after the transparent objects, the image goes through a quarter- and an eighth-size chain and back.</summary>
public class MobileBloom : RenderFeature
{
    public class MobileBloomSettings
    {
        public RenderPassEvent Event = RenderPassEvent.AfterRenderingTransparents;
        /// <summary>
        /// Create fills this when it is null. A material set beforehand must offer passes 0, 1 and
        /// 2 in the order Execute uses them: extract, blur, combine.
        /// </summary>
        public Material? blitMaterial;
        /// <summary>0 to 5.</summary>
        public float BlurAmount = 1;
        public float BloomAmount = 1;
        public float BloomThreshold = 0;
        public float BloomAdd = 0;
        /// <summary>0 to 1.</summary>
        public float OrigBlend = 1;
    }

    public MobileBloomSettings settings = new();
    public MobileBloomPass? mobilePostProcessPass;

    /// <summary>Cameras the pass is added for; null: every camera.</summary>
    public Func<Camera, bool>? Cameras { get; set; }

    public override void Create()
    {
        var s = settings;
        // The new material is stored in the settings, so a further Create reuses it instead of
        // making another.
        s.blitMaterial ??= new Material(MobileBloomShader.Get()) { Name = "MobileBloom" };
        // Only the blur and the original's weight are limited here: a BlurAmount of 7 becomes 5,
        // while the bloom values pass through as given.
        mobilePostProcessPass = new MobileBloomPass(s.Event, s.blitMaterial, Math.Clamp(s.BlurAmount, 0, 5), s.BloomAmount,
            s.BloomThreshold, s.BloomAdd, Math.Clamp(s.OrigBlend, 0, 1), Name);
    }

    public override void AddRenderPasses(RenderPassQueue queue, Camera camera)
    {
        // Comparing with false lets a missing filter pass: the call then yields null, which does
        // not equal false.
        if (mobilePostProcessPass is null || Cameras?.Invoke(camera) == false) return;
        mobilePostProcessPass.Setup(queue.CameraColorTarget);
        queue.EnqueuePass(mobilePostProcessPass);
    }

    public class MobileBloomPass : RenderPass
    {
        public static readonly int blAmountString = Shader.PropertyToID("_BloomAmount");
        public static readonly int blurAmountString = Shader.PropertyToID("_BlurAmount");
        public static readonly int blThresholdString = Shader.PropertyToID("_BloomThreshold");
        public static readonly int blAddString = Shader.PropertyToID("_BloomAdd");
        public static readonly int orBString = Shader.PropertyToID("_OrigBlend");
        public static readonly int blurTempString = Shader.PropertyToID("_BlurTemp");
        public static readonly int blurTemp1String = Shader.PropertyToID("_BlurTemp2");
        public static readonly int blurTexString = Shader.PropertyToID("_BlurTex");
        public static readonly int tempCopyString = Shader.PropertyToID("_TempCopy");

        public Material material;
        public string tag;
        public RenderTargetIdentifier source;
        /// <summary>
        /// These wrap the same ids under which Execute requests its textures, so the blits reach
        /// those textures by name.
        /// </summary>
        public RenderTargetIdentifier blurTemp = blurTempString, blurTemp1 = blurTemp1String, blurTex = blurTexString, tempCopy = tempCopyString;
        public float blurAmount, bloomAmount, bloomThreshold, bloomAdd, origBlend;

        public MobileBloomPass(RenderPassEvent renderPassEvent, Material material, float blurAmount, float bloomAmount,
            float bloomThreshold, float bloomAdd, float origBlend, string tag)
        {
            Event = renderPassEvent;
            this.material = material;
            this.blurAmount = blurAmount; this.bloomAmount = bloomAmount; this.bloomThreshold = bloomThreshold;
            this.bloomAdd = bloomAdd; this.origBlend = origBlend;
            this.tag = tag;
        }

        public void Setup(RenderTargetIdentifier source) => this.source = source;

        /// <summary>The reduced images' sizes for a screen (integer division, as the chain takes them).</summary>
        public static (int W4, int H4, int W8, int H8) ChainSizes(int screenWidth, int screenHeight)
            => (screenWidth / 4, screenHeight / 4, screenWidth / 8, screenHeight / 8);

        public override void Execute(RenderContext context)
        {
            var cmd = CommandBufferPool.Get(tag);
            // Size and format follow the camera's target, but depth is dropped because these
            // images carry colour only.
            var descriptor = context.CameraTargetDescriptor with { DepthBufferBits = 0 };
            cmd.GetTemporaryRT(tempCopyString, descriptor, FilterMode.Bilinear);
            // The last blit draws into the source, so it must sample a copy: reading a target
            // while drawing into it gives undefined results.
            cmd.CopyTexture(source, tempCopy);
            cmd.SetGlobalFloat(blurAmountString, blurAmount);
            cmd.SetGlobalFloat(blAmountString, bloomAmount);
            cmd.SetGlobalFloat(blThresholdString, bloomThreshold);
            cmd.SetGlobalFloat(blAddString, bloomAdd);
            cmd.SetGlobalFloat(orBString, origBlend);
            // The reduced sizes come from the screen, not from the descriptor: 1080 by 1920 gives
            // 270 by 480 and 135 by 240.
            var (w4, h4, w8, h8) = ChainSizes(context.ScreenWidth, context.ScreenHeight);
            cmd.GetTemporaryRT(blurTempString, descriptor.WithSize(w4, h4), FilterMode.Bilinear);
            cmd.GetTemporaryRT(blurTemp1String, descriptor.WithSize(w8, h8), FilterMode.Bilinear);
            cmd.GetTemporaryRT(blurTexString, descriptor.WithSize(w4, h4), FilterMode.Bilinear);
            // Extracting first means that the blurs below work only on what passed the threshold,
            // and on far fewer pixels.
            cmd.Blit(tempCopy, blurTemp, material, 0);
            cmd.Blit(blurTemp, blurTemp1, material, 1);
            // Blurs on the way back up to quarter size. The result must land in "_BlurTex", the
            // name under which the combining pass samples the glow.
            cmd.Blit(blurTemp1, blurTex, material, 1);
            cmd.Blit(tempCopy, source, material, 2);
            context.ExecuteCommandBuffer(cmd);
            // Returned to the pool only after its commands were handed to the context.
            CommandBufferPool.Release(cmd);
        }

        public override void FrameCleanup(CommandBuffer cmd)
        {
            // Matches the requests in Execute one for one; a temporary texture added there needs
            // its release here.
            cmd.ReleaseTemporaryRT(tempCopyString);
            cmd.ReleaseTemporaryRT(blurTempString);
            cmd.ReleaseTemporaryRT(blurTemp1String);
            cmd.ReleaseTemporaryRT(blurTexString);
        }
    }
}
