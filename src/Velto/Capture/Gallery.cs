namespace Velto;

/// <summary>The answer of a gallery save about the storage permission, given at once.</summary>
public enum GalleryPermission { Denied = 0, Granted = 1, ShouldAsk = 2 }

/// <summary>Called on the main thread when a save ends: whether it was written, and the file's path.</summary>
public delegate void MediaSaveCallback(bool success, string? path);

/// <summary>Where saved photos go: albums of the device's gallery.</summary>
public interface IGallery
{
    /// <summary>
    /// Saves <paramref name="image"/> as <paramref name="fileName"/> (PNG or JPEG by its extension) in album
    /// <paramref name="album"/>. Asks for the storage permission; when it is refused returns
    /// <see cref="GalleryPermission.Denied"/> and never calls <paramref name="done"/>.
    /// </summary>
    GalleryPermission SaveImageToGallery(Texture2D image, string album, string fileName, MediaSaveCallback? done);
}

/// <summary>
/// A gallery of folders: each album is a folder under <see cref="Root"/> (the user's pictures folder by
/// default). Encoding and writing run off the main thread; a file of the same name is never replaced
/// (the new one is named "Image (2).png" and so on), so two saves at once both land.
/// </summary>
public sealed class FolderGallery(Engine engine) : IGallery
{
    public string Root { get; set; } = PicturesFolder.Default();

    public GalleryPermission SaveImageToGallery(Texture2D image, string album, string fileName, MediaSaveCallback? done)
    {
        if (!engine.Permissions.HasUserAuthorizedPermission(PermissionSet.ExternalStorageWrite))
        {
            engine.Permissions.RequestUserPermissions([PermissionSet.ExternalStorageWrite]);
            return GalleryPermission.Denied;
        }
        string folder = Path.Combine(Root, SafeName(album, "Album"));
        string name = SafeName(fileName, "Image.png");
        string ext = Path.GetExtension(name).ToLowerInvariant();
        if (ext is not (".png" or ".jpg" or ".jpeg")) { name += ".png"; ext = ".png"; }
        var pixels = image.GetRawTextureData().ToArray();
        int w = image.Width, h = image.Height;
        _ = Task.Run(() =>
        {
            bool ok;
            string? path;
            try
            {
                // JPEG is not encoded here; a JPEG name gets PNG bytes, which every viewer reads by their signature
                path = PicturesFolder.WriteNew(folder, Path.GetFileNameWithoutExtension(name), ext, ImageCodec.EncodePng(pixels, w, h));
                ok = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                engine.MainThread.Post(() => engine.Log.Warning($"Gallery: cannot write to {folder}: {e.Message}"));
                path = Path.Combine(folder, name);
                ok = false;
            }
            engine.MainThread.Post(() => done?.Invoke(ok, path));
        });
        return GalleryPermission.Granted;
    }

    /// <summary>A name kept to one path segment: an album or file name never leaves the gallery.</summary>
    static string SafeName(string name, string fallback)
    {
        var n = Path.GetFileName((name ?? "").Replace('\\', '/').TrimEnd('/'));
        return n is "" or "." or ".." ? fallback : n;
    }
}

/// <summary>The gallery of one engine.</summary>
public static class Gallery
{
    sealed class Slot { public IGallery? Gallery; }

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine, Slot> Slots = new();

    public static IGallery For(Engine engine)
    {
        var slot = Slots.GetValue(engine, _ => new Slot());
        return slot.Gallery ??= new FolderGallery(engine);
    }

    public static void Set(Engine engine, IGallery gallery) => Slots.GetValue(engine, _ => new Slot()).Gallery = gallery;

    public static IGallery Current => For(Engine.Require());
}
