using System.Numerics;
using Velto;
using static Orvane.Tests.Render.CullingFixture;

namespace Orvane.Tests.Render;

[Collection("gpu")]
public class UIGPUCullingGpuTests(GpuThread gpu)
{
    static ComputeShader Kernel() => Resources.Load<ComputeShader>("Shaders/UIViewCulling")
        ?? throw new InvalidOperationException("the culling kernel is not among the content assets");

    /// <summary>Runs the pass on the GPU until a read-back has reached the elements (the bound only guards a hang).</summary>
    static void CullOnGpu(GpuScene scene, UIGPUCulling culling)
    {
        culling.cs = Kernel();
        scene.Frame("culling-size");
        Assert.False(culling.UsesCpu);
        for (int f = 0; culling.ResultsApplied == 0 && f < 120; f++) scene.Frame("culling");
        Assert.True(culling.ResultsApplied > 0, "no read-back arrived");
    }

    static void AssertAgree(List<(UIGPUCullingElement Element, string What)> labels, UIGPUCulling culling)
    {
        var scale = culling.canvas!.Transform.LocalScale;
        var disagree = labels.Where(l => l.Element.Alpha != l.Element.CPUCullingAlpha(culling.uiCamera!, new Vector2(scale.X, scale.Y)))
            .Select(l => $"{l.What} at {l.Element.Transform.Position}: gpu {l.Element.Alpha}").Take(5).ToList();
        Assert.True(disagree.Count == 0, string.Join("\n", disagree));
    }

    /// <summary>10,000 labels over a turned camera's canvas plane, from tiny to fifty views wide, most outside the view.</summary>
    [WindowFact]
    public void The_kernel_and_the_cpu_test_agree_on_10000_random_labels() => gpu.Run(scene =>
    {
        var cam = new GameObject("ui camera").AddComponent<Camera>();
        cam.FieldOfView = 60;
        cam.Transform.Position = new Vector3(3, -2, 5);
        cam.Transform.EulerAngles = new Vector3(15, 40, 0);
        const float plane = 100;
        var culling = Culling(cam, plane, scale: 0.25f);
        float halfHeight = plane * MathF.Tan(30 * MathF.PI / 180), halfWidth = halfHeight * cam.Aspect;
        var random = new System.Random(22);
        var labels = new List<(UIGPUCullingElement, string)>();
        for (int i = 0; i < 10_000; i++)
        {
            // a point of the plane: up to three views away from the centre either way
            var local = new Vector3((random.NextSingle() * 6 - 3) * halfWidth, (random.NextSingle() * 6 - 3) * halfHeight, plane);
            var world = cam.Transform.Position + Vector3.Transform(local, cam.Transform.Rotation);
            float size = i % 10 == 0 ? random.NextSingle() * 50 * halfWidth * 8 : random.NextSingle() * 40 + 0.5f;
            labels.Add((Element(world, new Vector2(size, size * (0.2f + random.NextSingle()))), i % 10 == 0 ? "very large" : "label"));
        }
        CullOnGpu(scene, culling);
        AssertAgree(labels, culling);
        int shown = labels.Count(l => l.Item1.Alpha == 1);
        Assert.InRange(shown, 500, 5000);
        // the large ones reach behind the camera with one corner: that case is among them
        var scale = culling.canvas!.Transform.LocalScale.X;
        int behind = labels.Count(l =>
        {
            var p = l.Item1.Transform.Position;
            var r = l.Item1.self!.Rect;
            var b = new Vector3(p.X - scale * r.Width / 2, p.Y - scale * r.Height / 2, p.Z);
            return cam.WorldToViewportPoint(b).Z <= 0;
        });
        Assert.True(behind > 10, $"{behind} labels with a corner behind the camera");
    });

    /// <summary>On a phone the kernel runs every frame but its results are read, blocking, every fifth frame only.</summary>
    [WindowFact]
    public void On_a_phone_twenty_steady_frames_dispatch_twenty_times_and_apply_four() => gpu.Run(scene =>
    {
        var culling = Culling(ExactCamera());
        culling.cs = Kernel();
        var outside = Element(new Vector3(50, 0, 10), new Vector2(1, 1));
        culling.Cull(); // sizes
        var applied = new List<int>();
        for (int frame = 0; frame < 20; frame++)
        {
            outside.Alpha = 0.5f;
            culling.Cull();
            if (outside.Alpha == 0) applied.Add(frame);
        }
        Assert.Equal(20, culling.Dispatches);
        Assert.Equal([4, 9, 14, 19], applied);
    }, EngineOptions.ForTests() with { Platform = RuntimePlatform.Android });

    /// <summary>The dispatch rounds up to whole groups of 64 and sets no count: the kernel stops at the records' own length.</summary>
    [WindowFact]
    public void The_kernel_leaves_results_beyond_the_records_alone() => gpu.Run(scene =>
    {
        var cam = ExactCamera();
        using var data = new ComputeBuffer(10, 16);
        using var alpha = new ComputeBuffer(70, 4);
        data.SetData(Enumerable.Repeat(new Vector4(0, 0, 1, 1), 10).ToArray());
        alpha.SetData(Enumerable.Repeat(7f, 70).ToArray());
        var cs = Kernel();
        int k = cs.FindKernel(UIGPUCulling.KERNEL);
        cs.SetMatrix("_VMatrix", cam.WorldToCameraMatrix);
        cs.SetMatrix("_PMatrix", cam.ProjectionMatrix);
        cs.SetVector("scaleFactor", new Vector4(1, 1, 1, 0));
        cs.SetFloat("planeDistance", 10);
        cs.SetBuffer(k, "uiDataBuffer", data);
        cs.SetBuffer(k, "alphaBuffer", alpha);
        cs.Dispatch(k, 2, 1, 1);
        var result = new float[70];
        alpha.GetData(result);
        Assert.All(result.Take(10), a => Assert.Equal(1f, a));
        Assert.All(result.Skip(10), a => Assert.Equal(7f, a));
    });

    /// <summary>Corners exactly on the view's borders and just beyond, through a projection exact in floats.</summary>
    [WindowFact]
    public void The_kernel_and_the_cpu_test_agree_on_labels_exactly_on_the_view_edge() => gpu.Run(scene =>
    {
        var culling = Culling(ExactCamera(), planeDistance: 10);
        var labels = new List<(UIGPUCullingElement Element, string What)>();
        var expected = new List<float>();
        // one tested corner on (or just past) a border, the other far outside the view
        foreach (float edge in new[] { 10f, 9.5f, 10.5f })
        {
            foreach (var (pivot, size, what) in new (Vector3, Vector2, string)[]
            {
                (new(edge - 15, -1, 10), new(30, 2), "top-right corner on the right border"),
                (new(-1, edge - 15, 10), new(2, 30), "top-right corner on the top border"),
                (new(-edge + 15, 1, 10), new(30, 2), "bottom-left corner on the left border"),
                (new(1, -edge + 15, 10), new(2, 30), "bottom-left corner on the bottom border"),
                (new(edge - 15, edge - 15, 10), new(30, 30), "top-right corner on the view's corner"),
            })
            {
                labels.Add((Element(pivot, size), $"{what} at {edge}"));
                expected.Add(edge <= 10 ? 1 : 0);
            }
        }
        labels.Add((Element(new Vector3(0, 0, 10), new Vector2(40, 40)), "larger than the view"));
        expected.Add(0);
        CullOnGpu(scene, culling);
        AssertAgree(labels, culling);
        Assert.Equal(expected, labels.Select(l => l.Element.Alpha));
    });
}
