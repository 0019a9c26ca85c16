using System.Numerics;

namespace Velto.UI;

/// <summary>
/// Reads the pointers every frame, ray-casts them through the canvases (topmost first) and
/// delivers pointer down, up, click, enter, exit and begin/drag/end drag. Each touch is its own
/// pointer; the mouse is pointer −1. One is created with the first canvas when a scene has none.
/// </summary>
public sealed class EventSystem : Behaviour
{
    /// <summary>The pointer source of event systems that have none of their own: the engine's touches and mouse.</summary>
    public static IPointerSource DefaultPointerSource { get; set; } = InputPointerSource.Instance;

    readonly Dictionary<int, PointerEventData> _pointers = new();
    // Pointers that went away (a lifted finger), kept so the next touch of that finger can count a repeated click.
    readonly Dictionary<int, PointerEventData> _gone = new();
    readonly List<PointerSample> _samples = new();
    readonly List<RaycastResult> _hits = new();
    readonly HashSet<int> _seen = new();

    public static EventSystem? Current
    {
        get { var c = UIState.Current.EventSystem; return IsAlive(c) && c!.GameObject.ActiveInHierarchy ? c : null; }
        set => UIState.Current.EventSystem = value;
    }

    public IPointerSource? PointerSource { get; set; }
    /// <summary>Movement in pixels before a press becomes a drag.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>Makes sure the running scene has an event system.</summary>
    public static EventSystem Ensure()
    {
        if (Current is { } c) return c;
        var go = new GameObject("EventSystem");
        return go.AddComponent<EventSystem>();
    }

    protected override void OnEnable()
    {
        if (Current is null || Current == this) Current = this;
    }

    protected override void OnDisable()
    {
        if (UIState.Current.EventSystem == this) UIState.Current.EventSystem = null;
    }

    protected override void Update()
    {
        if (Current != this) return;
        Process();
    }

    /// <summary>True when the pointer is over a UI element that takes pointers (any pointer when <paramref name="pointerId"/> is null).</summary>
    public bool IsPointerOverGameObject(int? pointerId = null)
    {
        foreach (var (id, p) in _pointers)
            if ((pointerId is null || id == pointerId) && p.PointerEnter is not null) return true;
        return false;
    }

    /// <summary>True while the pointer is held in a press that began over a UI element.</summary>
    public bool IsPointerCapturedByUI(int pointerId) =>
        _pointers.TryGetValue(pointerId, out var p) && p.IsPressed && p.PressStartedOverUI;

