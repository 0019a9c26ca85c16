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

    /// <summary>Panels over the map (cards, buttons, tips): a fitted route keeps clear of them.</summary>
    public List<RectTransform> covers = new();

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

    /// <summary>
    /// The size, around the centre of <paramref name="viewport"/> and in its units, that none of
    /// <see cref="covers"/> hides: each cover is a band above or below the centre and trims the
    /// height on both sides, so a route centred on the map shows whole.
    /// </summary>
    public Vector2 ClearSize(RectTransform viewport)
    {
        var view = WorldRect(viewport);
        var size = viewport.Rect.Size;
        if (view.Width <= 0 || view.Height <= 0) return size;
        float centre = view.Y + view.Height / 2;
        float half = view.Height / 2;
        foreach (var cover in covers)
        {
            var c = WorldRect(cover);
            if (c.XMax <= view.X || c.X >= view.XMax || c.YMax <= view.Y || c.Y >= view.YMax) continue;
            if (c.Y >= centre) half = MathF.Min(half, c.Y - centre);
            else if (c.YMax <= centre) half = MathF.Min(half, centre - c.YMax);
        }
        return new Vector2(size.X, size.Y * half / (view.Height / 2));
    }

    static Rect WorldRect(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        float minX = MathF.Min(corners[0].X, corners[2].X), maxX = MathF.Max(corners[0].X, corners[2].X);
        float minY = MathF.Min(corners[0].Y, corners[2].Y), maxY = MathF.Max(corners[0].Y, corners[2].Y);
        return new Rect(minX, minY, maxX - minX, maxY - minY);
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
