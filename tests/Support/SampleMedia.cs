/*
 * Finds the repository root, runs the media script into its .media folder and hands out paths
 * there. File goes through Folder, so asking for a path can start the script and block until it
 * ends.
 */
using System.Diagnostics;

namespace Orvane.TestSupport;

/// <summary>The generated sample media (scripts/sample-media.sh), made on first use when missing.</summary>
public static class SampleMedia
{
    static readonly object Gate = new();
    static string? s_dir;

    public static string RepositoryRoot
    {
        get
        {
            // Climbs from the test binaries until a folder holds Orvane.slnx; above the top folder
            // Parent is null, which leads to the exception.
            var d = new DirectoryInfo(AppContext.BaseDirectory);
            while (d is not null && !System.IO.File.Exists(Path.Combine(d.FullName, "Orvane.slnx"))) d = d.Parent;
            return d?.FullName ?? throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>The folder with the small set; <paramref name="big"/> also makes the large photos and the 4K video.</summary>
    public static string Folder(bool big = false)
    {
        lock (Gate)
        {
            var root = RepositoryRoot;
            var dir = Path.Combine(root, ".media");
            // The script runs on the first call in a process and on every call with big set. s_dir
            // is set only after success, so a failed run is tried again by the next caller.
            if (s_dir is null || big)
            {
                var psi = new ProcessStartInfo("bash") { RedirectStandardError = true, RedirectStandardOutput = true };
                psi.ArgumentList.Add(Path.Combine(root, "scripts", "sample-media.sh"));
                if (big) psi.ArgumentList.Add("--big");
                psi.ArgumentList.Add(dir);
                using var p = Process.Start(psi)!;
                // Errors are read in the background while the output is drained; reading one
                // stream after the other could block both sides once a pipe fills.
                var err = p.StandardError.ReadToEndAsync();
                p.StandardOutput.ReadToEnd();
                if (!p.WaitForExit(600_000)) { p.Kill(true); throw new TimeoutException("sample media generation took over 10 minutes"); }
                if (p.ExitCode != 0) throw new InvalidOperationException("sample media generation failed: " + err.Result);
                s_dir = dir;
            }
            return dir;
        }
    }

    /// <summary>
    /// Inside this class the name File means this method, so the root search has to write
    /// System.IO.File in full.
    /// </summary>
    public static string File(string name, bool big = false) => Path.Combine(Folder(big), name);
}
