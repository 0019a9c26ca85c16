/*
 * Listens on a loopback port and answers requests with files read from one folder. The constructor
 * binds the listener and starts Serve in the background; Serve accepts requests one after another
 * and hands each to Answer on the thread pool, so a slow reply does not hold up the next one.
 * Dispose stops the listener, which makes the pending accept throw and so ends the loop it then
 * waits for.
 */
using System.Net;
using System.Net.Sockets;

namespace Velto.Media.Tests;

/// <summary>Serves one folder on 127.0.0.1 (a free port) for as long as it lives; unknown paths get 404.</summary>
sealed class StaticServer : IDisposable
{
    readonly HttpListener _listener = new();
    readonly string _root;
    readonly Task _loop;

    public StaticServer(string root)
    {
        _root = Path.GetFullPath(root);
        // The port can be taken between FreePort releasing it and Start binding it, so a failed
        // start is tried again with a new port. Attempts 0 to 4 swallow the exception; a failure
        // of the sixth reaches the caller.
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try { _listener.Start(); BaseUrl = $"http://127.0.0.1:{port}/"; break; }
            catch (HttpListenerException) when (attempt < 5) { }
        }
        _loop = Task.Run(Serve);
    }

    public string BaseUrl { get; } = "";

    static int FreePort()
    {
        // Port 0 lets the system pick an unused port, which can be read only once the listener has
        // started.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext c;
            try { c = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Task.Run(() => Answer(c));
        }
    }

    void Answer(HttpListenerContext c)
    {
        try
        {
            var rel = Uri.UnescapeDataString(c.Request.Url!.AbsolutePath.TrimStart('/'));
            var path = Path.GetFullPath(Path.Combine(_root, rel));
            if (!path.StartsWith(_root + "/", StringComparison.Ordinal) || !File.Exists(path))
            {
                c.Response.StatusCode = 404;
                c.Response.Close();
                return;
            }
            var bytes = File.ReadAllBytes(path);
            c.Response.ContentType = Path.GetExtension(path) switch
            {
                ".m3u8" => "application/vnd.apple.mpegurl", ".ts" => "video/mp2t", ".mp4" => "video/mp4",
                ".jpg" => "image/jpeg", ".png" => "image/png", _ => "application/octet-stream",
            };
            c.Response.ContentLength64 = bytes.Length;
            c.Response.OutputStream.Write(bytes);
            c.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        try { _listener.Stop(); _listener.Close(); } catch (ObjectDisposedException) { }
        _loop.Wait(TimeSpan.FromSeconds(5));
    }
}
