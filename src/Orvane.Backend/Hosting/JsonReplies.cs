/*
 * Serializes replies with one shared set of options, either as an endpoint result or as raw UTF-8
 * bytes, so both forms produce the same JSON.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using Microsoft.AspNetCore.Http;

namespace Orvane.Backend.Hosting;

public static class JsonReplies
{
    public const string ContentType = "application/json; charset=utf-8";

    public static readonly JsonSerializerOptions Options = new()
    {
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
        PropertyNamingPolicy = null,
    };

    public static IResult Json<T>(T value, int status = 200) =>
        Results.Json(value, Options, ContentType, status);

    public static byte[] Bytes<T>(T value) => JsonSerializer.SerializeToUtf8Bytes(value, Options);
}
