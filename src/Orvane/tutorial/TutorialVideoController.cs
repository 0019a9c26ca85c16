/*
 * Drives a video player and reports the end through OnVideoEnd. SetUp, reached from Awake or Wire,
 * attaches the event handler once a player is known. While the video plays, Update copies its
 * frames to the render texture and watches the time; the end comes from there, from the player's
 * finished event or from a direct InvokeEndEvent call. _isEndEventCalled keeps the first two from
 * reporting again until Replay or a new first frame clears it.
 */
using System.Collections;
using Velto;
using Velto.UI;

namespace Brisvale.Testing;

/// <summary>Plays the tutorial's introductory video on a UI image and says once per playback when it ended or was skipped.</summary>
public class TutorialVideoController : Behaviour
{
    [SerializeField] protected VideoPlayer? _videoPlayer;
    [SerializeField] protected ApplyToMaterial? _applyToMat;
    [SerializeField] protected RenderTexture? _renderTex;
    [SerializeField] protected Material? _videoMat;
    [SerializeField] protected RawImage? _displayImg;
    protected bool _isEndEventCalled;

    /// <summary>
    /// True while the handler is attached to the current player; it keeps Awake and Wire together
    /// from attaching it twice.
    /// </summary>
    bool _listening;

    public event Action? OnVideoEnd;

    /// <summary>What the scene sets.</summary>
    public void Wire(VideoPlayer videoPlayer, ApplyToMaterial applyToMat, RenderTexture renderTex, RawImage displayImg, Material? videoMat = null)
    {
        // Detaches from the old player before the field is overwritten; afterwards it could no
        // longer be reached, and its events would still arrive here.
        if (_listening && _videoPlayer is not null) _videoPlayer.Events -= _ReceiveMediaPlayerEvents;
        _listening = false;
        _videoPlayer = videoPlayer; _applyToMat = applyToMat; _renderTex = renderTex; _displayImg = displayImg; _videoMat = videoMat;
        SetUp();
    }

    protected override void Awake() => SetUp();

    void SetUp()
    {
        if (_displayImg is not null) _displayImg.UvRect = new Rect(0, 0, 1, 1);
        // Without a player nothing is attached, and a later Wire call completes the setup.
        if (_listening || _videoPlayer is null) return;
        // The introduction is watched with its own sound.
        _videoPlayer.Muted = false;
        _videoPlayer.Events += _ReceiveMediaPlayerEvents;
        _listening = true;
    }

    protected override void Update()
    {
        if (_videoPlayer is null || !_videoPlayer.IsPlaying || _isEndEventCalled) return;
        if (_applyToMat?.Material?.MainTexture is { } frame && _renderTex is not null) Graphics.BlitWhenChanged(frame, _renderTex);
        // Ends a tenth of a second early, so a 30 second video ends at about 29.9. Until Info is
        // available, the player's finished event has to report the end.
        if (_videoPlayer.Info is { } info && _videoPlayer.CurrentTimeSeconds >= info.DurationSeconds - (double)0.1f)
            InvokeEndEvent();
        if (Input.GetKeyDown(KeyCode.R)) _videoPlayer.Rewind(false);
    }

    public void InvokeEndEvent()
    {
        // Listeners run before the flag is set and the player stopped, so they must not restart
        // playback from inside the event: the two lines below would end it again.
        OnVideoEnd?.Invoke();
        _isEndEventCalled = true;
        _videoPlayer?.Stop();
    }

    public void Replay()
    {
        // Lets Update and the finished event report an end for this new playback.
        _isEndEventCalled = false;
        if (_displayImg is not null)
        {
            // VideoFade leaves the image transparent and deaf to touches after fading out, so both
            // are restored.
            _displayImg.Color = Color.White;
            _displayImg.RaycastTarget = true;
        }
        if (_videoPlayer?.Control is { } control) control.Seek(0.01);
        _videoPlayer?.Play();
    }

    public IEnumerator VideoFade(bool isIn, float fadeTime)
    {
        float target = isIn ? 1 : 0, start = 1 - target;
        if (_displayImg is null) yield break;
        _displayImg.Color = new Color(1, 1, 1, start);
        _displayImg.RaycastTarget = true;
        _displayImg.GameObject.SetActive(true);
        float elapsed = 0;
        // A fade time of zero skips the loop, and with it the division, and goes straight to the
        // end state. Fading out over 0.5 seconds, alpha is 0.5 after 0.25.
        while (elapsed < fadeTime)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            _displayImg.Color = new Color(1, 1, 1, MathV.Lerp(start, target, MathV.Clamp01(elapsed / fadeTime)));
        }
        _displayImg.Color = new Color(1, 1, 1, target);
        _displayImg.RaycastTarget = isIn;
        _displayImg.GameObject.SetActive(isIn);
    }

    protected void _ReceiveMediaPlayerEvents(VideoPlayer mp, VideoEventType eventType, VideoErrorCode errorCode)
    {
        Log.Info("tutorial media player event: " + eventType + ", errCode: " + errorCode);
        switch (eventType)
        {
            case VideoEventType.FinishedPlaying:
                // Update has usually reported the end shortly before this event, and the flag
                // stops a second report from advancing the tutorial twice.
                if (!_isEndEventCalled) InvokeEndEvent();
                break;
            case VideoEventType.FirstFrameReady:
                // Starts playback as soon as a picture is ready and treats it as a new playback
                // whose end is still to be reported.
                mp.Play();
                _isEndEventCalled = false;
                break;
        }
    }
}
