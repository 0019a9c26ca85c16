using System.Text;
using System.Text.Json;
using Brisvale.PanoramicMapping;
using Brisvale.Testing;
using Velto;

namespace Orvane.App.Viewer;

/// <summary>One problem of a panorama document; line 0 when the document has no place for it.</summary>
public sealed record TourProblem(int Line, string Message)
{
    public override string ToString() => Line > 0 ? $"line {Line}: {Message}" : Message;
}

/// <summary>
/// Checks a panorama document for tour authors: JSON it is not, fields of the wrong kind, connections to
/// nodes that do not exist, scenes no walk from the first one reaches, media that cannot be opened. The
/// checks run on the records the viewer reads the document into; the JSON values only give the lines.
/// </summary>
public static class TourValidator
{
    /// <summary>Answers whether a URL's medium can be opened; null: it can, else why not.</summary>
    public delegate Task<string?> UrlProbe(Uri url);

    public static async Task<IReadOnlyList<TourProblem>> ValidateAsync(string text, string baseFolder, UrlProbe? probe = null)
    {
        var problems = new List<TourProblem>();
        var bytes = Encoding.UTF8.GetBytes(text);
        var wrong = Shape(bytes, out var root, out var nodesTree);
        int Line(TourTree n) => n.LineIn(bytes);
        var kinds = new TourKinds(bytes, problems);
        if (wrong is not null)
        {
            // the rest of the object still says what it can
            if (root is { Kind: JsonTokenType.StartObject }) kinds.Clean(root, typeof(JsonDataFor360Plus), skip: NodesField);
            problems.Add(wrong);
            return problems;
        }
        // the records the viewer reads, from the values of the kinds their fields take
        JsonDataFor360Plus doc;
        try { doc = JsonRecord.FromJson<JsonDataFor360Plus>(kinds.Clean(root!, typeof(JsonDataFor360Plus))); }
        catch (JsonRecordException e)
        {
            problems.Add(new TourProblem(0, "the viewer cannot read it: " + e.Message));
            return problems;
        }
        var nodes = doc.MediaNodes;
        if (nodes.Count == 0) problems.Add(new TourProblem(Line(nodesTree!), $"\"{NodesField}\" is empty: the tour has no scenes"));

        var links = new List<int>[nodes.Count];
        var media = new List<(int Index, TourTree At, string Url, PanoramicMediaType Type)>();
        for (int i = 0; i < nodes.Count; i++)
        {
            links[i] = new();
            var node = nodes[i];
            var nodeTree = nodesTree!.Items[i];
            if (node is null) continue; // not an object: told
            var urlTree = nodeTree.Get(nameof(PanoramaConnectionNode.MediaURL));
            if (urlTree is null || !kinds.Wrong.Contains(urlTree))
            {
                if (string.IsNullOrWhiteSpace(node.MediaURL)) problems.Add(new TourProblem(Line(urlTree ?? nodeTree), $"node {i} has no \"{nameof(PanoramaConnectionNode.MediaURL)}\""));
                else media.Add((i, urlTree!, node.MediaURL, node.MediaType));
            }
            var connsTree = nodeTree.Get(nameof(PanoramaConnectionNode.Connections));
            for (int j = 0; j < node.Connections.Count; j++)
            {
                var c = node.Connections[j];
                var cTree = connsTree!.Items[j];
                if (c is null) continue; // not an object: told
                var indexTree = cTree.Get(nameof(PolarConnection.Index));
                if (indexTree is null)
                {
                    problems.Add(new TourProblem(Line(cTree), $"node {i} connection {j}: \"{nameof(PolarConnection.Index)}\" must be a whole number"));
                    continue;
                }
                if (kinds.Wrong.Contains(indexTree)) continue;
                if (c.Index < 0 || c.Index >= nodes.Count)
                    problems.Add(new TourProblem(Line(indexTree), $"node {i} connection {j} leads to node {c.Index}, which does not exist (nodes 0 to {nodes.Count - 1})"));
                else links[i].Add(c.Index);
            }
        }

        if (nodes.Count > 0)
        {
            var seen = new bool[nodes.Count];
            var queue = new Queue<int>([0]);
            seen[0] = true;
            while (queue.Count > 0)
                foreach (var k in links[queue.Dequeue()])
                    if (!seen[k]) { seen[k] = true; queue.Enqueue(k); }
            for (int i = 0; i < nodes.Count; i++)
                if (!seen[i]) problems.Add(new TourProblem(Line(nodesTree!.Items[i]), $"node {i} cannot be reached from the first scene"));
        }

        foreach (var (i, at, url, type) in media)
            if (await MediaProblem(url, type, baseFolder, probe) is { } why)
                problems.Add(new TourProblem(Line(at), $"node {i}: medium \"{url}\" cannot be opened: {why}"));
        return problems.OrderBy(p => p.Line).ToList();
    }

