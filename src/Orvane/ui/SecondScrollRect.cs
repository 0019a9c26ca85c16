/*
 * Decides at the start of each drag which view scrolls. Awake takes the handover axis from this
 * view's Vertical flag, and OnBeginDrag compares it with the pointer's travel since the press. A
 * handover sets scrollOther, which makes OnDrag and OnEndDrag forward their events until the drag
 * ends.
 */
using Velto;
using Velto.UI;

/// <summary>
/// A scroll view inside another that scrolls the other way: a drag mostly across this view's direction is
/// handed to the enclosing view for as long as it lasts.
/// </summary>
public class SecondScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public ScrollRect? OtherScrollRect;
    public ScrollRect? _myScrollRect;
    public bool scrollOther;
    public bool scrollOtherHorizontally;

    protected override void Awake()
    {
        _myScrollRect = GameObject.GetComponent<ScrollRect>() ?? GameObject.AddComponent<ScrollRect>();
        // Read only here; a view with both directions on counts as vertical and hands over
        // sideways drags.
        scrollOtherHorizontally = _myScrollRect.Vertical;
        if (scrollOtherHorizontally)
        {
            if (_myScrollRect.Horizontal)
                Log.Info("You have added the SecondScrollRect to a scroll view that already has both directions selected");
            if (OtherScrollRect is { Horizontal: false })
                Log.Info("The other scroll rect doesnt support scrolling horizontally");
        }
        else if (OtherScrollRect is { Vertical: false })
            Log.Info("The other scroll rect doesnt support scrolling vertically");
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        float dx = MathF.Abs(eventData.Position.X - eventData.PressPosition.X);
        float dy = MathF.Abs(eventData.Position.Y - eventData.PressPosition.Y);
        // For a vertical view, travel of 30 across and 10 up hands over; a tie such as 10 and 10
        // stays here.
        if ((scrollOtherHorizontally && dx > dy) || (!scrollOtherHorizontally && dy > dx))
        {
            scrollOther = true;
            if (_myScrollRect is not null) _myScrollRect.Enabled = false;
            OtherScrollRect?.OnBeginDrag(eventData);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (scrollOther) OtherScrollRect?.OnDrag(eventData);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!scrollOther) return;
        scrollOther = false;
        // Undoes the disabling in OnBeginDrag; without it this view would stay off after one
        // handed-over drag.
        if (_myScrollRect is not null) _myScrollRect.Enabled = true;
        OtherScrollRect?.OnEndDrag(eventData);
    }
}
