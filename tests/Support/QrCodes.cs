using System.Diagnostics;

namespace Orvane.TestSupport;

/// <summary>QR codes made by an independent generator (Debian's qrencode, installed by scripts/deps.sh).</summary>
public static class QrCodes
{
    /// <summary>Writes a PNG of <paramref name="text"/> into <paramref name="folder"/> and returns its path.</summary>
    public static string Make(string folder, string text, int moduleSize = 6)
    {
        var path = Path.Combine(folder, $"code-{Guid.NewGuid():N}.png");
        var psi = new ProcessStartInfo("qrencode") { RedirectStandardError = true };
        foreach (var a in new[] { "-o", path, "-s", moduleSize.ToString(System.Globalization.CultureInfo.InvariantCulture), "-m", "4", text }) psi.ArgumentList.Add(a);
        Process p;
        try { p = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception e) { throw new InvalidOperationException("qrencode is missing (scripts/deps.sh installs it)", e); }
        using (p)
        {
            var err = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(30_000)) { p.Kill(); throw new TimeoutException("qrencode took over 30 s"); }
            if (p.ExitCode != 0) throw new InvalidOperationException("qrencode failed: " + err.Result);
        }
        return path;
    }
}
