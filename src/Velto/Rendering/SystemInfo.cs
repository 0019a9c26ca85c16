namespace Velto;

/// <summary>What the graphics device can do.</summary>
public static class SystemInfo
{
    /// <summary>True when the graphics backend runs compute kernels (OpenGL 4.3 or later); headless it does not.</summary>
    public static bool SupportsComputeShaders => Graphics.Backend.Compute is not null;
    public static bool SupportsAsyncGPUReadback => Graphics.Backend.Compute is not null;
    public static int MaxTextureSize => Graphics.Backend.MaxTextureSize;
    public static string GraphicsDeviceName => Graphics.Backend.IsHeadless ? "Null Device" : "OpenGL";
    public static string DeviceModel => Environment.MachineName;
    /// <summary>The current engine's device kind (<see cref="DeviceInfo.DeviceType"/>); desktop when no engine runs.</summary>
    public static DeviceType DeviceType => DeviceInfo.DeviceType;
}
