using System.Text;
using System.Text.Json;

namespace Orvane.App.Viewer;

/// <summary>
/// A panorama document's JSON values with the byte offset where each starts: where the checker finds the
/// line of a problem. What the values mean is read from the viewer's records, not from here.
/// </summary>
internal sealed class TourTree
{
    public JsonTokenType Kind;
    public long Offset;
    public string? Text;
    public readonly List<TourTree> Items = new();
    public readonly List<(string Name, TourTree Value)> Properties = new();

    public TourTree? Get(string name) => Properties.FirstOrDefault(p => p.Name == name).Value;

    /// <summary>The item at <paramref name="index"/> of an array, or null.</summary>
    public TourTree? At(int index) => Kind == JsonTokenType.StartArray && index >= 0 && index < Items.Count ? Items[index] : null;

    /// <summary>The line (from 1) where this value starts.</summary>
    public int LineIn(byte[] bytes) => 1 + bytes.AsSpan(0, (int)Math.Min(Offset, bytes.Length)).Count((byte)'\n');

    public static TourTree Parse(byte[] bytes)
    {
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        if (!reader.Read()) throw new JsonException("the file is empty", null, 0, 0);
        var node = Read(ref reader);
        if (reader.Read())
        {
            long at = reader.TokenStartIndex;
            int newline = bytes.AsSpan(0, (int)at).LastIndexOf((byte)'\n');
            throw new JsonException("more text after the document", null, bytes.AsSpan(0, (int)at).Count((byte)'\n'), at - newline - 1);
        }
        return node;
    }

    private static TourTree Read(ref Utf8JsonReader r)
    {
        var n = new TourTree { Kind = r.TokenType, Offset = r.TokenStartIndex };
        switch (r.TokenType)
        {
            case JsonTokenType.StartObject:
                while (r.Read() && r.TokenType != JsonTokenType.EndObject)
                {
                    string name = r.GetString()!;
                    r.Read();
                    n.Properties.Add((name, Read(ref r)));
                }
                break;
            case JsonTokenType.StartArray:
                while (r.Read() && r.TokenType != JsonTokenType.EndArray) n.Items.Add(Read(ref r));
                break;
            case JsonTokenType.String:
                n.Text = r.GetString();
                break;
            case JsonTokenType.Number:
                n.Text = Encoding.UTF8.GetString(r.ValueSpan);
                break;
        }
        return n;
    }
}
