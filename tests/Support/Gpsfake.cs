/*
 * Starts gpsfake as a child process for a test and ends it on Dispose, with helpers to find the
 * program and to wait for a condition. Creating a Gpsfake takes a machine-wide turn, picks a free
 * port, starts the process and returns only once the port accepts connections. The fact attribute
 * skips its tests when the program is not on the PATH.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Xunit;

namespace Orvane.TestSupport;

/// <summary>Runs only where Debian's gpsfake is installed.</summary>
public sealed class GpsfakeFactAttribute : FactAttribute
{
    public GpsfakeFactAttribute()
    {
        if (Gpsfake.Program == null) Skip = "gpsfake is not installed (Debian package gpsd-clients)";
    }
}

/// <summary>Debian's gpsfake replaying an NMEA log through a gpsd bound to 127.0.0.1 on a free port.</summary>
public sealed class Gpsfake : IDisposable
{
    /// <summary>
    /// The first match on the PATH, looked up once per process; null when no folder has it.
    /// </summary>
    public static readonly string? Program = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
        .Where(d => d.Length > 0).Select(d => Path.Combine(d, "gpsfake")).FirstOrDefault(File.Exists);

    readonly Process _process;
    /// <summary>
    /// Field initializers run before the constructor body, so the turn is held before a port is
    /// picked or a process starts.
    /// </summary>
    readonly FileStream _turn = TakeTurn();

    public Gpsfake(string nmeaFile, double secondsPerSentence = 0.1)
    {
        Port = LoopbackPort.Free();
        var psi = new ProcessStartInfo(Program ?? throw new InvalidOperationException("gpsfake is not installed"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The invariant culture keeps the decimal point: 0.1 would become "0,1" under some
        // locales.
        foreach (var a in new[] { "-q", "-c", secondsPerSentence.ToString(System.Globalization.CultureInfo.InvariantCulture), "-P", Port.ToString(), nmeaFile })
            psi.ArgumentList.Add(a);
        _process = Process.Start(psi)!;
        // The output is read and thrown away, because a child whose redirected pipe fills up would
        // block on its next write.
        _process.OutputDataReceived += (_, _) => { };
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        if (!WaitFor(CanConnect, TimeSpan.FromSeconds(10)))
        {
            // A constructor that throws gives the caller nothing to dispose, so the process and
            // the turn are released here.
            Dispose();
            throw new InvalidOperationException("gpsfake did not open its port");
        }
    }

    public int Port { get; }

    // One gpsfake at a time across the test processes: two replays started together on a loaded
    // machine were seen to keep one of them from delivering a fix within its wait.
    static FileStream TakeTurn()
    {
        var path = Path.Combine(Path.GetTempPath(), "orvane-gpsfake.lock");
        var waited = Stopwatch.StartNew();
        while (true)
        {
            // FileShare.None makes a second open fail while the first is held. That failure is
            // retried every 50 ms; after 90 seconds the filter no longer matches and the exception
            // goes to the caller.
            try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException) when (waited.Elapsed < TimeSpan.FromSeconds(90)) { Thread.Sleep(50); }
        }
    }

    /// <summary>A recorded walk (NMEA) the tests replay.</summary>
    public static string FixtureFile => Path.Combine(AppContext.BaseDirectory, "Fixtures", "walk.nmea");

    public static bool WaitFor(Func<bool> condition, TimeSpan timeout)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < timeout)
        {
            if (condition()) return true;
            Thread.Sleep(20);
        }
        // One last check, so a condition that came true during the final sleep still counts, and a
        // zero timeout still tests once.
        return condition();
    }

    bool CanConnect()
    {
        try
        {
            using var c = new TcpClient();
            c.Connect(IPAddress.Loopback, Port);
            return true;
        }
        catch (SocketException) { return false; }
    }

    public void Dispose()
    {
        try { _process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        _process.WaitForExit(5000);
        _process.Dispose();
        // Released last, after waiting up to five seconds for the exit, so the next replay does
        // not start while this one is being shut down.
        _turn.Dispose();
    }
}
