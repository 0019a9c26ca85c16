/*
 * Moves a content rectangle within a viewport in response to drags, scroll input and its own
 * velocity. The event handlers set the content's position at once, while LateUpdate does the
 * gliding and springing back, measures drag velocity and raises OnValueChanged. Both rest on
 * UpdateBounds, which refreshes the two cached rectangles, and on CalculateOffset, which compares
 * them; the bounds must therefore be fresh before an offset is taken. Position changes go through
 * SetContentAnchoredPosition, which keeps a locked axis still.
 */
using System.Numerics;

namespace Velto.UI;

public enum MovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// Pans its content inside a viewport by dragging, horizontally and/or vertically. Elastic
/// movement lets the content be pulled past its bounds with growing resistance and springs it
/// back when released; inertia keeps it gliding after a flick.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [SerializeField] RectTransform? _viewport;
    /// <summary>
    /// The two start values are fixed for a whole drag. _prevPosition is the content position at
    /// the last LateUpdate that saw a change, used both for drag velocity and for change detection.
    /// </summary>
    Vector2 _pointerStartLocal, _contentStart, _prevPosition, _velocity;
    bool _dragging;
    [NonSerialized] Rect _viewBounds, _contentBounds;

    public RectTransform? Content { get; set; }
    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform Viewport { get => _viewport ?? RectTransform; set => _viewport = value; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;
    /// <summary>Spring-back time of elastic movement, seconds.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>Share of the velocity kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    public float ScrollSensitivity { get; set; } = 20f;
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }
    public bool IsDragging => _dragging;

    public readonly UIEvent<Vector2> OnValueChanged = new();

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected override void Awake() => _ = RectTransform;

    protected override void OnEnable()
    {
        // Starting from the current position keeps the first LateUpdate from reporting a change
        // that did not happen.
        if (Content is { } c) _prevPosition = c.AnchoredPosition;
    }

    protected override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>
    /// Pressing on a gliding view stops it, even if no drag follows.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is null) return;
        UpdateBounds();
        RectTransformUtility.ScreenPointToLocalPointInRectangle(Viewport, eventData.Position, out _pointerStartLocal);
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        // _dragging is false if the drag began while the view was disabled or had no content, or
        // if the view was disabled midway; the rest of that drag is then ignored.
        if (!_dragging || !IsActiveAndEnabled || Content is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(Viewport, eventData.Position, out var local)) return;
        UpdateBounds();
        // Measured from the start of the drag rather than from the last event, so the resistance
        // applied below does not build up from one event to the next.
        var position = _contentStart + (local - _pointerStartLocal);
        // CalculateOffset wants a shift relative to where the content is now, since the cached
        // bounds describe its present place.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            // The offset has already put the content back at the edge; this lets it out again by a
            // reduced amount. With a view 200 wide and a pull 100 too far right, offset.X is -100
            // and RubberDelta about -43, so the content stands 43 past the edge.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public virtual void OnScroll(PointerEventData eventData, Vector2 scrollDelta)
    {
        if (!IsActiveAndEnabled || Content is null) return;
        UpdateBounds();
        var d = scrollDelta;
        // A view that scrolls one way takes the larger component whichever axis it came on: (3, 0)
        // on a vertical view scrolls by 3.
        if (Vertical && !Horizontal && MathF.Abs(d.X) > MathF.Abs(d.Y)) d.Y = d.X;
        if (Horizontal && !Vertical && MathF.Abs(d.Y) > MathF.Abs(d.X)) d.X = d.Y;
        d.Y = -d.Y;
        var position = Content.AnchoredPosition + d * ScrollSensitivity;
        // Only clamped movement is limited here. Elastic content may pass the edge and is brought
        // back by LateUpdate.
        if (MovementType == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentAnchoredPosition(position);
    }

    /// <summary>Resistance of elastic over-pull: grows toward the view size, never reaches it.</summary>
    public static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    protected override void LateUpdate()
    {
        if (Content is null) return;
        UpdateBounds();
        float dt = Time.UnscaledDeltaTime;
        // With no shift, the offset is how far the content is out of bounds at this moment.
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && dt > 0 && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float o = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? _velocity.X : _velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (MovementType == MovementType.Elastic && o != 0)
                {
                    // p + o is the position at which the content's edge meets the view's edge.
                    p = SmoothDamp(p, p + o, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    // Raising the rate to dt makes the decay independent of frame rate: at 0.135
                    // and 60 frames a second a speed of 1000 drops to about 967 in one frame.
                    // Speeds under 1 unit a second are cut to zero so that the glide ends.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { position.X = p; _velocity.X = v; } else { position.Y = p; _velocity.Y = v; }
            }
            if (MovementType == MovementType.Clamped)
                position += CalculateOffset(position - Content.AnchoredPosition);
            SetContentAnchoredPosition(position);
        }
        if (_dragging && Inertia && dt > 0)
        {
            // _prevPosition still holds the earlier position because it is updated further down.
            // Blending by dt * 10, about a sixth per frame at 60 frames a second, smooths uneven
            // pointer movement, and the result is the glide speed on release.
            var newVelocity = (Content.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1, dt * 10));
        }
        var now = Content.AnchoredPosition;
        if (now != _prevPosition)
        {
            // Stored before the event is raised, so if a listener moves the content, the next
            // LateUpdate notices that as a new change.
            _prevPosition = now;
            OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    /// <summary>Critically damped approach of <paramref name="target"/> over roughly <paramref name="smoothTime"/> seconds.</summary>
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // The floor keeps the division below valid when Elasticity is 0. The caller guarantees dt
        // > 0, which the overshoot branch divides by.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // never overshoot
        if ((target - current > 0) == (result > target)) { result = target; velocity = (result - target) / dt; }
        return result;
    }

    void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content is null) return;
        var now = Content.AnchoredPosition;
        if (!Horizontal) position.X = now.X;
        if (!Vertical) position.Y = now.Y;
        if (position != now)
        {
            Content.AnchoredPosition = position;
            // The cached bounds are stale after a move, and CalculateOffset would otherwise work
            // from the old place.
            UpdateBounds();
        }
    }

    /// <summary>Viewport and content rectangles, both in the viewport's local space.</summary>
    void UpdateBounds()
    {
        var view = Viewport;
        _viewBounds = view.Rect;
        if (Content is null) { _contentBounds = default; return; }
        var corners = new Vector3[4];
        Content.GetWorldCorners(corners);
        // A viewport matrix without an inverse, such as one with zero scale, leaves the previous
        // content bounds in place.
        if (!System.Numerics.Matrix4x4.Invert(view.Transform.LocalToWorldMatrix, out var inv)) return;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var c in corners)
        {
            var p = Vector3.Transform(c, inv);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        // content smaller than the view behaves as if view-sized around its pivot
        var size = max - min;
        var viewSize = _viewBounds.Size;
        var pivot = Content.Pivot;
        // The missing size is shared out by the pivot. Content 120 wide in a view of 200 with
        // pivot 0.5 gains 40 on each side; on the vertical axis a pivot of 1 adds it all below, so
        // short content rests at the top.
        if (size.X < viewSize.X) { float d = viewSize.X - size.X; min.X -= d * pivot.X; max.X += d * (1 - pivot.X); }
        if (size.Y < viewSize.Y) { float d = viewSize.Y - size.Y; min.Y -= d * pivot.Y; max.Y += d * (1 - pivot.Y); }
        _contentBounds = Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, must move back to cover the viewport.</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted) return offset;
        Vector2 min = _contentBounds.Min + delta, max = _contentBounds.Max + delta;
        if (Horizontal)
        {
            // Content whose left edge lies 30 inside the view gives -30. UpdateBounds has widened
            // the content to at least the view's size, so one axis does not normally show a gap at
            // both ends.
            if (min.X > _viewBounds.XMin) offset.X = _viewBounds.XMin - min.X;
            else if (max.X < _viewBounds.XMax) offset.X = _viewBounds.XMax - max.X;
        }
        if (Vertical)
        {
            if (max.Y < _viewBounds.YMax) offset.Y = _viewBounds.YMax - max.Y;
            else if (min.Y > _viewBounds.YMin) offset.Y = _viewBounds.YMin - min.Y;
        }
        return offset;
    }

    /// <summary>0..1 on each axis: 0 shows the content's left / bottom edge, 1 its right / top edge.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            UpdateBounds();
            // The scrollable distance on each axis. Content 500 wide in a view of 200 leaves 300;
            // with its left edge 150 left of the view's, X is 0.5. Content that fits reads 0.
            float h = _contentBounds.Width - _viewBounds.Width, v = _contentBounds.Height - _viewBounds.Height;
            return new Vector2(
                h <= 0 ? 0 : (_viewBounds.XMin - _contentBounds.XMin) / h,
                v <= 0 ? 0 : (_viewBounds.YMin - _contentBounds.YMin) / v);
        }
        set
        {
            if (Content is null) return;
            UpdateBounds();
            float h = _contentBounds.Width - _viewBounds.Width, v = _contentBounds.Height - _viewBounds.Height;
            var cur = NormalizedPosition;
            var p = Content.AnchoredPosition;
            // Content moves against the value: going from 0.5 to 1 over a distance of 300 shifts
            // it by -150. Values outside 0..1 are not limited here; LateUpdate corrects the
            // overshoot unless movement is unrestricted.
            if (h > 0) p.X -= (value.X - cur.X) * h;
            if (v > 0) p.Y -= (value.Y - cur.Y) * v;
            SetContentAnchoredPosition(p);
        }
    }

    /// <summary>
    /// Setting one axis passes the other's current value back in, so its difference is zero and it
    /// stays put.
    /// </summary>
    public float HorizontalNormalizedPosition { get => NormalizedPosition.X; set => NormalizedPosition = new Vector2(value, NormalizedPosition.Y); }
    public float VerticalNormalizedPosition { get => NormalizedPosition.Y; set => NormalizedPosition = new Vector2(NormalizedPosition.X, value); }
}
