/*
 * Exercises the tests' HTTP server over raw sockets, so that the exact bytes and their timing are
 * under the test's control. One theory posts bodies to an echo server, whole and in two parts, and
 * compares both the reply and the recorded request. The other builds a temporary folder, serves it
 * and asks for paths inside and outside it. Both Send helpers read until the server closes the
 * connection.
 */
using System.Net.Sockets;
using System.Text;

namespace Velto.Tests.Services;

/// <summary>The tests' own HTTP server: a request's body is Content-Length bytes, however it is encoded or split.</summary>
public sealed class LoopbackHttpServerTests : IDisposable
{
    /// <summary>
    /// Echoes the request body, so a miscounted or wrongly decoded body shows up in the reply as
    /// well as in Requests.
    /// </summary>
    private readonly LoopbackHttpServer _server = new(r => (200, r.Body));

    [Theory]
    [InlineData("")]
    [InlineData("plain ascii")]
    [InlineData("熱氣球嘉年華 ✓")]      // three bytes a character: a character count would wait for bytes that never come
    [InlineData("emoji 🎈 and é")]
    public async Task The_body_is_read_by_its_byte_count_whether_sent_whole_or_split(string text)
    {
        var body = Encoding.UTF8.GetBytes(text);
        foreach (bool split in new[] { false, true })
        {
            var reply = await Send(body, split);
            Assert.StartsWith("HTTP/1.1 200 OK", reply);
            Assert.EndsWith("\r\n\r\n" + text, reply);
        }
        Assert.All(_server.Requests, r => Assert.Equal(body, r.BodyBytes));
        Assert.All(_server.Requests, r => Assert.Equal(text, r.Body));
        Assert.All(_server.Requests, r => Assert.Equal("/echo?x=1", r.Target));
        Assert.All(_server.Requests, r => Assert.Equal("/echo", r.Path));
        // Headers must be recorded in the order sent, including X-Order, which follows
        // Content-Length.
        Assert.All(_server.Requests, r => Assert.Equal(["Host", "Content-Length", "X-Order"], r.Headers.Select(h => h.Key)));
    }

    /// <summary>
    /// HEAD must give the status of GET with an empty body. The last row hides ".." behind
    /// percent-encoding, so it must be refused after decoding too.
    /// </summary>
    [Theory]
    [InlineData("GET", "/a.png", "200 OK", "png bytes")]
    [InlineData("HEAD", "/a.png", "200 OK", "")]
    [InlineData("GET", "/sub/b.m3u8", "200 OK", "list")]
    [InlineData("GET", "/missing.png", "404 Not Found", "")]
    [InlineData("GET", "/../outside.txt", "404 Not Found", "")]
    [InlineData("GET", "/%2E%2E/outside.txt", "404 Not Found", "")]
    public async Task A_folder_server_serves_its_files_and_nothing_outside(string method, string target, string status, string body)
    {
        var top = Directory.CreateTempSubdirectory("loopback-folder-").FullName;
        try
        {
            var root = Directory.CreateDirectory(Path.Combine(top, "root")).FullName;
            Directory.CreateDirectory(Path.Combine(root, "sub"));
            File.WriteAllText(Path.Combine(root, "a.png"), "png bytes");
            File.WriteAllText(Path.Combine(root, "sub", "b.m3u8"), "list");
            // This file really exists beside the served root, so a 404 for it means the path was
            // refused, not that nothing was there.
            File.WriteAllText(Path.Combine(top, "outside.txt"), "secret");
            using var server = LoopbackHttpServer.ServingFolder(root);
            // The request line is written by hand because an ordinary HTTP client would collapse
            // "/../" before sending it.
            var reply = await Send(server.Port, Encoding.ASCII.GetBytes($"{method} {target} HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n"));
            Assert.StartsWith("HTTP/1.1 " + status, reply);
            Assert.EndsWith("\r\n\r\n" + body, reply);
        }
        finally { Directory.Delete(top, true); }
    }

    private static async Task<string> Send(int port, byte[] request)
    {
        using var client = new TcpClient();
        await client.ConnectAsync("127.0.0.1", port);
        var stream = client.GetStream();
        await stream.WriteAsync(request);
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        var reply = new MemoryStream();
        // The copy ends when the server closes its side; the 30-second token turns a server that
        // never closes into a failure instead of a hang.
        await stream.CopyToAsync(reply, timeout.Token);
        return Encoding.UTF8.GetString(reply.ToArray());
    }

    private async Task<string> Send(byte[] body, bool split)
    {
        using var client = new TcpClient();
        await client.ConnectAsync("127.0.0.1", _server.Port);
        var stream = client.GetStream();
        var head = Encoding.ASCII.GetBytes($"POST /echo?x=1 HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Length: {body.Length}\r\nX-Order: last\r\n\r\n");
        byte[] all = [.. head, .. body];
        // The cut falls at a different kind of place for each text. An empty body is cut three
        // bytes before the end of the head, inside the blank line. The 22-byte Chinese text is cut
        // after 22 / 2 - 3 = 8 bytes, in the middle of its third character.
        int cut = split ? head.Length + body.Length / 2 - 3 : all.Length;
        await stream.WriteAsync(all.AsMemory(0, cut));
        await stream.FlushAsync();
        if (cut < all.Length)
        {
            // The pause gives the server time to read the first part by itself; without it both
            // writes could arrive as one.
            await Task.Delay(50);
            await stream.WriteAsync(all.AsMemory(cut));
        }
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        var reply = new MemoryStream();
        await stream.CopyToAsync(reply, timeout.Token);
        return Encoding.UTF8.GetString(reply.ToArray());
    }

    public void Dispose() => _server.Dispose();
}
