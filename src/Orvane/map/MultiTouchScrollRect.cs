using System.Numerics;
using Velto;
using Velto.UI;

/// <summary>
/// A scroll view panned by one or two fingers (their mean position) that passes its drag
/// notifications on. On a handheld a finger added to a running gesture freezes the panning,
/// so a pinch only zooms; on the desktop every event pans unchanged.
/// </summary>
public class MultiTouchScrollRect : ScrollRect
{
    public Action<PointerEventData>? onBeginDrag;
    public Action<PointerEventData>? onDrag;
    public Action<PointerEventData>? onEndDrag;
    public int minimumTouchCount = 1;
    public int maximumTouchCount = 2;
    public int initialTouchCount;

    /// <summary>Mean screen position of the first touches, at most <see cref="maximumTouchCount"/> of them.</summary>
    public Vector2 MultiTouchPosition
    {
        get
        {
            int n = Math.Min(Input.TouchCount, maximumTouchCount);
            var sum = Vector2.Zero;
            for (int i = 0; i < n; i++) sum += Input.GetTouch(i).Position;
            return n > 0 ? sum / n : sum;
        }
    }

    public bool ConditionDevice() => SystemInfo.DeviceType == DeviceType.Handheld;

    /// <summary>The gesture's touch count is the one of the first frame that sees a finger.</summary>
    protected override void Update()
    {
        int count = Input.TouchCount;
        if (count == 0) initialTouchCount = 0;
        else if (initialTouchCount == 0) initialTouchCount = count;
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        if (ConditionDevice())
        {
            if (PansWithThisGesture())
            {
                eventData.Position = MultiTouchPosition;
                base.OnBeginDrag(eventData);
            }
        }
        else if (SystemInfo.DeviceType == DeviceType.Desktop)
        {
            base.OnBeginDrag(eventData);
        }
        onBeginDrag?.Invoke(eventData);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        if (ConditionDevice())
        {
            if (PansWithThisGesture())
            {
                eventData.Position = MultiTouchPosition;
                base.OnDrag(eventData);
            }
        }
        else if (SystemInfo.DeviceType == DeviceType.Desktop)
        {
            base.OnDrag(eventData);
        }
        onDrag?.Invoke(eventData);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        if (ConditionDevice())
        {
            if (Input.TouchCount >= minimumTouchCount)
            {
                eventData.Position = MultiTouchPosition;
                base.OnEndDrag(eventData);
            }
        }
        else if (SystemInfo.DeviceType == DeviceType.Desktop)
        {
            base.OnEndDrag(eventData);
        }
        onEndDrag?.Invoke(eventData);
    }

    bool PansWithThisGesture() => Input.TouchCount >= minimumTouchCount && Input.TouchCount == initialTouchCount;
}
