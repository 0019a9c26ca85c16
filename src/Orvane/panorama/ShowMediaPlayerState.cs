/*
 * Subscribes to a player's events in Awake when the field is already filled, or in Wire when it is
 * empty; both lead to one handler that formats the event type and error code.
 */
using Velto;
using Velto.UI;

namespace Brisvale.Testing;

/// <summary>Diagnostic aid: writes every event of a video player to a text, or to the log.</summary>
public class ShowMediaPlayerState : Behaviour
{
    [SerializeField] protected VideoPlayer? _videoPlayer;
    [SerializeField] protected Text? _testTxt;

    public void Wire(VideoPlayer videoPlayer, Text? testTxt = null)
    {
        _testTxt = testTxt;
        // A player already set is kept, so calling Wire again swaps the text without subscribing
        // twice.
        if (_videoPlayer is not null) return;
        _videoPlayer = videoPlayer;
        _videoPlayer.Events += _UpdateMediaPlayerEvents;
    }

    protected override void Awake()
    {
        if (_videoPlayer is not null) _videoPlayer.Events += _UpdateMediaPlayerEvents;
    }

    void _UpdateMediaPlayerEvents(VideoPlayer player, VideoEventType eventType, VideoErrorCode errorCode)
    {
        if (_testTxt is not null) _testTxt.Value += "event: " + eventType + ", errCode: " + errorCode + "\n";
        else Log.Info("[" + player.GameObject.Name + "] " + eventType + ", errCode: " + errorCode);
    }
}
