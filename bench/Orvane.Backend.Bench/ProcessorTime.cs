namespace Orvane.Backend.Bench;

/// <summary>Processor time (user + system) that processes have used, read from /proc.</summary>
static class ProcessorTime
{
    static readonly double TicksPerSecond = 100;   // USER_HZ on Linux

    /// <summary>Seconds used by the process and, when asked, by its living children.</summary>
    public static double Seconds(int pid, bool withChildren = false)
    {
        var total = Own(pid);
        if (!withChildren) return total;
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
            if (int.TryParse(Path.GetFileName(dir), out var child) && Parent(child) == pid) total += Own(child);
        return total;
    }

    static string[]? Fields(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            // the command name is in parentheses and may hold spaces
            return stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    static int Parent(int pid) => Fields(pid) is { } f ? int.Parse(f[1]) : -1;

    // utime and stime are fields 14 and 15 of stat, 12 and 13 after the command name
    static double Own(int pid) => Fields(pid) is { } f ? (long.Parse(f[11]) + long.Parse(f[12])) / TicksPerSecond : 0;
}
