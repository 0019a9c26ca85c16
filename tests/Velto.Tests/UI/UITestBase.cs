using System.Numerics;
using Velto.UI;

namespace Velto.Tests.UI;

[CollectionDefinition("UI")]
public sealed class UICollection { }

/// <summary>An engine with a 1280×720 overlay canvas, an event system and scripted pointers.</summary>
public abstract class UITestBase : EngineTest
{
    protected readonly ManualPointerSource Pointers = new();
    protected readonly Canvas Canvas;
    protected readonly EventSystem Events;

    protected UITestBase(float width = 1280, float height = 720)
    {
        UIScreen.SizeOverride = new Vector2(width, height);
        var es = new GameObject("EventSystem");
        Events = es.AddComponent<EventSystem>();
        Events.PointerSource = Pointers;
        Canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        Canvas.ForceUpdateCanvases();
    }

    /// <summary>A child rectangle with a component, placed by anchors, anchored position and size.</summary>
    protected static T Add<T>(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size) where T : Component, new()
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.GetComponent<RectTransform>()!;
        rt.AnchorMin = anchorMin; rt.AnchorMax = anchorMax;
        rt.AnchoredPosition = position; rt.SizeDelta = size;
        return typeof(T) == typeof(RectTransform) ? (T)(object)rt : go.AddComponent<T>();
    }

    protected static T AddCentered<T>(Component parent, string name, Vector2 position, Vector2 size) where T : Component, new() =>
        Add<T>(parent, name, new(0.5f), new(0.5f), position, size);

    /// <summary>Screen point of a canvas-space position relative to the screen centre.</summary>
    protected static Vector2 Screen(float x, float y) => UIScreen.Size / 2 + new Vector2(x, y);

    protected void Frame() => Runner.RunFrames(1);

    protected void Tap(Vector2 at, int id = -1)
    {
        Pointers.Press(id, at); Frame();
        Pointers.Release(id); Frame();
    }

    /// <summary>Press, move in steps to the end point, release.</summary>
    protected void DragPath(Vector2 from, Vector2 to, int steps = 5, int id = 0, bool release = true)
    {
        Pointers.Press(id, from); Frame();
        for (int i = 1; i <= steps; i++) { Pointers.Move(id, Vector2.Lerp(from, to, i / (float)steps)); Frame(); }
        if (release) { Pointers.Release(id); Frame(); }
    }
}
