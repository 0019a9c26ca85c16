/*
 * Pins down how InputScript.Parse turns JSON lines into typed actions, and how it refuses bad
 * ones. Good lines are compared with complete expected actions, bad ones by the start of the
 * message and a fragment of it. The last two tests cover the order of the parsed actions and how
 * the command line reports a script it cannot read.
 */
using System.Numerics;
using Orvane.App.Scripting;
using Velto;

namespace Orvane.App.Tests;

public sealed class InputScriptTests
{
    /// <summary>
    /// The second argument of each expected action is its line number, 1 here because each case
    /// parses a single line. Values left out of the JSON must come back as the InputScript
    /// defaults.
    /// </summary>
    public static TheoryData<string, ScriptAction> GoodLines => new()
    {
        { """{"at":1.5,"tap_text":"開始尋寶"}""", new TapTextAction(1.5, 1, "開始尋寶", InputScript.DefaultTapTextWait) },
        { """{"at":1,"tap_text":"OK","wait":0}""", new TapTextAction(1, 1, "OK", 0) },
        { """{"at":1,"tap_text":"確定合成","if_shown":true}""", new TapTextAction(1, 1, "確定合成", InputScript.DefaultTapTextWait, IfShown: true) },
        { """{"at":2,"tap":[10,20.5]}""", new TapAction(2, 1, new Vector2(10, 20.5f)) },
        { """{"at":3,"key":"Up","hold":2.0}""", new KeyAction(3, 1, KeyCode.UpArrow, 2) },
        { """{"at":3,"key":"escape"}""", new KeyAction(3, 1, KeyCode.Escape, InputScript.DefaultHold) },
        { """{"at":3,"key":"7"}""", new KeyAction(3, 1, KeyCode.Alpha7, InputScript.DefaultHold) },
        { """{"at":3,"key":"F1"}""", new KeyAction(3, 1, KeyCode.F1, InputScript.DefaultHold) },
        { """{"at":4,"drag":[[1,2],[3,4]],"seconds":0.5}""", new DragAction(4, 1, new(1, 2), new(3, 4), 0.5) },
        { """{"at":5,"pinch":[100,200],"scale":1.5}""", new PinchAction(5, 1, new(100, 200), 1.5f, InputScript.DefaultGestureSeconds) },
        { """{"at":6,"location":[24.66,-121.7]}""", new LocationAction(6, 1, 24.66, -121.7) },
        { """{"at":6,"map_service":"off"}""", new MapServiceAction(6, 1, false) },
        { """{"at":7,"screenshot":"out/a.png"}""", new ScreenshotAction(7, 1, "out/a.png") },
        { """{"at":8,"quit":true}""", new QuitAction(8, 1) },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void Each_action_is_read_with_its_defaults(string line, ScriptAction expected)
    {
        var actions = InputScript.Parse([line]);
        // Whole actions are compared, so a wrong default or line number fails just like a wrong
        // value.
        Assert.Equal(expected, Assert.Single(actions));
    }

    /// <summary>
    /// The cases cover a bad time, none or several actions, malformed values, options that belong
    /// to another action, and broken JSON. A single digit such as "7" names a key, but "42" does
    /// not.
    /// </summary>
    [Theory]
    [InlineData("""{"tap":[1,2]}""", "\"at\" must be")]
    [InlineData("""{"at":-1,"tap":[1,2]}""", "\"at\" must be")]
    [InlineData("""{"at":1}""", "no action")]
    [InlineData("""{"at":1,"tap":[1,2],"quit":true}""", "more than one action (tap, quit)")]
    [InlineData("""{"at":1,"tap":[1]}""", "\"tap\" must be a point")]
    [InlineData("""{"at":1,"tap":[1,2],"hold":1}""", "\"hold\" does not belong with \"tap\"")]
    [InlineData("""{"at":1,"tap_text":"OK","if_shown":1}""", "\"if_shown\" must be true or false")]
    [InlineData("""{"at":1,"key":"Hyper"}""", "unknown key \"Hyper\"")]
    [InlineData("""{"at":1,"key":"42"}""", "unknown key \"42\"")]
    [InlineData("""{"at":1,"key":"Up","hold":0}""", "\"hold\" must be")]
    [InlineData("""{"at":1,"pinch":[1,2]}""", "needs \"scale\"")]
    [InlineData("""{"at":1,"location":[91,0]}""", "latitude 91 is not within ±90")]
    [InlineData("""{"at":1,"location":[0,-181]}""", "longitude -181 is not within ±180")]
    [InlineData("""{"at":1,"tap_text":""}""", "non-empty string")]
    [InlineData("""{"at":1,"quit":false}""", "\"quit\" must be true")]
    [InlineData("""[1,2]""", "JSON object")]
    [InlineData("""{"at":1,"tap":""", "line 3")]
    public void A_bad_line_is_refused_naming_its_line(string line, string fragment)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(["# comment", "", line], "demo.jsonl"));
        Assert.StartsWith("--input-script: demo.jsonl line 3: ", e.Message);
        Assert.Contains(fragment, e.Message);
    }

    [Fact]
    public void Lines_run_in_time_order_and_equal_times_keep_their_order()
    {
        var actions = InputScript.Parse(["""{"at":2,"quit":true}""", """{"at":1,"tap":[1,1]}""", """{"at":1,"tap":[2,2]}"""]);
        Assert.Equal([2, 3, 1], actions.Select(a => a.Line));
    }

    [Fact]
    public void A_missing_script_file_is_an_option_error()
    {
        // The file is already read while the options are parsed, so the failure comes back in the
        // error list instead of as an exception.
        var (_, errors) = new AppCommandLine().TryParse(["--input-script", "/nonexistent/script.jsonl"]);
        Assert.Contains(errors, e => e.StartsWith("--input-script: cannot read '/nonexistent/script.jsonl'"));
    }
}
