/*
 * Drives the CPU path of the UI culling pass without a window and checks when it sizes its
 * buffers, when it applies results and which labels it hides. The tests build a camera, a pass and
 * elements, then call Cull() by hand or let a HeadlessRunner run frames. A pass that finds a
 * changed element count only sizes the buffers; the others are counted, and every fifth counted
 * one writes Alpha. The element and buffer lists are static, so the expected counts need them
 * empty when a test starts.
 */
using System.Numerics;
using Velto;
using Velto.UI;
using static Orvane.Tests.Render.CullingFixture;

namespace Orvane.Tests.Render;

public class UIGPUCullingTests : IDisposable
{
    readonly Engine _engine = Engine.Create(EngineOptions.ForTests());

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void The_first_pass_only_sizes_and_a_new_element_resizes_both_buffers_and_skips_that_frame()
    {
        var culling = Culling(ExactCamera());
        var a = Element(new Vector3(0, 0, 10), new Vector2(1, 1));
        // 0.5 is a marker: culling yields 0 or 1 here, so an Alpha still at 0.5 means that no
        // result was applied.
        a.Alpha = 0.5f;
        culling.Cull();
        Assert.Equal(1, culling.countTemplate);
        Assert.Equal(0, culling.currentFrame);
        Assert.Single(culling.uiData);
        Assert.Single(culling.alpha);
        var (data, alpha) = (culling.uiDataBuffer!, culling.alphaBuffer!);
        Assert.Equal((1, 16, 1, 4), (data.Count, data.Stride, alpha.Count, alpha.Stride));
        Assert.Equal(0.5f, a.Alpha);

        // Three counted passes stay below the five needed for a result, which is why Alpha is
        // still 0.5 at the end.
        for (int i = 0; i < 3; i++) culling.Cull();
        Assert.Equal(3, culling.currentFrame);

        // Two elements against a stored count of 1 force a resize: that pass replaces both buffers
        // and leaves currentFrame at 3.
        Element(new Vector3(100, 0, 10), new Vector2(1, 1));
        culling.Cull();
        Assert.Equal(2, culling.countTemplate);
        Assert.Equal(3, culling.currentFrame);
        Assert.NotSame(data, culling.uiDataBuffer);
        Assert.Null(data.target);
        Assert.Null(alpha.target);
        // The released buffer keeps its entry in the static list, only with a null target.
        Assert.Contains(data, Pellor.Graphics.Buffer.buffers);
        Assert.Equal(2, culling.uiData.Length);
        Assert.Equal(0.5f, a.Alpha);
    }

    [Fact]
    public void With_no_elements_nothing_is_culled_and_the_frame_counter_stands()
    {
        var culling = Culling(ExactCamera());
        for (int i = 0; i < 10; i++) culling.Cull();
        Assert.Equal(0, culling.countTemplate);
        Assert.Null(culling.uiDataBuffer);
        Assert.Equal((0, 0, 0), (culling.currentFrame, culling.Dispatches, culling.ResultsApplied));
    }

    [Fact]
    public void Twenty_steady_frames_on_the_cpu_path_apply_results_four_times_on_frames_counted_4_9_14_19()
    {
        var culling = Culling(ExactCamera());
        var inside = Element(new Vector3(0, 0, 10), new Vector2(1, 1));
        var outside = Element(new Vector3(50, 0, 10), new Vector2(1, 1));
        culling.Cull(); // sizes
        var applied = new List<int>();
        for (int frame = 0; frame < 20; frame++)
        {
            // Reset before each pass, so a 0 afterwards can only come from that very pass. Frame 4
            // is the fifth counted one.
            outside.Alpha = 0.5f;
            culling.Cull();
            if (outside.Alpha == 0) applied.Add(frame);
        }
        Assert.True(culling.UsesCpu);
        Assert.Equal([4, 9, 14, 19], applied);
        Assert.Equal(4, culling.ResultsApplied);
        Assert.Equal(1f, inside.Alpha);
    }

