/*
 * Runs a help tour whose slides are numbered from 1 to _slideCount. StartFadeSlide(true) fades the
 * layer in and requests slide 1, and NextSlide requests the following one or closes the layer
 * after the last. DisplaySlideAtEndOfFrame clears the old slide, waits for the layout and only
 * then measures the controls and places the highlights. Start must have run for the buttons to
 * respond and for the layer to begin hidden.
 */
using System.Collections;
using System.Numerics;
using Velto;
using Velto.UI;

namespace Brisvale.Testing;

/// <summary>
/// Walks the user through the viewer panel's controls in numbered slides: a darkened layer with cut-out
/// highlights over the controls of each slide and their explanation images. Started by the scene (a help button).
/// </summary>
public class TutorialSlideshow : Behaviour
{
    [SerializeField] public Button? _endSlideBtn, _nextSlideBtn;
    /// <summary>
    /// Number of the last slide. It has to agree with the cases in DisplaySlideAtEndOfFrame, since
    /// a number without a case shows the layer with no highlight or caption.
    /// </summary>
    [SerializeField] public int _slideCount = 6;
    [SerializeField] public CanvasGroup? _tutorialCanvas;
    [SerializeField] public float _fadeTime = 0.3f;
    /// <summary>
    /// Slide 6 uses entries 0 to 2, so at least three non-null images are needed.
    /// </summary>
    [SerializeField] public Image[] _arrFogCircleCutoff = [];
    [SerializeField] public Image? _circleCutoff, _horizontalBarCutoff, _verticalBarCutoff;
    [SerializeField] public Image? _spEffectsTxtImg, _progressBarTxtImg, _playToggleTxtImg, _joystickMoveTxtImg, _joystickToggleTxtImg,
        _crossPointTxtImg, _resetTxtImg, _vrTxtImg, _lockTxtImg, _pointShowTxtImg, _homeTxtImg;
    /// <summary>Slide 4's caption for a photo, which has no play button or progress bar to speak of.</summary>
    [SerializeField] public Image? _spEffectsPhotoTxtImg;
    [SerializeField] public RectTransform? _playToggleTransform, _progressBarTransform, _spEffectGroupTransform, _joystickTransform,
        _joystickToggleTransform, _screenDragGroupTransform, _crossPointTransform, _resetBtnTransform, _vrBtnTransform,
        _lockToggleTransform, _pointShowToggleTransform, _homeBtnTransform;

    Coroutine? _fade;
    /// <summary>
    /// Counts from 1; 0 means no slide has been displayed yet. Closing does not reset it, so
    /// IsShowing, not this number, tells whether the tour is open.
    /// </summary>
    public int _currentSlideIndex;

    /// <summary>True from the start of a fade-in until a fade-out has begun.</summary>
    public bool IsShowing { get; private set; }

    protected override void Start()
    {
        _endSlideBtn?.OnClick.AddListener(() => StartFadeSlide(false));
        _nextSlideBtn?.OnClick.AddListener(NextSlide);
        // The layer lies over the viewer, so it starts transparent and lets touches through until
        // a fade-in takes over.
        if (_tutorialCanvas is { } c)
        {
            c.Alpha = 0;
            c.BlocksRaycasts = false;
            c.Interactable = false;
        }
    }

    public void StartFadeSlide(bool isOn)
    {
        // A fade still running would go on writing the same alpha and touch flags as the new one.
        if (_fade is not null) StopCoroutine(_fade);
        IsShowing = isOn;
        _fade = StartCoroutine(FadeSlideshow(isOn));
        // Reopening begins at slide 1 again, whatever slide was reached before.
        if (isOn) StartCoroutine(DisplaySlideAtEndOfFrame(1));
    }

    /// <summary>
    /// Without a layer an empty routine is returned, so StartCoroutine still gets something to run
    /// and the slides themselves go on.
    /// </summary>
    public IEnumerator FadeSlideshow(bool isOn) => _tutorialCanvas is { } c ? TutorialLayer.Fade(c, isOn, _fadeTime) : Empty();

    static IEnumerator Empty() { yield break; }

    public void NextSlide()
    {
        // With six slides, 5 leads to 6, and a further call at 6 closes the tour.
        if (_currentSlideIndex < _slideCount) StartCoroutine(DisplaySlideAtEndOfFrame(_currentSlideIndex + 1));
        else StartFadeSlide(false);
    }

