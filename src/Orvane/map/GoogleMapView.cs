using System.Numerics;
using Velto;
using Velto.UI;

/// <summary>
/// The map panel: a two-finger pinch moves the zoom slider in whole steps, and the panel's
/// bottom edge eases toward <see cref="bottom"/>.
/// </summary>
public class GoogleMapView : Behaviour
{
    public RectTransform? rect;
    public Slider? slider;
    public MultiTouchScrollRect? scrollRect;
    public float bottom = 180;
    public float currentBottom = 180;
    public float step = 0.1f;
    public Action? onZoom;
    public Vector2 screenSize;
    public int currentTouncCount;
    public Vector2 startVector;
    public Vector2 currentVector;
    public float startValue;

    protected override void OnEnable()
    {
        rect = GetComponent<RectTransform>();
        scrollRect = GetComponent<MultiTouchScrollRect>();
        if (scrollRect == null) return;
        // Taken off first so that enabling again does not call each listener twice.
        scrollRect.onBeginDrag -= OnBeginDrag;
        scrollRect.onDrag -= OnDrag;
        scrollRect.onEndDrag -= OnEndDrag;
        scrollRect.onBeginDrag += OnBeginDrag;
        scrollRect.onDrag += OnDrag;
        scrollRect.onEndDrag += OnEndDrag;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        screenSize = new Vector2(Screen.Width, Screen.Height);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (slider == null) return;
        int count = Input.TouchCount;
        if (count != currentTouncCount)
        {
            currentTouncCount = count;
            if (count == 2)
            {
                startVector = currentVector = Separation();
                startValue = slider.Value;
            }
        }
        if (count != 2) return;
        currentVector = Separation();
        float delta = currentVector.Length() - startVector.Length();
        // Pinching on past a limit moves the baseline along, so reversing acts at once.
        if ((delta < 0 && slider.Value <= slider.MinValue) || (delta > 0 && slider.Value >= slider.MaxValue)) InitStartVector();
        slider.Value = startValue + MathF.Floor(delta * (slider.MaxValue - slider.MinValue) * 2);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
    }

    public void InitStartVector()
    {
        startVector = Separation();
        if (slider != null) startValue = slider.Value;
    }

    /// <summary>Finger 1 minus finger 0, as shares of the screen size taken at drag start.</summary>
    Vector2 Separation()
    {
        if (Input.TouchCount < 2) return Vector2.Zero;
        var d = Input.GetTouch(1).Position - Input.GetTouch(0).Position;
        return new Vector2(d.X / screenSize.X, d.Y / screenSize.Y);
    }

    protected override void Update()
    {
        if (bottom != currentBottom)
        {
            step = MathF.Abs(bottom - currentBottom) * 0.001f;
            currentBottom = bottom;
            onZoom?.Invoke();
        }
        if (rect == null) return;
        var offset = rect.OffsetMin;
        float y = MathV.Lerp(offset.Y, bottom, step);
        if (y != offset.Y) rect.OffsetMin = new Vector2(offset.X, y); // a settled panel is not re-laid out
    }
}
