/*
 * Checks a tour document and returns its problems sorted by line. ValidateAsync has Shape parse
 * the text into Node values that remember their byte offsets, and stops early when there is no
 * array of scenes to look at. Otherwise it checks the fields of each node while collecting links
 * and media, walks the links from node 0 to find unreachable scenes, and only then opens the
 * media. DocumentProblem uses the same Shape step alone, and HttpProbe supplies the optional check
 * for web addresses.
 */
using System.Text;
using System.Text.Json;

namespace Orvane.App.Viewer;

/// <summary>One problem of a panorama document; line 0 when the document has no place for it.</summary>
public sealed record TourProblem(int Line, string Message)
{
    public override string ToString() => Line > 0 ? $"line {Line}: {Message}" : Message;
}

/// <summary>
/// Checks a panorama document for tour authors: JSON it is not, fields of the wrong kind, connections to
/// nodes that do not exist, scenes no walk from the first one reaches, media that cannot be opened.
/// </summary>
public static class TourValidator
{
    /// <summary>Answers whether a URL's medium can be opened; null: it can, else why not.</summary>
    public delegate Task<string?> UrlProbe(Uri url);

    public static async Task<IReadOnlyList<TourProblem>> ValidateAsync(string text, string baseFolder, UrlProbe? probe = null)
    {
        var problems = new List<TourProblem>();
        // Node offsets count UTF-8 bytes, not characters, so line numbers must be worked out on
        // this same array.
        var bytes = Encoding.UTF8.GetBytes(text);
        var wrong = Shape(bytes, out var root, out var nodesNode);
        int Line(Node n) => LineOf(bytes, n);
        // Checked before the early return, so a document without "MediaNodes" still gets this
        // problem reported too. The root is null only when parsing failed.
        if (root is { Kind: JsonTokenType.StartObject } && root.Get("IsSpecialEffectsAllowed") is { } fx && fx.Kind is not (JsonTokenType.True or JsonTokenType.False))
            problems.Add(new TourProblem(Line(fx), "\"IsSpecialEffectsAllowed\" must be true or false"));
        if (wrong is not null) { problems.Add(wrong); return problems; }
        var nodes = nodesNode!.Items;
        if (nodes.Count == 0) problems.Add(new TourProblem(Line(nodesNode), "\"MediaNodes\" is empty: the tour has no scenes"));

        // links[i] holds only indices that exist, which lets the walk below use them without a
        // range check. It is set before any continue, so a malformed node has an empty list rather
        // than null.
        var links = new List<int>[nodes.Count];
        var media = new List<(int Index, Node At, string Url, int Type)>();
        for (int i = 0; i < nodes.Count; i++)
        {
            links[i] = new();
            var node = nodes[i];
            if (node.Kind != JsonTokenType.StartObject) { problems.Add(new TourProblem(Line(node), $"node {i} must be an object")); continue; }
            var url = node.Get("MediaURL");
            string? mediaUrl = url?.Kind == JsonTokenType.String ? url.Text : null;
            if (url is not null && url.Kind != JsonTokenType.String) problems.Add(new TourProblem(Line(url), $"node {i}: \"MediaURL\" must be a text"));
            else if (string.IsNullOrWhiteSpace(mediaUrl)) problems.Add(new TourProblem(Line(url ?? node), $"node {i} has no \"MediaURL\""));
            // A missing "MediaType" counts as 0, and so does one int.TryParse refuses, such as
            // 1.5. A number like 7 is reported but kept; only type 1 has its file content examined
            // later.
            int type = 0;
            if (node.Get("MediaType") is { } mt)
            {
                if (mt.Kind != JsonTokenType.Number || !int.TryParse(mt.Text, out type) || type is not (0 or 1))
                    problems.Add(new TourProblem(Line(mt), $"node {i}: \"MediaType\" must be 0 (video) or 1 (photo)"));
            }
            if (node.Get("MediaRotationY") is { Kind: not JsonTokenType.Number } rot)
                problems.Add(new TourProblem(Line(rot), $"node {i}: \"MediaRotationY\" must be a number"));
            // Media are only collected here and opened after the structural checks. A non-blank
            // mediaUrl came from url, so url is not null.
            if (!string.IsNullOrWhiteSpace(mediaUrl)) media.Add((i, url!, mediaUrl!, type));
            var conns = node.Get("Connections");
            if (conns is null) continue;
            if (conns.Kind != JsonTokenType.StartArray) { problems.Add(new TourProblem(Line(conns), $"node {i}: \"Connections\" must be an array")); continue; }
            for (int j = 0; j < conns.Items.Count; j++)
            {
                var c = conns.Items[j];
                if (c.Kind != JsonTokenType.StartObject) { problems.Add(new TourProblem(Line(c), $"node {i} connection {j} must be an object")); continue; }
                if (c.Get("Angle") is { Kind: not JsonTokenType.Number } angle)
                    problems.Add(new TourProblem(Line(angle), $"node {i} connection {j}: \"Angle\" must be a number"));
                var index = c.Get("Index");
                // The raw number text must parse as an int: 2 passes, while 2.0 and 2e0 are
                // refused.
                if (index is null || index.Kind != JsonTokenType.Number || !int.TryParse(index.Text, out int k))
                {
                    problems.Add(new TourProblem(Line(index ?? c), $"node {i} connection {j}: \"Index\" must be a whole number"));
                    continue;
                }
                // With three nodes, 0 to 2 are accepted; 3 is reported and left out of links, so
                // it plays no part in the walk.
                if (k < 0 || k >= nodes.Count)
                    problems.Add(new TourProblem(Line(index), $"node {i} connection {j} leads to node {k}, which does not exist (nodes 0 to {nodes.Count - 1})"));
                else links[i].Add(k);
            }
        }

        if (nodes.Count > 0)
        {
            var seen = new bool[nodes.Count];
            var queue = new Queue<int>([0]);
            seen[0] = true;
            // Breadth-first walk along the links in their own direction. A node is marked when
            // queued, so it enters the queue at most once and loops between scenes end. With links
            // 0 to 1 and 2 to 0, node 2 is reported: it leads to the first scene, but nothing
            // leads to it.
            while (queue.Count > 0)
                foreach (var k in links[queue.Dequeue()])
                    if (!seen[k]) { seen[k] = true; queue.Enqueue(k); }
            for (int i = 0; i < nodes.Count; i++)
                if (!seen[i]) problems.Add(new TourProblem(Line(nodes[i]), $"node {i} cannot be reached from the first scene"));
        }

        // Media are awaited one after another, so the waiting times of slow servers add up.
        foreach (var (i, at, url, type) in media)
            if (await MediaProblem(url, type, baseFolder, probe) is { } why)
                problems.Add(new TourProblem(Line(at), $"node {i}: medium \"{url}\" cannot be opened: {why}"));
        // OrderBy is stable: problems on the same line keep the order in which they were found.
        return problems.OrderBy(p => p.Line).ToList();
    }

