/*
 * Reads fixes from a gpsd daemon on a background thread, so the frame loop does not wait for the
 * network. Start launches Run, which connects, sends the watch command, then reads line by line,
 * passing what ParseTpv accepts to the LocationFeed. Stop cancels a token, and that token also
 * tells a wanted end, which stays silent, from a failure, which goes to LocationFeed.Fail. The
 * feed takes the service's lock, which is what lets this thread report beside the main one.
 */
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Velto;

/// <summary>
/// A client of gpsd's JSON protocol: sends <c>?WATCH={"enable":true,"json":true}</c> and turns
/// TPV reports with a 2D or 3D fix into fixes. A refused connection or a lost daemon fails the service.
/// </summary>
public sealed class GpsdLocationProvider : ILocationProvider
{
    public const string DefaultHost = "127.0.0.1";
    public const int DefaultPort = 2947;
    public const string WatchCommand = "?WATCH={\"enable\":true,\"json\":true}\n";

    CancellationTokenSource? _cts;
    Thread? _thread;

    public GpsdLocationProvider(string host = DefaultHost, int port = DefaultPort)
    {
        Host = host;
        Port = port;
    }

    public string Host { get; }
    public int Port { get; }
    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(5);

    public void Start(LocationFeed feed, double now)
    {
        // Cancels a run still in progress before its token source is replaced; afterwards nothing
        // could reach the old thread to end it.
        Stop();
        var cts = new CancellationTokenSource();
        _cts = cts;
        // The lambda uses the local source because Stop sets the field to null. A background
        // thread does not keep the process alive while it blocks in a read.
        _thread = new Thread(() => Run(feed, cts.Token)) { IsBackground = true, Name = "gpsd client" };
        _thread.Start();
    }

    public void Update(double now) { }

    public void Stop()
    {
        // The exchange gives the source to a single caller, so repeated or concurrent stops cancel
        // once. There is no join: after Fail, LocationService.Report calls Stop on the client
        // thread itself, which would then wait for itself forever.
        var cts = Interlocked.Exchange(ref _cts, null);
        if (cts == null) return;
        cts.Cancel();
        _thread = null;
    }

    void Run(LocationFeed feed, CancellationToken token)
    {
        string where = $"gpsd at {Host}:{Port}";
        try
        {
            using var client = new TcpClient();
            // Cancelled by Stop or by the timeout, whichever comes first; the catch filter checks
            // the outer token, and if that is untouched the timeout was the cause.
            using (var connectCts = CancellationTokenSource.CreateLinkedTokenSource(token))
            {
                connectCts.CancelAfter(ConnectTimeout);
                try { client.ConnectAsync(Host, Port, connectCts.Token).AsTask().GetAwaiter().GetResult(); }
                catch (OperationCanceledException) when (!token.IsCancellationRequested)
                {
                    feed.Fail($"{where}: no answer within {ConnectTimeout.TotalSeconds:0} s");
                    return;
                }
            }
            using var stream = client.GetStream();
            // The blocking read does not watch the token, so cancelling closes the socket to break
            // it out of the wait.
            using var reg = token.Register(() => client.Close());
            var watch = Encoding.ASCII.GetBytes(WatchCommand);
            stream.Write(watch, 0, watch.Length);
            using var reader = new StreamReader(stream, Encoding.UTF8);
            string? line;
            while ((line = ReadReport(reader)) != null)
            {
                if (token.IsCancellationRequested) return;
                // Other report classes and reports without a fix parse to null and are skipped.
                if (ParseTpv(line) is { } fix) feed.Publish(fix);
            }
            if (!token.IsCancellationRequested) feed.Fail($"{where}: the daemon closed the connection");
        }
        catch (Exception e) when (!token.IsCancellationRequested)
        {
            // Reached only while the token is not cancelled; errors caused by Stop closing the
            // socket fall to the silent catch below.
            string why = e is SocketException se ? se.SocketErrorCode switch
            {
                SocketError.ConnectionRefused => "connection refused",
                _ => se.Message,
            } : e.Message;
            feed.Fail($"{where}: {why}");
        }
        catch (Exception)
        {
            // stopped while connecting or reading
        }
    }

    /// <summary>Longest report line accepted; gpsd's own are a few kilobytes.</summary>
    public const int MaxReportLength = 64 * 1024;

    /// <summary>One line of the daemon's output, or null at its end; a line past <see cref="MaxReportLength"/> is refused.</summary>
    static string? ReadReport(StreamReader reader)
    {
        // Collected by character so the length limit applies before a newline arrives; ReadLine
        // would go on buffering an endless line. The exception for an overlong line ends in Run's
        // catch and fails the service.
        var line = new StringBuilder();
        int c;
        while ((c = reader.Read()) >= 0)
        {
            if (c == '\n') return line.ToString().TrimEnd('\r');
            if (line.Length >= MaxReportLength)
                throw new InvalidDataException($"a report longer than {MaxReportLength} characters (is this a gpsd?)");
            line.Append((char)c);
        }
        // Text left without a final newline still counts as a line; the next call then returns
        // null.
        return line.Length > 0 ? line.ToString() : null;
    }

    /// <summary>A TPV report with a 2D/3D fix and a position to a fix; anything else gives null.</summary>
    public static LocationInfo? ParseTpv(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            // TryGetProperty throws InvalidOperationException on anything but an object, which the
            // JsonException catch would not take.
            if (root.ValueKind != JsonValueKind.Object) return null;
            if (!root.TryGetProperty("class", out var cls) || cls.ValueKind != JsonValueKind.String || cls.GetString() != "TPV") return null;
            if (!root.TryGetProperty("mode", out var mode) || mode.ValueKind != JsonValueKind.Number || !mode.TryGetInt32(out var m) || m < 2) return null;
            if (Number(root, "lat") is not { } lat || Number(root, "lon") is not { } lon) return null;
            // The first altitude present wins, with height above the ellipsoid preferred; a 2D fix
            // without any gets 0.
            double alt = Number(root, "altHAE") ?? Number(root, "alt") ?? Number(root, "altMSL") ?? 0;
            // Without eph the larger axis error stands in: epx 3 and epy 4 give 4. With none of
            // them the accuracy is 0, which then means unknown, not exact.
            double eph = Number(root, "eph") ?? Math.Max(Number(root, "epx") ?? 0, Number(root, "epy") ?? 0);
            double epv = Number(root, "epv") ?? 0;
            // Unix time in seconds with millisecond steps, so 1500 ms gives 1.5. A time without a
            // zone is read as UTC, and a missing or unreadable one is replaced by the current
            // time.
            double stamp = root.TryGetProperty("time", out var t) && t.ValueKind == JsonValueKind.String &&
                           DateTimeOffset.TryParse(t.GetString(), System.Globalization.CultureInfo.InvariantCulture,
                               System.Globalization.DateTimeStyles.AssumeUniversal, out var when)
                ? when.ToUnixTimeMilliseconds() / 1000.0
                : DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0;
            return new LocationInfo((float)lat, (float)lon, (float)alt, (float)eph, (float)epv, stamp);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Null for a missing or non-numeric member, which lets callers chain fallbacks with ??.
    /// </summary>
    static double? Number(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) ? d : null;
}
