/*
 * Serves HTTP on a local port chosen by the system, so tests can see exactly what a client sent
 * and decide the reply. The constructor starts an accept loop that hands each connection to its
 * own Serve task, which parses one request, records it, asks a handler for the answer and closes
 * the connection. Handlers thus run on pool threads, possibly several at once. The request list is
 * shared between those tasks and the test, and is reached only under its lock.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Orvane.Tests.Support;

/// <summary>One request as it arrived: method, target, headers in arrival order, body.</summary>
public sealed record RecordedRequest(string Method, string Target, IReadOnlyList<KeyValuePair<string, string>> Headers, string Body)
{
    /// <summary>
    /// Names match in any case and the first of several equal headers wins. A missing one gives
    /// null, since the default pair has no value.
    /// </summary>
    public string? Header(string name) =>
        Headers.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;

    public string Path => Target.Split('?')[0];
}

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 that records raw requests (header order included)
/// and answers each with the handler's status and body.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 asks the system for a free port, so servers in parallel tests don't collide.
    /// </summary>
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _cts = new();
    readonly List<RecordedRequest> _requests = new();
    readonly Task _loop;

    public LoopbackHttpServer(Func<RecordedRequest, (int Status, string Body)> handler)
    {
        // Set before the loop starts, so the first request already finds a handler.
        Handler = handler;
        _listener.Start();
        _loop = Task.Run(AcceptLoop);
    }

    /// <summary>
    /// Read anew for each request, so a test may swap it while the server runs.
    /// </summary>
    public Func<RecordedRequest, (int Status, string Body)> Handler { get; set; }

    /// <summary>When set, answers instead of <see cref="Handler"/> with raw bytes (images) and their content type.</summary>
    public Func<RecordedRequest, (int Status, byte[] Body, string ContentType)>? BytesHandler { get; set; }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public RecordedRequest[] Requests
    {
        // Returns a copy, which stays fixed while further requests arrive.
        get { lock (_requests) return _requests.ToArray(); }
    }

    async Task AcceptLoop()
    {
        while (!_cts.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling or stopping the listener ends the wait with an exception, which is how
            // the loop finishes.
            try { client = await _listener.AcceptTcpClientAsync(_cts.Token); }
            catch (Exception) { return; }
            // Not awaited, so a handler that holds back its reply doesn't keep other connections
            // waiting.
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            // The reader buffers ahead, so the body must come from it too and not from the stream.
            // It leaves the stream open for the reply.
            var reader = new StreamReader(stream, Encoding.UTF8, false, 4096, leaveOpen: true);
            string? start = await reader.ReadLineAsync();
            if (string.IsNullOrEmpty(start)) return;
            var headers = new List<KeyValuePair<string, string>>();
            string? line;
            while (!string.IsNullOrEmpty(line = await reader.ReadLineAsync()))
            {
                int c = line.IndexOf(':');
                if (c > 0) headers.Add(new(line[..c].Trim(), line[(c + 1)..].Trim()));
            }
            // A missing or unreadable length counts as 0, and the body is then empty.
            int length = int.TryParse(headers.FirstOrDefault(h => h.Key.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)).Value, out var n) ? n : 0;
            var body = new char[length];
            int read = 0;
            while (read < length)
            {
                // One read may return less than asked, hence the loop; 0 means the client has
                // stopped sending, and the body is recorded as far as it came.
                int r = await reader.ReadAsync(body, read, length - read);
                if (r == 0) break;
                read += r;
            }
            var parts = start.Split(' ');
            var request = new RecordedRequest(parts[0], parts.Length > 1 ? parts[1] : "/", headers, new string(body, 0, read));
            // Recorded before the handler runs, so a client that has its reply can rely on the
            // request being listed.
            lock (_requests) _requests.Add(request);
            int status;
            byte[] payload;
            string type = "application/json; charset=utf-8";
            if (BytesHandler is { } bytes) (status, payload, type) = bytes(request);
            else
            {
                (status, var text) = Handler(request);
                payload = Encoding.UTF8.GetBytes(text);
            }
            // The length counts encoded bytes, not characters, which matters for non-ASCII text.
            // Closing after each reply means one request per connection.
            var head = $"HTTP/1.1 {status} {(status < 400 ? "OK" : "Error")}\r\nContent-Type: {type}\r\nContent-Length: {payload.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
            await stream.WriteAsync(payload);
            await stream.FlushAsync();
        }
        catch (IOException) { }
        catch (SocketException) { }
    }

    bool _disposed;

    public void Dispose()
    {
        // A second call returns here, as the token source can't be cancelled once disposed.
        if (_disposed) return;
        _disposed = true;
        _cts.Cancel();
        _listener.Stop();
        // Waits for the accept loop only, at most two seconds; Serve tasks still running aren't
        // awaited.
        try { _loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        _cts.Dispose();
    }
}