    /// <summary>True when a UI element lies under the screen point now.</summary>
    public static bool IsOverUI(Vector2 screenPoint)
    {
        var hits = new List<RaycastResult>();
        UIGraph.RaycastAll(screenPoint, hits);
        return hits.Count > 0;
    }

    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results) => UIGraph.RaycastAll(screenPoint, results);

    public PointerEventData? GetPointer(int id) => _pointers.TryGetValue(id, out var p) ? p : null;

    /// <summary>One round of pointer processing; the frame loop calls it in Update.</summary>
    public void Process()
    {
        UIBackend.EnsureAttached();
        _samples.Clear();
        var source = PointerSource ?? DefaultPointerSource;
        source.Read(_samples);
        // a finger lifted this frame still counts, as a touch in its ended phase does
        int down = 0;
        foreach (var s in _samples)
            if (s.Down || (_pointers.TryGetValue(s.Id, out var p) && p.IsPressed)) down++;
        foreach (var (id, p) in _pointers)
            if (p.IsPressed && !_samples.Exists(s => s.Id == id)) down++;
        _seen.Clear();
        foreach (var s in _samples)
        {
            _seen.Add(s.Id);
            ProcessPointer(s, down);
        }
        foreach (var id in _pointers.Keys.ToArray())
        {
            if (_seen.Contains(id)) continue;
            var p = _pointers[id];
            if (p.IsPressed) ProcessPointer(new PointerSample(id, p.Position, false), down);
            EnterExit(p, null);
            _pointers.Remove(id);
            if (_gone.Count >= 16) _gone.Clear();
            _gone[id] = p;
        }
        var scroll = source.ScrollDelta;
        if (scroll != Vector2.Zero && _pointers.TryGetValue(-1, out var mouse))
        {
            var target = ExecuteEvents.GetEventHandler<IScrollHandler>(mouse.PointerCurrentRaycast.GameObject);
            if (target is not null)
                foreach (var h in target.GetComponents<IScrollHandler>())
                    if (h is not Behaviour b || b.IsActiveAndEnabled) h.OnScroll(mouse, scroll);
        }
    }

    void ProcessPointer(PointerSample s, int touchCount)
    {
        bool fresh = !_pointers.TryGetValue(s.Id, out var data);
        if (data is null)
        {
            if (_gone.Remove(s.Id, out var earlier)) earlier.Position = s.Position;
            data = earlier ?? new PointerEventData { PointerId = s.Id, Position = s.Position };
            _pointers[s.Id] = data;
        }
        data.Reset();
        data.Delta = fresh ? Vector2.Zero : s.Position - data.Position;
        data.Position = s.Position;
        data.TouchCount = touchCount;
        UIGraph.RaycastAll(s.Position, _hits);
        var hit = _hits.Count > 0 ? _hits[0] : default;
        data.PointerCurrentRaycast = hit;
        var current = hit.GameObject;

        bool pressedNow = s.Down && !data.IsPressed;
        bool releasedNow = !s.Down && data.IsPressed;
        if (pressedNow) Press(data, current);
        EnterExit(data, current);
        if (data.IsPressed && !pressedNow) DragStep(data);
        if (releasedNow) Release(data, current);
    }

    void Press(PointerEventData data, GameObject? current)
    {
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.IsDragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;
        data.PressStartedOverUI = current is not null;
        float now = Time.UnscaledTime;
        data.PressTime = now;

        var pressed = ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.PointerDown)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
        if (pressed is not null && pressed == data.LastPress && now - data.ClickTime < 0.3f) data.ClickCount++;
        else data.ClickCount = 1;
        data.ClickTime = now;
        data.PointerPress = pressed;
        data.RawPointerPress = current;
        data.IsPressed = true;
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(current);
        if (data.PointerDrag is not null) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDrag);
    }

    void DragStep(PointerEventData data)
    {
        if (data.PointerDrag is null) return;
        if (!data.IsDragging)
        {
            float dist = (data.Position - data.PressPosition).Length();
            if (data.UseDragThreshold && dist < PixelDragThreshold) return;
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDrag);
            data.IsDragging = true;
        }
        if (data.PointerPress is not null && data.PointerPress != data.PointerDrag)
        {
            // a drag taken by someone else ends the press without a click
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUp);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        if (data.Delta != Vector2.Zero) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.Drag);
    }

    void Release(PointerEventData data, GameObject? current)
    {
        ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUp);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
        if (data.PointerPress is not null && data.PointerPress == clickHandler && data.EligibleForClick)
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClick);
        if (data.PointerDrag is not null && data.IsDragging)
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDrag);
        data.IsPressed = false;
        data.IsDragging = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
        data.EligibleForClick = false;
        data.PressStartedOverUI = false;
    }

    void EnterExit(PointerEventData data, GameObject? current)
    {
        var old = data.PointerEnter;
        if (old == current) return;
        data.PointerEnter = current;
        var oldHandler = ExecuteEvents.GetEventHandler<IPointerExitHandler>(old);
        var newHandler = ExecuteEvents.GetEventHandler<IPointerEnterHandler>(current);
        if (oldHandler == newHandler && oldHandler is not null) return;
        ExecuteEvents.Execute(oldHandler, data, ExecuteEvents.PointerExit);
        ExecuteEvents.Execute(newHandler, data, ExecuteEvents.PointerEnter);
    }
}
