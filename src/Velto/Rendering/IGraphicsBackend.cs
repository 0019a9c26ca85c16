using System.Numerics;

namespace Velto;

/// <summary>What the engine needs from a GPU. <see cref="NullGraphicsBackend"/> serves headless runs.</summary>
public interface IGraphicsBackend
{
    bool IsHeadless { get; }
    int MaxTextureSize { get; }
    /// <summary>Compute kernels and storage buffers, or null when the device has none.</summary>
    IComputeBackend? Compute { get; }

    /// <summary>Decodes PNG/JPEG bytes for <paramref name="texture"/> and puts them on the GPU.</summary>
    DecodedImage LoadImage(Texture2D texture, byte[] data);
    void UploadTexture(Texture2D texture);
    void ReleaseTexture(Texture texture);
    void CreateRenderTexture(RenderTexture target);
    void ReleaseMesh(Mesh mesh);

    /// <summary>Bottom-up RGBA of a rectangle of <paramref name="source"/> (null: the screen's back buffer).</summary>
    byte[] ReadPixels(RenderTexture? source, int x, int y, int width, int height);
    void CopyTexture(Texture source, Texture destination);
    void Blit(Texture? source, RenderTexture? destination, Material? material, int pass);

    /// <summary>Draws at once with the current camera's matrices (or the screen when none renders).</summary>
    void DrawMeshNow(Mesh mesh, Matrix4x4 localToWorld, Material material, int pass);

    /// <summary>Renders one camera now, outside the frame's normal pass.</summary>
    void RenderCamera(Camera camera);
}