    /// <summary>
    /// Why the text is not a panorama document at all (not JSON, not an object, no array of scenes), or null when
    /// it is one; says nothing of its fields or media.
    /// </summary>
    public static TourProblem? DocumentProblem(string text) => Shape(Encoding.UTF8.GetBytes(text), out _, out _);

    /// <summary>
    /// On a null result both out values are set. On a problem, root is null only for text that did
    /// not parse, and nodesNode may still hold a value of the wrong kind.
    /// </summary>
    private static TourProblem? Shape(byte[] bytes, out Node? root, out Node? nodesNode)
    {
        nodesNode = null;
        try { root = Node.Parse(bytes); }
        catch (JsonException e)
        {
            root = null;
            // the reader counts lines and columns from 0; its message repeats them in its own words
            string column = e.BytePositionInLine is { } b ? $" (column {b + 1})" : "";
            return new TourProblem((int)(e.LineNumber ?? 0) + 1, $"not JSON{column}: " + Clean(e.Message));
        }
        if (root.Kind != JsonTokenType.StartObject) return new TourProblem(LineOf(bytes, root), "the document must be a JSON object");
        nodesNode = root.Get("MediaNodes");
        if (nodesNode is null) return new TourProblem(LineOf(bytes, root), "no \"MediaNodes\": the tour has no scenes");
        if (nodesNode.Kind != JsonTokenType.StartArray) return new TourProblem(LineOf(bytes, nodesNode), "\"MediaNodes\" must be an array");
        return null;
    }

    private static int LineOf(byte[] bytes, Node n) => 1 + bytes.AsSpan(0, (int)Math.Min(n.Offset, bytes.Length)).Count((byte)'\n');

    private static async Task<string?> MediaProblem(string url, int type, string baseFolder, UrlProbe? probe)
    {
        // Without a probe, http and https addresses pass unchecked. Other values are treated as
        // file paths.
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return probe is null ? null : await probe(uri);
        string path = url.StartsWith("file://", StringComparison.OrdinalIgnoreCase) ? new Uri(url).LocalPath : url;
        if (!Path.IsPathRooted(path)) path = Path.Combine(baseFolder, path);
        if (!File.Exists(path)) return "no such file";
        // Only photos have their first bytes compared with a signature; for other types it is
        // enough that the file exists.
        if (type != 1) return null;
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

    /// <summary>A parsed JSON value with the byte offset where it starts.</summary>
    private sealed class Node
    {
        public JsonTokenType Kind;
        public long Offset;
        /// <summary>
        /// Set only for strings, unescaped, and for numbers, exactly as written; null for other
        /// kinds.
        /// </summary>
        public string? Text;
        public readonly List<Node> Items = new();
        public readonly List<(string Name, Node Value)> Properties = new();

        /// <summary>
        /// A missing name yields the default tuple and so null, while a JSON null yields a Node of
        /// kind Null. Of duplicate names the first one wins.
        /// </summary>
        public Node? Get(string name) => Properties.FirstOrDefault(p => p.Name == name).Value;

        public static Node Parse(byte[] bytes)
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
            if (!reader.Read()) throw new JsonException("the file is empty", null, 0, 0);
            var node = Read(ref reader);
            // Reading on past the root value makes trailing text an error instead of ignoring it.
            if (reader.Read())
            {
                long at = reader.TokenStartIndex;
                // On the first line this is -1, which makes the column below equal to at. With a
                // line feed at byte 10 and the token at 14, the column is 3, counted from 0.
                int newline = bytes.AsSpan(0, (int)at).LastIndexOf((byte)'\n');
                throw new JsonException("more text after the document", null, bytes.AsSpan(0, (int)at).Count((byte)'\n'), at - newline - 1);
            }
            return node;
        }

        /// <summary>
        /// Expects the reader on the value's first token and leaves it on the last, so the caller's
        /// next Read moves to what follows. The reader is a struct and must go by ref, or the
        /// progress of nested calls would be lost.
        /// </summary>
        private static Node Read(ref Utf8JsonReader r)
        {
            var n = new Node { Kind = r.TokenType, Offset = r.TokenStartIndex };
            switch (r.TokenType)
            {
                case JsonTokenType.StartObject:
                    while (r.Read() && r.TokenType != JsonTokenType.EndObject)
                    {
                        string name = r.GetString()!;
                        // Steps from the property name to its value. The result needs no check,
                        // because the reader throws on input that ends here.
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
}
