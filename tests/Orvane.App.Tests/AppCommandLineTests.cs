/*
 * Runs argument lists through AppCommandLine.TryParse and checks the options or errors that come
 * back. Accepted lists go through Parse, which fails the test on an error before handing over the
 * options. Refused lists call TryParse directly, because they expect null options and a message
 * naming the option at fault. The last theory writes a document to a temporary file, since --json
 * is checked against the file's content while the command line is being read.
 */
using Velto;

namespace Orvane.App.Tests;

public sealed class AppCommandLineTests
{
    /// <summary>
    /// Asserts an empty error list first, so a refused argument shows up here with its message
    /// instead of as a null reference in the calling test. The null-forgiving return relies on
    /// that: TryParse gives null options when it refuses something.
    /// </summary>
    private static AppOptions Parse(params string[] args)
    {
        var (options, errors) = new AppCommandLine().TryParse(args);
        Assert.Empty(errors);
        return options!;
    }

    [Fact]
    public void Defaults_when_nothing_is_given()
    {
        // With no arguments the params array is empty, so these asserts pin the defaults. The
        // lists are expected to be empty, not null, while options that were not given, such as
        // Frames and Scene, stay null.
        var o = Parse();
        Assert.False(o.Headless);
        Assert.Null(o.Frames);
        Assert.Null(o.Scene);
        Assert.True(o.Backend.IsEmbedded);
        Assert.Equal(ArMode.Unsupported, o.Ar);
        Assert.Equal(LogLevel.Info, o.LogLevel);
        Assert.Empty(o.Deny);
        Assert.Empty(o.HostMessages);
    }

    [Fact]
    public void Every_option_is_read()
    {
        // The list mixes flags without a value (--headless, --host-stdin) with options that take
        // the next argument, so a flag that swallowed its neighbour would break the option after
        // it. --host-message appears twice and must add up in order, not overwrite.
        var o = Parse("--scene", "2", "--headless", "--frames", "60", "--data-dir", "/tmp/x", "--deny", "camera,android.permission.ACCESS_FINE_LOCATION",
            "--log-level", "warning", "--window", "1280x720", "--screenshot", "shot.png", "--location", "walk:24.8,121.0", "--camera", "test-pattern",
            "--uuid", "dev-1", "--host-message", "MobileMediaParser:SetVideoURL:http://a/b.mp4", "--host-message", "A:B:", "--host-stdin",
            "--backend", "http://127.0.0.1:5000/", "--ar", "simulated", "--seed", "7");
        // A scene given as digits is read as an index and leaves SceneName null; the last assert
        // of this test covers the other case, where "Game" is read as a name.
        Assert.Equal(2, o.SceneIndex);
        Assert.Null(o.SceneName);
        Assert.True(o.Headless);
        Assert.Equal(60, o.Frames);
        Assert.Equal("/tmp/x", o.DataPath);
        // One --deny argument carries a comma-separated list that mixes a short name with a full
        // Android permission name; both are kept as written.
        Assert.Equal(["camera", "android.permission.ACCESS_FINE_LOCATION"], o.Deny);
        Assert.Equal(LogLevel.Warning, o.LogLevel);
        Assert.Equal(new WindowSize(1280, 720), o.Window);
        Assert.Equal("shot.png", o.Screenshot);
        Assert.Equal("walk:24.8,121.0", o.Location);
        Assert.Equal("test-pattern", o.Camera);
        Assert.Equal("dev-1", o.Uuid);
        // Only the first two colons separate target, method and value, so the colons inside the
        // URL survive. "A:B:" shows that the value may be empty as long as its colon is there.
        Assert.Equal([new HostMessage("MobileMediaParser", "SetVideoURL", "http://a/b.mp4"), new HostMessage("A", "B", "")], o.HostMessages);
        Assert.True(o.HostStdin);
        Assert.Equal(new Uri("http://127.0.0.1:5000/"), o.Backend.Url);
        Assert.Equal(ArMode.Simulated, o.Ar);
        Assert.Equal(7, o.Seed);
        Assert.Equal("Game", Parse("--scene", "Game").SceneName);
    }

    /// <summary>
    /// Bloom has three states: null means the option was not given, which must stay distinct from
    /// an explicit off. "OFF" shows that the value is read without regard to case, and the two
    /// flags are checked independently of each other.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, false, false)]
    [InlineData(new[] { "--bloom", "on", "--labels" }, true, true, false)]
    [InlineData(new[] { "--bloom", "OFF", "--cpu-culling" }, false, false, true)]
    public void Bloom_labels_and_cpu_culling_are_read(string[] args, bool? bloom, bool labels, bool cpuCulling)
    {
        var o = Parse(args);
        Assert.Equal((bloom, labels, cpuCulling), (o.Bloom, o.Labels, o.CpuCulling));
    }

