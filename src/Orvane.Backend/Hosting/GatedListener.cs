using System.IO.Pipelines;
using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http.Features;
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
            // the slot is free again once the connection's socket is closed, not when the peer has gone:
            // between the two its descriptor is still held
            return new Gated(connection, slots);
        }

        public ValueTask UnbindAsync(CancellationToken cancel = default) => inner.UnbindAsync(cancel);

        public ValueTask DisposeAsync() => inner.DisposeAsync();
    }

    /// <summary>An accepted connection as the transport made it, giving its slot back once disposed.</summary>
    sealed class Gated(ConnectionContext inner, SemaphoreSlim slots) : ConnectionContext
    {
        int _released;

        public override string ConnectionId { get => inner.ConnectionId; set => inner.ConnectionId = value; }
        public override IFeatureCollection Features => inner.Features;
        public override IDictionary<object, object?> Items { get => inner.Items; set => inner.Items = value; }
        public override IDuplexPipe Transport { get => inner.Transport; set => inner.Transport = value; }
        public override CancellationToken ConnectionClosed { get => inner.ConnectionClosed; set => inner.ConnectionClosed = value; }
        public override EndPoint? LocalEndPoint { get => inner.LocalEndPoint; set => inner.LocalEndPoint = value; }
        public override EndPoint? RemoteEndPoint { get => inner.RemoteEndPoint; set => inner.RemoteEndPoint = value; }

        public override void Abort() => inner.Abort();

        public override void Abort(ConnectionAbortedException abortReason) => inner.Abort(abortReason);

        public override async ValueTask DisposeAsync()
        {
            try
            {
                await inner.DisposeAsync();
            }
            finally
            {
                if (Interlocked.Exchange(ref _released, 1) == 0) slots.Release();
            }
        }
    }
}
