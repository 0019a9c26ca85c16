using System.Numerics;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Velto;

/// <summary>Marks a non-public field to be written and read by <see cref="JsonRecord"/>.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>Bad JSON text, or text that does not fit the record type.</summary>
public sealed class JsonRecordException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Record JSON in the engine's manner: public fields (and [SerializeField] ones) by exact, case-sensitive
/// name, declaration order (base class first); properties are not written; unknown members are ignored and
/// absent members keep the field's default; null lists, arrays and nested records read as empty ones;
/// enumerations as integers; bare arrays at the top level.
/// </summary>
public static class JsonRecord
{
    internal static readonly JsonSerializerOptions CompactOptions = Build(indented: false);
    internal static readonly JsonSerializerOptions IndentedOptions = Build(indented: true);

    private static JsonSerializerOptions Build(bool indented)
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            WriteIndented = indented,
            IndentSize = 4,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnly } },
        };
        foreach (var c in JsonVectorConverter<Vector2>.All()) o.Converters.Add(c);
        o.MakeReadOnly();
        return o;
    }

    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var fields = new List<FieldInfo>();
        var chain = new Stack<Type>();
        for (var t = info.Type; t is not null && t != typeof(object); t = t.BaseType) chain.Push(t);
        foreach (var t in chain)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if ((f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))) && !f.IsDefined(typeof(NonSerializedAttribute)) && !f.IsInitOnly && !f.IsLiteral)
                    fields.Add(f);
        info.Properties.Clear();
        int order = 0;
        foreach (var f in fields)
        {
            var p = info.CreateJsonPropertyInfo(f.FieldType, f.Name);
            var field = f;
            var empty = EmptyFor(f.FieldType);
            p.Get = obj => field.GetValue(obj);
            p.Set = empty is null ? (obj, value) => field.SetValue(obj, value) : (obj, value) => field.SetValue(obj, value ?? empty());
            p.Order = order++;
            info.Properties.Add(p);
        }
    }

    /// <summary>What a JSON null reads as for lists, arrays and nested records: an empty one, as the engine never holds them null.</summary>
    private static Func<object>? EmptyFor(Type t)
    {
        if (t.IsArray) { var element = t.GetElementType()!; return () => Array.CreateInstance(element, 0); }
        if (!t.IsClass || t.IsAbstract || t == typeof(string) || typeof(VeltoObject).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t)) return null;
        if (t.GetConstructor(Type.EmptyTypes) is null) return null;
        return () => Activator.CreateInstance(t)!;
    }

    public static string ToJson(object? obj, bool indented = false)
    {
        if (obj is null) return "";
        try { return JsonSerializer.Serialize(obj, obj.GetType(), indented ? IndentedOptions : CompactOptions); }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or JsonException or ArgumentException)
        {
            throw new JsonRecordException($"{obj.GetType().Name} cannot be written as JSON: {e.Message}", e);
        }
    }

    public static T FromJson<T>(string text) => (T)FromJson(text, typeof(T))!;

    public static object? FromJson(string text, Type type)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new JsonRecordException("The JSON text is empty.");
        try { return JsonSerializer.Deserialize(text, type, CompactOptions); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            throw new JsonRecordException($"The JSON text does not fit {type.Name}: {e.Message}", e);
        }
    }

    /// <summary>Reads a bare top-level array of records.</summary>
    public static T[] FromJsonArray<T>(string text) => FromJson<T[]>(text) ?? [];

    /// <summary>Sets the fields of <paramref name="target"/> named in the text; others keep their values.</summary>
    public static void FromJsonOverwrite(string text, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (string.IsNullOrWhiteSpace(text)) throw new JsonRecordException("The JSON text is empty.");
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonRecordException("The JSON text is not an object.");
            var info = CompactOptions.GetTypeInfo(target.GetType());
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                var p = info.Properties.FirstOrDefault(x => x.Name == member.Name);
                if (p?.Set is null) continue;
                p.Set(target, member.Value.Deserialize(p.PropertyType, CompactOptions));
            }
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            throw new JsonRecordException($"The JSON text does not fit {target.GetType().Name}: {e.Message}", e);
        }
    }
}
