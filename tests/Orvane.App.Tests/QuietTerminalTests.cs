/*
 * Checks what a person at the terminal is told about bad options, the command for help, an
 * unusable data folder and scene names. Tests of what the app really prints start it as its own
 * process through AppProcess and read its streams and exit code. The others call the parser,
 * HowStarted, DataFolder, SceneLookup or Program.Run directly in the test process, which lets them
 * try paths and launchers that need not exist.
 */
using Orvane.App.Host;
using Orvane.App.Scenes;
using Velto;

namespace Orvane.App.Tests;

public sealed class QuietTerminalTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own folder, which Dispose
    /// deletes.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("orvane-quiet-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Theory]
    [InlineData("--frames", "0", "--frames: 0 would run no frame; give 1 or more")]
    [InlineData("--frames", "abc", "--frames: 'abc' is not a whole number of 1 or more.")]
    [InlineData("--frames", "-3", "--frames: '-3' is not a whole number of 1 or more.")]
    [InlineData("--window", "20000x20000", "--window: 20000x20000 is outside the sizes a window can have: each side 16 to 16384 pixels.")]
    [InlineData("--window", "big", "--window: 'big' is not WIDTHxHEIGHT")]
    [InlineData("--location", "fixed:999,999", "latitude 999 is not within ±90 degrees")]
    [InlineData("--location", "fixed:10,-181", "longitude -181 is not within ±180 degrees")]
    [InlineData("--location", "fixed:north,east", "needs two numbers in degrees")]
    public void An_option_value_out_of_bounds_names_the_bound(string option, string value, string message)
    {
        var (_, errors) = new AppCommandLine().TryParse([option, value]);
        Assert.Contains(errors, e => e.Contains(message, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("--frames", "x")]
    [InlineData("--bogus")]
    [InlineData("--window", "20000x20000", "--location", "fixed:999,999")]
    public void An_option_error_prints_its_message_and_where_help_is_and_nothing_more(params string[] args)
    {
        // The code is null if the app is still running at the timeout, which fails the check for 1
        // as well.
        var (code, stderr) = AppProcess.Run(TimeSpan.FromSeconds(60), args);
        Assert.Equal(1, code);
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A message for each bad option and then the hint: two lines for one bad option, three for
        // the last row's two.
        Assert.InRange(lines.Length, 2, 3);
        Assert.Equal(Program.HelpHint, lines[^1].TrimEnd());
    }

    /// <summary>The hint names the command the app was started with: run.sh when it says so, else the program as run.</summary>
    [Theory]
    [InlineData("./run.sh", "Run ./run.sh --help for the options.")]
    [InlineData("/opt/orvane/run.sh", "Run /opt/orvane/run.sh --help for the options.")]
    [InlineData(null, "Run dotnet {dll} --help for the options.")]
    public void The_help_hint_names_the_command_that_started_the_app(string? launcher, string hint)
    {
        using var p = new AppProcess(["--frames", "x"], environment: new Dictionary<string, string?> { [HowStarted.LauncherVariable] = launcher });
        Assert.Equal(1, p.WaitForExit(TimeSpan.FromSeconds(60)));
        // Works out the path the hint should show: relative to the current folder, with ./ in
        // front when it has no slash, or the full path when the relative one would begin with two
        // dots.
        var dll = Path.GetRelativePath(Environment.CurrentDirectory, Path.Combine(AppContext.BaseDirectory, "Orvane.App.dll"));
        if (!dll.Contains('/')) dll = "./" + dll;
        Assert.Equal(hint.Replace("{dll}", dll.StartsWith("..") ? Path.Combine(AppContext.BaseDirectory, "Orvane.App.dll") : dll),
            p.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1].TrimEnd());
    }

    /// <summary>
    /// The launcher's text is trimmed, and an empty one counts as none. Without it, a program in
    /// the folder gets ./, one below it a relative path and one outside it the full path; the app's
    /// own executable is named without dotnet, and a path with a space is quoted.
    /// </summary>
    [Theory]
    [InlineData(" ./run.sh ", "/usr/bin/dotnet", "/w/app/Orvane.App.dll", "/w", "./run.sh")]
    [InlineData(null, "/usr/bin/dotnet", "/w/src/bin/Orvane.App.dll", "/w", "dotnet src/bin/Orvane.App.dll")]
    [InlineData("", "/usr/lib/dotnet/dotnet", "/w/Orvane.App.dll", "/w", "dotnet ./Orvane.App.dll")]
    [InlineData(null, "/usr/bin/dotnet", "/opt/orvane/Orvane.App.dll", "/home/me", "dotnet /opt/orvane/Orvane.App.dll")]
    [InlineData(null, "/w/bin/Orvane.App", "/w/bin/Orvane.App.dll", "/w/bin", "./Orvane.App")]
    [InlineData(null, "/usr/bin/dotnet", "/home/me/my games/Orvane.App.dll", "/", "dotnet 'home/me/my games/Orvane.App.dll'")]
    public void The_command_is_the_launcher_or_the_program_as_run(string? launcher, string process, string assembly, string folder, string command) =>
        Assert.Equal(command, HowStarted.CommandFor(launcher, process, assembly, folder));

    [Fact]
    public void An_unusable_data_folder_is_named_with_what_is_wrong()
    {
        var file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "");
        Assert.Equal($"The data folder '{file}' is a file, not a folder", DataFolder.Problem(file));
        Assert.StartsWith($"The data folder '{file}/sub' cannot be created (", DataFolder.Problem(Path.Combine(file, "sub")));
        // Null means the folder can be used; Problem also creates it on the way, missing parents
        // included, as the next check shows.
        Assert.Null(DataFolder.Problem(Path.Combine(_dir, "new", "folder")));
        Assert.True(Directory.Exists(Path.Combine(_dir, "new", "folder")));
        // Exit code 2 sets a bad data folder apart from an option error, which gives 1.
        Assert.Equal(2, Program.Run(new AppOptions { Headless = true, Frames = 1, DataDir = file }));
    }

    /// <summary>
    /// A scene can be asked for by name in any letter case or by a number, as with 2; an unknown
    /// name gives null and no exception.
    /// </summary>
    [Theory]
    [InlineData("balloonhunt", HuntScene.Name)]
    [InlineData("BALLOONHUNT", HuntScene.Name)]
    [InlineData("2", HuntScene.Name)]
    [InlineData("UI-Demo", UiDemoScene.Name)]
    [InlineData("nosuch", null)]
    public void Scene_names_are_found_in_any_letter_case(string asked, string? found)
    {
        using var engine = Engine.Create(EngineOptions.ForTests());
        var session = new AppSession(new AppOptions(), engine);
        // The lookup searches the engine's registered scenes, so this has to come before Find.
        SceneCatalog.RegisterAll(engine.Scenes, session);
        Assert.Equal(found, SceneLookup.Find(new AppOptions { Scene = asked }, engine.Scenes)?.Name);
    }

    [WindowFact]
    public void A_windowed_run_without_a_sound_device_prints_no_alsa_noise()
    {
        using var app = new AppProcess(["--frames", "3", "--data-dir", _dir]);
        Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(60)));
        // WaitForExit has flushed both streams by now; joining them catches the text whichever one
        // it was printed to.
        Assert.DoesNotContain("ALSA lib", app.StandardError + app.StandardOutput);
    }
}
