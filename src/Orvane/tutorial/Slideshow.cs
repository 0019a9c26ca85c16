/*
 * Moves through a list of pictures by index, each fade running as its own FadeSlide coroutine.
 * StartSlideshow must come first: it fades in picture 0, pins the screen and then reveals the
 * buttons. NextSlide fades the current picture out while the following one is already fully
 * visible, and finishes once the index reaches the list's count. EndSlide dismisses the show from
 * whichever picture is current.
 */
using System.Collections;
using Velto;
using Velto.UI;

namespace Brisvale.Testing;

/// <summary>
/// Full-screen tutorial pictures one after another in portrait, fading in at the start and out when a picture
/// is left or the show is dismissed. The screen stays pinned to portrait until the component is disabled
/// (or, in the scene named <see cref="RotatingScene"/>, until the show finishes).
/// </summary>
public class Slideshow : Behaviour
{
    public const string RotatingScene = "Mobile video test";
    public const string RotationBackLog = "現在此場景應該要恢復畫面旋轉機制";

    [SerializeField] public List<Image> _listTutorialSlides = new();
    [SerializeField] public float _fadeTime = 0.4f;
    [SerializeField] public Button? _nextSlideBtn, _endSlideBtn;
    /// <summary>
    /// Runs from 0 to the list's count; the count itself means the show has run through.
    /// </summary>
    public int _currentSlideIndex;

    public IEnumerator FadeSlide(Image targetImg, bool active, Action? finishCallback)
    {
        targetImg.GameObject.SetActive(true);
        var c = targetImg.Color;
        Color origin = c.WithAlpha(active ? 0 : 1), target = c.WithAlpha(active ? 1 : 0);
        float progress = 0;
        while (progress < 1)
        {
            targetImg.Color = Color.Lerp(origin, target, progress);
            // With 0.4 seconds and frames of 0.1 the progress goes 0, 0.25, 0.5, 0.75. A fade time
            // of zero adds 1 at once, which avoids the division and ends after one frame.
            progress += _fadeTime > 0 ? Time.DeltaTime / _fadeTime : 1;
            yield return null;
        }
        // The loop stops before drawing progress 1, so the exact end colour is set here.
        targetImg.Color = target;
        if (!active) targetImg.GameObject.SetActive(false);
        finishCallback?.Invoke();
    }

    public void StartSlideshow()
    {
        _currentSlideIndex = 0;
        // Needs at least one picture. The callback reveals the buttons only when the fade-in is
        // complete.
        StartCoroutine(FadeSlide(_listTutorialSlides[0], true, () => ShowButtons(true)));
        DeviceOrientationManager.ForceOrientation(ScreenOrientation.Portrait);
        // With this off the manager's poll returns early, so turning the phone does not undo
        // portrait.
        DeviceOrientationManager.AutoRotateScreen = false;
    }

    public void NextSlide()
    {
        // Started before the index moves, so it is the picture being left that fades.
        StartCoroutine(FadeSlide(_listTutorialSlides[_currentSlideIndex], false, null));
        _currentSlideIndex++;
        if (_currentSlideIndex >= _listTutorialSlides.Count)
        {
            ShowButtons(false);
            ReleaseRotationInRotatingScene();
            return;
        }
        var next = _listTutorialSlides[_currentSlideIndex];
        next.GameObject.SetActive(true);
        // An earlier fade-out leaves a picture at alpha 0, so a repeated show must make it opaque
        // again.
        next.Color = next.Color.WithAlpha(1);
        // On the last picture the next button alone remains, and it finishes the show.
        if (_currentSlideIndex == _listTutorialSlides.Count - 1) _endSlideBtn?.GameObject.SetActive(false);
    }

    public void EndSlide()
    {
        for (int i = 0; i < _listTutorialSlides.Count; i++)
        {
            // After a show has run through, the index equals the count and matches no picture, so
            // all are simply switched off.
            if (i == _currentSlideIndex) StartCoroutine(FadeSlide(_listTutorialSlides[i], false, () => ShowButtons(false)));
            else _listTutorialSlides[i].GameObject.SetActive(false);
        }
        ReleaseRotationInRotatingScene();
    }

    protected override void OnDisable() => DeviceOrientationManager.AutoRotateScreen = true;

    void ShowButtons(bool show)
    {
        _nextSlideBtn?.GameObject.SetActive(show);
        _endSlideBtn?.GameObject.SetActive(show);
    }

    static void ReleaseRotationInRotatingScene()
    {
        if (SceneManager.GetActiveScene().Name != RotatingScene) return;
        DeviceOrientationManager.AutoRotateScreen = true;
        Log.Info(RotationBackLog);
    }
}
