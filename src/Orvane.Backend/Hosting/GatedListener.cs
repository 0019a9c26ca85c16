using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Orvane.Backend.Hosting;

/// <summary>
/// Kestrel's socket transport with a cap on open connections applied before accepting: at the cap the
/// listener stops taking connections, so those beyond wait in the kernel's queue (or are refused by it)
/// and never take one of this process's file descriptors. A limit checked after the accept cannot do
/// that: a burst of refused connections is accepted (a descriptor each) faster than it is closed.
/// </summary>
public sealed class GatedListenerFactory(IOptions<SocketTransportOptions> options, ILoggerFactory logs, long maxConnections) : IConnectionListenerFactory
{
    readonly SocketTransportFactory _sockets = new(options, logs);
    readonly SemaphoreSlim _slots = new((int)Math.Min(maxConnections, int.MaxValue));

    public async ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancel = default) =>
        new Listener(await _sockets.BindAsync(endpoint, cancel), _slots);

    sealed class Listener(IConnectionListener inner, SemaphoreSlim slots) : IConnectionListener
    {
        public EndPoint EndPoint => inner.EndPoint;

        public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancel = default)
        {
            await slots.WaitAsync(cancel);
            ConnectionContext? connection;
            try
            {
                connection = await inner.AcceptAsync(cancel);
            }
            catch
            {
                slots.Release();
                throw;
            }
            if (connection is null)
            {
                slots.Release();
                return null;
            }
            var released = 0;
            connection.ConnectionClosed.Register(() => { if (Interlocked.Exchange(ref released, 1) == 0) slots.Release(); });
            return connection;
        }

        public ValueTask UnbindAsync(CancellationToken cancel = default) => inner.UnbindAsync(cancel);

        public ValueTask DisposeAsync() => inner.DisposeAsync();
    }
}
