/*
 * Lets the engine run without a graphics device by answering each backend call on the CPU or
 * ignoring it. It has no mutable state, so one shared Instance is enough.
 */
using System.Numerics;

namespace Velto;

/// <summary>No GPU: textures keep their CPU pixels, drawing does nothing, read-back gives black.</summary>
public sealed class NullGraphicsBackend : IGraphicsBackend
{
    public static readonly NullGraphicsBackend Instance = new();

    public bool IsHeadless => true;
    public int MaxTextureSize => 16384;
    public IComputeBackend? Compute => null;

    public DecodedImage LoadImage(Texture2D texture, byte[] data) => ImageCodec.Decode(data);
    public void UploadTexture(Texture2D texture) { }
    public void ReleaseTexture(Texture texture) { }
    public void CreateRenderTexture(RenderTexture target) { }
    public void ReleaseMesh(Mesh mesh) { }

    public byte[] ReadPixels(RenderTexture? source, int x, int y, int width, int height)
    {
        // Negative sizes count as zero and give an empty array instead of an exception.
        var data = new byte[Math.Max(0, width) * Math.Max(0, height) * 4];
        // Sets each alpha byte, so the result is opaque black: two pixels read
        // 0,0,0,255,0,0,0,255.
        for (int i = 3; i < data.Length; i += 4) data[i] = 255;
        return data;
    }

    public void CopyTexture(Texture source, Texture destination)
    {
        // Copies only between 2D textures of equal size; other combinations are ignored without an
        // error.
        if (source is Texture2D s && destination is Texture2D d && s.Width == d.Width && s.Height == d.Height)
            s.PixelBuffer.CopyTo(d.PixelBuffer, 0);
    }

    public void Blit(Texture? source, RenderTexture? destination, Material? material, int pass) { }
    public void DrawMeshNow(Mesh mesh, Matrix4x4 localToWorld, Material material, int pass) { }

    public void RenderCamera(Camera camera)
    {
        // Nothing is drawn, but the post-render notification is still raised for the camera.
        Camera.RaisePostRender(camera);
    }
}
