namespace Velto;

/// <summary>A pipeline feature: asked every frame, for every camera, which passes to add (a bloom, for example).</summary>
public abstract class RenderFeature
{
    public string Name { get; set; } = "";
    public bool IsActive { get; set; } = true;

    /// <summary>Called once when the feature joins the pipeline.</summary>
    public abstract void Create();

    public abstract void AddRenderPasses(RenderPassQueue queue, Camera camera);
}

/// <summary>Passes gathered for one camera's frame.</summary>
public sealed class RenderPassQueue
{
    internal readonly List<RenderPass> Passes = new();

    /// <summary>The camera's colour image, as passes address it.</summary>
    public RenderTargetIdentifier CameraColorTarget => RenderTargetIdentifier.CameraTarget;

    public void EnqueuePass(RenderPass pass) => Passes.Add(pass);
}

/// <summary>The render pipeline's features, applied to every camera.</summary>
public static class RenderPipeline
{
    /// <summary>False: post-render code uses <see cref="Camera.PostRender"/>, the engine's built-in path.</summary>
    public static bool IsScriptable => false;

    public static IReadOnlyList<RenderFeature> Features => EngineLocal<RenderState>.Current.Features;

    public static void AddFeature(RenderFeature feature)
    {
        feature.Create();
        EngineLocal<RenderState>.Current.Features.Add(feature);
        Redraw.Request();
    }

    public static bool RemoveFeature(RenderFeature feature)
    {
        Redraw.Request();
        return EngineLocal<RenderState>.Current.Features.Remove(feature);
    }

    /// <summary>The camera's own passes plus those the active features add for it this frame.</summary>
    public static List<RenderPass> PassesFor(Camera camera)
    {
        var queue = new RenderPassQueue();
        queue.Passes.AddRange(camera.RenderPasses);
        foreach (var f in EngineLocal<RenderState>.Current.Features.ToArray())
        {
            if (!f.IsActive) continue;
            try { f.AddRenderPasses(queue, camera); }
            catch (Exception e) { Log.Exception(e, $"{f.GetType().Name}.AddRenderPasses"); }
        }
        return queue.Passes;
    }
}
