using System.Globalization;
using System.Text.Json;
using Velto;

namespace Orvane.App.Hunt;

/// <summary>How a balloon is coloured: its gore colours in turn and the pattern they are laid in.</summary>
public sealed record BalloonLook(Color[] Colors, string Pattern)
{
    public const string ResourceName = "balloon-looks";

    /// <summary>The looks of the content file by model key; an unreadable file is logged and gives none.</summary>
    public static Dictionary<string, BalloonLook> Load()
    {
        var looks = new Dictionary<string, BalloonLook>(StringComparer.Ordinal);
        string? text = Resources.LoadText(ResourceName);
        if (text == null)
        {
            Log.Warning($"Balloon looks \"{ResourceName}\" not found; every balloon gets a look from its name");
            return looks;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                var colors = entry.Value.GetProperty("Colors").EnumerateArray().Select(c => Parse(c.GetString() ?? "")).ToArray();
                string pattern = entry.Value.TryGetProperty("Pattern", out var p) ? p.GetString() ?? "gores" : "gores";
                if (colors.Length > 0) looks[entry.Name] = new BalloonLook(colors, pattern);
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            Log.Error($"Balloon looks \"{ResourceName}\" cannot be read: {e.Message}");
        }
        return looks;
    }

    /// <summary>The look of <paramref name="modelKey"/>, or one made from the key itself when the file has none.</summary>
    public static BalloonLook For(Dictionary<string, BalloonLook> looks, string modelKey)
    {
        if (looks.TryGetValue(modelKey, out var look)) return look;
        uint h = 2166136261;
        foreach (char c in modelKey) h = (h ^ c) * 16777619;
        var a = Hsv((h % 360) / 360f, 0.75f, 0.92f);
        var b = Hsv(((h / 360) % 360) / 360f, 0.35f, 0.98f);
        return new BalloonLook([a, b], "gores");
    }

    static Color Hsv(float h, float s, float v)
    {
        float c = v * s, x = c * (1 - MathF.Abs(h * 6 % 2 - 1)), m = v - c;
        var (r, g, b) = (int)(h * 6) switch
        {
            0 => (c, x, 0f), 1 => (x, c, 0f), 2 => (0f, c, x), 3 => (0f, x, c), 4 => (x, 0f, c), _ => (c, 0f, x),
        };
        return new Color(r + m, g + m, b + m, 1);
    }

    static Color Parse(string hex)
    {
        hex = hex.TrimStart('#');
        if (hex.Length != 6) throw new FormatException($"colour \"#{hex}\" is not #RRGGBB");
        int v = int.Parse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Color(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f, 1);
    }

    /// <summary>The colour of gore <paramref name="gore"/> in ring <paramref name="ring"/> under this look's pattern.</summary>
    public Color At(int gore, int ring) => Pattern switch
    {
        "bands" => Colors[(ring / 3) % Colors.Length],
        "checks" => Colors[(gore + ring / 3) % Colors.Length],
        _ => Colors[gore % Colors.Length],
    };
}
