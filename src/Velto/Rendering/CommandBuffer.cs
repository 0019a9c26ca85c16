/*
 * Records rendering steps as small command objects to be run later in one go, and pools the
 * buffers that hold them. The recording methods only append to a list, so nothing is drawn or
 * allocated on the GPU at the call. The usual path is to take a buffer from CommandBufferPool,
 * record, execute it through RenderContext and then release it; releasing empties the buffer, so
 * execution has to come first.
 */
using System.Numerics;

namespace Velto;

/// <summary>Identifies a render target: a texture, a named temporary target, or the camera's colour target.</summary>
public readonly struct RenderTargetIdentifier
{
    /// <summary>
    /// The factories below fill in one form each: a texture, a name id or the camera flag. NameId
    /// counts only when Texture is null and IsCameraTarget is false.
    /// </summary>
    internal readonly Texture? Texture;
    internal readonly int NameId;
    internal readonly bool IsCameraTarget;

    private RenderTargetIdentifier(Texture? texture, int nameId, bool camera) { Texture = texture; NameId = nameId; IsCameraTarget = camera; }

    public static RenderTargetIdentifier CameraTarget => new(null, 0, true);
    public static implicit operator RenderTargetIdentifier(Texture texture) => new(texture, 0, false);
    public static implicit operator RenderTargetIdentifier(int nameId) => new(null, nameId, false);
    /// <summary>
    /// Resolves the name at once, so a string and its PropertyToID number identify the same target.
    /// </summary>
    public static implicit operator RenderTargetIdentifier(string name) => new(null, Shader.PropertyToID(name), false);
}

/// <summary>A recorded list of GPU work, run by <see cref="RenderContext.ExecuteCommandBuffer"/>.</summary>
public sealed class CommandBuffer
{
    internal abstract record Command;
    internal sealed record GetTemporary(int Id, RenderTextureDescriptor Descriptor) : Command;
    internal sealed record ReleaseTemporary(int Id) : Command;
    internal sealed record BlitCommand(RenderTargetIdentifier Source, RenderTargetIdentifier Destination, Material? Material, int Pass) : Command;
    internal sealed record CopyCommand(RenderTargetIdentifier Source, RenderTargetIdentifier Destination) : Command;
    /// <summary>
    /// Value is boxed, here a float or a Vector4, so whoever runs the command must go by its
    /// runtime type; a new setter type needs handling there too.
    /// </summary>
    internal sealed record GlobalValue(int Id, object Value) : Command;

    /// <summary>
    /// Kept in call order, so a temporary target has to be recorded before the commands that use
    /// it.
    /// </summary>
    internal readonly List<Command> Commands = new();

    public CommandBuffer(string name = "") { Name = name; }

    public string Name { get; set; }

    /// <summary>
    /// Always ARGB32. The size is clamped in the descriptor overload, so halving a side of 1 to 0
    /// still records 1.
    /// </summary>
    public void GetTemporaryRT(int nameId, int width, int height, int depthBuffer = 0, FilterMode filter = FilterMode.Bilinear)
        => GetTemporaryRT(nameId, new RenderTextureDescriptor(width, height, RenderTextureFormat.ARGB32, depthBuffer, filter));

    /// <summary>A temporary target made from <paramref name="descriptor"/> (sides below 1 become 1), also a global texture of that name.</summary>
    public void GetTemporaryRT(int nameId, RenderTextureDescriptor descriptor)
        => Commands.Add(new GetTemporary(nameId, descriptor with { Width = Math.Max(1, descriptor.Width), Height = Math.Max(1, descriptor.Height) }));

    /// <summary>As above with the filtering given apart from the descriptor.</summary>
    public void GetTemporaryRT(int nameId, RenderTextureDescriptor descriptor, FilterMode filter)
        => GetTemporaryRT(nameId, descriptor with { Filter = filter });

    /// <summary>
    /// Takes its place in the sequence; record it after the last command that uses the target.
    /// </summary>
    public void ReleaseTemporaryRT(int nameId) => Commands.Add(new ReleaseTemporary(nameId));

    /// <summary>
    /// Holds the material by reference, so changes made to it between recording and execution
    /// count.
    /// </summary>
    public void Blit(RenderTargetIdentifier source, RenderTargetIdentifier destination, Material? material = null, int pass = 0)
        => Commands.Add(new BlitCommand(source, destination, material, pass));

    public void CopyTexture(RenderTargetIdentifier source, RenderTargetIdentifier destination)
        => Commands.Add(new CopyCommand(source, destination));

    /// <summary>
    /// The value is fixed now but set only when the buffer runs.
    /// </summary>
    public void SetGlobalFloat(int nameId, float value) => Commands.Add(new GlobalValue(nameId, value));
    public void SetGlobalFloat(string name, float value) => SetGlobalFloat(Shader.PropertyToID(name), value);
    public void SetGlobalVector(int nameId, Vector4 value) => Commands.Add(new GlobalValue(nameId, value));

    public void Clear() => Commands.Clear();
}

/// <summary>Reuses command buffers.</summary>
public static class CommandBufferPool
{
    /// <summary>
    /// One pool per thread, hence no lock. An initialiser would run on the first thread only, so
    /// both methods create the stack on demand.
    /// </summary>
    [ThreadStatic] private static Stack<CommandBuffer>? t_pool;

    public static CommandBuffer Get(string name = "")
    {
        t_pool ??= new Stack<CommandBuffer>();
        var cmd = t_pool.Count > 0 ? t_pool.Pop() : new CommandBuffer();
        // A reused buffer still carries its previous name.
        cmd.Name = name;
        return cmd;
    }

    /// <summary>
    /// The caller must drop its reference and release only once: a buffer pushed twice would be
    /// handed to two users.
    /// </summary>
    public static void Release(CommandBuffer cmd)
    {
        // Emptying here rather than in Get also keeps pooled buffers from holding on to textures
        // and materials.
        cmd.Clear();
        (t_pool ??= new Stack<CommandBuffer>()).Push(cmd);
    }
}
