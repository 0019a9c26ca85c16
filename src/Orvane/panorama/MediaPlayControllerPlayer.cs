/*
 * Adapts a MediaPlayController to IPanoramaMediaPlayer by forwarding each call and converting the
 * types that differ, without keeping any playback state of its own.
 */
using Velto;

namespace Brisvale.PanoramicMapping;

/// <summary>The media player controller as the panorama manager sees it.</summary>
public sealed class MediaPlayControllerPlayer(MediaPlayController controller) : IPanoramaMediaPlayer
{
    public MediaPlayController Controller { get; } = controller;
    public GameObject GameObject => Controller.GameObject;

    /// <summary>
    /// Subscribers are attached to the controller's own event, so a handler can be removed through
    /// any adapter around the same controller.
    /// </summary>
    public event Action? MediaPlayedSuccess
    {
        add => Controller.OnMediaPlayedSuccess += value;
        remove => Controller.OnMediaPlayedSuccess -= value;
    }

    // The two media enumerations share their values.
    public void PlayMediaByPath(string mediaPath, PanoramicMediaType playingType) =>
        Controller.PlayMediaByPath(mediaPath, (MediaPlayController.EMediaType)(int)playingType);

    public void PrepareForSync() => Controller.PrepareForSync();
    public bool IsVideoPlaying => Controller.IsVideoPlaying;
    /// <summary>
    /// The controller works in double seconds; the interface takes float, so both time getters
    /// narrow the value and lose some precision on long videos.
    /// </summary>
    public float GetVideoTotalTime() => (float)Controller.GetVideoTotalTime();
    public float GetVideoCurrentTime() => (float)Controller.GetVideoCurrentTime();
    public void PauseMedia() => Controller.PauseMedia();
    public void Resume() => Controller.Resume();
    public void SetVideoProgress(float percentage) => Controller.SetVideoProgress(percentage);
}
