using Velto.Raylib.Native;
using Xunit;

namespace Orvane.TestSupport;

/// <summary>A fact that opens a window: skipped when no display can be opened (under ./test.sh one always can).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() { Skip = WindowDisplay.Unavailable; }
}

/// <summary>A theory that opens a window: skipped when no display can be opened.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() { Skip = WindowDisplay.Unavailable; }
}

public static class WindowDisplay
{
    private static readonly Lazy<string?> s_reason = new(() => DisplayProbe.CanOpenWindow(out var why) ? null : why);

    /// <summary>Why no window can be opened, or null when one can (checked once per run).</summary>
    public static string? Unavailable => s_reason.Value;
}
