/*
 * Steps through the tutorial by one number, _currentSlideIndex: -1 is closed, 0 the video, 1 to 5
 * the slides. The next button and the video's end event both lead to _DisplayeNextSlide, which
 * passes the following index to _DisplaySlide; that clears the previous slide's parts before
 * showing its own. StartFadeSlide opens and closes the layer, and an index past 5 closes it too.
 * OnEnable attaches the handlers and OnDisable detaches the same ones.
 */
using System.Collections;
using System.Numerics;
using Brisvale.PanoramicMapping;
using Velto;
using Velto.UI;

namespace Brisvale.Testing;

/// <summary>
/// The landscape viewer's tutorial: the first time ever, two seconds after it is enabled, it pauses the media,
/// holds the camera still, plays its music, shows the introductory video and then five slides that highlight
/// the viewer's controls. Ending it fades the layer out, resumes the media and gives the camera its input back.
/// </summary>
public class LandscapeTutorial : Behaviour
{
    /// <summary>The settings key whose presence means the tutorial has been shown once.</summary>
    public const string FirstTimeKey = "Release Date";
    public const string FirstTimeValue = "2021 07 12";
    /// <summary>
    /// Animator state names handed to Play, so they must match the states in the joystick's
    /// animator.
    /// </summary>
    public const string JoystickMoving = "Joystick moving", JoystickIdle = "Joystick idle";

    [SerializeField] public CanvasGroup? _tutorialCanvas;
    [SerializeField] public Button? _nextBtn, _endBtn, _endVideoBtn;
    [SerializeField] public Sprite? _nextBtnNormalSpr, _nextBtnFinalSpr;
    [SerializeField] public TutorialVideoController? _videoControl;
    [SerializeField] public MediaPlayController? _mediaController;
    [SerializeField] public CamController? _camController;
    [SerializeField] public AudioSource? _tutorialMusic;
    [SerializeField] public Image? _playerBarHLImg, _joystickToggleImg, _joystickImg, _joystickDescribe;
    [SerializeField] public Animator? _joystickAnimator;
    /// <summary>A control of the player bar; a photo hides it, and then the player-bar slide has nothing to show and is passed over.</summary>
    [SerializeField] public GameObject? _playerBarControl;
    [SerializeField] public Image? _draggingCross, _joystickWalkDescribe, _dragRotateDescribe;
    [SerializeField] public Image? _resetDescribe, _resetBtnImg, _vrModeDescribe, _vrModeBtnImg, _crossPointShowDescribe, _crossPointShowBtnImg,
        _homePageDescribe, _homePageBtnImg;
    [SerializeField] public GameObject? _spEffectGroup;
    /// <summary>
    /// Slides index this array directly, and slide 4 uses entries 0 to 3, so it needs at least four
    /// non-null images.
    /// </summary>
    [SerializeField] public Image[] _arrFogCircleCutoff = [];
    /// <summary>
    /// Seconds, used both for the layer's fade and for fading out the video.
    /// </summary>
    [SerializeField] public float _fadeTime = 0.5f;

    /// <summary>
    /// Handles kept so that a newer fade can replace a running one and OnDisable can cancel the
    /// pending first-time check.
    /// </summary>
    Coroutine? _fade, _firstTimeCheck;
    public int _currentSlideIndex = -1;

    /// <summary>True from the start of the tutorial until its fade-out begins.</summary>
    public bool IsShowing => _currentSlideIndex >= 0;

    protected override void OnEnable()
    {
        if (_videoControl is not null) _videoControl.OnVideoEnd += _DisplayeNextSlide;
        // Skipping goes through the video's own end event, so it stops the player and advances to
        // slide 1 by the same route as a video that plays out.
        if (_videoControl is not null) _endVideoBtn?.OnClick.AddListener(_videoControl.InvokeEndEvent);
        _nextBtn?.OnClick.AddListener(_DisplayeNextSlide);
        _endBtn?.OnClick.AddListener(EndTutorial);
        _firstTimeCheck = StartCoroutine(_WaitAndCheckIsFirstTime(2));
    }

    /// <summary>
    /// Mirrors OnEnable handler for handler; one left attached would make a click advance two
    /// slides after the component is enabled again.
    /// </summary>
    protected override void OnDisable()
    {
        if (_videoControl is not null) _videoControl.OnVideoEnd -= _DisplayeNextSlide;
        if (_videoControl is not null) _endVideoBtn?.OnClick.RemoveListener(_videoControl.InvokeEndEvent);
        _nextBtn?.OnClick.RemoveListener(_DisplayeNextSlide);
        _endBtn?.OnClick.RemoveListener(EndTutorial);
        // the routine is the component's: a disabled component's check does not go on
        if (_firstTimeCheck is not null) StopCoroutine(_firstTimeCheck);
    }

    public IEnumerator _WaitAndCheckIsFirstTime(float waitTime)
    {
        yield return new WaitForSeconds(waitTime);
        if (Prefs.HasKey(FirstTimeKey)) yield break;
        // Written before the tutorial starts, so one abandoned halfway still counts as shown and
        // does not return on the next run.
        Prefs.SetString(FirstTimeKey, FirstTimeValue);
        StartTutorial();
    }

    public void StartTutorial()
    {
        StartFadeSlide(true);
        // The last slide leaves its final sprite on the button, so a repeated tutorial has to put
        // the normal one back.
        if (_nextBtn?.TargetGraphic is Image next) next.Sprite = _nextBtnNormalSpr;
        _mediaController?.PauseMedia();
        _tutorialMusic?.Play();
        _camController?.EnableCamMovementInput(false);
    }

