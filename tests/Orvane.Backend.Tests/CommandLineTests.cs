using System.Diagnostics;

namespace Orvane.Backend.Tests;

/// <summary>The service started as its own process with values a user may get wrong.</summary>
public sealed class CommandLineTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("orvane-cli-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    static async Task<(int Code, string Error)> RunAsync(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Orvane.Backend.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var error = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        try
        {
            await p.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            p.Kill(true);
            return (-1, "still running: the value was not refused");
        }
        return (p.ExitCode, await error);
    }

    // later options override the defaults put first: --urls http://127.0.0.1:0 --db {dir}/ok.db
    [Theory]
    [InlineData(2, "--urls foo", "--urls")]
    [InlineData(2, "--urls http://127.0.0.1:99999", "--urls")]
    [InlineData(2, "--urls https://127.0.0.1:0", "--urls")]
    [InlineData(2, "--public-url not-an-address", "--public-url")]
    [InlineData(2, "--device-rate -1", "--device-rate")]
    [InlineData(2, "--device-total many", "--device-total")]
    [InlineData(2, "--trusted-proxy lb.example", "--trusted-proxy")]
    [InlineData(5, "--db postgres://orvane:SECRETPW@127.0.0.1:1/hunt", "postgresql://orvane@127.0.0.1:1/hunt")]
    [InlineData(5, "--db {dir}/plain.txt/x.db", "{dir}/plain.txt")]
    [InlineData(3, "--mbtiles {dir}/plain.txt", "{dir}/plain.txt")]
    [InlineData(3, "--tile-url tiles/{z}/{x}/{y}.png", "tiles/{z}/{x}/{y}.png")]
    [InlineData(3, "--tile-url http://127.0.0.1:1/tiles.png", "http://127.0.0.1:1/tiles.png")]
    public async Task Bad_values_are_refused_with_a_message_naming_them(int code, string given, string named)
    {
        await File.WriteAllTextAsync(Path.Combine(_folder, "plain.txt"), "neither a folder nor a database");
        string Fill(string s) => s.Replace("{dir}", _folder);
        var args = new[] { "--urls", "http://127.0.0.1:0", "--db", "{dir}/ok.db" }.Concat(given.Split(' ')).Select(Fill).ToArray();
        var (exit, error) = await RunAsync(args);
        Assert.True(code == exit, $"exit {exit}: {error}");
        Assert.Contains(Fill(named), error);
        Assert.DoesNotContain("Unhandled exception", error);
        Assert.DoesNotContain("SECRETPW", error);
    }
}

/// <summary>Failures to start say so in one line, with the stack only when asked for.</summary>
public sealed class StartFailureTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("orvane-start-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    /// <summary>Runs the service to its exit (30 s at most): its exit code and its output lines, both streams.</summary>
    internal static async Task<(int Code, string[] Lines)> RunAsync(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Orvane.Backend.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var error = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        try { await p.WaitForExitAsync(timeout.Token); }
        catch (OperationCanceledException) { p.Kill(true); return (-1, ["still running"]); }
        var all = (await output) + (await error);
        return (p.ExitCode, all.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_port_in_use_is_one_line_and_exit_code_4_and_the_stack_only_at_debug(bool debug)
    {
        using var taken = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        taken.Start();
        int port = ((System.Net.IPEndPoint)taken.LocalEndpoint).Port;
        string[] args = ["--urls", $"http://127.0.0.1:{port}", "--db", Path.Combine(_folder, "a.db")];
        var (code, lines) = await RunAsync(debug ? [.. args, "--log-level", "debug"] : args);
        Assert.Equal(4, code);
        Assert.Contains(lines, l => l.StartsWith($"cannot listen on http://127.0.0.1:{port}: ", StringComparison.Ordinal));
        if (debug) Assert.Contains(lines, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
        else Assert.Single(lines);
    }

    [Fact]
    public async Task A_database_that_cannot_be_made_is_one_line_and_exit_code_5()
    {
        var file = Path.Combine(_folder, "file");
        await File.WriteAllTextAsync(file, "");
        var (code, lines) = await RunAsync("--urls", "http://127.0.0.1:0", "--db", Path.Combine(file, "x.db"));
        Assert.Equal(5, code);
        Assert.Equal($"database {Path.Combine(file, "x.db")}", Assert.Single(lines).Split(':')[0]);
    }
}
