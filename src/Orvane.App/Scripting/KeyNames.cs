/*
 * Turns a script's key name into a KeyCode: TryParse trims it, then tries the alias table, a
 * single digit, a single letter and last the enum's own names, in any letter case.
 */
using Velto;

namespace Orvane.App.Scripting;

/// <summary>Key names a script may use: the engine's key names, plus the short names people type.</summary>
public static class KeyNames
{
    static readonly Dictionary<string, KeyCode> Aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Up"] = KeyCode.UpArrow, ["Down"] = KeyCode.DownArrow, ["Left"] = KeyCode.LeftArrow, ["Right"] = KeyCode.RightArrow,
        ["Esc"] = KeyCode.Escape, ["Enter"] = KeyCode.Return, ["Shift"] = KeyCode.LeftShift, ["Ctrl"] = KeyCode.LeftControl,
        ["Control"] = KeyCode.LeftControl, ["Alt"] = KeyCode.LeftAlt,
    };

    public static bool TryParse(string name, out KeyCode key)
    {
        name = name.Trim();
        if (Aliases.TryGetValue(name, out key)) return true;
        // Relies on consecutive enum values: "7" gives Alpha0 + 7.
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) { key = KeyCode.Alpha0 + (name[0] - '0'); return true; }
        if (name.Length == 1 && char.IsAsciiLetter(name[0])) { key = KeyCode.A + (char.ToUpperInvariant(name[0]) - 'A'); return true; }
        // Enum.TryParse also accepts numeric text, so the int test turns away input such as "13".
        return Enum.TryParse(name, ignoreCase: true, out key) && key != KeyCode.None && Enum.IsDefined(key) && !int.TryParse(name, out _);
    }
}
