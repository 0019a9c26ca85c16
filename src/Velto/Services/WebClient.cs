using System.Net;

namespace Velto;

/// <summary>The engine's HTTP stack: one client; loopback addresses never go through a proxy.</summary>
public sealed class WebClient : IDisposable
{
    private readonly CancellationTokenSource _shutdown = new();

    internal WebClient(Engine engine)
    {
        Engine = engine;
        var handler = new SocketsHttpHandler
        {
            Proxy = new LoopbackBypassProxy(HttpClient.DefaultProxy),
            UseProxy = true,
            AutomaticDecompression = DecompressionMethods.All,
            ConnectTimeout = TimeSpan.FromSeconds(15),
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };
        // The client's own limit is off because WebRequest.RunAsync times each request with a
        // token of its own.
        Http = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    internal Engine Engine { get; }
    internal HttpClient Http { get; }
    internal CancellationToken ShutdownToken => _shutdown.Token;

    private int _inFlight;

    /// <summary>Requests sent whose outcome has not yet been handed over on the main thread.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    internal void Began() => Interlocked.Increment(ref _inFlight);
    internal void Ended() => Interlocked.Decrement(ref _inFlight);

    /// <summary>Time-out of a request that sets none, in seconds.</summary>
    public int DefaultTimeoutSeconds { get; set; } = 30;

    public void Dispose()
    {
        // The cancelled token doubles as the disposed flag. Cancelling comes before disposing the
        // client so that running requests see the abort first.
        if (_shutdown.IsCancellationRequested) return;
        _shutdown.Cancel();
        Http.Dispose();
    }

    private sealed class LoopbackBypassProxy(IWebProxy inner) : IWebProxy
    {
        public ICredentials? Credentials { get => inner.Credentials; set => inner.Credentials = value; }
        public Uri? GetProxy(Uri destination) => inner.GetProxy(destination);
        public bool IsBypassed(Uri host) => host.IsLoopback || inner.IsBypassed(host);
    }
}
