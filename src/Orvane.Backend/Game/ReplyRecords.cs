/*
 * Defines the JSON bodies of the replies, each property pinned to its wire name so that renaming a
 * C# member does not change what the client receives.
 */
using System.Text.Json.Serialization;

namespace Orvane.Backend.Game;

/// <summary>
/// The property: target matters: without it the attribute would attach to the constructor parameter
/// and not to the generated property.
/// </summary>
public sealed record AllResult(
    [property: JsonPropertyName("success")] bool Success,
    [property: JsonPropertyName("msg")] string Msg);

public sealed record TokenResult(
    [property: JsonPropertyName("success")] bool Success,
    [property: JsonPropertyName("msg")] string Msg,
    [property: JsonPropertyName("token")] string Token);

public sealed record CollectedData(
    [property: JsonPropertyName("serialNumber")] int SerialNumber,
    [property: JsonPropertyName("totalCount")] double TotalCount);

public sealed record CollectedResult(
    [property: JsonPropertyName("success")] bool Success,
    [property: JsonPropertyName("msg")] string Msg,
    [property: JsonPropertyName("data")] IReadOnlyList<CollectedData> Data);

public sealed record CollectData(
    [property: JsonPropertyName("totalCount")] double TotalCount,
    [property: JsonPropertyName("addPoint")] bool AddPoint,
    [property: JsonPropertyName("point")] double Point);

/// <summary>
/// Data is nullable for replies that carry no result; with JsonReplies.Options a null is still
/// written, as "data":null.
/// </summary>
public sealed record CollectResult(
    [property: JsonPropertyName("success")] bool Success,
    [property: JsonPropertyName("msg")] string Msg,
    [property: JsonPropertyName("data")] CollectData? Data);
