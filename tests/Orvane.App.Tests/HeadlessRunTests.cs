/*
 * Runs the whole program headless for a few frames and judges it by its exit code and by the
 * preferences and log it leaves in a temporary data directory, which each test case creates and
 * deletes.
 */
using Velto;

namespace Orvane.App.Tests;

public sealed class HeadlessRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("orvane-app-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_headless_run_stops_after_its_frames_with_exit_code_zero()
    {
        var options = new AppOptions { Headless = true, Frames = 5, DataDir = _dir };
        Assert.Equal(0, Program.Run(options));
        Assert.True(File.Exists(Path.Combine(_dir, "prefs.json")));
        Assert.Contains("after 5 frames", File.ReadAllText(Path.Combine(_dir, "logs", "velto.log")));
    }

    [Fact]
    public void The_process_exits_zero_and_reports_bad_options()
    {
        Assert.Equal(0, Program.Main(["--headless", "--frames", "3", "--data-dir", _dir]));
        // The frame count x cannot be read, so this must return a failure code, not throw.
        Assert.NotEqual(0, Program.Main(["--headless", "--frames", "x"]));
    }

    /// <summary>
    /// Covers an index too high, a negative one and an unknown name. The options parse, so the
    /// refusal comes from the run itself: exit code 1, with the reason in the log.
    /// </summary>
    [Theory]
    [InlineData("9")]
    [InlineData("-1")]
    [InlineData("NoSuchScene")]
    public void A_scene_the_build_lacks_is_refused(string scene)
    {
        Assert.Equal(1, Program.Run(new AppOptions { Headless = true, Frames = 3, DataDir = _dir, Scene = scene }));
        Assert.Contains("--scene: no scene", File.ReadAllText(Path.Combine(_dir, "logs", "velto.log")));
    }
}
