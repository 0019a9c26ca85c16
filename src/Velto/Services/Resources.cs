/*
 * Loads files of the content folder as typed objects, through a table that maps a requested type
 * to a loader function. A name is first checked to stay inside the folder, then matched to a file,
 * and that file is handed to the loader registered for the type. Loaders return null for files
 * they do not handle, and `LoadAll` relies on this to pick the fitting files out of a mixed
 * folder. The static `Resources` class forwards its loads to the loader of the current engine.
 */
namespace Velto;

/// <summary>A text or binary resource of the content folder.</summary>
public sealed class TextAsset : VeltoObject
{
    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public byte[] Bytes { get; }

    /// <summary>
    /// Decoded anew on each read, so keep the result when using it repeatedly. A leading byte-order
    /// mark is trimmed because UTF-8 decoding keeps it as a character.
    /// </summary>
    public string Text => System.Text.Encoding.UTF8.GetString(Bytes).TrimStart('\uFEFF');

    public override string ToString() => Text;
}

/// <summary>Built-in resources by name (without extension) from the content folder; <see cref="Resources"/> is its static face.</summary>
public sealed class ResourceLoader
{
    private readonly Dictionary<Type, Func<string, string, object?>> _loaders = new();

    public ResourceLoader(string contentPath)
    {
        // Made absolute once, so a later change of the working directory does not move the content
        // folder.
        ContentPath = Path.GetFullPath(contentPath);
        Register((name, path) => new TextAsset(name, File.ReadAllBytes(path)));
        Register<string>((_, path) => File.ReadAllText(path));
        Register<byte[]>((_, path) => File.ReadAllBytes(path));
        Register((name, path) => LoadTexture(name, path));
        Register((name, path) => LoadTexture(name, path) is { } t ? Sprite.Create(t) : null);
        Register((name, path) => Path.GetExtension(path) == ".compute" ? ComputeShader.FromSource(name, File.ReadAllText(path)) : null);
    }

    static readonly string[] ImageExtensions = [".png", ".jpg", ".jpeg"];

    /// <summary>A PNG or JPEG file as a texture (decoded in managed code, so also headless); null for other files.</summary>
    static Texture2D? LoadTexture(string name, string path)
    {
        // Tested before the file is read, so files of other types cost no read or decode when a
        // whole folder is tried.
        if (!ImageExtensions.Contains(Path.GetExtension(path).ToLowerInvariant())) return null;
        var texture = new Texture2D(2, 2, false) { Name = name };
        return texture.LoadImage(File.ReadAllBytes(path)) ? texture : null;
    }

    public string ContentPath { get; }

    /// <summary>Adds a loader for resources of type <typeparamref name="T"/>: (name, file path) → value or null.</summary>
    public void Register<T>(Func<string, string, T?> loader) where T : class
    {
        // Registering a type again replaces its loader, the built-in ones included.
        lock (_loaders) _loaders[typeof(T)] = (n, p) => loader(n, p);
    }

    /// <summary>The file of a resource: "Teach/Search/1" finds content/Teach/Search/1.png (or any extension); null when absent.</summary>
    public string? ResolveFile(string name)
    {
        var (dir, stem) = Split(name);
        if (!Directory.Exists(dir)) return null;
        var exact = Path.Combine(dir, stem);
        if (File.Exists(exact)) return exact;
        // The pattern is wider than the rule: for stem "1" it also matches "1.2.png", whose name
        // without extension is "1.2", so the filter drops it. Of "1.jpg" and "1.png" the ordinal
        // order picks "1.jpg", whatever type the caller asked for.
        return Directory.EnumerateFiles(dir, stem + ".*")
            .Where(f => Path.GetFileNameWithoutExtension(f) == stem && !f.EndsWith(".meta", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .FirstOrDefault();
    }

    public T? Load<T>(string name) where T : class
    {
        var file = ResolveFile(name);
        return file is null ? null : LoadFile<T>(Path.GetFileNameWithoutExtension(file), file);
    }

    public string? LoadText(string name) => Load<TextAsset>(name)?.Text;

    /// <summary>Every resource of a folder that loads as <typeparamref name="T"/>, in name order.</summary>
    public T[] LoadAll<T>(string folder) where T : class
    {
        var dir = Checked(folder.Trim('/'));
        if (!Directory.Exists(dir)) return [];
        // Ordinal order puts "10" before "2". Files that differ only in extension are each tried,
        // and `OfType` drops the nulls of those that did not load.
        return Directory.EnumerateFiles(dir)
            .Where(f => !f.EndsWith(".meta", StringComparison.Ordinal) && !Path.GetFileName(f).StartsWith('.'))
            .OrderBy(f => Path.GetFileNameWithoutExtension(f), StringComparer.Ordinal)
            .Select(f => LoadFile<T>(Path.GetFileNameWithoutExtension(f), f))
            .OfType<T>()
            .ToArray();
    }

    private T? LoadFile<T>(string name, string path) where T : class
    {
        Func<string, string, object?>? loader;
        // Looked up by the exact type, not by base types. The lock covers only the lookup, so file
        // reads and decoding run outside it.
        lock (_loaders) _loaders.TryGetValue(typeof(T), out loader);
        if (loader is null) throw new NotSupportedException($"No resource loader for {typeof(T).Name}.");
        // A failed read is logged and gives null, like an absent resource; other exceptions from a
        // loader reach the caller.
        try { return loader(name, path) as T; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Resource '{path}' could not be read: {e.Message}");
            return null;
        }
    }

    private (string Dir, string Stem) Split(string name)
    {
        var full = Checked(name, allowFolder: false);
        return (Path.GetDirectoryName(full)!, Path.GetFileName(full));
    }

    /// <summary>
    /// A rooted name or one that leaves the content folder throws, whereas a name that is merely
    /// absent gives null further up.
    /// </summary>
    private string Checked(string relative, bool allowFolder = true)
    {
        if (Path.IsPathRooted(relative)) throw new ArgumentException($"Resource names are relative to the content folder: '{relative}'.");
        return ContainedPath.Resolve(ContentPath, relative, allowFolder)
            ?? throw new ArgumentException($"Resource name '{relative}' leaves the content folder.");
    }
}

/// <summary>Built-in resources of the current engine.</summary>
public static class Resources
{
    /// <summary>
    /// Asked for on each call instead of being cached, so it follows the current engine.
    /// </summary>
    private static ResourceLoader S => Engine.Require().Resources;

    public static T? Load<T>(string name) where T : class => S.Load<T>(name);
    public static TextAsset? Load(string name) => S.Load<TextAsset>(name);
    public static string? LoadText(string name) => S.LoadText(name);
    public static T[] LoadAll<T>(string folder) where T : class => S.LoadAll<T>(folder);

    public static AsyncOperation UnloadUnusedAssets() => Engine.Require().ReleaseUnusedAssets();
}
