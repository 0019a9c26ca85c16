/*
 * Checks how three fake-landscape components lay out a target on a portrait screen of 720 by 1280.
 * Each is given a target rectangle with odd starting values, then _AdaptResolution is called
 * directly, so no frames need to run. All three scale by height over width, but they differ in
 * which size and position they write.
 */
using System.Numerics;
using Brisvale.Testing;
using Velto;
using Velto.UI;

namespace Orvane.Tests.UI;

public class FakeLandscapeTests : IDisposable
{
    readonly Engine _engine = Engine.Create(EngineOptions.ForTests());
    public FakeLandscapeTests() => Screen.SetSizeFromHost(_engine, 720, 1280);
    public void Dispose() => _engine.Dispose();

    static RectTransform Rect(string name, Vector2 size)
    {
        var t = new GameObject(name, typeof(RectTransform)).GetComponent<RectTransform>()!;
        // Size and position start at values that no layout here produces, so a property the
        // component leaves alone can be told from one it writes.
        t.SizeDelta = size;
        t.AnchoredPosition = new Vector2(7, 7);
        return t;
    }

    static void AssertNear(Vector2 expected, Vector2 actual)
    {
        // Three decimals are compared, since the ratio 1.777... has no exact float value.
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    [Fact]
    public void Each_piece_scales_by_height_over_width_and_lays_itself_out_its_own_way()
    {
        const float k = 1280f / 720f;

        var plain = new GameObject("Plain", typeof(FakeLandscape)).GetComponent<FakeLandscape>()!;
        plain.m_targetTransform = Rect("plain target", new Vector2(5, 5));
        plain._AdaptResolution();
        Assert.Equal(new Vector3(k, k, k), plain.m_targetTransform.LocalScale);
        AssertNear(new Vector2(1920, 1080), plain.m_targetTransform.SizeDelta);
        // The target moves left by half its width: 1920 / 2 = 960.
        AssertNear(new Vector2(-960, 0), plain.m_targetTransform.AnchoredPosition);

        var scaler = new GameObject("Scaler", typeof(CanvasScaler)).GetComponent<CanvasScaler>()!;
        scaler.ReferenceResolution = new Vector2(1600, 900);
        var adapter = new GameObject("Adapter", typeof(FakeLandscapeAdapter)).GetComponent<FakeLandscapeAdapter>()!;
        adapter._originCanvasScaler = scaler;
        adapter._targetTransform = Rect("adapter target", new Vector2(5, 5));
        adapter._AdaptResolution();
        Assert.Equal(new Vector3(k, k, k), adapter._targetTransform.LocalScale);
        // The size comes from the scaler's reference resolution, not from a fixed 1920 by 1080.
        AssertNear(new Vector2(1600, 900), adapter._targetTransform.SizeDelta);
        AssertNear(Vector2.Zero, adapter._targetTransform.AnchoredPosition);

        var effect = new GameObject("Effect", typeof(FakeLandscapeSpEffectUI)).GetComponent<FakeLandscapeSpEffectUI>()!;
        effect.m_fOriginPosFromRight = 90;
        effect.m_fOriginAnchoredPosX = 30;
        effect.m_targetTransform = Rect("effect target", new Vector2(5, 5));
        effect._AdaptResolution();
        Assert.Equal(new Vector3(k, k, k), effect.m_targetTransform.LocalScale);
        // This variant leaves the size as it was.
        AssertNear(new Vector2(5, 5), effect.m_targetTransform.SizeDelta);
        // X is the given anchored position unchanged, while y is the distance from the right times
        // the ratio: 90 * 1280 / 720 = 160.
        AssertNear(new Vector2(30, 160), effect.m_targetTransform.AnchoredPosition);
    }
}
