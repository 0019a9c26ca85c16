using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;
using Microsoft.Extensions.Primitives;

namespace Orvane.Backend.Media;

/// <summary>
/// Files of one folder, and only regular files whose path, with every link followed, stays inside it;
/// the length given is the target's, so a link never produces a reply of the wrong size.
/// </summary>
public sealed class ContainedFileProvider : IFileProvider
{
    const int MaxLinks = 40;
    readonly string _root;
    readonly string _realRoot;

    public ContainedFileProvider(string root)
    {
        _root = Path.GetFullPath(root);
        _realRoot = RealPath(_root) ?? throw new DirectoryNotFoundException(root);
    }

    public IFileInfo GetFileInfo(string subpath)
    {
        var relative = subpath.TrimStart('/', '\\');
        if (relative.Length == 0) return new NotFoundFileInfo(subpath);
        var full = Path.GetFullPath(Path.Combine(_root, relative));
        if (!Inside(full, _root)) return new NotFoundFileInfo(subpath);
        var real = RealPath(full);
        if (real is null || !Inside(real, _realRoot)) return new NotFoundFileInfo(subpath);
        var file = new FileInfo(real);
        if (!file.Exists || file.Attributes.HasFlag(FileAttributes.Directory)) return new NotFoundFileInfo(subpath);
        return new PhysicalFileInfo(file);
    }

    // no listings: the folder is served by name only
    public IDirectoryContents GetDirectoryContents(string subpath) => NotFoundDirectoryContents.Singleton;

    public IChangeToken Watch(string filter) => NullChangeToken.Singleton;

    static bool Inside(string path, string root) =>
        path.StartsWith(root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>The path with every symbolic link along it replaced by its target; null when it cannot be resolved.</summary>
    public static string? RealPath(string path) => RealPath(path, 0);

    static string? RealPath(string path, int depth)
    {
        if (depth > MaxLinks) return null;
        var full = Path.GetFullPath(path);
        var root = Path.GetPathRoot(full)!;
        var current = root;
        foreach (var part in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, part);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (info.LinkTarget is { } target)
            {
                var resolved = RealPath(Path.IsPathRooted(target) ? target : Path.Combine(current, target), depth + 1);
                if (resolved is null) return null;
                current = resolved;
            }
            else current = next;
        }
        return current;
    }
}
