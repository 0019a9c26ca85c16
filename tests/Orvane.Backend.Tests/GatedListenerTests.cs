/*
 * Binds a listener with room for one connection to a free loopback port and checks when that slot
 * is given back. The first connection is accepted, closed by its peer and wound down on the server
 * side, yet a second accept must stay pending until the first is disposed.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;
using Orvane.Backend.Hosting;

namespace Orvane.Backend.Tests;

public sealed class GatedListenerTests
{
    static readonly TimeSpan Guard = TimeSpan.FromSeconds(30);

    [Fact]
    public async Task A_slot_comes_back_when_the_connection_is_disposed_not_when_its_peer_has_gone()
    {
        var factory = new GatedListenerFactory(Options.Create(new SocketTransportOptions()), NullLoggerFactory.Instance, maxConnections: 1);
        await using var listener = await factory.BindAsync(new IPEndPoint(IPAddress.Loopback, 0));
        int port = ((IPEndPoint)listener.EndPoint).Port;

        using var first = new TcpClient();
        await first.ConnectAsync(IPAddress.Loopback, port);
        var taken = (await listener.AcceptAsync().AsTask().WaitAsync(Guard))!;

        // the peer goes and the connection winds down as the server would: its socket is still open
        first.Close();
        while (!(await taken.Transport.Input.ReadAsync().AsTask().WaitAsync(Guard)).IsCompleted) { }
        await taken.Transport.Input.CompleteAsync();
        await taken.Transport.Output.CompleteAsync();
        var closed = new TaskCompletionSource();
        // Register runs the callback at once if the token is already cancelled, so a close that
        // came earlier is not missed.
        taken.ConnectionClosed.Register(() => closed.TrySetResult());
        await closed.Task.WaitAsync(Guard);

        using var second = new TcpClient();
        // The system completes this connect from the listen backlog, before any accept.
        await second.ConnectAsync(IPAddress.Loopback, port);
        var next = listener.AcceptAsync().AsTask();
        // Gives a slot freed too early half a second to show itself.
        await Task.WhenAny(next, Task.Delay(500));
        Assert.False(next.IsCompleted, "a second connection was let in while the first still held its socket");

        await taken.DisposeAsync();
        Assert.NotNull(await next.WaitAsync(Guard));
    }
}
