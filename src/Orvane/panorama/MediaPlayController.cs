/*
 * A request enters through PlayMediaByPath and reports through OnMediaPlayedSuccess or
 * OnMediaFailed. A photo is decoded into one reused texture, from a file at once or from http in a
 * coroutine, and DisplayPhoto then pauses the video and swaps the sphere's material. A video is
 * only opened there: the player's events drive the rest through _UpdateMediaPlayerEvents, which
 * leads to _VideoReady or, on an error, to Retry. Update copies video frames to the render target
 * once the video is ready. For a synchronised start, PrepareForSync must run before
 * PlayMediaByPath, because it reads the time of the video still open.
 */
using System.Collections;
using Velto;
using Velto.UI;

namespace Brisvale.PanoramicMapping;

/// <summary>
/// Puts a scene's medium on the panorama sphere: photos through the photo render target, videos through the
/// video player and the video render target. A failed video is retried once in another way; a synchronised
/// start continues from the previous video's time. <see cref="OnMediaPlayedSuccess"/> says when it shows.
/// </summary>
public class MediaPlayController : Behaviour
{
    /// <summary>
    /// MediaPlayControllerPlayer casts PanoramicMediaType to this through int, so the values must
    /// stay equal to that enumeration's.
    /// </summary>
    public enum EMediaType { Video = 0, Photo = 1 }

    [SerializeField] protected VideoPlayer? _videoPlayer;
    [SerializeField] protected ApplyToMaterial? _applyToMat;
    [SerializeField] protected RenderTexture? _photoRenderTex;
    [SerializeField] protected RenderTexture? _videoRenderTex;
    [SerializeField] protected Material? _photoMat;
    [SerializeField] protected Material? _videoMat;
    [SerializeField] protected MeshRenderer? _screenMeshRenderer;
    [SerializeField] protected ApplyToMesh? _applyToMesh;
    [SerializeField] protected Text? _logTxt;

    public EMediaType CurrentMediaType { get; protected set; } = EMediaType.Video;

    /// <summary>
    /// Seconds into the previous video, taken by PrepareForSync and used as the seek target when
    /// the next video's first frame is ready.
    /// </summary>
    protected float _latestMediaTime;
    protected bool _isPreparingForSync;
    /// <summary>
    /// Whether _VideoReady starts the video. It takes over the play state of the previous video and
    /// stays true for the first one.
    /// </summary>
    protected bool _wasPlaying = true;
    protected bool _isFirstTimePlaying = true;
    /// <summary>
    /// False from a PlayMediaByPath call until _VideoReady, so Update copies no frames while a
    /// video is opening or after a photo was requested.
    /// </summary>
    protected bool _isMediaPrepared = true;
    protected bool _hasRetried;
    protected VideoPathType _currentMediaPathType;
    protected string? _currentMediaKey;
    /// <summary>
    /// Null until Awake, and Wire relies on that to know whether Awake has run. Photos are decoded
    /// into this same texture, so a new one replaces the picture before it.
    /// </summary>
    protected Texture2D _currentPhotoTex = null!;

    bool _registered;

    public event Action? OnMediaPlayedSuccess;
    /// <summary>Raised with the medium's path when it cannot be opened (missing, unreadable, not a picture or video).</summary>
    public event Action<string>? OnMediaFailed;

    /// <summary>What the scene sets: the player, its output components, the render targets, the materials and the sphere.</summary>
    public void Wire(VideoPlayer videoPlayer, ApplyToMaterial applyToMat, RenderTexture photoRenderTex, RenderTexture videoRenderTex,
        Material photoMat, Material videoMat, MeshRenderer screenMeshRenderer, ApplyToMesh? applyToMesh = null, Text? logTxt = null)
    {
        // Must come before the fields change: Unregister reaches the old player through
        // _videoPlayer, and would otherwise leave the handler on it.
        Unregister();
        _videoPlayer = videoPlayer; _applyToMat = applyToMat;
        _photoRenderTex = photoRenderTex; _videoRenderTex = videoRenderTex;
        _photoMat = photoMat; _videoMat = videoMat; _screenMeshRenderer = screenMeshRenderer;
        _applyToMesh = applyToMesh; _logTxt = logTxt;
        // Before Awake nothing is registered here; Awake does it with the player set by then.
        if (_currentPhotoTex is not null) Register();
    }

