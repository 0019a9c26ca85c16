/*
 * Runs a private PostgreSQL server for the tests by calling a shell script with start and stop.
 * Start makes a cluster in a randomly named temporary folder and reads its connection string from
 * the script's output. CreateDatabase and DropDatabase use that connection to give each test a
 * database of its own. Shared starts one cluster on first use, and a process exit handler stops
 * each cluster that started.
 */
using System.Diagnostics;
using Npgsql;

namespace Orvane.Backend.Testing;

/// <summary>A throwaway PostgreSQL cluster on 127.0.0.1 (scripts/pg-cluster.sh), stopped and removed when the process ends.</summary>
public sealed class PostgresCluster
{
    /// <summary>
    /// Lazy runs Start once even when several threads ask together. If Start throws, the same
    /// exception is thrown again to later callers.
    /// </summary>
    static readonly Lazy<PostgresCluster> Fast = new(() => Start(fast: true));

    /// <summary>The one cluster of this test run, without fsync.</summary>
    public static PostgresCluster Shared => Fast.Value;

    readonly string _dir;
    readonly string _script;
    /// <summary>
    /// 0 until Stop is first called, then 1.
    /// </summary>
    int _stopped;

    /// <summary>Process id of the cluster's postmaster, the parent of every server process.</summary>
    public int ServerProcessId => int.Parse(File.ReadLines(Path.Combine(_dir, "data", "postmaster.pid")).First());

    /// <summary>Connection string of the cluster's own "postgres" database.</summary>
    public string ConnectionString { get; }

    PostgresCluster(string script, string dir, string connectionString)
    {
        _script = script;
        _dir = dir;
        ConnectionString = connectionString;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
    }

    public static PostgresCluster Start(bool fast)
    {
        var script = FindScript();
        var dir = Path.Combine(Path.GetTempPath(), "orvane-pg-" + Guid.NewGuid().ToString("N")[..12]);
        // The empty argument is passed on as such and keeps "fast" in its position for the script.
        var (code, output, error) = Run(script, "start", dir, "", fast ? "fast" : "");
        if (code != 0)
        {
            // A failed start may leave things behind, and with no object made there is no exit
            // handler to remove them.
            Run(script, "stop", dir);
            throw new InvalidOperationException("the PostgreSQL test cluster did not start: " + error);
        }
        // The connection string is the last line printed. Trim comes first, or a final line break
        // would leave an empty last piece.
        return new PostgresCluster(script, dir, output.Trim().Split('\n')[^1]);
    }

    /// <summary>A new empty database of the cluster, as a connection string.</summary>
    public string CreateDatabase()
    {
        // An unquoted SQL name cannot begin with a digit, as a GUID may, hence the leading letter.
        // The hex is lower case, so PostgreSQL's folding of names leaves it unchanged.
        var name = "t" + Guid.NewGuid().ToString("N")[..16];
        using (var c = new NpgsqlConnection(ConnectionString))
        {
            c.Open();
            // the name is our own hex, not outside input
            using var cmd = new NpgsqlCommand($"CREATE DATABASE {name};", c);
            cmd.ExecuteNonQuery();
        }
        return new NpgsqlConnectionStringBuilder(ConnectionString) { Database = name }.ConnectionString;
    }

    public void DropDatabase(string connectionString)
    {
        var name = new NpgsqlConnectionStringBuilder(connectionString).Database!;
        // Pooled connections stay open after use, and PostgreSQL refuses to drop a database that
        // has sessions. This closes the idle ones of the whole process; FORCE ends those that
        // remain.
        NpgsqlConnection.ClearAllPools();
        using var c = new NpgsqlConnection(ConnectionString);
        c.Open();
        using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE);", c);
        cmd.ExecuteNonQuery();
    }

    public void Stop()
    {
        // Exchange lets the first caller alone through, so a direct call and the exit handler
        // together run the script once.
        if (Interlocked.Exchange(ref _stopped, 1) == 1) return;
        Run(_script, "stop", _dir);
    }

    static string FindScript()
    {
        // Climbs from the folder of the test binaries towards the root, so the depth of the build
        // output does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "scripts", "pg-cluster.sh");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("scripts/pg-cluster.sh not found above " + AppContext.BaseDirectory);
    }

    static (int Code, string Output, string Error) Run(string script, params string[] args)
    {
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(script);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read while the script runs; if one were left unread, the script could
        // fill its pipe and never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        return (p.ExitCode, output.Result, error.Result);
    }
}
