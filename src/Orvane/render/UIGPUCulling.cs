using System.Numerics;
using Velto;
using Velto.UI;

/// <summary>
/// Hides the culling elements outside the canvas camera's view by setting their opacity to 0 or 1: on the GPU
/// with the kernel "UIViewCulling" where compute runs, else (or when forced) by the CPU test every fifth frame.
/// </summary>
public class UIGPUCulling : Behaviour
{
    sealed class Shared { public readonly List<UIGPUCullingElement> Elements = new(); }

    /// <summary>All enabled elements in the order they were enabled, shared by every culling component (of this engine).</summary>
    public static List<UIGPUCullingElement> elements => EngineLocal<Shared>.Current.Elements;

    public const string KERNEL = "UIViewCulling";

    public ComputeShader? cs;
    public bool alwaysUseCupCulling;
    public Camera? uiCamera;
    public Canvas? canvas;
    public Pellor.Graphics.Buffer? uiDataBuffer;
    public Pellor.Graphics.Buffer? alphaBuffer;
    public Vector4[] uiData = [];
    public float[] alpha = [];
    public int countTemplate = -1;
    public int currentFrame;

    /// <summary>Passes that dispatched the kernel, and results applied to the elements (for tests and the benchmark).</summary>
    public int Dispatches { get; private set; }
    public int ResultsApplied { get; private set; }

    /// <summary>Whether this frame's test runs on the CPU: no compute, no kernel, or forced.</summary>
    public bool UsesCpu => alwaysUseCupCulling || !SystemInfo.SupportsComputeShaders || cs is null || !cs.HasKernel(KERNEL);

    protected override void OnEnable()
    {
        canvas = GameObject.GetComponentInParent<Canvas>();
        uiCamera = canvas?.WorldCamera;
    }

    protected override void LateUpdate() => Cull();

    /// <summary>One culling pass (the component runs it after the frame's updates).</summary>
    public void Cull()
    {
        var list = elements;
        int n = list.Count;
        if (n != countTemplate)
        {
            Resize(n);
            return;
        }
        if (n == 0 || uiCamera is null || canvas is null) return;
        var scale = canvas.Transform.LocalScale;
        if (UsesCpu)
        {
            // the records are for the kernel: the CPU test reads the elements themselves
            if (currentFrame % 5 != 4) { currentFrame++; return; }
            var view = uiCamera.WorldToCameraMatrix;
            var projection = uiCamera.ProjectionMatrix;
            foreach (var e in list) e.Alpha = e.CPUCullingAlpha(view, projection, new Vector2(scale.X, scale.Y));
            ResultsApplied++;
            currentFrame++;
            return;
        }

        for (int i = 0; i < uiData.Length; i++) uiData[i] = list[i].UIRectData;
        uiDataBuffer!.SetData(uiData);
        int kernel = cs!.FindKernel(KERNEL);
        // the results come back through the read-back and change what is drawn only when an opacity changes
        cs.RequestsRedraw = false;
        cs.SetMatrix("_VMatrix", uiCamera.WorldToCameraMatrix);
        cs.SetMatrix("_PMatrix", uiCamera.ProjectionMatrix);
        cs.SetVector("scaleFactor", new Vector4(scale.X, scale.Y, scale.Z, 0));
        cs.SetFloat("planeDistance", canvas.PlaneDistance);
        cs.SetBuffer(kernel, "uiDataBuffer", uiDataBuffer.target!);
        cs.SetBuffer(kernel, "alphaBuffer", alphaBuffer!.target!);
        cs.Dispatch(kernel, (int)Math.Ceiling(n * 0.015625), 1, 1);
        Dispatches++;

        if (Application.IsMobilePlatform || !SystemInfo.SupportsAsyncGPUReadback)
        {
            if (currentFrame % 5 != 4) { currentFrame++; return; }
            alphaBuffer.GetData(alpha);
            for (int i = 0; i < list.Count; i++) list[i].Alpha = alpha[i];
            ResultsApplied++;
            currentFrame++;
            return;
        }
        AsyncGPUReadback.Request(alphaBuffer.target!, OnReadback);
        currentFrame++;
    }

    void OnReadback(AsyncGPUReadbackRequest request)
    {
        if (request.HasError) return;
        try
        {
            var result = request.GetData<float>();
            if (result.Length != alpha.Length) return;
            result.CopyTo(alpha, 0);
            var list = elements;
            for (int i = 0; i < list.Count; i++) list[i].Alpha = alpha[i];
            ResultsApplied++;
        }
        catch (Exception) { /* a result for an element list that has changed since: the next one applies */ }
    }

    void Resize(int n)
    {
        countTemplate = n;
        uiDataBuffer?.Dispose();
        alphaBuffer?.Dispose();
        if (n >= 1)
        {
            uiDataBuffer = new Pellor.Graphics.Buffer(n, typeof(Vector4));
            alphaBuffer = new Pellor.Graphics.Buffer(n, typeof(float));
        }
        uiData = new Vector4[n];
        alpha = new float[n];
    }

    protected override void OnDestroy()
    {
        uiDataBuffer?.Dispose();
        alphaBuffer?.Dispose();
    }
}
