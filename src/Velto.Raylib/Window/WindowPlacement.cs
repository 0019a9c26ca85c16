namespace Velto.Raylib.Window;

/// <summary>A rectangle of the desktop in pixels, from its top-left.</summary>
public readonly record struct DesktopRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    public DesktopRect Intersect(DesktopRect o)
    {
        int x = Math.Max(X, o.X), y = Math.Max(Y, o.Y);
        int r = Math.Min(Right, o.Right), b = Math.Min(Bottom, o.Bottom);
        return r > x && b > y ? new DesktopRect(x, y, r - x, b - y) : this;
    }

    public bool Contains(int x, int y) => x >= X && x < Right && y >= Y && y < Bottom;
}

/// <summary>How a window that fits its display is sized and placed: the largest of its shape inside the work area, centred.</summary>
public static class WindowPlacement
{
    /// <summary>Room left free around the window: a share of the work area's shorter side.</summary>
    public const float MarginShare = 0.05f;
    /// <summary>Room kept above for a window manager's title bar, which the work area does not leave out.</summary>
    public const int TitleBar = 32;

    /// <summary>The largest size with <paramref name="width"/>:<paramref name="height"/>'s aspect that fits the area with its margins.</summary>
    public static (int Width, int Height) Fit(int width, int height, DesktopRect area)
    {
        int margin = (int)MathF.Round(MathF.Min(area.Width, area.Height) * MarginShare);
        float roomW = Math.Max(16, area.Width - 2 * margin), roomH = Math.Max(16, area.Height - 2 * margin - TitleBar);
        float scale = MathF.Min(roomW / width, roomH / height);
        return (Math.Max(16, (int)MathF.Floor(width * scale)), Math.Max(16, (int)MathF.Floor(height * scale)));
    }

    /// <summary>Where a window of this size stands centred in the area (its content's top-left; the title bar's room above it).</summary>
    public static (int X, int Y) Centre(int width, int height, DesktopRect area) =>
        (area.X + (area.Width - width) / 2, area.Y + Math.Max(0, (area.Height - height + TitleBar) / 2));
}
