using Brisvale.PhotoBooth;
using Orvane.App.Host;
using Velto;

namespace Orvane.App.Booth;

/// <summary>What the booth does with a finished photo: the thumbnail and viewer (through the photo loader), a toast, or a notice when it was not saved.</summary>
public sealed class BoothPhotos : Behaviour
{
    Engine? _engine;
    BoothScreen? _screen;
    PhotoLoader? _photos;
    string? _last;
    string _folder = "";

    public void Wire(Engine engine, BoothScreen screen, PhotoLoader photos, string photoFolder)
    {
        _folder = photoFolder;
        _engine = engine;
        _screen = screen;
        _photos = photos;
        screen.Thumbnail.OnClick.AddListener(ShowLast);
    }

    /// <summary>The name of the photo shown in the thumbnail, as the photo loader knows it.</summary>
    public string? LastPhoto => _last;

    public void OnCaptured(ScreenshotResult result)
    {
        if (result.Success && result.Path is { } path) { Show(path, "照片已存到圖片資料夾的 " + PhotoBoothScene.PhotoFolder); return; }
        // the reason in English is in the log; the player is told where the photo should have gone
        Problem("照片沒有存起來。請確認這個資料夾可以寫入後再拍一次：\n" + _folder);
    }

    public void OnGallerySaved(bool success, string? path)
    {
        if (path is null) { Problem("沒有儲存空間的權限，照片無法存進相簿。請允許本程式使用儲存空間後再試一次。"); return; }
        if (!success) { Problem("照片無法存進相簿。請確認這個資料夾可以寫入後再試一次：\n" + Path.GetDirectoryName(path)); return; }
        Show(path, "照片已存進相簿 " + SaveImageToGallery.Album);
    }

    void Show(string path, string toast)
    {
        var texture = new Texture2D(2, 2, false) { Name = Path.GetFileName(path) };
        try
        {
            if (!texture.LoadImage(File.ReadAllBytes(path))) throw new InvalidDataException("not an image");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            _engine?.Log.Warning($"Saved photo {path} cannot be shown: {e.Message}");
            return;
        }
        _photos!.Textures.Add(texture);
        _last = texture.Name;
        _screen!.ThumbnailImage.Texture = texture;
        // the square thumbnail shows the photo's middle rather than a squeezed photo
        float side = Math.Min(texture.Width, texture.Height);
        _screen.ThumbnailImage.UvRect = new Rect((1 - side / texture.Width) / 2, (1 - side / texture.Height) / 2, side / texture.Width, side / texture.Height);
        _screen.Thumbnail.GameObject.SetActive(true);
        if (_engine != null) DesktopToast.Show(_engine, toast);
    }

    public void ShowLast()
    {
        if (_last is null || _photos is null || !_photos.TryGetTexture(_last, out var texture) || texture is null) return;
        // the toast pill lies where the viewer's close button is
        DesktopToast.Hide();
        var image = _screen!.ViewerImage;
        image.Texture = texture;
        // the photo keeps its shape inside the room between the title's and the close button's margins
        var room = _screen.Canvas.RectTransform.Rect;
        float w = room.Width - 120, h = room.Height - 460;
        float scale = Math.Min(w / texture.Width, h / texture.Height);
        var rt = image.RectTransform;
        rt.AnchorMin = rt.AnchorMax = new System.Numerics.Vector2(0.5f);
        rt.AnchoredPosition = new System.Numerics.Vector2(0, 30);
        rt.SizeDelta = new System.Numerics.Vector2(texture.Width * scale, texture.Height * scale);
        _screen.Viewer.SetActive(true);
    }

    void Problem(string text)
    {
        _screen!.ProblemText.Value = text;
        _screen.Problem.SetActive(true);
    }

    /// <summary>Esc: closes the topmost sheet or notice; false when none is open (then the booth is left).</summary>
    public bool CloseTopmost()
    {
        foreach (var panel in new[] { _screen!.Viewer, _screen.Problem, _screen.NoCamera, _screen.Notification })
            if (panel.ActiveSelf) { panel.SetActive(false); return true; }
        return false;
    }
}
