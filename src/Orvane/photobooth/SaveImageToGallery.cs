using System.Collections;
using Velto;
using Velto.XR;

namespace Brisvale.PhotoBooth;

/// <summary>
/// Renders the AR camera's view once into an image 1080 pixels wide and saves it as a PNG in the gallery's
/// "GalleryTest" album, with the loading indicator on meanwhile. A refused storage permission ends the save
/// at once (the gallery never answers then) and says so through <see cref="onSaveResult"/>.
/// </summary>
public class SaveImageToGallery : Behaviour
{
    public const string Album = "GalleryTest";
    public const string FileName = "Image.png";
    public const int PhotoWidth = 1080;

    public Animator? loading;
    public ARCamera? cameraManager;
    /// <summary>The gallery to save into; the engine's own when not set.</summary>
    public IGallery? gallery;
    /// <summary>Called when a save ends: written or not, and the path (null when the permission was refused).</summary>
    public Action<bool, string?>? onSaveResult;

    int _running;

    /// <summary>Saves running now.</summary>
    public int Running => _running;

    public void Save()
    {
        cameraManager = FindObjectOfType<ARCamera>();
        loading?.SetBool("Loading", true);
        StartCoroutine(ProcessImage(() => { }));
    }

    /// <summary>The photo's height for a screen: its shape at 1080 pixels wide.</summary>
    public static int PhotoHeight(int screenWidth, int screenHeight) => (int)MathF.Floor((float)screenHeight / screenWidth * PhotoWidth);

    public IEnumerator ProcessImage(Action? onSaved)
    {
        _running++;
        int h = PhotoHeight(Screen.Width, Screen.Height);
        // the AR camera renders the photo; in the booth's fallback mode it is switched off and the scene camera shows the view
        var cam = cameraManager?.Camera is { IsActiveAndEnabled: true } ar ? ar : Camera.Main;
        var target = new RenderTexture(PhotoWidth, h, 24) { Name = "GalleryPhoto" };
        var image = new Texture2D(PhotoWidth, h, false) { Name = "GalleryPhoto" };
        if (cam != null)
        {
            var before = cam.TargetTexture;
            cam.TargetTexture = target;
            cam.Render();
            var active = RenderTexture.Active;
            RenderTexture.Active = target;
            image.ReadPixels(new Rect(0, 0, PhotoWidth, h), 0, 0);
            image.Apply();
            cam.TargetTexture = before;
            RenderTexture.Active = active;
        }
        bool finished = false;
        bool saved = false;
        string? path = null;
        var permission = (gallery ?? Gallery.Current).SaveImageToGallery(image, Album, FileName, (success, p) =>
        {
            Log.Info("Media save result: " + (success ? "True" : "False") + " " + p);
            (saved, path, finished) = (success, p, true);
        });
        // the gallery never calls back when the permission is refused: do not wait for it then
        if (permission == GalleryPermission.Denied) finished = true;
        while (!finished) yield return null;
        Log.Info("Permission result: " + permission);
        Destroy(image);
        target.Release();
        Destroy(target);
        onSaved?.Invoke();
        _running--;
        if (_running == 0) loading?.SetBool("Loading", false);
        onSaveResult?.Invoke(saved, path);
    }
}

/// <summary>Named textures with a lookup by name.</summary>
public class PhotoLoader : Behaviour
{
    public List<Texture2D> Textures = new();

    public bool TryGetTexture(string key, out Texture2D? outTexture)
    {
        foreach (var t in Textures)
            if (t != null && t.Name == key) { outTexture = t; return true; }
        outTexture = null;
        return false;
    }
}
