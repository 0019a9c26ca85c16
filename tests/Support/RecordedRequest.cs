using System.Text;

namespace Orvane.TestSupport;

/// <summary>One request as it arrived: method, target, headers in arrival order, body bytes, and the whole text.</summary>
public sealed record RecordedRequest(string Method, string Target, IReadOnlyList<KeyValuePair<string, string>> Headers, byte[] BodyBytes, string Raw)
{
    public string? Header(string name) =>
        Headers.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;

    public string Path => Target.Split('?')[0];

    /// <summary>The body read as UTF-8.</summary>
    public string Body => Encoding.UTF8.GetString(BodyBytes);
}

/// <summary>A reply: status, body, and the reason phrase and content type when given.</summary>
public sealed record HttpReply(int Status, byte[] Body, string? Reason = null, string? ContentType = null)
{
    /// <summary>(status, text): a JSON reply in UTF-8.</summary>
    public static implicit operator HttpReply((int Status, string Body) r) =>
        new(r.Status, Encoding.UTF8.GetBytes(r.Body), ContentType: "application/json; charset=utf-8");

    /// <summary>(status, reason, bytes): the bytes as they are.</summary>
    public static implicit operator HttpReply((int Status, string Reason, byte[] Body) r) => new(r.Status, r.Body, r.Reason);
}
