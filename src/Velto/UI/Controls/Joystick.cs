using System.Numerics;

namespace Velto.UI;

/// <summary>An on-screen stick: while pressed, the input vector (−1..1 on x and y) follows the finger from the centre.</summary>
public class Joystick : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler, IInitializePotentialDragHandler
{
    /// <summary>The knob moved with the finger (a child rectangle).</summary>
    public RectTransform? Handle { get; set; }
    /// <summary>How far the knob travels, as a share of the stick's radius.</summary>
    public float HandleRange { get; set; } = 1f;
    /// <summary>Input smaller than this reads as zero.</summary>
    public float DeadZone { get; set; }

    public bool IsPressed { get; set; }
    public float X { get; set; }
    public float Y { get; set; }
    public Vector2 InputVector => new(X, Y);

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Zero input, not pressed, knob centred.</summary>
    public void ResetInput()
    {
        IsPressed = false;
        X = Y = 0;
        if (Handle is { } h && IsAlive(h)) h.AnchoredPosition = Vector2.Zero;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        IsPressed = true;
        Follow(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData) => Follow(eventData.Position);

    public void OnPointerUp(PointerEventData eventData) => ResetInput();

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    protected override void OnDisable() => ResetInput();

    void Follow(Vector2 screen)
    {
        var rt = RectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screen, out var local)) return;
        var r = rt.Rect;
        var radius = r.Size / 2;
        if (radius.X <= 0 || radius.Y <= 0) return;
        var v = (local - r.Center) / radius;
        if (v.LengthSquared() > 1) v = Vector2.Normalize(v);
        if (v.Length() < DeadZone) v = Vector2.Zero;
        X = v.X; Y = v.Y;
        if (Handle is { } h && IsAlive(h)) h.AnchoredPosition = v * radius * HandleRange;
    }
}