    [Fact]
    public void The_component_culls_once_per_frame_after_the_updates()
    {
        var culling = Culling(ExactCamera());
        Element(new Vector3(50, 0, 10), new Vector2(1, 1));
        // The first of the six frames only sizes, so five are counted and the fifth brings the
        // element its first result.
        new HeadlessRunner(_engine).RunFrames(6);
        Assert.Equal(5, culling.currentFrame);
        Assert.Equal(0f, UIGPUCulling.elements[0].Alpha);
    }

    /// <summary>Corners at (x ± w/2 · scale, y ± h/2 · scale, z); the view spans −z..z both ways.</summary>
    [Theory]
    [InlineData("centre", 0f, 0f, 10f, 2f, 2f, 1f, 1f)]
    [InlineData("straddles the right edge: the bottom-left corner is inside", 10f, 0f, 10f, 4f, 4f, 1f, 1f)]
    [InlineData("straddles the left edge: the top-right corner is inside", -10f, 0f, 10f, 4f, 4f, 1f, 1f)]
    [InlineData("top-left corner: neither tested corner is inside", -10f, 10f, 10f, 4f, 4f, 1f, 0f)]
    [InlineData("wider than the view: both corners outside", 0f, 0f, 10f, 40f, 2f, 1f, 0f)]
    [InlineData("top-right corner exactly on the border", 9f, 9f, 10f, 2f, 2f, 1f, 1f)]
    [InlineData("bottom-left corner exactly on the border", -9f, -9f, 10f, 2f, 2f, 1f, 1f)]
    [InlineData("just beyond the border", 11.5f, 0f, 10f, 2f, 2f, 1f, 0f)]
    [InlineData("the scale factor widens the corners into the view", 12f, 0f, 10f, 2f, 2f, 3f, 1f)]
    [InlineData("behind the camera, mirrored into the viewport", 0f, 0f, -10f, 2f, 2f, 1f, 0f)]
    public void The_cpu_test_looks_at_two_opposite_corners_only_borders_included(string what, float x, float y, float z, float w, float h, float scale, float expected)
    {
        // At z = 10 the borders lie at -10 and 10. With x = 10 and w = 4 the corners are at x = 8
        // and 12, and 8 is inside. The top-left label has corners (-12, 8) and (-8, 12), each
        // outside on one axis, so it gives 0 although it overlaps the view. Scale 3 turns x = 12,
        // w = 2 into 9 to 15, and 9 is inside.
        var cam = ExactCamera();
        var e = Element(new Vector3(x, y, z), new Vector2(w, h));
        Assert.True(expected == e.CPUCullingAlpha(cam, new Vector2(scale, scale)), what);
    }

    [Fact]
    public void Buffer_strides_follow_the_element_type_and_an_unknown_type_is_refused()
    {
        var cases = new (Type Type, int Stride)[]
        {
            (typeof(uint), 4), (typeof(int), 4), (typeof(float), 4), (typeof(Vector2), 8), (typeof(Vector3), 12),
            (typeof(Vector4), 16), (typeof(Matrix4x4), 64), (typeof(Bounds), 24),
        };
        foreach (var (type, stride) in cases) Assert.Equal(stride, new Pellor.Graphics.Buffer(3, type).Stride);
        Assert.Throws<ArgumentException>(() => new Pellor.Graphics.Buffer(3, typeof(double)));
        // The refused constructor call adds no entry, so the count equals that of the accepted
        // types.
        Assert.Equal(cases.Length, Pellor.Graphics.Buffer.buffers.Count);
        Pellor.Graphics.Buffer.DisposeAll();
        Assert.All(Pellor.Graphics.Buffer.buffers, b => Assert.Null(b.target));
        var kept = new Pellor.Graphics.Buffer(2, typeof(float));
        kept.SetData(new[] { 1f, 2f });
        var back = new float[2];
        kept.GetData(back);
        Assert.Equal([1f, 2f], back);
    }
}
