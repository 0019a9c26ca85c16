using System.Numerics;

namespace Velto;

/// <summary>Immediate drawing and GPU copies.</summary>
public static class Graphics
{
    /// <summary>The engine's GPU (the null backend headless).</summary>
    public static IGraphicsBackend Backend => EngineLocal<RenderState>.Current.Backend;

    /// <summary>Installs a backend for <paramref name="engine"/>.</summary>
    public static void SetBackend(Engine engine, IGraphicsBackend backend) => EngineLocal<RenderState>.For(engine).Backend = backend;

    /// <summary>Draws <paramref name="mesh"/> at once with the pass chosen by <see cref="Material.SetPass"/>.</summary>
    public static void DrawMeshNow(Mesh mesh, Material material, Vector3 position, Quaternion rotation)
        => DrawMeshNow(mesh, material, Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));

    public static void DrawMeshNow(Mesh mesh, Material material, Matrix4x4 matrix)
    {
        Backend.DrawMeshNow(mesh, matrix, material, material.ActivePass);
        Redraw.Request();
    }

    /// <summary>Copies <paramref name="source"/> into <paramref name="destination"/> (null: the screen) through a material pass.</summary>
    public static void Blit(Texture? source, RenderTexture? destination, Material? material = null, int pass = 0)
    {
        if (material is null && source is VideoFrameTexture frame && destination is not null && destination != frame)
            frame.ConvertInto(destination);
        else
            Backend.Blit(source, destination, material, pass);
        Redraw.Request();
    }

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<RenderTexture, CopiedContent> s_copied = new();

    sealed class CopiedContent
    {
        public WeakReference<Texture>? Source;
        public int Version;
    }

    /// <summary>
    /// <see cref="Blit(Texture?, RenderTexture?, Material?, int)"/> only when <paramref name="source"/> has new content
    /// since the last copy made through here into <paramref name="destination"/> (a video frame copied each update
    /// would convert and redraw the same picture many times over). True when it copied.
    /// </summary>
    public static bool BlitWhenChanged(Texture source, RenderTexture destination)
    {
        var copied = s_copied.GetOrCreateValue(destination);
        if (copied.Source is not null && copied.Source.TryGetTarget(out var last) && last == source && copied.Version == source.ContentVersion)
            return false;
        Blit(source, destination);
        copied.Source = new WeakReference<Texture>(source);
        copied.Version = source.ContentVersion;
        return true;
    }

    public static void CopyTexture(Texture source, Texture destination)
    {
        if (source.Width != destination.Width || source.Height != destination.Height)
            throw new ArgumentException($"CopyTexture needs equal sizes ({source.Width}x{source.Height} vs {destination.Width}x{destination.Height}).");
        Backend.CopyTexture(source, destination);
        Redraw.Request();
    }
}

/// <summary>Scene-wide rendering settings.</summary>
public static class RenderSettings
{
    /// <summary>Sky material drawn by cameras that clear with the sky; null clears with the camera's colour.</summary>
    public static Material? Skybox
    {
        get => EngineLocal<RenderState>.Current.Skybox;
        set { EngineLocal<RenderState>.Current.Skybox = value; Redraw.Request(); }
    }

    public static Color AmbientLight
    {
        get => EngineLocal<RenderState>.Current.AmbientLight;
        set { EngineLocal<RenderState>.Current.AmbientLight = value; Redraw.Request(); }
    }
}
