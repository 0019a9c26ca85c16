using Velto;

namespace Orvane.App.Host;

/// <summary>
/// A phone's uncovered screen for "--safe-area": the notch or camera hole along the top edge of the portrait
/// screen, the home bar along the bottom and the rounded corners, as shares of the screen so a window of any
/// size gets the same shape. Held in landscape, the notch lies along the left edge (the phone turned left).
/// </summary>
public sealed record PhoneShape(string Name, float TopShare, float BottomShare, float CornerShare, float CutWidthShare, string Description)
{
    public static readonly PhoneShape None = new("none", 0, 0, 0, 0, "no cut-outs, the default");
    /// <summary>A 19.5:9 phone with a wide notch: 105 of 2340 pixels at the top, the home bar's 80 at the bottom.</summary>
    public static readonly PhoneShape Notch = new("notch", 105f / 2340, 80f / 2340, 0.09f, 0.5f, "a wide notch, rounded corners and a home bar");
    public static readonly PhoneShape PunchHole = new("punch-hole", 80f / 2340, 48f / 2340, 0.07f, 0.06f, "a camera hole, rounded corners and a thin gesture bar");

    public static readonly IReadOnlyList<PhoneShape> All = [None, Notch, PunchHole];

    public static string Usage => string.Join(", ", All.Select(s => $"{s.Name} ({s.Description})"));

    public override string ToString() => Name;

    public static PhoneShape? Find(string name) => All.FirstOrDefault(s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>The safe area in pixels from the bottom-left for a screen of this size (portrait when taller than wide).</summary>
    public Rect SafeArea(int width, int height)
    {
        if (width >= height)
        {
            // turned left: the notch on the left, the home bar still along the bottom edge
            float side = TopShare * width, bottom = BottomShare * width;
            return new Rect(side, bottom, width - 2 * side, height - bottom);
        }
        float top = TopShare * height, foot = BottomShare * height;
        return new Rect(0, foot, width, height - top - foot);
    }
}
