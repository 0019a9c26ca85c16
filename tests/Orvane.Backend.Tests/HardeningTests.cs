/*
 * Checks edges of the HTTP surface on a service shared through the fixture: caching and sniffing
 * headers, numbers in a query, and line endings. The last of these writes raw bytes to a socket,
 * because HttpClient ends its lines correctly by itself.
 */
using System.Net.Sockets;
using System.Text;

namespace Orvane.Backend.Tests;

/// <summary>Replies that no cache keeps and no browser re-reads, numbers with nothing after them, request lines ended as HTTP says.</summary>
public sealed class HardeningTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    [Fact]
    public async Task A_token_reply_is_never_cached_and_no_reply_is_sniffed()
    {
        using var req = new HttpRequestMessage(HttpMethod.Get, "/api/token");
        req.Headers.Add("uuid", "no-store-device");
        using var token = await backend.Http.SendAsync(req);
        Assert.Equal("no-store", token.Headers.CacheControl?.ToString());
        foreach (var path in new[] { "/api/token", "/api/handbook", "/config/GASConfig.json", "/nothing-here" })
        {
            using var res = await backend.Http.GetAsync(path);
            // GetValues throws if the header is missing, and the join makes a header sent twice
            // fail too, as "nosniff,nosniff".
            Assert.Equal("nosniff", string.Join(",", res.Headers.GetValues("X-Content-Type-Options")));
        }
    }

    /// <summary>
    /// Decoded, these end in a NUL or a space or begin with a plus sign; the fourth is the
    /// full-width digit one, a digit to Unicode but not in ASCII.
    /// </summary>
    [Theory]
    [InlineData("1%00")]
    [InlineData("1%20")]
    [InlineData("%2B1")]
    [InlineData("１")]
    [InlineData("1e0")]
    public async Task Numbers_with_anything_but_digits_are_refused(string id)
    {
        var device = await Device.RegisterAsync(backend, "digits-" + Guid.NewGuid().ToString("N")[..8]);
        var reply = await device.PostAsync("collectUrl", $"?id={id}&localid=2");
        Assert.Equal(Orvane.Backend.Game.Messages.BadQuery, reply.GetProperty("msg").GetString());
        // A refusal must leave no trace: the freshly named device still holds nothing.
        Assert.Empty(await device.HoldingsAsync());
    }

    [Theory]
    [InlineData("GET /api/handbook HTTP/1.1\nHost: 127.0.0.1\n\n", 400)]
    [InlineData("GET /api/handbook HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n", 200)]
    public async Task Request_lines_must_end_in_cr_lf(string request, int status)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync("127.0.0.1", backend.Service.BaseAddress.Port);
        var stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        var reply = new byte[256];
        using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        var n = await stream.ReadAsync(reply, guard.Token);
        // The status line comes first, so the start of the reply is enough.
        Assert.StartsWith($"HTTP/1.1 {status} ", Encoding.ASCII.GetString(reply, 0, n));
    }
}
