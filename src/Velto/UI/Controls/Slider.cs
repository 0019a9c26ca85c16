/*
 * Turns pointer movement along one axis into a number between two limits and shows that number
 * through the anchors of a fill and a handle. Presses and drags go through UpdateDrag to
 * NormalizedValue and Value, and end in Set, which clamps, stores, redraws and then raises the
 * event. The offset taken at a press stays in force for the drags that follow it.
 */
using System.Numerics;

namespace Velto.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A value between a minimum and a maximum, set by dragging along the slider; clamped, optionally whole numbers.</summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    [SerializeField] float _min, _max = 1f, _value;
    [SerializeField] bool _whole;
    // where on the handle the press landed, so that grabbing the handle does not make it jump
    Vector2 _grabOffset;

    public readonly UIEvent<float> OnValueChanged = new();

    /// <summary>Stretched from the fill area's left (or bottom) to the value.</summary>
    public RectTransform? FillRect { get; set; }
    /// <summary>Placed at the value along its parent.</summary>
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>
    /// Changing a limit re-clamps the value and may raise the event. From the defaults, MinValue =
    /// 5 gives the range 1 to 5 and moves 0 to 1; MaxValue = 10 then moves it to 5.
    /// </summary>
    public float MinValue { get => _min; set { _min = value; Set(_value, true); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, true); } }
    public bool WholeNumbers { get => _whole; set { _whole = value; Set(_value, true); } }

    public float Value { get => _value; set => Set(value, true); }

    public float NormalizedValue
    {
        // Equal limits would divide by zero, so they read as 0.
        get => MathF.Abs(_max - _min) < 1e-6f ? 0f : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    float Clamp(float v)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (!_whole) return v;
        // rounding may step past a limit that is not whole: take the nearest whole number inside
        float r = MathF.Round(v);
        // With limits 0.5 and 3, 0.5 rounds to 0 and is raised to 1.
        if (r < lo) r = MathF.Ceiling(lo);
        if (r > hi) r = MathF.Floor(hi);
        // Between 0.2 and 0.8 no whole number fits, so the unrounded value is kept.
        return r >= lo && r <= hi ? r : v;
    }

    void Set(float v, bool notify)
    {
        v = Clamp(v);
        bool changed = v != _value;
        _value = v;
        // Runs even for an unchanged value, since a moved limit shifts its normalized position.
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    bool Horizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>
    /// Direction and the two rects do not redraw when assigned, so enabling brings the anchors up
    /// to date.
    /// </summary>
    protected override void OnEnable() { base.OnEnable(); UpdateVisuals(); }

    void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Horizontal ? 0 : 1;
        if (FillRect is { } fill && IsAlive(fill))
        {
            Vector2 aMin = Vector2.Zero, aMax = Vector2.One;
            // Reversed fills grow from the far end: 0.25 spans anchors 0.75 to 1.
            if (Reversed) SetAxis(ref aMin, axis, 1 - n); else SetAxis(ref aMax, axis, n);
            fill.AnchorMin = aMin; fill.AnchorMax = aMax;
        }
        if (HandleRect is { } handle && IsAlive(handle))
        {
            Vector2 aMin = Vector2.Zero, aMax = Vector2.One;
            float p = Reversed ? 1 - n : n;
            SetAxis(ref aMin, axis, p); SetAxis(ref aMax, axis, p);
            handle.AnchorMin = aMin; handle.AnchorMax = aMax;
        }
    }

    static void SetAxis(ref Vector2 v, int axis, float value) { if (axis == 0) v.X = value; else v.Y = value; }

    void UpdateDrag(PointerEventData e)
    {
        var area = HandleRect?.ParentRect ?? FillRect?.ParentRect ?? RectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, e.Position, out var local)) return;
        var r = area.Rect;
        local -= _grabOffset;
        float n = Horizontal
            ? (r.Width > 0 ? (local.X - r.XMin) / r.Width : 0)
            : (r.Height > 0 ? (local.Y - r.YMin) / r.Height : 0);
        // The reversed case clamps before mirroring; the other relies on the NormalizedValue
        // setter.
        NormalizedValue = Reversed ? 1 - Math.Clamp(n, 0, 1) : n;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        // Clears the last grab's offset, which would otherwise shift a press beside the handle.
        _grabOffset = Vector2.Zero;
        if (HandleRect is { } h && IsAlive(h) && RectTransformUtility.RectangleContainsScreenPoint(h, eventData.Position)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(h, eventData.Position, out var onHandle))
            _grabOffset = onHandle - h.Rect.Center;
        else UpdateDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable()) UpdateDrag(eventData);
    }

    /// <summary>
    /// The event system turns the threshold on at each press just before this call; left on, small
    /// movements would not start the drag.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;
}
