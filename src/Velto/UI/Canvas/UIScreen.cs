using System.Numerics;

namespace Velto.UI;

/// <summary>The screen size the UI lays out for: the engine's screen, or a fixed size set by tests.</summary>
public static class UIScreen
{
    /// <summary>When set, used instead of the window size (per engine).</summary>
    public static Vector2? SizeOverride { get => UIState.Current.ScreenOverride; set => UIState.Current.ScreenOverride = value; }

    public static Vector2 Size
    {
        get
        {
            if (SizeOverride is { } s) return s;
            return new Vector2(Screen.Width, Screen.Height);
        }
    }
}
