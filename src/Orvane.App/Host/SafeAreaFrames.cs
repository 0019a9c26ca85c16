using Velto;
using Velto.UI;

namespace Orvane.App.Host;

/// <summary>
/// Puts a scene's screen content inside the safe area: each screen canvas of the scene gets one stretched
/// "Safe Area" rectangle carrying <see cref="MySafeArea"/> (also insetting the sides, for a notch held in
/// landscape), and the canvas's children move into it; full-screen backdrops ("Background") stay behind the glass.
/// </summary>
public static class SafeAreaFrames
{
    public const string FrameName = "Safe Area";
    static readonly List<(Canvas Canvas, Transform Frame)> s_framed = new();

    public static void Apply(Scene scene)
    {
        // a screen canvas is a root: only the roots are looked at, every frame
        foreach (var root in scene.GetRootGameObjects())
            if (root.GetComponent<Canvas>() is { RenderMode: not RenderMode.WorldSpace } canvas && !s_framed.Exists(f => f.Canvas == canvas)) Frame(canvas);
    }

    /// <summary>Lays every frame out again for the screen as it is now.</summary>
    public static void Refresh()
    {
        foreach (var area in VeltoObject.FindObjectsOfType<MySafeArea>())
            if (area.GameObject.Name == FrameName) area.ApplyVerticalSafeArea();
    }

    public static RectTransform Frame(Canvas canvas)
    {
        var t = canvas.Transform;
        if (t.Find(FrameName) is { } existing) return existing.GameObject.GetComponent<RectTransform>()!;
        var frame = UIFactory.CreateStretchedRect(FrameName, t);
        frame.GameObject.AddComponent<MySafeArea>().sides = true;
        // what a scene keeps just past the screen's edge (a closed drawer) stays out of the uncovered margin too
        frame.GameObject.AddComponent<RectMask2D>();
        s_framed.RemoveAll(f => !VeltoObject.IsAlive(f.Canvas));
        s_framed.Add((canvas, frame.Transform));
        Adopt(t, frame.Transform);
        return frame;
    }

    /// <summary>
    /// What a scene makes after it loaded (a screen built once the backend answered, a panel added on its first
    /// frame) goes into a frame too: new screen canvases get theirs, new children of framed canvases move in.
    /// </summary>
    public static void AdoptNewChildren(Scene scene)
    {
        Apply(scene);
        s_framed.RemoveAll(f => !VeltoObject.IsAlive(f.Canvas) || !VeltoObject.IsAlive(f.Frame));
        foreach (var (canvas, frame) in s_framed)
        {
            if (canvas.Transform.ChildCount > 1) Adopt(canvas.Transform, frame);
        }
    }

    static void Adopt(Transform canvas, Transform frame)
    {
        var children = Enumerable.Range(0, canvas.ChildCount).Select(canvas.GetChild)
            .Where(c => c != frame && !c.GameObject.Name.Contains("Background")).ToList();
        foreach (var c in children) c.SetParent(frame, false);
    }
}
