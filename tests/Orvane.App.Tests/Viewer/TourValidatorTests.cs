/*
 * Checks the tour validator at two levels: TourValidator.ValidateAsync through the Check helper,
 * and ValidateCommand.Run with its exit code and printed lines. Tests write small media files into
 * a temporary folder, pass a document as text or as a file, and compare the problems word for word
 * or by their start. Line numbers count from 1 and belong to the document's text, so the line
 * breaks inside the JSON literals are part of what is tested.
 */
using Orvane.App.Viewer;

namespace Orvane.App.Tests.Viewer;

public class TourValidatorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder and no
    /// media file left by one can satisfy another.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("tour-check-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Relative media names are looked up in _dir. The probe answers for URLs: the text it returns
    /// becomes the reason printed after "cannot be opened:".
    /// </summary>
    async Task<string[]> Check(string json, TourValidator.UrlProbe? probe = null) =>
        (await TourValidator.ValidateAsync(json, _dir, probe)).Select(p => p.ToString()).ToArray();

    [Fact]
    public async Task Every_problem_is_listed_with_its_line()
    {
        // Only these opening bytes are written and no picture data follows; that is enough for
        // a.png to raise no problem, while fake.jpg fails on its content despite its extension.
        File.WriteAllBytes(Path.Combine(_dir, "a.png"), [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
        File.WriteAllText(Path.Combine(_dir, "fake.jpg"), "not a photo");
        var problems = await Check("""
            {"MediaNodes":[
              {"MediaURL":"a.png","MediaType":1,"Connections":[{"Angle":0,"Index":1}]},
              {"MediaURL":"fake.jpg","MediaType":1,"Connections":[{"Angle":0,"Index":5}]},
              {"MediaURL":"missing.mp4","Connections":[]},
              {"MediaURL":"http://media.invalid/x.m3u8","MediaType":"video"}
            ]}
            """, _ => Task.FromResult<string?>("HTTP 404 Not Found"));
        // The whole array is compared, so order counts and nothing extra may appear: problems go
        // by line, and on one line the graph's come before the medium's. Node 2 without
        // "MediaType" and node 3 without "Connections" add no entry for that.
        Assert.Equal([
            "line 3: node 1 connection 0 leads to node 5, which does not exist (nodes 0 to 3)",
            "line 3: node 1: medium \"fake.jpg\" cannot be opened: not a PNG or JPEG photo",
            "line 4: node 2 cannot be reached from the first scene",
            "line 4: node 2: medium \"missing.mp4\" cannot be opened: no such file",
            "line 5: node 3: \"MediaType\" must be 0 (video) or 1 (photo)",
            "line 5: node 3 cannot be reached from the first scene",
            "line 5: node 3: medium \"http://media.invalid/x.m3u8\" cannot be opened: HTTP 404 Not Found",
        ], problems);
    }

    /// <summary>Each field of the viewer's records takes the kind it reads; the value that does not is told once, at its line.</summary>
    [Theory]
    [InlineData("""{"MediaURL":5}""", "node 0: \"MediaURL\" must be a text")]
    [InlineData("""{"MediaURL":"a.png","MediaRotationY":"x"}""", "node 0: \"MediaRotationY\" must be a number")]
    [InlineData("""{"MediaURL":"a.png","MediaRotationY":1e400}""", "node 0: \"MediaRotationY\" must be a number")]
    [InlineData("""{"MediaURL":"a.png","SyncWithLastMedia":"yes"}""", "node 0: \"SyncWithLastMedia\" must be true or false")]
    [InlineData("""{"MediaURL":"a.png","MediaType":2}""", "node 0: \"MediaType\" must be 0 (video) or 1 (photo)")]
    [InlineData("""{"MediaURL":"a.png","Connections":{}}""", "node 0: \"Connections\" must be an array")]
    [InlineData("""{"MediaURL":"a.png","Connections":[3]}""", "node 0 connection 0 must be an object")]
    [InlineData("""{"MediaURL":"a.png","Connections":[{"Angle":0,"Index":0.5}]}""", "node 0 connection 0: \"Index\" must be a whole number")]
    [InlineData("""{"MediaURL":"a.png","Connections":[{"Angle":0}]}""", "node 0 connection 0: \"Index\" must be a whole number")]
    [InlineData("""{"MediaURL":"a.png","Connections":[{"Index":0,"ColorTag":"red"}]}""", "node 0 connection 0: \"ColorTag\" must be a whole number")]
    [InlineData("""{"MediaURL":""}""", "node 0 has no \"MediaURL\"")]
    public async Task A_value_its_record_field_cannot_take_is_told_once(string node, string problem)
    {
        // The rows that name a.png need it to open, otherwise a second problem about the medium
        // would join the one under test.
        File.WriteAllBytes(Path.Combine(_dir, "a.png"), [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
        Assert.Equal(["line 2: " + problem], await Check("{\"MediaNodes\":[\n" + node + "\n]}"));
    }

    [Theory]
    [InlineData("{\"MediaNodes\":[\n{\"MediaURL\":\"a\",}\n]}", "line 2: not JSON")]
    [InlineData("", "line 1: not JSON")]
    [InlineData("[1]", "line 1: the document must be a JSON object")]
    [InlineData("{}", "line 1: no \"MediaNodes\"")]
    public async Task A_document_that_is_not_one_says_where(string json, string start)
    {
        var problems = await Check(json);
        // Single fails on a second problem, while StartsWith leaves the rest of the message free.
        Assert.StartsWith(start, Assert.Single(problems));
    }

    /// <summary>Where a text stops being JSON is told once, counted from 1, in the checker's own words.</summary>
    [Theory]
    [InlineData("root:x:0:0:root:/root:/bin/bash\n", "x.json:line 1: not JSON (column 1): 'r' is an invalid start of a value.")]
    [InlineData("{\"MediaNodes\": [\n  {\"MediaURL\": \"a\",}\n]}", "x.json:line 2: not JSON (column 20): ")]
    [InlineData("{\"MediaNodes\": []}\n\n  ]", "x.json:line 3: not JSON (column 3): ")]
    [InlineData("", "x.json:line 1: not JSON (column 1): ")]
    public void The_sub_command_gives_one_line_number_for_text_that_is_not_json(string content, string start)
    {
        var file = Path.Combine(_dir, "x.json");
        File.WriteAllText(file, content);
        var output = new StringWriter();
        Assert.Equal(1, ValidateCommand.Run(file, output));
        var first = output.ToString().Split('\n')[0];
        // Combining the folder with the expected start gives the full path the command prints
        // before ":line". In the second row the brace after the trailing comma is the 20th
        // character of its line, counting the two leading spaces, hence column 20.
        Assert.StartsWith(Path.Combine(_dir, start), first);
        // System.Text.Json adds its own zero-based position to its messages; left in, it would
        // contradict the line and column counted from 1.
        Assert.DoesNotContain("LineNumber", first);
        Assert.DoesNotContain("BytePosition", first);
    }

    [Fact]
    public void The_sub_command_exits_non_zero_on_problems_and_zero_on_none()
    {
        var bad = Path.Combine(_dir, "bad.json");
        File.WriteAllText(bad, """{"MediaNodes":[{"MediaURL":"nowhere.png","MediaType":1}]}""");
        var good = Path.Combine(_dir, "good.json");
        File.WriteAllBytes(Path.Combine(_dir, "p.png"), [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
        // A lone node is the first scene itself, so it counts as reached without any connection.
        File.WriteAllText(good, """{"MediaNodes":[{"MediaURL":"p.png","MediaType":1}]}""");
        var output = new StringWriter();
        // Both runs write to the same output, so the later Contains looks through the text of the
        // two together.
        Assert.Equal(1, ValidateCommand.Run(bad, output));
        Assert.Contains("bad.json:line 1: node 0: medium \"nowhere.png\" cannot be opened: no such file", output.ToString());
        Assert.Equal(0, ValidateCommand.Run(good, output));
        Assert.Contains("good.json: no problems", output.ToString());
    }
}
