using System.Text.Json;

namespace Velto;

/// <summary>A message from the host app: a method of a named object, called with one text argument.</summary>
public sealed record HostMessage(string Object, string Method, string Arg)
{
    /// <summary>Parses OBJECT:METHOD:ARG; the argument may itself contain colons and may be empty.</summary>
    /// <exception cref="FormatException">Object or method missing.</exception>
    public static HostMessage Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int a = text.IndexOf(':');
        int b = a < 0 ? -1 : text.IndexOf(':', a + 1);
        string obj = a < 0 ? text : text[..a];
        string method = a < 0 ? "" : b < 0 ? text[(a + 1)..] : text[(a + 1)..b];
        string arg = b < 0 ? "" : text[(b + 1)..];
        if (obj.Length == 0 || method.Length == 0)
            throw new FormatException($"host message \"{text}\" is not OBJECT:METHOD:ARG");
        return new HostMessage(obj, method, arg);
    }

    /// <summary>Parses one JSON line {"object":..,"method":..,"arg":..}; "arg" may be absent.</summary>
    /// <exception cref="FormatException">Not such an object.</exception>
    public static HostMessage ParseJsonLine(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("host message is not a JSON object");
            string obj = Text(root, "object") ?? "";
            string method = Text(root, "method") ?? "";
            if (obj.Length == 0 || method.Length == 0)
                throw new FormatException("host message needs \"object\" and \"method\" texts");
            string arg = root.TryGetProperty("arg", out var v) ? v.ValueKind switch
            {
                JsonValueKind.String => v.GetString() ?? "",
                JsonValueKind.Null => "",
                _ => v.GetRawText(),
            } : "";
            return new HostMessage(obj, method, arg);
        }
        catch (JsonException e)
        {
            throw new FormatException("host message is not valid JSON: " + e.Message, e);
        }
    }

    static string? Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
