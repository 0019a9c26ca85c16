using System.Net;
using System.Net.Sockets;

namespace Orvane.TestSupport;

public static class LoopbackPort
{
    /// <summary>A port on 127.0.0.1 that was free a moment ago (nothing listens on it now).</summary>
    public static int Free()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>A loopback address where nothing listens.</summary>
    public static string RefusedUrl() => $"http://127.0.0.1:{Free()}/";
}
