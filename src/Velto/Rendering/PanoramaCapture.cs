using System.Numerics;

namespace Velto;

/// <summary>One 90° view of a cube capture: its axes in the world and its bottom-up RGBA pixels (size × size).</summary>
public sealed record CubeFace(Vector3 Forward, Vector3 Right, Vector3 Up, byte[] Rgba);

/// <summary>
/// Renders what a camera sees all round as an equirectangular panorama: six 90° views (a cube map) looked up
/// by direction. The panorama's centre column looks along the camera's forward axis, columns grow towards its
/// right and the top row is straight up; rows are bottom-up RGBA, as <see cref="ImageCodec.EncodePng"/> takes
/// them, and the picture lies on <see cref="MeshBuilder.InsideSphere"/> the way it was captured.
/// </summary>
public static class PanoramaCapture
{
    /// <summary>The six views of <paramref name="camera"/> from where it stands, its heading as forward; the camera is left as it was.</summary>
    public static CubeFace[] RenderCube(Camera camera, int size)
    {
        var t = camera.Transform;
        var (rotation, fov, target) = (t.Rotation, camera.FieldOfView, camera.TargetTexture);
        var rt = new RenderTexture(size, size, 24) { Name = "cube face" };
        var faces = new CubeFace[6];
        (Vector3 F, Vector3 U)[] axes =
        [
            (Vector3.UnitZ, Vector3.UnitY), (Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, Vector3.UnitY), (Vector3.UnitY, -Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitZ),
        ];
        try
        {
            camera.FieldOfView = 90;
            camera.Aspect = 1;
            camera.TargetTexture = rt;
            for (int i = 0; i < 6; i++)
            {
                t.Rotation = MathV.Mul(rotation, MathV.LookRotation(axes[i].F, axes[i].U));
                camera.Render();
                faces[i] = new CubeFace(t.Forward, t.Right, t.Up, Graphics.Backend.ReadPixels(rt, 0, 0, size, size));
            }
        }
        finally
        {
            t.Rotation = rotation;
            camera.FieldOfView = fov;
            camera.ResetAspect();
            camera.TargetTexture = target;
            rt.Release();
        }
        return faces;
    }

    /// <summary>Turns six views into a <paramref name="width"/> × <paramref name="height"/> panorama (bottom-up RGBA).</summary>
    /// <param name="forward">The direction of the panorama's centre column; <paramref name="up"/> its top row.</param>
    /// <param name="horizontalDegrees">360 for all round; 180 for a half-sphere picture of the front half.</param>
    public static byte[] CubeToEquirect(IReadOnlyList<CubeFace> faces, int width, int height, Vector3 forward, Vector3 up, float horizontalDegrees = 360)
    {
        float span = horizontalDegrees * MathF.PI / 180;
        if (faces.Count != 6) throw new ArgumentException("A cube capture has six faces.", nameof(faces));
        int size = (int)Math.Round(Math.Sqrt(faces[0].Rgba.Length / 4.0));
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        var px = new byte[width * height * 4];
        Parallel.For(0, height, row =>
        {
            float lat = ((row + 0.5f) / height - 0.5f) * MathF.PI;
            float cl = MathF.Cos(lat), sl = MathF.Sin(lat);
            for (int col = 0; col < width; col++)
            {
                float lon = ((col + 0.5f) / width - 0.5f) * span;
                var d = cl * MathF.Sin(lon) * right + sl * up + cl * MathF.Cos(lon) * forward;
                Sample(faces, size, d, px, (row * width + col) * 4);
            }
        });
        return px;
    }

    /// <summary>Renders and converts in one go, the panorama centred on the camera's heading.</summary>
    public static byte[] Render(Camera camera, int faceSize, int width, int height)
    {
        var faces = RenderCube(camera, faceSize);
        return CubeToEquirect(faces, width, height, faces[0].Forward, faces[0].Up);
    }

    // The face the direction leaves the cube through, read bilinearly (clamped at the face's edge).
    static void Sample(IReadOnlyList<CubeFace> faces, int size, Vector3 d, byte[] into, int at)
    {
        CubeFace best = faces[0];
        float bestDot = float.MinValue;
        foreach (var f in faces)
        {
            float dot = Vector3.Dot(d, f.Forward);
            if (dot > bestDot) { bestDot = dot; best = f; }
        }
        float x = Vector3.Dot(d, best.Right) / bestDot, y = Vector3.Dot(d, best.Up) / bestDot;
        float fx = Math.Clamp((x + 1) / 2 * size - 0.5f, 0, size - 1), fy = Math.Clamp((y + 1) / 2 * size - 0.5f, 0, size - 1);
        int x0 = (int)fx, y0 = (int)fy, x1 = Math.Min(x0 + 1, size - 1), y1 = Math.Min(y0 + 1, size - 1);
        float ax = fx - x0, ay = fy - y0;
        var p = best.Rgba;
        for (int c = 0; c < 4; c++)
        {
            float top = p[(y1 * size + x0) * 4 + c] * (1 - ax) + p[(y1 * size + x1) * 4 + c] * ax;
            float bottom = p[(y0 * size + x0) * 4 + c] * (1 - ax) + p[(y0 * size + x1) * 4 + c] * ax;
            into[at + c] = (byte)(bottom * (1 - ay) + top * ay + 0.5f);
        }
    }
}
