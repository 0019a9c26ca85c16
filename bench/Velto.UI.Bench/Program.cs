/*
 * Times frames in a window for "--frames [N]", 400 by default; other arguments go to
 * BenchmarkDotNet's switcher.
 */
namespace Velto.UI.Bench;

public static class BenchProgram
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--frames")
        {
            FrameTimes.Run(args.Length > 1 ? int.Parse(args[1]) : 400);
            return;
        }
        BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
    }
}
