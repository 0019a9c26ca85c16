using Velto;
using Velto.UI;

namespace Brisvale.PanoramicMapping;

/// <summary>
/// A media controller for videos whose sound is a separate audio track: the audio is the clock, the video seeks to
/// it at its first frame and then runs a little faster or slower until it follows (with hysteresis between the two tolerances).
/// </summary>
public class SyncMediaPlayController : MediaPlayController
{
    [SerializeField] protected AudioSource? _audioSrc;
    [SerializeField] protected float _toleranceScope;
    [SerializeField] protected float _playbackToleranceScope;
    [SerializeField] protected Text? _testTxt;
    protected bool _firstPlay = true;

    bool _listening;

    /// <summary>What the scene sets beside the base controller's references.</summary>
    public void WireSync(AudioSource audioSrc, float toleranceScope, float playbackToleranceScope, Text? testTxt = null)
    {
        _audioSrc = audioSrc;
        _toleranceScope = toleranceScope;
        _playbackToleranceScope = playbackToleranceScope;
        _testTxt = testTxt;
        if (IsActiveAndEnabled) Listen(true);
    }

    /// <summary>The audio source is the sound; the video's own would double it.</summary>
    protected override bool VideoSoundMuted => true;

    protected override void OnEnable() => Listen(true);

    protected override void OnDisable() => Listen(false);

    void Listen(bool on)
    {
        if (_videoPlayer is null || on == _listening) return;
        if (on) _videoPlayer.Events += RecieveMediaPlayerEvent;
        else _videoPlayer.Events -= RecieveMediaPlayerEvent;
        _listening = on;
    }

    public override void PlayMediaByPath(string videoPath, EMediaType playingType)
    {
        bool autoPlay = _firstPlay || (_videoPlayer?.IsPlaying ?? false);
        _firstPlay = false;
        CurrentMediaType = playingType;
        if (playingType != EMediaType.Video || _videoPlayer is null) return;
        // The base's retry keeps working on these opens, so it starts afresh here too.
        _hasRetried = false;
        _currentMediaKey = videoPath;
        _videoPlayer.Muted = VideoSoundMuted;
        bool opened;
        try
        {
            opened = _videoPlayer.OpenMedia(VideoPathType.AbsolutePathOrUrl, videoPath, autoPlay);
            SetTestText("試路徑: " + videoPath);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            opened = false;
            SetTestText("播放錯誤" + e.Message);
        }
        Log.Info("播放成功與否" + (opened ? "True" : "False"));
        _videoPlayer.OpenMedia(VideoPathType.RelativeToStreamingAssetsFolder, videoPath, autoPlay);
        SetTestText((opened ? "改從 StreamingAssets 資料夾播放: " : "開啟失敗，改從 StreamingAssets 資料夾播放: ") + videoPath);
        if (_applyToMat is not null) _applyToMat.Enabled = false;
        if (_screenMeshRenderer is not null && _videoMat is not null) _screenMeshRenderer.SharedMaterial = _videoMat;
    }

    void SetTestText(string text)
    {
        if (_testTxt is not null) _testTxt.Value = text;
    }

    public override void PauseMedia()
    {
        base.PauseMedia();
        _audioSrc?.Pause();
        Log.Info("audio src pause called");
    }

    public override void Resume()
    {
        base.Resume();
        if (_audioSrc is not null && !_audioSrc.IsPlaying)
        {
            _audioSrc.UnPause();
            Log.Info("audio src resume(unpause) called");
        }
    }

    public override void SetVideoProgress(float percentage)
    {
        _videoPlayer?.Control?.Seek(GetVideoTotalTime() * percentage);
        if (_audioSrc?.Clip is { } clip) _audioSrc.Time = clip.Length * percentage;
    }

    protected void RecieveMediaPlayerEvent(VideoPlayer player, VideoEventType eventType, VideoErrorCode errCode)
    {
        if (eventType != VideoEventType.FirstFrameReady) return;
        float audioTime = _audioSrc?.Time ?? 0;
        player.Control?.Seek(audioTime);
        if (_applyToMat is not null) _applyToMat.Enabled = true;
        if (_testTxt is not null) _testTxt.Value += "\n切換場景，試圖調整進度:" + audioTime;
    }

    /// <summary>Follows the audio clock; frames reach the sphere through the material output alone.</summary>
    protected override void Update()
    {
        if (_audioSrc is null || _videoPlayer is null) return;
        float d = _audioSrc.Time - (float)GetVideoCurrentTime();
        if (Math.Abs(d) < _toleranceScope) _videoPlayer.PlaybackRate = 1f;
        else if (d > _playbackToleranceScope) _videoPlayer.PlaybackRate = 1.2f;
        else if (d < -_playbackToleranceScope) _videoPlayer.PlaybackRate = 0.8f;
    }
}
