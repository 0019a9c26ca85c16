namespace Velto;

/// <summary>What the graphics device can do.</summary>
public static class SystemInfo
{
    /// <summary>Compute kernels are not offered by the backends; callers take their CPU path.</summary>
    public static bool SupportsComputeShaders => false;
    public static bool SupportsAsyncGPUReadback => false;
    public static int MaxTextureSize => Graphics.Backend.MaxTextureSize;
    public static string GraphicsDeviceName => Graphics.Backend.IsHeadless ? "Null Device" : "OpenGL";
    public static string DeviceModel => Environment.MachineName;
}
