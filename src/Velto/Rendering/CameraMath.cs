using System.Numerics;

namespace Velto;

/// <summary>
/// View, projection and point conversions. Matrices use System.Numerics' row-vector form
/// (<c>Vector4.Transform(p, m)</c>); camera space looks down −Z, clip space is OpenGL's (depth −1 to 1).
/// Viewport coordinates run 0 to 1 from the bottom-left; screen coordinates are pixels from the bottom-left.
/// </summary>
public static class CameraMath
{
    /// <summary>World-to-camera matrix of a camera at <paramref name="position"/> turned by <paramref name="rotation"/>.</summary>
    public static Matrix4x4 WorldToCamera(Vector3 position, Quaternion rotation)
    {
        var cameraToWorld = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(cameraToWorld, out var worldToLocal);
        return worldToLocal * Matrix4x4.CreateScale(1, 1, -1);
    }

    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    public static Matrix4x4 OrthographicOffCenter(float left, float right, float bottom, float top, float near, float far)
    {
        return new Matrix4x4(
            2 / (right - left), 0, 0, 0,
            0, 2 / (top - bottom), 0, 0,
            0, 0, -2 / (far - near), 0,
            -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1);
    }

    public static Matrix4x4 Orthographic(float size, float aspect, float near, float far)
        => OrthographicOffCenter(-size * aspect, size * aspect, -size, size, near, far);

    /// <summary>Viewport point (x, y in 0..1, z = distance in front of the camera; negative behind it).</summary>
    public static Vector3 WorldToViewport(Vector3 world, Matrix4x4 view, Matrix4x4 projection)
    {
        var cam = Vector4.Transform(new Vector4(world, 1), view);
        var clip = Vector4.Transform(cam, projection);
        float w = clip.W;
        if (MathF.Abs(w) < 1e-20f) w = 1e-20f;
        return new Vector3((clip.X / w + 1) * 0.5f, (clip.Y / w + 1) * 0.5f, -cam.Z);
    }

    /// <summary>World point at viewport (x, y) and distance z in front of the camera.</summary>
    public static Vector3 ViewportToWorld(Vector3 viewport, Matrix4x4 view, Matrix4x4 projection)
    {
        var (near, far) = UnprojectSegment(new Vector2(viewport.X, viewport.Y), view, projection, out var nearCam, out var farCam);
        float dn = -nearCam.Z, df = -farCam.Z;
        float t = MathF.Abs(df - dn) < 1e-20f ? 0 : (viewport.Z - dn) / (df - dn);
        return Vector3.Lerp(near, far, t);
    }

    /// <summary>Ray from the near plane through viewport point (x, y).</summary>
    public static Ray ViewportRay(Vector2 viewport, Matrix4x4 view, Matrix4x4 projection)
    {
        var (near, far) = UnprojectSegment(viewport, view, projection, out _, out _);
        return new Ray(near, far - near);
    }

    public static Vector2 ViewportToScreen(Vector2 viewport, Rect pixelRect)
        => new(pixelRect.X + viewport.X * pixelRect.Width, pixelRect.Y + viewport.Y * pixelRect.Height);

    public static Vector2 ScreenToViewport(Vector2 screen, Rect pixelRect)
        => new(pixelRect.Width == 0 ? 0 : (screen.X - pixelRect.X) / pixelRect.Width,
               pixelRect.Height == 0 ? 0 : (screen.Y - pixelRect.Y) / pixelRect.Height);

    /// <summary>Pixel rectangle of a normalised viewport rectangle on a target, clipped to the target.</summary>
    public static Rect PixelRect(Rect normalized, int targetWidth, int targetHeight)
    {
        float x0 = Math.Clamp(normalized.XMin, 0, 1) * targetWidth, y0 = Math.Clamp(normalized.YMin, 0, 1) * targetHeight;
        float x1 = Math.Clamp(normalized.XMax, 0, 1) * targetWidth, y1 = Math.Clamp(normalized.YMax, 0, 1) * targetHeight;
        return Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    private static (Vector3 Near, Vector3 Far) UnprojectSegment(Vector2 viewport, Matrix4x4 view, Matrix4x4 projection,
        out Vector3 nearCam, out Vector3 farCam)
    {
        Matrix4x4.Invert(projection, out var invProj);
        Matrix4x4.Invert(view, out var invView);
        float nx = viewport.X * 2 - 1, ny = viewport.Y * 2 - 1;
        var n = Vector4.Transform(new Vector4(nx, ny, -1, 1), invProj);
        var f = Vector4.Transform(new Vector4(nx, ny, 1, 1), invProj);
        nearCam = new Vector3(n.X, n.Y, n.Z) / n.W;
        farCam = new Vector3(f.X, f.Y, f.Z) / f.W;
        return (Vector3.Transform(nearCam, invView), Vector3.Transform(farCam, invView));
    }
}