    const string NodesField = nameof(JsonDataFor360Plus.MediaNodes);

    /// <summary>
    /// Why the text is not a panorama document at all (not JSON, not an object, no array of scenes), or null when
    /// it is one; says nothing of its fields or media.
    /// </summary>
    public static TourProblem? DocumentProblem(string text) => Shape(Encoding.UTF8.GetBytes(text), out _, out _);

    private static TourProblem? Shape(byte[] bytes, out TourTree? root, out TourTree? nodesTree)
    {
        nodesTree = null;
        try { root = TourTree.Parse(bytes); }
        catch (JsonException e)
        {
            root = null;
            // the reader counts lines and columns from 0; its message repeats them in its own words
            string column = e.BytePositionInLine is { } b ? $" (column {b + 1})" : "";
            return new TourProblem((int)(e.LineNumber ?? 0) + 1, $"not JSON{column}: " + Clean(e.Message));
        }
        if (root.Kind != JsonTokenType.StartObject) return new TourProblem(root.LineIn(bytes), "the document must be a JSON object");
        nodesTree = root.Get(NodesField);
        if (nodesTree is null) return new TourProblem(root.LineIn(bytes), $"no \"{NodesField}\": the tour has no scenes");
        if (nodesTree.Kind != JsonTokenType.StartArray) return new TourProblem(nodesTree.LineIn(bytes), $"\"{NodesField}\" must be an array");
        return null;
    }

    private static async Task<string?> MediaProblem(string url, PanoramicMediaType type, string baseFolder, UrlProbe? probe)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return probe is null ? null : await probe(uri);
        string path = url.StartsWith("file://", StringComparison.OrdinalIgnoreCase) ? new Uri(url).LocalPath : url;
        if (!Path.IsPathRooted(path)) path = Path.Combine(baseFolder, path);
        if (!File.Exists(path)) return "no such file";
        if (type != PanoramicMediaType.Photo) return null;
        try
        {
            var head = new byte[8];
            using var f = File.OpenRead(path);
            int n = f.Read(head);
            bool png = n >= 8 && head[0] == 0x89 && head[1] == (byte)'P' && head[2] == (byte)'N' && head[3] == (byte)'G';
            bool jpeg = n >= 3 && head[0] == 0xFF && head[1] == 0xD8 && head[2] == 0xFF;
            return png || jpeg ? null : "not a PNG or JPEG photo";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
    }

    /// <summary>Probes a URL with a short GET of its first bytes (HEAD is refused by some media servers).</summary>
    public static UrlProbe HttpProbe(HttpClient client) => async uri =>
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            // Both ends are inclusive, so this asks for 1024 bytes. A server that ignores the
            // range and answers 200 passes just as a 206 does.
            request.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(0, 1023);
            // Returns once the headers are in, so a server that sends the whole medium does not
            // make the probe wait for it.
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
            return response.IsSuccessStatusCode ? null : $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}";
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { return e.Message; }
    };

    /// <summary>
    /// Cuts the position the JSON reader appends, which the problem already states: "Bad value.
    /// LineNumber: 0 | BytePositionInLine: 5." becomes "Bad value."
    /// </summary>
    private static string Clean(string message)
    {
        foreach (var tail in new[] { " Path:", " LineNumber:", " | LineNumber:" })
        {
            int cut = message.IndexOf(tail, StringComparison.Ordinal);
            if (cut > 0) message = message[..cut];
        }
        return message.TrimEnd(' ', '|');
    }
}
