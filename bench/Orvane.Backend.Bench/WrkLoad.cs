/*
 * Writes a Lua script with the device tokens and open chests, then lets the external tool wrk send
 * the catches to an in-process server. It runs wrk twice, as a short warm-up and as the measured
 * run, and prints the growth of the catch log and the holdings beside wrk's own report. The
 * comparison is left to the reader: the exit code is wrk's.
 */
using System.Diagnostics;
using System.Text;

namespace Orvane.Backend.Bench;

/// <summary>Catch reports driven by wrk with a Lua script holding the devices' tokens.</summary>
static class WrkLoad
{
    public static async Task<int> RunAsync(int seconds, int connections)
    {
        await using var server = await BenchServer.StartAsync(500);
        var script = Path.Combine(Path.GetTempPath(), $"orvane-catch-{Environment.ProcessId}.lua");
        var lua = new StringBuilder("devices = {\n");
        foreach (var (uuid, token) in server.Devices) lua.Append($"  {{\"{uuid}\", \"{token}\"}},\n");
        lua.Append("}\nchests = {").Append(string.Join(", ", server.OpenChests)).Append("}\n");
        // Each wrk thread has a Lua state of its own, so ok and bad count per thread. They must
        // stay globals, since done reads them with t:get and adds them up over the threads that
        // setup collected.
        lua.Append("""
            local threads = {}
            function setup(thread) table.insert(threads, thread) end
            function init(args) ok = 0; bad = 0 end
            function request()
              local d = devices[math.random(#devices)]
              local path = "/api/collect?id=" .. math.random(24) .. "&localid=" .. chests[math.random(#chests)]
              return wrk.format("POST", path, { ["uuid"] = d[1], ["token"] = d[2], ["Content-Length"] = "0" }, "")
            end
            function response(status, headers, body)
              if status == 200 and body:find('"success":true', 1, true) then ok = ok + 1 else bad = bad + 1 end
            end
            function done(summary, latency, requests)
              local o, b = 0, 0
              for _, t in ipairs(threads) do o = o + t:get("ok"); b = b + t:get("bad") end
              io.write(string.format("confirmed %d refused %d\n", o, b))
            end
            """);
        await File.WriteAllTextAsync(script, lua.ToString());
        // Done before the first count, which keeps the warm-up's catches out of the growth.
        await Wrk(2, connections, script, server);  // warm-up
        var before = server.Count();
        var (code, output) = await Wrk(seconds, connections, script, server);
        File.Delete(script);
        Console.WriteLine(output);
        var after = server.Count();
        Console.WriteLine($"catch log +{after.Logged - before.Logged}, holdings +{after.Held - before.Held} " +
                          $"(wrk drops the up to {connections} replies in flight when it stops, so these may exceed 'confirmed' by that much)");
        return code;
    }

    static async Task<(int Code, string Output)> Wrk(int seconds, int connections, string script, BenchServer server)
    {
        // wrk wants at least one connection per thread, so 4 connections run on 4 threads and 64
        // on 8.
        var psi = new ProcessStartInfo("wrk")
        {
            ArgumentList = { "-t", Math.Min(8, connections).ToString(), "-c", connections.ToString(), "-d", $"{seconds}s", "--latency", "-s", script, server.Service.BaseAddress.ToString() },
            RedirectStandardOutput = true,
        };
        using var wrk = Process.Start(psi) ?? throw new InvalidOperationException("wrk not found (Debian package wrk)");
        // Read to the end before waiting for the exit; otherwise wrk could block on a full pipe
        // and never finish.
        var output = await wrk.StandardOutput.ReadToEndAsync();
        await wrk.WaitForExitAsync();
        return (wrk.ExitCode, output);
    }
}
