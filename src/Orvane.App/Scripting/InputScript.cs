/*
 * Turns the text of an input script into typed actions sorted by time; nothing here carries them
 * out. Load reads the file and passes its lines to Parse, which sends each meaningful one through
 * ParseLine and the small value readers below it. Those readers check the JSON kind before taking
 * a value and throw a FormatException that says what was expected. Parse puts the script name and
 * line number in front, and the first bad line rejects the whole script.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Velto;

namespace Orvane.App.Scripting;

/// <summary>One step of an input script: when it runs (seconds on the game clock) and where it stands in the file.</summary>
public abstract record ScriptAction(double At, int Line)
{
    /// <summary>Actions that put fingers on the screen run one after another, never overlapping.</summary>
    public virtual bool UsesFingers => false;
}

/// <summary>Taps the element showing <paramref name="Text"/>; with <paramref name="IfShown"/> an element that never shows is no error (a question asked only sometimes).</summary>
public sealed record TapTextAction(double At, int Line, string Text, double Wait, bool IfShown = false) : ScriptAction(At, Line) { public override bool UsesFingers => true; }
public sealed record TapAction(double At, int Line, Vector2 Point) : ScriptAction(At, Line) { public override bool UsesFingers => true; }
/// <summary>
/// Leaves UsesFingers false, so the rule that finger actions run one after another does not cover a
/// held key.
/// </summary>
public sealed record KeyAction(double At, int Line, KeyCode Key, double Hold) : ScriptAction(At, Line);
public sealed record DragAction(double At, int Line, Vector2 From, Vector2 To, double Seconds) : ScriptAction(At, Line) { public override bool UsesFingers => true; }
public sealed record PinchAction(double At, int Line, Vector2 Point, float Scale, double Seconds) : ScriptAction(At, Line) { public override bool UsesFingers => true; }
public sealed record LocationAction(double At, int Line, double Latitude, double Longitude) : ScriptAction(At, Line);
/// <summary>Cuts the street map's link to its service (maps and routes fail as with no network) or gives it back.</summary>
public sealed record MapServiceAction(double At, int Line, bool On) : ScriptAction(At, Line);
public sealed record ScreenshotAction(double At, int Line, string Path) : ScriptAction(At, Line);
public sealed record QuitAction(double At, int Line) : ScriptAction(At, Line);

/// <summary>
/// Reads "--input-script" files: JSON lines, each an object with "at" and one action. Blank lines and lines
/// starting with # are skipped. Points are canvas reference units from the top-left.
/// </summary>
public static class InputScript
{
    /// <summary>
    /// Stand in for "hold", "seconds" and "wait" when a line leaves them out.
    /// </summary>
    public const double DefaultHold = 0.1, DefaultGestureSeconds = 0.5, DefaultTapTextWait = 2;

    static readonly string[] ActionNames = ["tap_text", "tap", "key", "drag", "pinch", "location", "map_service", "screenshot", "quit"];
    /// <summary>
    /// Further properties an action accepts besides "at" and its own name; an action not listed
    /// accepts none. A new action needs its name in ActionNames, an entry here if it takes
    /// modifiers, and an arm in ParseLine's switch, or it would fall into the "quit" arm.
    /// </summary>
    static readonly Dictionary<string, string[]> Modifiers = new()
    {
        ["tap_text"] = ["wait", "if_shown"], ["key"] = ["hold"], ["drag"] = ["seconds"], ["pinch"] = ["scale", "seconds"],
    };

    /// <summary>The actions of a file in time order (lines with the same time keep their order).</summary>
    /// <exception cref="FormatException">The file cannot be read or a line is not a valid action; the message names the line.</exception>
    public static IReadOnlyList<ScriptAction> Load(string path)
    {
        string[] lines;
        // Read errors become FormatException, so a caller reports an unreadable file the same way
        // as a bad line.
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"--input-script: cannot read '{path}': {e.Message}");
        }
        return Parse(lines, path);
    }

    public static IReadOnlyList<ScriptAction> Parse(IEnumerable<string> lines, string name = "script")
    {
        var actions = new List<ScriptAction>();
        int number = 0;
        foreach (var raw in lines)
        {
            // Counts skipped lines too, so the number in a message and in ScriptAction.Line
            // matches the file as an editor shows it.
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            try { actions.Add(ParseLine(line, number)); }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
            {
                throw new FormatException($"--input-script: {name} line {number}: {e.Message}");
            }
        }
        return actions.OrderBy(a => a.At).ToList(); // OrderBy is stable
    }

    /// <summary>
    /// Checks from the outside in: an object, a valid "at", exactly one action, no stray property,
    /// then the action's own value. The document is disposed on return, so the actions hold plain
    /// values and never a JsonElement.
    /// </summary>
    static ScriptAction ParseLine(string line, int n)
    {
        using var doc = JsonDocument.Parse(line);
        var o = doc.RootElement;
        if (o.ValueKind != JsonValueKind.Object) throw new FormatException("each line must be a JSON object");
        // "is var at" always matches and only names the number; the kind test before it keeps
        // GetDouble away from strings and other kinds.
        if (!o.TryGetProperty("at", out var atValue) || atValue.ValueKind != JsonValueKind.Number || atValue.GetDouble() is var at && (at < 0 || !double.IsFinite(at)))
            throw new FormatException("\"at\" must be a number of seconds, 0 or more");
        var names = o.EnumerateObject().Select(p => p.Name).Where(p => p != "at").ToList();
        // EnumerateObject also yields repeated properties, so a line with "tap" twice counts as
        // two actions and is refused.
        var found = names.Where(ActionNames.Contains).ToList();
        if (found.Count != 1)
            throw new FormatException(found.Count == 0
                ? $"no action (one of {string.Join(", ", ActionNames)})"
                : $"more than one action ({string.Join(", ", found)})");
        var action = found[0];
        var allowed = Modifiers.GetValueOrDefault(action, []);
        // A misspelt or misplaced modifier is an error instead of being ignored: "hold" beside
        // "tap" fails here, as does "second" beside "drag".
        if (names.FirstOrDefault(p => p != action && !allowed.Contains(p)) is { } stray)
            throw new FormatException($"\"{stray}\" does not belong with \"{action}\"");
        var v = o.GetProperty(action);
        return action switch
        {
            "tap_text" => new TapTextAction(at, n, Text(v, action), Seconds(o, "wait", DefaultTapTextWait, allowZero: true), Flag(o, "if_shown")),
            "tap" => new TapAction(at, n, Point(v, action)),
            "key" => new KeyAction(at, n, Key(v), Seconds(o, "hold", DefaultHold)),
            "drag" => Drag(v, o, at, n),
            "pinch" => new PinchAction(at, n, Point(v, action), Scale(o), Seconds(o, "seconds", DefaultGestureSeconds)),
            "location" => Location(v, at, n),
            "map_service" => v.ValueKind == JsonValueKind.String && v.GetString() is "on" or "off"
                ? new MapServiceAction(at, n, v.GetString() == "on") : throw new FormatException("\"map_service\" must be \"on\" or \"off\""),
            "screenshot" => new ScreenshotAction(at, n, Text(v, action)),
            _ => v.ValueKind == JsonValueKind.True ? new QuitAction(at, n) : throw new FormatException("\"quit\" must be true"),
        };
    }

    /// <summary>
    /// Null, numbers and "" are all refused, so text to tap, key names and screenshot paths are
    /// never empty.
    /// </summary>
    static string Text(JsonElement v, string name) =>
        v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s ? s : throw new FormatException($"\"{name}\" must be a non-empty string");

    /// <summary>
    /// A missing flag means false, but one that is present must be a real JSON boolean; the string
    /// "true" is an error.
    /// </summary>
    static bool Flag(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var v)) return false;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatException($"\"{name}\" must be true or false"),
        };
    }

    /// <summary>
    /// Takes exactly two finite numbers. The array's kind and length are tested before it is
    /// indexed, and a third element is an error, not dropped.
    /// </summary>
    static Vector2 Point(JsonElement v, string name)
    {
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2 && v.EnumerateArray().All(e => e.ValueKind == JsonValueKind.Number))
        {
            var x = v[0].GetDouble(); var y = v[1].GetDouble();
            if (double.IsFinite(x) && double.IsFinite(y)) return new Vector2((float)x, (float)y);
        }
        throw new FormatException($"\"{name}\" must be a point [x, y]");
    }

    static DragAction Drag(JsonElement v, JsonElement o, double at, int n)
    {
        // The length must be known before v[0] and v[1] are read: a bad index throws
        // IndexOutOfRangeException, which Parse does not catch, so the message would lose its line
        // number. Point then checks each inner pair.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2) throw new FormatException("\"drag\" must be two points [[x1, y1], [x2, y2]]");
        return new DragAction(at, n, Point(v[0], "drag"), Point(v[1], "drag"), Seconds(o, "seconds", DefaultGestureSeconds));
    }

    /// <summary>
    /// A missing property gives the fallback; a present one must be above 0 and at most 3600. Zero
    /// passes only with allowZero, which "tap_text" uses so that "wait": 0 is valid.
    /// </summary>
    static double Seconds(JsonElement o, string name, double fallback, bool allowZero = false)
    {
        if (!o.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.GetDouble() is var s && double.IsFinite(s) && (s > 0 || allowZero && s == 0) && s <= 3600) return s;
        throw new FormatException($"\"{name}\" must be a number of seconds, {(allowZero ? "0" : "above 0")} to 3600");
    }

    /// <summary>
    /// Unlike the durations, the scale has no default, so a pinch without it is an error. Both
    /// limits are exclusive: 0.05 and 20 themselves are refused.
    /// </summary>
    static float Scale(JsonElement o)
    {
        if (!o.TryGetProperty("scale", out var v)) throw new FormatException("\"pinch\" needs \"scale\" (for example 1.5 spreads the fingers, 0.5 closes them)");
        if (v.ValueKind == JsonValueKind.Number && v.GetDouble() is var s && s is > 0.05 and < 20) return (float)s;
        throw new FormatException("\"scale\" must be a number between 0.05 and 20");
    }

    static LocationAction Location(JsonElement v, double at, int n)
    {
        // Called only to check the shape, its result dropped: a Vector2 holds floats, which near
        // longitude 121 are about 0.0000076 degrees apart. The values are read again as doubles,
        // latitude first.
        Point(v, "location");
        double lat = v[0].GetDouble(), lon = v[1].GetDouble();
        // Invariant culture keeps the decimal point in the message the same as in the script,
        // whatever the system's language.
        if (lat is < -90 or > 90) throw new FormatException($"latitude {lat.ToString(CultureInfo.InvariantCulture)} is not within ±90");
        if (lon is < -180 or > 180) throw new FormatException($"longitude {lon.ToString(CultureInfo.InvariantCulture)} is not within ±180");
        return new LocationAction(at, n, lat, lon);
    }

    /// <summary>
    /// Text runs first, so an empty or non-string key gets the general message and only a real name
    /// reaches the lookup.
    /// </summary>
    static KeyCode Key(JsonElement v)
    {
        var name = Text(v, "key");
        if (KeyNames.TryParse(name, out var key)) return key;
        throw new FormatException($"unknown key \"{name}\" (for example Up, Down, Left, Right, Escape, Return, Space, A, 1, F1, LeftShift)");
    }
}
