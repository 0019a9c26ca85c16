/*
 * Pins down the JSON text that JsonRecord writes and reads for plain objects. The small classes at
 * the top are the test data, and their fields are chosen so that each one probes a rule:
 * visibility, attributes, enums, nesting, inheritance or vectors. The tests compare whole strings
 * when writing and single fields when reading, then check that bad text and unwritable numbers
 * both surface as JsonRecordException.
 */
namespace Velto.Tests.Services;

public enum Rare { N, R, SR, SSR }

public class PlayerRecord
{
    public List<int> collectBallonID = new();
    public List<bool> isBallonCollected = new();
}

/// <summary>
/// Declaration order is part of the expected output: the writing test compares the whole string, so
/// moving a written field or adding one here changes that text.
/// </summary>
public class Item
{
    public int SerialNumber;
    public string Name = "";
    public Rare rare;
    /// <summary>
    /// A default other than zero lets the reading test tell "key absent, initialiser kept" from
    /// "reset to zero".
    /// </summary>
    public float weight = 1.5f;
    public Inner? inner;
    public int[] points = [];
    public string Ignored { get; set; } = "property";
    private int _hidden = 3;
    /// <summary>
    /// A private field is written because of the attribute; _hidden just above has none and must
    /// stay out of the JSON.
    /// </summary>
    [SerializeField] private int _kept = 4;
    [NonSerialized] public int skipped = 5;
    public int Hidden => _hidden;
    public int Kept => _kept;
}

public class Inner
{
    public double lat;
    public double lng;
}

public class Point
{
    public System.Numerics.Vector3 Position;
    public System.Numerics.Vector2 Pos;
}

/// <summary>
/// Adds one field to Inner so the output shows inherited lat and lng ahead of label.
/// </summary>
public class Derived : Inner
{
    public string label = "";
}

public sealed class JsonRecordTests
{
    [Fact]
    public void An_empty_player_record_writes_two_empty_lists_in_order()
    {
        Assert.Equal("{\"collectBallonID\":[],\"isBallonCollected\":[]}", JsonRecord.ToJson(new PlayerRecord()));
        var r = new PlayerRecord { collectBallonID = [3, 3, 1], isBallonCollected = [true, false, true] };
        Assert.Equal("{\"collectBallonID\":[3,3,1],\"isBallonCollected\":[true,false,true]}", JsonRecord.ToJson(r));
    }

    [Fact]
    public void Null_lists_arrays_and_nested_records_read_as_empty_ones()
    {
        var item = JsonRecord.FromJson<Item>("{\"Name\":null,\"inner\":null,\"points\":null}");
        // The three nulls end differently: the string stays null, inner becomes an Inner with lat
        // 0 (a null inner would give null here, not 0.0), and points becomes an array of length 0.
        Assert.Equal((null, 0.0, 0), (item.Name, item.inner?.lat, item.points.Length));
        var record = JsonRecord.FromJson<PlayerRecord>("{\"collectBallonID\":null,\"isBallonCollected\":null}");
        Assert.Equal("{\"collectBallonID\":[],\"isBallonCollected\":[]}", JsonRecord.ToJson(record));
    }

    [Fact]
    public void Writes_public_and_marked_fields_only_enums_as_integers_base_fields_first()
    {
        // Enum members count from N = 0, so SR is written as 2. Ignored, _hidden and skipped must
        // be missing from the text, while _kept comes last with its 4.
        var item = new Item { SerialNumber = 2, Name = "熱氣球", rare = Rare.SR, inner = new Inner { lat = 24.5, lng = 121.25 }, points = [1, 2] };
        Assert.Equal(
            "{\"SerialNumber\":2,\"Name\":\"熱氣球\",\"rare\":2,\"weight\":1.5,\"inner\":{\"lat\":24.5,\"lng\":121.25},\"points\":[1,2],\"_kept\":4}",
            JsonRecord.ToJson(item));
        Assert.Equal("{\"lat\":0,\"lng\":0,\"label\":\"x\"}", JsonRecord.ToJson(new Derived { label = "x" }));
        Assert.Contains("\n    \"lat\": 0", JsonRecord.ToJson(new Inner(), indented: true));
    }

    [Fact]
    public void Reads_by_exact_name_ignores_unknown_and_keeps_defaults_for_absent()
    {
        // Each key tests one rule: serialNumber differs in case and leaves 0, rare 3 maps to SSR,
        // extra is skipped with its nested content, and _hidden leaves the private 3 alone.
        var item = JsonRecord.FromJson<Item>("{\"serialNumber\":9,\"Name\":\"a\",\"rare\":3,\"extra\":{\"deep\":[1]},\"Ignored\":\"x\",\"_hidden\":9}");
        Assert.Equal(0, item.SerialNumber); // case differs
        Assert.Equal("a", item.Name);
        Assert.Equal(Rare.SSR, item.rare);
        Assert.Equal(1.5f, item.weight);
        Assert.Equal("property", item.Ignored);
        Assert.Equal(3, item.Hidden);
    }

    [Fact]
    public void Reads_bare_top_level_arrays_and_overwrites_in_place()
    {
        var items = JsonRecord.FromJsonArray<Inner>("[{\"lat\":1},{\"lng\":2}]");
        Assert.Equal([1.0, 0.0], items.Select(i => i.lat));
        Assert.Equal(2.0, items[1].lng);
        Assert.Equal("[{\"lat\":1,\"lng\":0}]", JsonRecord.ToJson(new List<Inner> { new() { lat = 1 } }));

        var target = new Item { Name = "keep", SerialNumber = 1 };
        // Overwriting touches the fields named in the text and leaves the others, so Name survives
        // although the JSON lacks it.
        JsonRecord.FromJsonOverwrite("{\"SerialNumber\":5}", target);
        Assert.Equal(5, target.SerialNumber);
        Assert.Equal("keep", target.Name);
    }

    [Fact]
    public void Vectors_use_lower_case_components()
    {
        var p = new Point { Position = new(1, 0, 2.5f), Pos = new(3, 4) };
        var json = JsonRecord.ToJson(p);
        Assert.Equal("{\"Position\":{\"x\":1,\"y\":0,\"z\":2.5},\"Pos\":{\"x\":3,\"y\":4}}", json);
        // Components are matched by name, not position: z precedes x, the missing y reads as 0 and
        // the unknown q is ignored.
        var back = JsonRecord.FromJson<Point>("{\"Position\":{\"z\":2.5,\"x\":1,\"q\":9}}");
        Assert.Equal(new System.Numerics.Vector3(1, 0, 2.5f), back.Position);
    }

    /// <summary>
    /// Covers empty text, text cut short, text that is not JSON and a value of the wrong type; a
    /// caller needs to catch a single exception type for all four.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"SerialNumber\":")]
    [InlineData("<html>502 Bad Gateway</html>")]
    [InlineData("{\"SerialNumber\":\"five\"}")]
    public void Invalid_text_raises_a_catchable_error(string text)
    {
        Assert.Throws<JsonRecordException>(() => JsonRecord.FromJson<Item>(text));
    }

    /// <summary>
    /// JSON has no literal for NaN or infinity, so writing must fail rather than produce text that
    /// cannot be read back.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_record_that_cannot_be_written_raises_a_catchable_error(float weight)
    {
        Assert.Throws<JsonRecordException>(() => JsonRecord.ToJson(new Item { weight = weight }));
    }
}