    public IEnumerator DisplaySlideAtEndOfFrame(int index)
    {
        // Set before the wait, so a NextSlide during it counts on from this slide.
        _currentSlideIndex = index;
        // Hidden on the last slide, which leaves the end button to close the tour.
        _nextSlideBtn?.GameObject.SetActive(index < _slideCount);
        HideAllUI();
        // Highlight copies a control's position and size once and does not follow it afterwards,
        // so measuring has to wait until this frame's layout is done.
        yield return new WaitForEndOfFrame();
        // the controls' places as laid out this frame
        Canvas.ForceUpdateCanvases();
        var s12 = new Vector2(1.2f, 1.2f);
        switch (index)
        {
            case 1:
                _HighlightTargetUI(_arrFogCircleCutoff[0], _joystickTransform, new Vector2(1.4f, 1.4f));
                _HighlightTargetUI(_arrFogCircleCutoff[1], _joystickToggleTransform, new Vector2(1.3f, 1.3f));
                Show(_joystickMoveTxtImg, _joystickToggleTxtImg);
                break;
            case 2:
                // Switched on before the highlight, because _HighlightTargetUI passes over
                // inactive targets and HideAllUI has just turned this group off.
                _screenDragGroupTransform?.GameObject.SetActive(true);
                _HighlightTargetUI(_arrFogCircleCutoff[0], _screenDragGroupTransform, s12);
                break;
            case 3:
                // The factors differ per axis: a 100 by 100 cross point at local scale 1 gets a
                // highlight 200 wide and 160 high.
                _HighlightTargetUI(_arrFogCircleCutoff[0], _crossPointTransform, new Vector2(2, 1.6f));
                Show(_crossPointTxtImg);
                break;
            case 4:
                // Three separate shapes fit a round button, a horizontal bar and a vertical group.
                // For a photo the first two targets are inactive, so just the vertical one
                // appears.
                _HighlightTargetUI(_circleCutoff, _playToggleTransform, s12);
                _HighlightTargetUI(_horizontalBarCutoff, _progressBarTransform, s12);
                _HighlightTargetUI(_verticalBarCutoff, _spEffectGroupTransform, s12);
                // An active play button means there is a player to explain. The photo caption is
                // chosen only when the button is missing or hidden and that caption exists;
                // otherwise the general one is used.
                bool playerShown = _playToggleTransform is { } play && play.GameObject.ActiveInHierarchy;
                Show(playerShown || _spEffectsPhotoTxtImg is null ? _spEffectsTxtImg : _spEffectsPhotoTxtImg);
                break;
            case 5:
                _HighlightTargetUI(_arrFogCircleCutoff[0], _resetBtnTransform, s12);
                _HighlightTargetUI(_arrFogCircleCutoff[1], _vrBtnTransform, s12);
                Show(_resetTxtImg, _vrTxtImg);
                break;
            case 6:
                _HighlightTargetUI(_arrFogCircleCutoff[0], _lockToggleTransform, s12);
                _HighlightTargetUI(_arrFogCircleCutoff[1], _pointShowToggleTransform, s12);
                _HighlightTargetUI(_arrFogCircleCutoff[2], _homeBtnTransform, s12);
                Show(_lockTxtImg, _pointShowTxtImg, _homeTxtImg);
                break;
        }
    }

    static void Show(params Image?[] images)
    {
        foreach (var i in images) i?.GameObject.SetActive(true);
    }

    public void HideAllUI()
    {
        // Covers the tour's own overlay images. The highlighted controls belong to the viewer and
        // stay as they are, except the drag group below, which slide 2 switches on.
        foreach (var g in new Graphic?[] { _circleCutoff, _horizontalBarCutoff, _verticalBarCutoff, _spEffectsTxtImg, _progressBarTxtImg,
            _playToggleTxtImg, _joystickMoveTxtImg, _joystickToggleTxtImg, _crossPointTxtImg, _resetTxtImg, _vrTxtImg, _lockTxtImg,
            _pointShowTxtImg, _homeTxtImg, _spEffectsPhotoTxtImg })
            g?.GameObject.SetActive(false);
        _screenDragGroupTransform?.GameObject.SetActive(false);
        foreach (var f in _arrFogCircleCutoff) f.GameObject.SetActive(false);
    }

    /// <summary>A control the scene does not have, or hides (a photo's play button and progress bar), is left without a highlight.</summary>
    public void _HighlightTargetUI(Graphic? imgForHighlight, RectTransform? highlightTarget, Vector2 uiScale)
    {
        // ActiveInHierarchy also catches a control whose parent is switched off. The highlight
        // then stays hidden, as HideAllUI left it.
        if (imgForHighlight is null || highlightTarget is null || !highlightTarget.GameObject.ActiveInHierarchy) return;
        TutorialLayer.Highlight(imgForHighlight, highlightTarget, uiScale);
    }
}
