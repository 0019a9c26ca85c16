/*
 * Checks two kinds of GPU work inside scenes run by the shared GpuThread: compute dispatch with
 * buffer readback, and the freeing of GPU resources. The first test runs one GLSL kernel over a
 * hundred records, recomputes each answer on the CPU, then reads the same buffer again through a
 * callback that arrives between frames. The second draws a textured quad, drops its references and
 * looks for the release message in the engine log.
 */
using System.Numerics;

namespace Velto.Raylib.Tests;

[Collection("gpu")]
public sealed class ComputeTests(GpuThread gpu)
{
    // One result per record (x, y, w, h): 1 when either opposite corner projects inside the viewport.
    private const string Culling = """
        #version 430
        layout(local_size_x = 64) in;
        struct Rec { vec4 v; };
        layout(std430) buffer uiDataBuffer { Rec data[]; };
        layout(std430) buffer alphaBuffer { float alpha[]; };
        uniform mat4 _VMatrix;
        uniform mat4 _PMatrix;
        uniform int count;
        bool inside(vec3 p) {
            vec4 c = _PMatrix * _VMatrix * vec4(p, 1.0);
            vec2 v = (c.xy / c.w) * 0.5 + 0.5;
            return c.w > 0.0 && v.x >= 0.0 && v.x <= 1.0 && v.y >= 0.0 && v.y <= 1.0;
        }
        void main() {
            uint i = gl_GlobalInvocationID.x;
            if (i >= uint(count)) return;
            vec4 r = data[i].v;
            vec3 a = vec3(r.x + r.z * 0.5, r.y + r.w * 0.5, 10.0);
            vec3 b = vec3(r.x - r.z * 0.5, r.y - r.w * 0.5, 10.0);
            alpha[i] = (inside(a) || inside(b)) ? 1.0 : 0.0;
        }
        """;

    [WindowFact]
    public void A_kernel_over_a_structured_buffer_agrees_with_the_cpu_and_reads_back_asynchronously()
    {
        gpu.Run(scene =>
        {
            Assert.True(SystemInfo.SupportsComputeShaders);
            var cam = new GameObject("cam").AddComponent<Camera>();
            var records = new List<Vector4>();
            // x runs from -50 to 49 and y cycles through -3 to 3, so the records spread well past
            // both sides of the view at depth 10.
            for (int i = 0; i < 100; i++) records.Add(new Vector4(i - 50, (i % 7) - 3, 1, 1));
            // The strides match the GLSL side: 16 bytes for the vec4 in Rec, 4 for one float of
            // alpha.
            using var data = new ComputeBuffer(records.Count, 16);
            using var alpha = new ComputeBuffer(records.Count, 4);
            data.SetData(records);
            var cs = new ComputeShader("culling", ("UIViewCulling", Culling));
            int k = cs.FindKernel("UIViewCulling");
            cs.SetMatrix("_VMatrix", cam.WorldToCameraMatrix);
            cs.SetMatrix("_PMatrix", cam.ProjectionMatrix);
            cs.SetInt("count", records.Count);
            cs.SetBuffer(k, "uiDataBuffer", data);
            cs.SetBuffer(k, "alphaBuffer", alpha);
            // 0.015625 is 1/64, the kernel's local size. 100 records give 1.5625, rounded up to 2
            // groups or 128 invocations; the kernel returns early for the 28 indices past count.
            cs.Dispatch(k, (int)Math.Ceiling(records.Count * 0.015625), 1, 1);

            var result = new float[records.Count];
            alpha.GetData(result);
            for (int i = 0; i < records.Count; i++)
            {
                var r = records[i];
                bool In(Vector3 p) { var v = cam.WorldToViewportPoint(p); return v.Z > 0 && v.X is >= 0 and <= 1 && v.Y is >= 0 and <= 1; }
                float expected = In(new(r.X + r.Z / 2, r.Y + r.W / 2, 10)) || In(new(r.X - r.Z / 2, r.Y - r.W / 2, 10)) ? 1 : 0;
                Assert.True(expected == result[i], $"record {i}: cpu {expected}, gpu {result[i]}");
            }
            // Both answers must occur, or the comparison above could pass with all records on one
            // side of the test.
            Assert.Contains(1f, result);
            Assert.Contains(0f, result);

            float[]? later = null;
            AsyncGPUReadback.Request(alpha, req => later = req.HasError ? null : req.GetData<float>());
            // The callback must not run inside Request. A readback with an error also leaves this
            // null, so the loop below runs out and the comparison after it fails.
            Assert.Null(later);
            // the copy runs behind a fence: it arrives between frames once the GPU is done (the bound only guards a hang)
            for (int f = 0; later is null && f < 120; f++) scene.Frame("compute");
            Assert.Equal(result, later);
            Assert.Throws<ArgumentException>(() => cs.FindKernel("Missing"));
        });
    }
}

[Collection("gpu")]
public sealed class GpuResourceReleaseTests(GpuThread gpu)
{
    /// <summary>
    /// Kept out of line so that its locals do not stay alive in the caller's frame and keep the
    /// texture, mesh and material reachable when unused assets are unloaded.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void DrawAndForget(GpuScene scene)
    {
        var go = new GameObject("temp");
        go.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Quad(1, 1);
        var tex = new Texture2D(64, 64);
        tex.Apply();
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find(BuiltinShaders.UnlitTexture)!) { MainTexture = tex };
        new GameObject("cam").AddComponent<Camera>();
        // Drawing once puts the mesh and texture on the GPU; without it there would be no copies
        // to free.
        scene.Frame("release-before");
        VeltoObject.DestroyImmediate(go);
    }

    [WindowFact]
    public void Unloading_unused_assets_frees_gpu_copies_of_objects_nothing_references()
    {
        gpu.Run(scene =>
        {
            var log = new MemoryLogSink();
            scene.Engine.Log.AddSink(log);
            DrawAndForget(scene);
            SceneManager.UnloadUnusedAssets();
            scene.Frame("release-after");
            Assert.True(log.Contains("unused GPU resources"), string.Join("\n", log.Messages));
        });
    }
}
