using Velto;

namespace Brisvale.PanoramicMapping;

/// <summary>
/// What the panorama manager needs of a media scene's player controller: start a medium, the video's
/// controls and times, and the notice that a medium is showing.
/// </summary>
public interface IPanoramaMediaPlayer
{
    /// <summary>The panorama centre: cross points stand around this object.</summary>
    GameObject GameObject { get; }
    /// <summary>Raised when a medium is showing.</summary>
    event Action? MediaPlayedSuccess;
    void PlayMediaByPath(string mediaPath, PanoramicMediaType playingType);
    /// <summary>The next video continues from the current playback time.</summary>
    void PrepareForSync();
    bool IsVideoPlaying { get; }
    float GetVideoTotalTime();
    float GetVideoCurrentTime();
    void PauseMedia();
    void Resume();
    void SetVideoProgress(float percentage);
}
