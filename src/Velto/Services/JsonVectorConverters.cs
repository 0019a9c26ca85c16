/*
 * Reads and writes vectors, quaternions and colours as JSON objects with one number per component.
 * A single generic converter serves them all: each instance built in All gets its component names
 * and two functions that turn a float array into the value and back. The position of a name in
 * that list is its index in both arrays, so the three must keep the same order.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velto;

/// <summary>Vectors, quaternions and colours as {"x":…,"y":…,"z":…,"w":…}, the engine's record form.</summary>
internal sealed class JsonVectorConverter<T>(string[] names, Func<float[], T> make, Func<T, float[]> parts) : JsonConverter<T>
{
    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException($"Expected an object for {typeof(T).Name}.");
        // Components absent from the text stay 0, so {"y":2} reads as the Vector2 (0, 2). A
        // repeated name keeps its last value.
        var values = new float[names.Length];
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString();
            reader.Read();
            // An unknown name gives -1, and its value is then skipped whole, nested or not, which
            // leaves the reader ready for the next name.
            int i = Array.IndexOf(names, name);
            if (i >= 0) values[i] = reader.GetSingle();
            else reader.Skip();
        }
        return make(values);
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        var p = parts(value);
        writer.WriteStartObject();
        for (int i = 0; i < names.Length; i++) writer.WriteNumber(names[i], p[i]);
        writer.WriteEndObject();
    }

    /// <summary>
    /// The list is the same whatever T is; a caller only needs some T to reach it, as JsonRecord
    /// does with Vector2.
    /// </summary>
    public static IEnumerable<JsonConverter> All() =>
    [
        new JsonVectorConverter<Vector2>(["x", "y"], v => new Vector2(v[0], v[1]), v => [v.X, v.Y]),
        new JsonVectorConverter<Vector3>(["x", "y", "z"], v => new Vector3(v[0], v[1], v[2]), v => [v.X, v.Y, v.Z]),
        new JsonVectorConverter<Vector4>(["x", "y", "z", "w"], v => new Vector4(v[0], v[1], v[2], v[3]), v => [v.X, v.Y, v.Z, v.W]),
        new JsonVectorConverter<Quaternion>(["x", "y", "z", "w"], v => new Quaternion(v[0], v[1], v[2], v[3]), v => [v.X, v.Y, v.Z, v.W]),
        new JsonVectorConverter<Color>(["r", "g", "b", "a"], v => new Color(v[0], v[1], v[2], v[3]), v => [v.R, v.G, v.B, v.A]),
    ];
}
