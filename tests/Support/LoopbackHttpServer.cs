/*
 * Serves HTTP to tests from a background loop and keeps what was asked. The constructor starts
 * listening and then the accept loop, which hands each connection to its own task; that task reads
 * one request, records it, calls Handler and writes the reply before closing. Requests is shared
 * between those tasks and the test, so it is read and written under a lock. Dispose ends the loop
 * but does not wait for replies still being written.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Orvane.TestSupport;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 that records each request (header order included) and answers it
/// with the handler's reply, one request per connection.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    static readonly byte[] EndOfHead = "\r\n\r\n"u8.ToArray();

    /// <summary>
    /// Port 0 lets the system choose a free port; Port reads the chosen number back, which needs
    /// the listener to be started.
    /// </summary>
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _cts = new();
    readonly List<RecordedRequest> _requests = new();
    readonly Task _loop;
    bool _disposed;

    public LoopbackHttpServer(Func<RecordedRequest, HttpReply> handler)
    {
        Handler = handler;
        _listener.Start();
        _loop = Task.Run(AcceptLoop);
    }

    /// <summary>
    /// Read anew for each request, so a test can swap the replies while the server runs. Calls may
    /// overlap when connections do.
    /// </summary>
    public Func<RecordedRequest, HttpReply> Handler { get; set; }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>The server's root address, ending in "/".</summary>
    public string BaseUrl => Url("/");

    /// <summary>A server of the files under <paramref name="root"/>; paths outside it or missing get 404.</summary>
    public static LoopbackHttpServer ServingFolder(string root) => new(FolderReplies.For(root));

    public RecordedRequest[] Requests
    {
        // Returns a copy, so a test can go through it while further requests arrive.
        get { lock (_requests) return _requests.ToArray(); }
    }

    async Task AcceptLoop()
    {
        while (!_cts.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling or stopping the listener ends the pending accept with an exception, which
            // is the normal way out of the loop.
            try { client = await _listener.AcceptTcpClientAsync(_cts.Token); }
            catch (Exception) { return; }
            // Not awaited, so a slow handler does not keep the next connection waiting.
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var request = await Read(stream);
            if (request is null) return;
            // Recorded before the handler runs, so a client that has its reply can count on
            // finding the request in Requests.
            lock (_requests) _requests.Add(request);
            var reply = Handler(request);
            var head = new StringBuilder($"HTTP/1.1 {reply.Status} {reply.Reason ?? (reply.Status < 400 ? "OK" : "Error")}\r\n");
            if (reply.ContentType is not null) head.Append($"Content-Type: {reply.ContentType}\r\n");
            head.Append($"Content-Length: {reply.Body.Length}\r\nConnection: close\r\n\r\n");
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
            // A HEAD reply still states the length of the body but must not carry it.
            if (request.Method != "HEAD") await stream.WriteAsync(reply.Body);
            await stream.FlushAsync();
        }
        catch (IOException) { }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
    }

    /// <summary>Reads the head, then exactly Content-Length bytes of body; null when the peer closes first.</summary>
    static async Task<RecordedRequest?> Read(NetworkStream stream)
    {
        var received = new MemoryStream();
        var chunk = new byte[4096];
        int headEnd = -1, bodyLength = 0;
        while (true)
        {
            if (headEnd < 0)
            {
                // Searches everything received so far, so a separator split between two reads is
                // still found. GetBuffer returns the whole internal array, unused space included,
                // hence the limit to Length.
                headEnd = received.GetBuffer().AsSpan(0, (int)received.Length).IndexOf(EndOfHead);
                if (headEnd >= 0) bodyLength = ContentLength(Encoding.ASCII.GetString(received.GetBuffer(), 0, headEnd));
            }
            // With a head of 40 bytes and a Content-Length of 10, reading stops once 40 + 4 + 10 =
            // 54 bytes are in. Without a body, the separator alone is enough.
            if (headEnd >= 0 && received.Length >= headEnd + EndOfHead.Length + bodyLength) break;
            int n = await stream.ReadAsync(chunk);
            if (n == 0) return null;
            received.Write(chunk, 0, n);
        }
        var all = received.GetBuffer();
        var lines = Encoding.UTF8.GetString(all, 0, headEnd).Split("\r\n");
        var headers = new List<KeyValuePair<string, string>>();
        foreach (var line in lines.Skip(1))
        {
            int c = line.IndexOf(':');
            // Splits at the first colon only, so "Host: a:80" gives "Host" and "a:80". Lines with
            // no colon, or starting with one, are dropped.
            if (c > 0) headers.Add(new(line[..c].Trim(), line[(c + 1)..].Trim()));
        }
        // Bytes beyond the stated length are left out of both the body and the raw text.
        var body = all.AsSpan(headEnd + EndOfHead.Length, bodyLength).ToArray();
        var raw = Encoding.UTF8.GetString(all, 0, headEnd + EndOfHead.Length + bodyLength);
        var start = lines[0].Split(' ');
        return new RecordedRequest(start[0], start.Length > 1 ? start[1] : "/", headers, body, raw);
    }

    static int ContentLength(string head)
    {
        foreach (var line in head.Split("\r\n"))
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)
                && int.TryParse(line["Content-Length:".Length..].Trim(), out var n) && n >= 0)
                return n;
        // A missing, unreadable or negative length counts as no body.
        return 0;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _cts.Cancel();
        _listener.Stop();
        // The loop gets up to two seconds to end before the token source it uses is disposed.
        try { _loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        _cts.Dispose();
    }
}
