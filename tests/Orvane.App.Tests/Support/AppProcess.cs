using System.Diagnostics;

namespace Orvane.App.Tests;

/// <summary>The app started as its own process (as ./run.sh starts it), for what only a process shows: its terminal, its window, its exit.</summary>
public sealed class AppProcess : IDisposable
{
    readonly Process _process;
    readonly System.Text.StringBuilder _stdout = new(), _stderr = new();

    public AppProcess(IEnumerable<string> args, string? display = null, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Orvane.App.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        if (display is not null) start.Environment["DISPLAY"] = display;
        // as started by hand unless the test says otherwise
        start.Environment.Remove(HowStarted.LauncherVariable);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>()) start.Environment[name] = value;
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_stdout) _stdout.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_stderr) _stderr.AppendLine(e.Data); };
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string StandardError { get { lock (_stderr) return _stderr.ToString(); } }
    public string StandardOutput { get { lock (_stdout) return _stdout.ToString(); } }
    public bool HasExited => _process.HasExited;

    /// <summary>The exit code, or null when the process is still running after <paramref name="timeout"/>.</summary>
    public int? WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout)) return null;
        _process.WaitForExit(); // flushes the redirected streams
        return _process.ExitCode;
    }

    public static (int? Code, string Stderr) Run(TimeSpan timeout, params string[] args)
    {
        using var p = new AppProcess(args);
        return (p.WaitForExit(timeout), p.StandardError);
    }

    public void Dispose()
    {
        if (!_process.HasExited) { try { _process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { } }
        _process.WaitForExit(5000);
        _process.Dispose();
    }
}
