using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Orvane.App.Viewer;

/// <summary>
/// Holds a document's values against the fields of the records the viewer reads it into (public fields by
/// exact name, as the engine's record JSON reads them): each value of a kind its field cannot take is a
/// problem, and the document is written again without those values, so the records can still be read whole.
/// A field added to a record is checked here without a change.
/// </summary>
internal sealed class TourKinds(byte[] bytes, List<TourProblem> problems)
{
    /// <summary>Values of the wrong kind, already told; the record checks leave them alone.</summary>
    public readonly HashSet<TourTree> Wrong = new();

    /// <summary>What one item of a list field is called in a problem ("node 3", "node 3 connection 1").</summary>
    static readonly Dictionary<string, string> ItemWords = new(StringComparer.Ordinal)
    {
        [nameof(Brisvale.Testing.JsonDataFor360Plus.MediaNodes)] = "node",
        [nameof(Brisvale.Testing.PanoramaConnectionNode.Connections)] = "connection",
    };

    /// <summary>The object's fields checked and written out; a field named in <paramref name="skip"/> is neither.</summary>
    public string Clean(TourTree root, Type record, string? skip = null)
    {
        var output = new MemoryStream();
        using (var writer = new Utf8JsonWriter(output))
            WriteObject(writer, root, record, "", skip);
        return Encoding.UTF8.GetString(output.ToArray());
    }

    void WriteObject(Utf8JsonWriter w, TourTree node, Type record, string where, string? skip = null)
    {
        w.WriteStartObject();
        foreach (var field in Fields(record))
        {
            if (field.Name == skip || node.Get(field.Name) is not { } value) continue;
            if (Problem(value, field.FieldType) is { } want)
            {
                Wrong.Add(value);
                problems.Add(new TourProblem(value.LineIn(bytes), $"{(where.Length > 0 ? where + ": " : "")}\"{field.Name}\" must be {want}"));
                continue;
            }
            w.WritePropertyName(field.Name);
            WriteValue(w, value, field.FieldType, where, field.Name);
        }
        w.WriteEndObject();
    }

    void WriteValue(Utf8JsonWriter w, TourTree value, Type type, string where, string field)
    {
        if (ItemType(type) is { } item)
        {
            string word = ItemWords.GetValueOrDefault(field, field);
            w.WriteStartArray();
            for (int i = 0; i < value.Items.Count; i++)
            {
                var v = value.Items[i];
                string at = (where.Length > 0 ? where + " " : "") + $"{word} {i}";
                if (IsRecord(item) && v.Kind != JsonTokenType.StartObject)
                {
                    Wrong.Add(v);
                    problems.Add(new TourProblem(v.LineIn(bytes), $"{at} must be an object"));
                    w.WriteNullValue(); // keeps the places of the items after it
                }
                else if (IsRecord(item)) WriteObject(w, v, item, at);
                else WriteValue(w, v, item, at, field);
            }
            w.WriteEndArray();
        }
        else if (IsRecord(type)) WriteObject(w, value, type, where);
        else if (value.Kind == JsonTokenType.String) w.WriteStringValue(value.Text);
        else if (value.Kind == JsonTokenType.Number) w.WriteRawValue(value.Text!);
        else if (value.Kind is JsonTokenType.True or JsonTokenType.False) w.WriteBooleanValue(value.Kind == JsonTokenType.True);
        else w.WriteNullValue();
    }

    /// <summary>What the field wants when the value is not of its kind; null when it fits.</summary>
    static string? Problem(TourTree v, Type type)
    {
        if (type == typeof(bool)) return v.Kind is JsonTokenType.True or JsonTokenType.False ? null : "true or false";
        if (type == typeof(string)) return v.Kind == JsonTokenType.String ? null : "a text";
        if (type == typeof(float)) return v.Kind == JsonTokenType.Number && float.TryParse(v.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? null : "a number";
        if (type == typeof(double)) return v.Kind == JsonTokenType.Number && double.TryParse(v.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) ? null : "a number";
        if (type == typeof(int)) return v.Kind == JsonTokenType.Number && int.TryParse(v.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _) ? null : "a whole number";
        if (type.IsEnum)
        {
            bool fits = v.Kind == JsonTokenType.Number && int.TryParse(v.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) && Enum.IsDefined(type, n);
            return fits ? null : string.Join(" or ", Enum.GetValues(type).Cast<object>().Select(e => $"{(int)e} ({e.ToString()!.ToLowerInvariant()})"));
        }
        if (ItemType(type) is not null) return v.Kind == JsonTokenType.StartArray ? null : "an array";
        if (IsRecord(type)) return v.Kind == JsonTokenType.StartObject ? null : "an object";
        return null;
    }

    static IEnumerable<FieldInfo> Fields(Type record) =>
        record.GetFields(BindingFlags.Instance | BindingFlags.Public).Where(f => !f.IsInitOnly && !f.IsDefined(typeof(NonSerializedAttribute)));

    static Type? ItemType(Type t) =>
        t.IsArray ? t.GetElementType() : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;

    static bool IsRecord(Type t) => t.IsClass && t != typeof(string) && ItemType(t) is null;
}
