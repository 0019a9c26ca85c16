/*
 * Components that restyle UI objects for portrait or landscape. StopWarning and DisplayInPortrait
 * react when their handler is called with a device orientation; ForcePortrait pins the screen
 * through DeviceOrientationManager. The three fake-landscape classes share FakeLandscapeScale,
 * which scales the target by height over width, and then place it from the screen size it returns.
 * They do this on enable, so a later size change needs another call to _AdaptResolution.
 */
using System.Numerics;
using Velto;
using Velto.UI;

/// <summary>A warning sign that fades in while held on (and at least <see cref="showHintTime"/>), and scales itself per orientation.</summary>
public class StopWarning : Behaviour
{
    private Image? _image;
    private RectTransform? _rectTransform;
    public bool isOne;
    /// <summary>
    /// Seconds of fade-in still owed after ShowWarning. It runs down even while isOne is set, so a
    /// HideWarning after a longer hold starts the fade-out at once.
    /// </summary>
    private float _showTimer;
    public float showHintTime = 0.5f;
    public float fadeSpeed = 2;
    public float upsideSize = 2.2f;

    public float Alpha => _image?.Color.A ?? 0;

    protected override void Awake()
    {
        _image = GetComponent<Image>() ?? GameObject.AddComponent<Image>();
        _rectTransform = GetComponent<RectTransform>();
    }

    public void ShowWarning()
    {
        isOne = true;
        _showTimer = showHintTime;
    }

    public void HideWarning() => isOne = false;

    protected override void Update()
    {
        if (_image is null) return;
        var c = _image.Color;
        // Fading in is twice as fast as fading out: with fadeSpeed 2 the alpha gains 4 per second
        // and is full in 0.25 s, but needs 0.5 s to vanish.
        float a = _showTimer > 0 || isOne ? c.A + 2 * fadeSpeed * Time.DeltaTime : c.A - fadeSpeed * Time.DeltaTime;
        _image.Color = new Color(c.R, c.G, c.B, Math.Clamp(a, 0, 1));
        _showTimer = Math.Max(0, _showTimer - Time.DeltaTime);
    }

    /// <summary>
    /// Orientations outside these four leave the scale as it was.
    /// </summary>
    public void ScreenChange(DeviceOrientation orientation)
    {
        if (orientation is DeviceOrientation.Portrait or DeviceOrientation.PortraitUpsideDown)
            Transform.LocalScale = new Vector3(upsideSize, upsideSize, upsideSize);
        else if (orientation is DeviceOrientation.LandscapeLeft or DeviceOrientation.LandscapeRight)
            Transform.LocalScale = Vector3.One;
    }
}

namespace Brisvale.Testing
{
    /// <summary>Shown only while the screen is portrait.</summary>
    public class DisplayInPortrait : Behaviour
    {
        public void ScreenChangeEvent(DeviceOrientation currentOrientation) =>
            GameObject.SetActive(currentOrientation is DeviceOrientation.Portrait or DeviceOrientation.PortraitUpsideDown);
    }

    /// <summary>Pins portrait while enabled.</summary>
    public class ForcePortrait : Behaviour
    {
        /// <summary>
        /// The pin outlasts this component: disabling it does not resume automatic rotation.
        /// </summary>
        protected override void OnEnable()
        {
            DeviceOrientationManager.ForceOrientation(ScreenOrientation.Portrait);
            DeviceOrientationManager.AutoRotateScreen = false;
        }
    }

    /// <summary>A landscape design laid into a portrait canvas, turned by the canvas's shape.</summary>
    public class FakeLandscape : Behaviour
    {
        public float m_fOriginWidth = 1920;
        public RectTransform? m_targetTransform;

        protected override void OnEnable() => _AdaptResolution();

        public void _AdaptResolution()
        {
            if (m_targetTransform is null) return;
            var (w, h) = FakeLandscapeScale.Apply(m_targetTransform);
            // The height keeps the proportions of the screen turned on its side: 1080 x 1920 gives
            // a scale of 1.78 and a size of 1920 x 1080.
            m_targetTransform.SizeDelta = new Vector2(m_fOriginWidth, m_fOriginWidth * w / h);
            m_targetTransform.AnchoredPosition = new Vector2(-0.5f * m_fOriginWidth, 0);
        }
    }

    /// <summary>
    /// Like FakeLandscape, but takes the design width from the canvas scaler and falls back to its
    /// own RectTransform when no target is set.
    /// </summary>
    public class FakeLandscapeAdapter : Behaviour
    {
        public CanvasScaler? _originCanvasScaler;
        public RectTransform? _targetTransform;

        protected override void OnEnable() => _AdaptResolution();

        public void _AdaptResolution()
        {
            var target = _targetTransform ?? GetComponent<RectTransform>();
            if (target is null || _originCanvasScaler is null) return;
            var (w, h) = FakeLandscapeScale.Apply(target);
            float r = _originCanvasScaler.ReferenceResolution.X;
            target.SizeDelta = new Vector2(r, r * w / h);
            target.AnchoredPosition = Vector2.Zero;
        }
    }

    public class FakeLandscapeSpEffectUI : Behaviour
    {
        public float m_fOriginPosFromRight;
        public float m_fOriginAnchoredPosX;
        public RectTransform? m_targetTransform;

        protected override void OnEnable() => _AdaptResolution();

        public void _AdaptResolution()
        {
            if (m_targetTransform is null) return;
            var (w, h) = FakeLandscapeScale.Apply(m_targetTransform);
            // The offset grows by the same factor as the scale: 90 on a 1080 x 1920 screen becomes
            // 160.
            m_targetTransform.AnchoredPosition = new Vector2(m_fOriginAnchoredPosX, m_fOriginPosFromRight * h / w);
        }
    }
}
