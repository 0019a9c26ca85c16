using System.Collections;
using Velto;

namespace Brisvale.PanoramicMapping
{
    /// <summary>
    /// Puts panoramic photos on the sphere (a local file, a file of the content's "StreamingAssets" folder,
    /// or an http(s) URL). Videos need the video player; without one a video is reported as not playable
    /// and never reported as showing.
    /// </summary>
    public class SpherePhotoPlayer : Behaviour, IPanoramaMediaPlayer
    {
        public MeshRenderer? _screenMeshRenderer;
        public Material? _photoMat;

        public event Action? MediaPlayedSuccess;

        public PanoramicMediaType CurrentMediaType { get; private set; } = PanoramicMediaType.Video;
        public string? CurrentMediaKey { get; private set; }
        /// <summary>The photo last shown, or null.</summary>
        public Texture2D? CurrentPhoto { get; private set; }
        /// <summary>Why the last medium did not show, or null.</summary>
        public string? LastError { get; private set; }

        private Coroutine? _loading;
        private int _request;

        public bool IsVideoPlaying => true;
        public float GetVideoTotalTime() => 1;
        public float GetVideoCurrentTime() => 0;
        public void PrepareForSync() { }
        public void PauseMedia() { }
        public void Resume() { }
        public void SetVideoProgress(float percentage) { }

        public void PlayMediaByPath(string mediaPath, PanoramicMediaType playingType)
        {
            CurrentMediaKey = mediaPath;
            CurrentMediaType = playingType;
            LastError = null;
            if (_loading is not null) StopCoroutine(_loading);
            _loading = null;
            int request = ++_request;
            if (playingType != PanoramicMediaType.Photo)
            {
                Fail($"影片無法播放（這個版本沒有影片播放器）: {mediaPath}");
                return;
            }
            _loading = StartCoroutine(LoadPhoto(mediaPath, request));
        }

        /// <summary>Where a path that is not a URL is read from, or null when no such file exists.</summary>
        public static string? ResolveLocal(string path)
        {
            if (path.StartsWith("file://", StringComparison.OrdinalIgnoreCase)) path = new Uri(path).LocalPath;
            if (Path.IsPathRooted(path)) return File.Exists(path) ? path : null;
            var streaming = Path.Combine(Application.ContentPath, "StreamingAssets", path);
            return File.Exists(streaming) ? streaming : null;
        }

        private IEnumerator LoadPhoto(string path, int request)
        {
            byte[]? bytes = null;
            if (path.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || path.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
            {
                using var web = WebRequest.Get(path);
                yield return web.SendWebRequest();
                if (!web.Succeeded) { Fail($"照片下載失敗 {path}: {web.Error}"); yield break; }
                bytes = web.Data;
            }
            else
            {
                var file = ResolveLocal(path);
                if (file is null) { Fail($"找不到照片 {path}"); yield break; }
                var read = Task.Run(() => File.ReadAllBytes(file));
                yield return new WaitUntil(() => read.IsCompleted);
                if (read.IsFaulted) { Fail($"照片讀取失敗 {path}: {read.Exception!.GetBaseException().Message}"); yield break; }
                bytes = read.Result;
            }
            if (request != _request) yield break;
            var tex = new Texture2D(2, 2) { Name = Path.GetFileName(path) };
            if (bytes is null || !tex.LoadImage(bytes)) { Fail($"照片無法解碼 {path}"); yield break; }
            ShowPhoto(tex);
            _loading = null;
        }

        /// <summary>Shows a decoded photo at once and reports it as showing.</summary>
        public void ShowPhoto(Texture2D tex)
        {
            CurrentPhoto = tex;
            CurrentMediaType = PanoramicMediaType.Photo;
            if (_photoMat is not null) _photoMat.MainTexture = tex;
            if (_screenMeshRenderer is not null && _photoMat is not null) _screenMeshRenderer.SharedMaterial = _photoMat;
            Log.Info("after photo blit");
            MediaPlayedSuccess?.Invoke();
        }

        private void Fail(string why)
        {
            LastError = why;
            Log.Error(why);
        }
    }
}
