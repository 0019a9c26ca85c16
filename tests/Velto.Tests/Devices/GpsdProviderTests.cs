/*
 * Tests the location provider that reads gpsd's line-based JSON over TCP. The parser is checked on
 * single lines, and the service is checked against small servers on the loopback address that
 * refuse, hang up or send without end. The service changes its status in the background, so the
 * tests poll with WaitFor instead of reading it once. The last test needs the gpsfake tool and
 * replays a recorded track.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Velto.Tests.Devices;

public class GpsdProviderTests
{
    /// <summary>
    /// The second report has no altHAE and still counts as a fix, with altitude 0. Expected values
    /// are cast to float because the fix stores floats.
    /// </summary>
    [Theory]
    [InlineData("""{"class":"TPV","mode":3,"lat":22.895533333,"lon":121.079133333,"altHAE":120.6,"eph":17.1}""", 22.895533333, 121.079133333, 120.6)]
    [InlineData("""{"class":"TPV","mode":2,"lat":-1.5,"lon":2.25}""", -1.5, 2.25, 0)]
    public void Tpv_with_a_fix_parses(string line, double lat, double lon, double alt)
    {
        var fix = GpsdLocationProvider.ParseTpv(line);
        Assert.NotNull(fix);
        Assert.Equal((float)lat, fix.Value.Latitude);
        Assert.Equal((float)lon, fix.Value.Longitude);
        Assert.Equal((float)alt, fix.Value.Altitude);
    }

    /// <summary>
    /// A position needs the class TPV, a numeric mode of at least 2, and coordinates. Each line
    /// breaks one of these or isn't a JSON object, and must give null instead of throwing, since a
    /// daemon also sends such reports in normal use.
    /// </summary>
    [Theory]
    [InlineData("""{"class":"TPV","mode":1}""")]
    [InlineData("""{"class":"TPV","mode":3}""")]
    [InlineData("""{"class":"SKY","mode":3,"lat":1,"lon":2}""")]
    [InlineData("""{"class":"VERSION","release":"3.22"}""")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("""{"class":"TPV","mode":"3","lat":1,"lon":2}""")]
    [InlineData("""{"class":"TPV","mode":null,"lat":1,"lon":2}""")]
    public void Other_reports_are_ignored(string line)
    {
        Assert.Null(GpsdLocationProvider.ParseTpv(line));
    }

    static bool WaitFor(Func<bool> condition, TimeSpan timeout)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < timeout)
        {
            if (condition()) return true;
            Thread.Sleep(20);
        }
        // One last look after the time is up, so a condition that came true during the final sleep
        // still counts.
        return condition();
    }

    [Fact]
    public void Refused_connection_fails()
    {
        // Nothing listens on the free port, so the connection is refused at once and doesn't have
        // to time out.
        var s = new LocationService(new GpsdLocationProvider("127.0.0.1", LoopbackPort.Free()));
        s.Start();
        Assert.True(WaitFor(() => s.Status == LocationServiceStatus.Failed, TimeSpan.FromSeconds(30)));
        Assert.Contains("refused", s.Error);
    }

    [Fact]
    public async Task Lost_daemon_fails_after_fixes()
    {
        // Port 0 lets the system choose a free port, which is read back below, so tests running
        // side by side don't collide.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        string? watch = null;
        // the daemon goes away once the test has seen the fix, not after a time a busy machine may overrun
        var seen = new ManualResetEventSlim();
        var server = Task.Run(() =>
        {
            using var c = listener.AcceptTcpClient();
            using var stream = c.GetStream();
            using var reader = new StreamReader(stream);
            using var writer = new StreamWriter(stream) { AutoFlush = true };
            // Waits for the client's request before answering, so no fix can arrive unless the
            // client has sent its watch command.
            watch = reader.ReadLine();
            writer.WriteLine("""{"class":"VERSION","release":"3.22"}""");
            writer.WriteLine("""{"class":"TPV","mode":3,"lat":22.5,"lon":121.5}""");
            seen.Wait(TimeSpan.FromSeconds(30));
        });
        var s = new LocationService(new GpsdLocationProvider("127.0.0.1", port));
        s.Start();
        Assert.True(WaitFor(() => s.Status == LocationServiceStatus.Running, TimeSpan.FromSeconds(30)));
        Assert.Equal(22.5f, s.LastData.Latitude);
        // Only now may the server end and close the connection. Done earlier, the status could
        // pass from Running to Failed before the poll above had seen it.
        seen.Set();
        await server.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(WaitFor(() => s.Status == LocationServiceStatus.Failed, TimeSpan.FromSeconds(30)));
        Assert.Contains("closed", s.Error);
        // Read only after the server task has finished, so its write to the variable is complete.
        Assert.Equal("?WATCH={\"enable\":true,\"json\":true}", watch);
        Assert.Equal(22.5f, s.LastData.Latitude); // last fix kept
    }

    [Fact]
    public async Task Endless_line_fails_instead_of_filling_memory()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        using var stop = new CancellationTokenSource();
        // Sends 256 chunks of 16 KiB and then keeps the connection open, so the failure has to
        // come from the length of the line and not from the end of the stream. The client may hang
        // up midway, which makes Write throw; that is the expected outcome here and is swallowed.
        var server = Task.Run(() =>
        {
            using var c = listener.AcceptTcpClient();
            using var stream = c.GetStream();
            var chunk = new byte[16 * 1024];
            Array.Fill(chunk, (byte)'x');
            try
            {
                for (int i = 0; i < 256 && !stop.IsCancellationRequested; i++) stream.Write(chunk); // 4 MiB, no newline
                stop.Token.WaitHandle.WaitOne(TimeSpan.FromSeconds(10));
            }
            catch (IOException) { } // the client hung up
        });
        var s = new LocationService(new GpsdLocationProvider("127.0.0.1", port));
        s.Start();
        Assert.True(WaitFor(() => s.Status == LocationServiceStatus.Failed, TimeSpan.FromSeconds(30)), "still " + s.Status);
        Assert.Contains("longer than", s.Error);
        // Releases the server if it is still waiting, so the test doesn't sit out the ten seconds.
        stop.Cancel();
        await server.WaitAsync(TimeSpan.FromSeconds(30));
    }

    [GpsfakeFact]
    public void Fixes_from_gpsfake_reach_the_service()
    {
        using var gpsd = new Gpsfake(Gpsfake.FixtureFile);
        var s = new LocationService(new GpsdLocationProvider("127.0.0.1", gpsd.Port));
        s.Start();
        // gpsfake replays at its own pace, slower on a busy machine: the wait only guards a hang
        Assert.True(WaitFor(() => s.Status == LocationServiceStatus.Running, TimeSpan.FromSeconds(120)), "no fix from gpsd: " + s.Error);
        // A range and not one value, because the poll may see any of the replayed fixes.
        Assert.InRange(s.LastData.Latitude, 22.895f, 22.897f);
        Assert.InRange(s.LastData.Longitude, 121.079f, 121.080f);
        s.Stop();
        Assert.Equal(LocationServiceStatus.Stopped, s.Status);
    }
}