    protected override void Awake()
    {
        _wasPlaying = true;
        _isFirstTimePlaying = true;
        _currentPhotoTex = new Texture2D(2, 2) { Name = "current photo" };
        Register();
    }

    void Register()
    {
        // The flag keeps the handler from being added twice, which would run each player event
        // twice. Without a player it stays false, so a later Wire can still register.
        if (_registered || _videoPlayer is null) return;
        _videoPlayer.Events += _UpdateMediaPlayerEvents;
        _registered = true;
        if (_videoMat is not null)
        {
            _videoMat.MainTextureOffset = System.Numerics.Vector2.Zero;
            _videoMat.MainTextureScale = System.Numerics.Vector2.One;
        }
    }

    void Unregister()
    {
        if (!_registered || _videoPlayer is null) return;
        _videoPlayer.Events -= _UpdateMediaPlayerEvents;
        _registered = false;
    }

    protected override void OnDestroy() => Unregister();

    /// <summary>Whether the video's own sound stays off.</summary>
    protected virtual bool VideoSoundMuted => false;

    /// <summary>
    /// C# lets only the declaring class raise an event, so derived controllers go through this
    /// method.
    /// </summary>
    protected void RaiseMediaPlayedSuccess() => OnMediaPlayedSuccess?.Invoke();

