using System.Numerics;

namespace Velto.UI;

/// <summary>Base of UI event data; a handler may mark it used.</summary>
public class BaseEventData
{
    public bool Used { get; private set; }
    public void Use() => Used = true;
    internal void Reset() => Used = false;
}

/// <summary>What a UI ray cast hit.</summary>
public readonly record struct RaycastResult(GameObject? GameObject, Graphic? Graphic, Canvas? Canvas, Vector2 ScreenPosition, int Depth)
{
    public bool IsValid => GameObject is not null;
}

/// <summary>One pointer (the mouse, id −1, or a touch by its finger id) and its press and drag state.</summary>
public sealed class PointerEventData : BaseEventData
{
    public int PointerId { get; internal set; }
    /// <summary>Current screen position (pixels, y up). Handlers may replace it before passing the event on.</summary>
    public Vector2 Position { get; set; }
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    /// <summary>Unscaled time of the press, seconds.</summary>
    public float PressTime { get; set; }
    public int ClickCount { get; set; }
    public float ClickTime { get; set; }
    /// <summary>Number of pointers down when the event was raised.</summary>
    public int TouchCount { get; set; }
    public bool IsDragging { get; set; }
    public bool EligibleForClick { get; set; }
    public bool UseDragThreshold { get; set; } = true;
    public bool IsPressed { get; internal set; }

    /// <summary>The object that took the press (pointer down or click handler).</summary>
    public GameObject? PointerPress
    {
        get => _pointerPress;
        set { if (!ReferenceEquals(_pointerPress, value)) { LastPress = _pointerPress; _pointerPress = value; } }
    }
    GameObject? _pointerPress;
    /// <summary>The object that took the press before the current one; a quick press on it again counts as a repeated click.</summary>
    public GameObject? LastPress { get; private set; }
    /// <summary>The object hit on press, whether or not it handles it.</summary>
    public GameObject? RawPointerPress { get; set; }
    public GameObject? PointerDrag { get; set; }
    public GameObject? PointerEnter { get; set; }
    public RaycastResult PointerCurrentRaycast { get; set; }
    public RaycastResult PointerPressRaycast { get; set; }
    /// <summary>True when the current press began over a UI element.</summary>
    public bool PressStartedOverUI { get; internal set; }
}
