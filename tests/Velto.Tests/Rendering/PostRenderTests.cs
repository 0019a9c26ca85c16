namespace Velto.Tests.Rendering;

public sealed class PostRenderTests
{
    /// <summary>Two engines in one process (as tests run them): a post-render handler hears its own engine's cameras only.</summary>
    [Fact]
    public void A_post_render_handler_hears_only_its_engines_cameras()
    {
        using var a = Engine.Create(EngineOptions.ForTests());
        var camA = new GameObject("a").AddComponent<Camera>();
        var heard = new List<Camera>();
        void Heard(Camera c) => heard.Add(c);
        Camera.PostRender += Heard;

        using var b = Engine.Create(EngineOptions.ForTests());
        var camB = new GameObject("b").AddComponent<Camera>();
        camB.Render();
        Assert.Empty(heard);

        a.MakeCurrent();
        camA.Render();
        Assert.Equal([camA], heard);
        Camera.PostRender -= Heard;
        camA.Render();
        Assert.Single(heard);
    }
}
