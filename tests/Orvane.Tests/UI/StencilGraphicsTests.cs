/*
 * Checks the stencil settings that four cut-out and hollow graphics put on their materials, and
 * the draw order that follows from them. The first test reads one graphic's rendering material
 * against a row of the table. The second builds a small canvas and lets UIDrawList sort it, so
 * that writers with render queue 2999 come before the overlays at 3000. No frames are run, as
 * materials and draw lists are asked for directly.
 */
using System.Numerics;
using Brisvale.Testing;
using Velto;
using Velto.UI;

namespace Orvane.Tests.UI;

public class StencilGraphicsTests : IDisposable
{
    readonly Engine _engine = Engine.Create(EngineOptions.ForTests());
    public StencilGraphicsTests() => UIScreen.SizeOverride = new Vector2(1280, 720);
    public void Dispose() { UIScreen.SizeOverride = null; _engine.Dispose(); }

    /// <summary>
    /// Null means that the property must be absent from the material, not that its value is free.
    /// </summary>
    public static TheoryData<string, int, int, int, int?, float?> Table => new()
    {
        // graphic, render queue, _Stencil, _StencilComp, _StencilOp, _UseUIAlphaClip
        { nameof(CutOutImg), 2999, 1, 8, 2, 1f },
        { nameof(CutOutRawImg), 2999, 1, 8, 2, 0.5f },
        { nameof(HollowMasked), 2999, 2, 8, 2, null },
        { nameof(HollowMask), 3000, 2, 6, null, null },
    };

    /// <summary>
    /// The table is static and holds only type names; the component itself is made here, once the
    /// test's engine exists. A name not listed falls through to HollowMask.
    /// </summary>
    static Graphic Make(string kind, GameObject go) => kind switch
    {
        nameof(CutOutImg) => go.AddComponent<CutOutImg>(),
        nameof(CutOutRawImg) => go.AddComponent<CutOutRawImg>(),
        nameof(HollowMasked) => go.AddComponent<HollowMasked>(),
        _ => go.AddComponent<HollowMask>(),
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_graphic_renders_with_a_fresh_copy_carrying_its_stencil_settings(string kind, int queue, int stencil, int comp, int? op, float? clip)
    {
        var source = new UIMaterial { Name = "scene material" };
        // An unrelated setting, used to see that the copy keeps what it does not override.
        source.SetFloat("_Tint", 0.5f);
        var g = Make(kind, new GameObject(kind, typeof(RectTransform)));
        g.Material = source;
        // Held in a variable because each read of the property makes a new copy, as the second
        // NotSame shows.
        var m = g.MaterialForRendering;
        Assert.NotSame(source, m);
        Assert.NotSame(m, g.MaterialForRendering);
        Assert.Equal((queue, stencil, comp), (m.RenderQueue, m.GetInt("_Stencil"), m.GetInt("_StencilComp")));
        // Presence is checked apart from the value, so that a missing property cannot pass as one
        // that happens to read the same.
        Assert.Equal(op is not null, m.HasProperty("_StencilOp"));
        if (op is { } o) Assert.Equal(o, m.GetInt("_StencilOp"));
        Assert.Equal(clip is not null, m.HasProperty("_UseUIAlphaClip"));
        if (clip is { } c) Assert.Equal(c, m.GetFloat("_UseUIAlphaClip"));
        // the scene's own material is left as it was, its other settings carried over
        Assert.False(source.HasProperty("_Stencil"));
        Assert.Equal(0.5f, m.GetFloat("_Tint"));
    }

    /// <summary>
    /// Which draws first decides what shows through: the writers (one queue earlier) go before the overlay that
    /// tests them wherever they sit in the hierarchy, so the fog is drawn after the hole is cut.
    /// </summary>
    [Fact]
    public void Writers_draw_before_the_overlays_that_test_them()
    {
        var canvas = UIFactory.CreateCanvas("ui", new Vector2(1280, 720));
        var fog = UIFactory.CreateStretchedRect("Fog", canvas.Transform).GameObject.AddComponent<Image>();
        fog.Material = StencilMaterials.OutsideCutOuts(UIMaterial.Default);
        var mask = UIFactory.CreateStretchedRect("Hollow", canvas.Transform).GameObject.AddComponent<HollowMask>();
        // Both writers are added after the overlays, so by hierarchy alone they would draw last.
        var hole = UIFactory.CreateRect("Hole", canvas.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100)).GameObject.AddComponent<CutOutImg>();
        var shape = UIFactory.CreateRect("Shape", canvas.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(50, 50)).GameObject.AddComponent<HollowMasked>();
        var list = new UIDrawList();
        list.Build();
        var order = list.Items.Select(i => i.Graphic).ToList();
        // The queue decides first, and hierarchy order holds within a queue: hole before shape,
        // then fog before mask.
        Assert.Equal(new Graphic[] { hole, shape, fog, mask }, order);
        // The hollow mask also compares with 6 but uses stencil value 2, so the value 1 is needed
        // to single out the fog's batch.
        var fogBatch = list.Batches.Single(b => b.Material.GetInt("_StencilComp") == 6 && b.Material.GetInt("_Stencil") == 1);
        Assert.Equal(StencilMaterials.CutOutValue, fogBatch.Material.GetInt("_Stencil"));
    }
}