    [Fact]
    public void Map_service_and_device_type_are_read()
    {
        // The second Parse call checks the same two options when absent: no map address, and a
        // desktop device.
        var o = Parse("--map-url", "https://maps.googleapis.com", "--device", "handheld");
        Assert.Equal(new Uri("https://maps.googleapis.com"), o.MapUrl);
        Assert.Equal(DeviceType.Handheld, o.Device);
        var d = Parse();
        Assert.Null(d.MapUrl);
        Assert.Equal(DeviceType.Desktop, d.Device);
    }

    /// <summary>
    /// The shape is matched without regard to case and reported under its lower-case name, so
    /// "Punch-Hole" comes back as "punch-hole".
    /// </summary>
    [Theory]
    [InlineData(new string[0], "none")]
    [InlineData(new[] { "--safe-area", "notch" }, "notch")]
    [InlineData(new[] { "--safe-area", "Punch-Hole" }, "punch-hole")]
    public void The_simulated_phone_shape_is_read(string[] args, string shape) => Assert.Equal(shape, Parse(args).SafeArea.Name);

    /// <summary>
    /// Rows cover unreadable values, values out of range and files that cannot be used. In
    /// "fixed:95,10", for example, 95 is beyond the 90 degrees a latitude can reach. "--bloom"
    /// alone lacks its value, and "--unknown" is no option at all. An option that starts accepting
    /// one of these values needs its row moved to a test for accepted input.
    /// </summary>
    [Theory]
    [InlineData("--frames", "-1")]
    [InlineData("--frames", "many")]
    [InlineData("--deny", "microphone")]
    [InlineData("--log-level", "loud")]
    [InlineData("--window", "1280")]
    [InlineData("--window", "0x0")]
    [InlineData("--host-message", "nocolon")]
    [InlineData("--backend", "ftp://x")]
    [InlineData("--ar", "full")]
    [InlineData("--map-url", "maps.example")]
    [InlineData("--map-url", "file:///tmp/map")]
    [InlineData("--device", "tablet")]
    [InlineData("--safe-area", "round")]
    [InlineData("--location", "satellite")]
    [InlineData("--location", "fixed:95,10")]
    [InlineData("--location", "nmea:/no/such/track.nmea")]
    [InlineData("--location", "gpsd:localhost")]
    [InlineData("--camera", "webcam")]
    [InlineData("--camera", "file:/no/such/picture.png")]
    [InlineData("--camera", "file:/etc/passwd")]
    [InlineData("--bloom", "bright")]
    [InlineData("--bloom")]
    [InlineData("--camera", "test-pattern@45")]
    [InlineData("--camera", "none,front")]
    [InlineData("--json", "/etc/passwd")]
    [InlineData("--unknown")]
    public void Bad_values_are_refused_with_a_message(params string[] args)
    {
        var (options, errors) = new AppCommandLine().TryParse(args);
        Assert.Null(options);
        // args[0] is the option's own name, so the message has to say which option was refused,
        // whatever else it explains.
        Assert.Contains(errors, e => e.Contains(args[0], StringComparison.Ordinal));
    }

    /// <summary>The viewer's document is refused at start unless it is JSON, an object and has its array of scenes; its media are not looked at.</summary>
    [Theory]
    [InlineData("root:x:0:0:root:/root:/bin/bash", "line 1: not JSON")]
    [InlineData("", "line 1: not JSON")]
    [InlineData("[]", "the document must be a JSON object")]
    [InlineData("{\n\"IsSpecialEffectsAllowed\": true\n}", "no \"MediaNodes\"")]
    [InlineData("{\"MediaNodes\": {}}", "\"MediaNodes\" must be an array")]
    [InlineData("{\"MediaNodes\": [{\"MediaURL\": \"missing.mp4\"}]}", null)]
    [InlineData("{\"MediaNodes\": []}", null)]
    public void The_viewer_document_must_be_a_panorama_document(string content, string? problem)
    {
        // A fresh Guid in the name keeps the rows, and test runs side by side, from reading or
        // deleting each other's file.
        var file = Path.Combine(Path.GetTempPath(), $"orvane-json-{Guid.NewGuid():N}.json");
        File.WriteAllText(file, content);
        try
        {
            var (options, errors) = new AppCommandLine().TryParse(["--json", file]);
            // A null problem marks a document that must be accepted, even with a missing medium or
            // an empty scene list. The early return still passes through the finally block, so the
            // file is deleted in this case too.
            if (problem is null) { Assert.Empty(errors); Assert.Equal(file, options!.Json); return; }
            Assert.Null(options);
            // Exactly one error is allowed: a document that is not JSON must not also be reported
            // as lacking its scenes.
            var error = Assert.Single(errors);
            Assert.StartsWith($"--json: '{file}' is not a panorama document", error);
            Assert.Contains(problem, error);
        }
        finally { File.Delete(file); }
    }
}