    public void StartFadeSlide(bool isOn)
    {
        // Two fades running together would both write the layer's alpha. Stopping a fade-out also
        // drops the media resume at its end, so media stay paused when the tutorial is reopened in
        // the middle of closing.
        if (_fade is not null) StopCoroutine(_fade);
        _fade = StartCoroutine(FadeSlideshow(isOn));
        if (isOn) _DisplaySlide(0);
        else _camController?.EnableCamMovementInput(true);
    }

    public IEnumerator FadeSlideshow(bool isOn)
    {
        if (!isOn)
        {
            // Reset before the fade, so IsShowing is already false while the layer is still
            // visibly fading.
            _currentSlideIndex = -1;
            _tutorialMusic?.Stop();
        }
        if (_tutorialCanvas is { } layer)
        {
            // Stepped by hand inside this routine, so stopping _fade stops the layer's fade with
            // it.
            var fade = TutorialLayer.Fade(layer, isOn, _fadeTime);
            while (fade.MoveNext()) yield return fade.Current;
        }
        // Media wait until the layer is gone, whereas camera input returns as soon as closing
        // begins. Without a layer there is no wait.
        if (!isOn) _mediaController?.Resume();
    }

    public void EndTutorial() => StartFadeSlide(false);

    public void _DisplayeNextSlide() => _DisplaySlide(_currentSlideIndex + 1);

    public void _DisplaySlide(int index)
    {
        // Must be set before _HideAllUI, which reads it to decide whether the video has to fade
        // out.
        _currentSlideIndex = index;
        Log.Info("Landscape Tutorial index " + index);
        _HideAllUI();
        _endVideoBtn?.GameObject.SetActive(index == 0);
        _nextBtn?.GameObject.SetActive(index != 0);
        _endBtn?.GameObject.SetActive(index != 0);
        switch (index)
        {
            case 0:
                _videoControl?.GameObject.SetActive(true);
                _videoControl?.Replay();
                break;
            // Matches only a bar that exists but is hidden; a null one falls to the plain case
            // below. The nested call sets the index to 2, so the next click goes on to 3.
            case 1 when _playerBarControl is { ActiveInHierarchy: false }:
                _DisplaySlide(2);
                return;
            case 1:
                _playerBarHLImg?.GameObject.SetActive(true);
                break;
            case 2:
                _HighlightTargetUI(_arrFogCircleCutoff[0], _joystickToggleImg, 1.4f);
                _HighlightTargetUI(_arrFogCircleCutoff[1], _joystickImg, 1.35f);
                Show(_joystickDescribe);
                break;
            case 3:
                // Has to follow _HideAllUI, which puts the joystick back to idle.
                _joystickAnimator?.Play(JoystickMoving);
                _HighlightTargetUI(_arrFogCircleCutoff[0], _joystickImg, 4);
                _HighlightTargetUI(_arrFogCircleCutoff[1], _draggingCross, 1.75f);
                // The cross is both a highlighted target and part of the tutorial's own overlay,
                // so it is switched on here and off in _HideAllUI.
                Show(_joystickWalkDescribe, _dragRotateDescribe, _draggingCross);
                break;
            case 4:
                _HighlightTargetUI(_arrFogCircleCutoff[0], _resetBtnImg, 1.2f);
                _HighlightTargetUI(_arrFogCircleCutoff[1], _vrModeBtnImg, 1.2f);
                _HighlightTargetUI(_arrFogCircleCutoff[2], _crossPointShowBtnImg, 1.2f);
                _HighlightTargetUI(_arrFogCircleCutoff[3], _homePageBtnImg, 1.2f);
                Show(_resetDescribe, _vrModeDescribe, _crossPointShowDescribe, _homePageDescribe);
                break;
            case 5:
                _spEffectGroup?.SetActive(true);
                // On the last slide the next button becomes the closing one: its click asks for
                // index 6, which lands in the default case. The end button would do the same and
                // is hidden.
                if (_nextBtn?.TargetGraphic is Image next) next.Sprite = _nextBtnFinalSpr;
                _endBtn?.GameObject.SetActive(false);
                break;
            default:
                StartFadeSlide(false);
                break;
        }
    }

    static void Show(params Image?[] images)
    {
        foreach (var i in images) i?.GameObject.SetActive(true);
    }

    public void _HideAllUI()
    {
        // When slide 0 is left the index is already 1 or more, so the video fades out instead of
        // vanishing; on slide 0 it is left alone for Replay.
        if (_currentSlideIndex != 0 && _videoControl is { IsActiveAndEnabled: true } video)
            StartCoroutine(video.VideoFade(false, _fadeTime));
        foreach (var g in new Graphic?[] { _playerBarHLImg, _joystickDescribe, _draggingCross, _joystickWalkDescribe, _dragRotateDescribe,
            _resetDescribe, _vrModeDescribe, _crossPointShowDescribe, _homePageDescribe })
            g?.GameObject.SetActive(false);
        _spEffectGroup?.SetActive(false);
        foreach (var f in _arrFogCircleCutoff) f.GameObject.SetActive(false);
        _joystickAnimator?.Play(JoystickIdle);
    }

    public void _HighlightTargetUI(Graphic? imgForHighlight, Graphic? highlightTarget, float scale)
    {
        // A missing highlight or target is passed over. Otherwise a 100 by 100 target at local
        // scale 1 with scale 1.4 gets a 140 by 140 highlight.
        if (imgForHighlight is null || highlightTarget is null) return;
        TutorialLayer.Highlight(imgForHighlight, highlightTarget.RectTransform, new Vector2(scale, scale));
    }
}
