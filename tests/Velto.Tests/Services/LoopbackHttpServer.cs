/*
 * Answers HTTP requests inside the test process so that tests need no outside network. The
 * constructor starts listening and launches an accept loop, which hands each connection to its own
 * task. That task gathers bytes until the head and the announced body are complete, records the
 * request, asks the supplied callback for a reply and closes the connection. Dispose cancels the
 * loop and stops the listener.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Velto.Tests.Services;

/// <summary>A tiny HTTP/1.1 server on 127.0.0.1 that records raw requests.</summary>
public sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; Url reads the real number back, which is known once
    /// Start has run.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<string, (int Status, string Reason, byte[] Body)> _respond;

    public LoopbackHttpServer(Func<string, (int, string, byte[])> respond)
    {
        _respond = respond;
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public List<string> Requests { get; } = new();

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}{path}";

    /// <summary>A loopback address where nothing listens.</summary>
    public static string RefusedUrl() => $"http://127.0.0.1:{LoopbackPort.Free()}/";

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes the accept throw, and that is
            // how the loop ends.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        var stream = client.GetStream();
        var buf = new List<byte>();
        var one = new byte[4096];
        while (true)
        {
            int n = await stream.ReadAsync(one);
            if (n == 0) return;
            buf.AddRange(one.AsSpan(0, n).ToArray());
            var text = Encoding.UTF8.GetString(buf.ToArray());
            int end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            // A request may arrive in pieces, so everything received so far is decoded and
            // searched again after each read.
            if (end < 0) continue;
            var head = text[..end];
            var lenLine = head.Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
            int len = lenLine is null ? 0 : int.Parse(lenLine.Split(':')[1].Trim());
            // With an ASCII head, end is also a byte offset: a 60-byte head, 4 bytes of blank line
            // and a length of 5 need 69 bytes.
            if (buf.Count < end + 4 + len) continue;
            // Connections are served concurrently, so additions to the shared list take a lock.
            lock (Requests) Requests.Add(text);
            var path = head.Split(' ')[1];
            var (status, reason, body) = _respond(path);
            var response = Encoding.ASCII.GetBytes($"HTTP/1.1 {status} {reason}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
            await stream.WriteAsync(response.Concat(body).ToArray());
            return;
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
