using System.Numerics;

namespace Velto.UI;

/// <summary>The screen size the UI lays out for: the window's, or a fixed size set by tests and headless runs.</summary>
public static class UIScreen
{
    /// <summary>When set, used instead of the window size (per engine).</summary>
    public static Vector2? SizeOverride { get => UIState.Current.ScreenOverride; set => UIState.Current.ScreenOverride = value; }

    /// <summary>Supplies the window size; the backend sets it.</summary>
    public static Func<Vector2>? SizeProvider { get; set; }

    public static Vector2 Size
    {
        get
        {
            if (SizeOverride is { } s) return s;
            if (SizeProvider is { } p) return p();
            return new Vector2(1280, 720);
        }
    }
}
