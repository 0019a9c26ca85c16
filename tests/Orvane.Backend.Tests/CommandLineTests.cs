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
