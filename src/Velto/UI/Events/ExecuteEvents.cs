namespace Velto.UI;

/// <summary>Delivers UI events to the handler components of an object or of its nearest ancestor that has one.</summary>
public static class ExecuteEvents
{
    static bool Live(object c) => c is not Behaviour b || b.IsActiveAndEnabled;

    /// <summary>Calls every live handler of type T on <paramref name="target"/>; true when at least one ran.</summary>
    public static bool Execute<T>(GameObject? target, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        if (target is null || !VeltoObject.IsAlive(target) || !target.ActiveInHierarchy) return false;
        bool any = false;
        foreach (var h in target.GetComponents<T>())
        {
            if (!Live(h)) continue;
            any = true;
            try { call(h, data); }
            catch (Exception e) { Log.Exception(e); }
        }
        return any;
    }

    /// <summary>The object at or above <paramref name="root"/> that has a live handler of type T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        for (var t = root?.Transform; t is not null; t = t.Parent)
            foreach (var h in t.GameObject.GetComponents<T>())
                if (Live(h)) return t.GameObject;
        return null;
    }

    /// <summary>Sends the event to the nearest handler at or above <paramref name="root"/>; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(root);
        return Execute(target, data, call) ? target : null;
    }

    public static readonly Action<IPointerDownHandler, PointerEventData> PointerDown = (h, d) => h.OnPointerDown(d);
    public static readonly Action<IPointerUpHandler, PointerEventData> PointerUp = (h, d) => h.OnPointerUp(d);
    public static readonly Action<IPointerClickHandler, PointerEventData> PointerClick = (h, d) => h.OnPointerClick(d);
    public static readonly Action<IPointerEnterHandler, PointerEventData> PointerEnter = (h, d) => h.OnPointerEnter(d);
    public static readonly Action<IPointerExitHandler, PointerEventData> PointerExit = (h, d) => h.OnPointerExit(d);
    public static readonly Action<IInitializePotentialDragHandler, PointerEventData> InitializePotentialDrag = (h, d) => h.OnInitializePotentialDrag(d);
    public static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = (h, d) => h.OnBeginDrag(d);
    public static readonly Action<IDragHandler, PointerEventData> Drag = (h, d) => h.OnDrag(d);
    public static readonly Action<IEndDragHandler, PointerEventData> EndDrag = (h, d) => h.OnEndDrag(d);
}
