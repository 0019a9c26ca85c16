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

    /// <summary>
    /// Decodes and uploads an image that <paramref name="texture"/> will only draw, never read: a backend that uploads
    /// while it decodes need not hold the whole picture on the CPU. Returns the image's size, or null when this backend
    /// has no such path (the caller then uses <see cref="LoadImage(Texture2D, byte[])"/>). <paramref name="ahead"/> is
    /// this backend's own decode of the same bytes, started earlier by <see cref="ImagePrefetch.StreamDecoder"/>, or null.
    /// </summary>
    (int Width, int Height)? LoadImageUnread(Texture2D texture, byte[] data, IDisposable? ahead) => null;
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