    public virtual void PlayMediaByPath(string mediaPath, EMediaType playingType)
    {
        CurrentMediaType = playingType;
        _isMediaPrepared = false;
        _hasRetried = false;
        _currentMediaKey = mediaPath;
        if (playingType == EMediaType.Photo)
        {
            if (mediaPath.StartsWith("http", StringComparison.Ordinal))
            {
                Log.Info("載入網路上的圖片，路徑為:" + mediaPath);
                StartCoroutine(_LoadTextureFromURL(mediaPath));
                return;
            }
            Log.Info("從本地端載入圖片，路徑為 " + mediaPath);
            byte[]? bytes = null;
            // A missing or unreadable file leaves bytes null and ends in Fail, as do bytes that
            // LoadImage rejects. Exceptions of other types reach the caller.
            try { bytes = ImagePrefetch.ReadAllBytes(mediaPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { }
            if (bytes is not null && _currentPhotoTex.LoadImage(bytes, markNonReadable: true)) DisplayPhoto(_currentPhotoTex);
            else Fail(mediaPath);
            return;
        }
        if (playingType != EMediaType.Video || _videoPlayer is null) return;
        // Must be read before OpenMedia, while the player still reports on the old video: a paused
        // video makes the next one open paused. The first call skips this and keeps the initial
        // true.
        if (_isFirstTimePlaying) _isFirstTimePlaying = false;
        else _wasPlaying = IsVideoPlaying;
        // Stops Update from copying frames until _VideoReady or Resume enables the component
        // again.
        if (_applyToMat is not null) _applyToMat.Enabled = false;
        if (mediaPath.StartsWith("http", StringComparison.Ordinal))
        {
            _currentMediaPathType = VideoPathType.AbsolutePathOrUrl;
            Log.Info("The path begins with http; opened as an absolute path or URL");
        }
        else
        {
            _currentMediaPathType = VideoPathType.RelativeToStreamingAssetsFolder;
            Log.Info("Trying the streaming-assets folder first (then the path as it is): " + mediaPath);
        }
        // A scene's video carries its own sound (the synchronised variant plays a separate track instead).
        _videoPlayer.Muted = VideoSoundMuted;
        _videoPlayer.OpenMedia(_currentMediaPathType, mediaPath, IsVideoPlaying || _wasPlaying);
        Log.Info("video path: " + mediaPath);
    }

    /// <summary>
    /// Ends in the same DisplayPhoto or Fail as a local photo, but after PlayMediaByPath has
    /// returned, so callers must wait for the events. The using declaration disposes of the request
    /// on both paths.
    /// </summary>
    IEnumerator _LoadTextureFromURL(string url)
    {
        using var request = WebRequest.Get(url);
        yield return request.SendWebRequest();
        var data = request.Data;
        Log.Info("bytes count:" + data.Length + " " + data.LongLength);
        // A request that failed before any data arrived shows nothing; neither do bytes that are no image.
        if (data.Length > 0 && _currentPhotoTex.LoadImage(data, markNonReadable: true)) DisplayPhoto(_currentPhotoTex);
        else Fail(url);
    }

    void Fail(string path)
    {
        Log.Warning("圖片路徑:" + path + " 無法被載入");
        OnMediaFailed?.Invoke(path);
    }

    /// <summary>
    /// Without a video control the time is 0, and the next video then starts from its beginning.
    /// </summary>
    public void PrepareForSync()
    {
        _isPreparingForSync = true;
        _latestMediaTime = (float)GetVideoCurrentTime();
    }

    /// <summary>
    /// Also usable with a texture that did not come from PlayMediaByPath, which is why it sets
    /// CurrentMediaType itself. Pausing goes through the virtual PauseMedia, so a derived
    /// controller's version applies.
    /// </summary>
    public void DisplayPhoto(Texture texInput)
    {
        PauseMedia();
        Log.Info("try to blit photo");
        if (_screenMeshRenderer is not null && _photoMat is not null) _screenMeshRenderer.SharedMaterial = _photoMat;
        ShowOnPhotoMaterial(texInput);
        CurrentMediaType = EMediaType.Photo;
        OnMediaPlayedSuccess?.Invoke();
        Log.Info("after photo blit");
    }

    /// <summary>
    /// The photo material shows the photo's own texture (with its mip levels): a copy into the photo render target
    /// would hold a second full-size picture on the GPU (128 MB for 8192 × 4096) and lose resolution beyond the
    /// GPU's limit, where the photo is tiled.
    /// </summary>
    void ShowOnPhotoMaterial(Texture photo)
    {
        if (_photoMat is not null) _photoMat.MainTexture = photo;
    }

    public virtual void PauseMedia() => _videoPlayer?.Control?.Pause();

    public virtual void Resume()
    {
        _videoPlayer?.Play();
        if (_applyToMat is not null) _applyToMat.Enabled = true;
    }

    /// <summary>
    /// Counts as playing while there is no player or control.
    /// </summary>
    public bool IsVideoPlaying => _videoPlayer?.Control is not { } c || c.IsPlaying;

    /// <summary>
    /// Falls back to 1 instead of 0 while the player has no Info, so a caller dividing by it gets a
    /// defined result in that time.
    /// </summary>
    public double GetVideoTotalTime() => _videoPlayer?.Info is { } info ? info.DurationSeconds : 1;

    public double GetVideoCurrentTime() => _videoPlayer?.Control is { } c ? c.CurrentTimeSeconds : 0;

    public virtual void SetVideoProgress(float percentage)
    {
        var control = _videoPlayer?.Control;
        var range = control?.SeekableRange ?? default;
        double duration = GetVideoTotalTime();
        Log.Info($"Set video progress by % {percentage}, seekable start {range.StartSeconds}, duration {duration}, seekable length {range.DurationSeconds}");
        // The fraction is scaled by the whole duration and shifted by the start of the seekable
        // range: with start 10, duration 200 and 0.25 the target is 10 + 50 = 60 seconds.
        control?.Seek(range.StartSeconds + duration * percentage);
    }

    protected override void Update()
    {
        if (_applyToMat is { IsActiveAndEnabled: true } apply && _isMediaPrepared
            && apply.Material?.MainTexture is { } frame && _videoRenderTex is not null)
            Graphics.BlitWhenChanged(frame, _videoRenderTex);
    }

    protected void _UpdateMediaPlayerEvents(VideoPlayer mp, VideoEventType evType, VideoErrorCode errMsg)
    {
        if (_logTxt is not null) _logTxt.Value += "\nevent: " + evType + ", errCode: " + errMsg;
        else Log.Info("media player event: " + evType + ", errCode: " + errMsg);
        switch (evType)
        {
            case VideoEventType.FirstFrameReady:
                if (_isPreparingForSync)
                {
                    // A video already within 0.1 s of the wanted time is reported ready at once.
                    // Otherwise it must seek first: from 0 to 12 s, say, readiness waits for
                    // FinishedSeeking.
                    if (Math.Abs(GetVideoCurrentTime() - _latestMediaTime) <= 0.1)
                    {
                        Log.Info("latest time approximately, invoke playedSuccess now");
                        _VideoReady();
                    }
                    // Also runs after the early _VideoReady above. That call has cleared
                    // _isPreparingForSync, so the FinishedSeeking of this seek does not report the
                    // video a second time.
                    mp.Control?.Seek(_latestMediaTime);
                    return;
                }
                _VideoReady();
                break;
            case VideoEventType.FinishedSeeking:
                // Seeks made by SetVideoProgress outside a synchronised start end here without
                // effect.
                if (_isPreparingForSync) _VideoReady();
                break;
            case VideoEventType.Error:
                Log.Info("MediaPlayer error code:" + errMsg);
                Retry(mp, errMsg);
                break;
        }
    }

    /// <summary>
    /// The second error for one request stops the player and raises OnMediaFailed. The first picks
    /// another way by how the video was opened: a streaming-assets path is tried as an absolute
    /// path or URL, an absolute one is opened again after a load or decode failure, and with any
    /// other code it is tried in the streaming-assets folder.
    /// </summary>
    void Retry(VideoPlayer mp, VideoErrorCode code)
    {
        if (_hasRetried)
        {
            mp.Stop();
            Log.Warning("影片無法開啟: " + _currentMediaKey);
            OnMediaFailed?.Invoke(_currentMediaKey ?? "");
            return;
        }
        var path = _currentMediaKey ?? "";
        if (_currentMediaPathType == VideoPathType.RelativeToStreamingAssetsFolder)
        {
            Log.Info("Not in the streaming-assets folder; opening it as an absolute path or URL");
            mp.OpenMedia(VideoPathType.AbsolutePathOrUrl, path, true);
        }
        else if (code is VideoErrorCode.LoadFailed or VideoErrorCode.DecodeFailed)
        {
            Log.Info("載入或解碼失敗，重新嘗試");
            mp.OpenMedia(VideoPathType.AbsolutePathOrUrl, path, true);
        }
        else
        {
            Log.Info("The path or URL may be wrong; trying the streaming-assets folder instead");
            mp.OpenMedia(VideoPathType.RelativeToStreamingAssetsFolder, path, true);
        }
        _hasRetried = true;
    }

    /// <summary>
    /// Clearing _isPreparingForSync ends the synchronised start, so later seeks are ordinary ones.
    /// Listeners of OnMediaPlayedSuccess run before _isMediaPrepared is set and before the sphere
    /// gets the video material, so they must not count on either.
    /// </summary>
    void _VideoReady()
    {
        if (_wasPlaying) _videoPlayer?.Play();
        if (_applyToMat is not null) _applyToMat.Enabled = true;
        _isPreparingForSync = false;
        OnMediaPlayedSuccess?.Invoke();
        _isMediaPrepared = true;
        Log.Info("已確認影片準備完成");
        if (_screenMeshRenderer is not null && _videoMat is not null) _screenMeshRenderer.SharedMaterial = _videoMat;
    }
}
