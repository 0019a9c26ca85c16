/*
 * Checks how panorama JSON becomes the manager's scene graph, and how a demo button passes its
 * text to another scene. Most tests call the rig's `Load` and then inspect `Mgr.Data`, the current
 * scene and the calls recorded by the player. A document that fails to convert must leave all of
 * these as they were. The hand-over tests start with the manager inactive, because the parser has
 * to be ready before it wakes.
 */
using System.Numerics;
using Brisvale.PanoramicMapping;
using Brisvale.Testing;
using Velto;

namespace Orvane.Tests.Panorama;

public class JsonConversionTests : ViewerRig
{
    /// <summary>
    /// The angle is measured from +Z towards +X, so x = 6 sin(angle) and z = 6 cos(angle): 90°
    /// gives (6, 0) and 180° gives (0, −6).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 6f)]
    [InlineData(90f, 6f, 0f)]
    [InlineData(-90f, -6f, 0f)]
    [InlineData(180f, 0f, -6f)]
    public void Points_stand_at_their_angle_on_the_walkable_radius(float angle, float x, float z)
    {
        var p = JsonParser360Plus.GetPolarPos(angle, 6);
        Assert.Equal(x, p.X, 4);
        Assert.Equal(0, p.Y);
        Assert.Equal(z, p.Z, 4);
    }

    [Fact]
    public void A_document_becomes_the_managers_graph()
    {
        const string json = """
            {"IsSpecialEffectsAllowed":false,"MediaNodes":[
              {"MediaURL":"a.jpg","MediaRotationY":30,"MediaType":1,"SyncWithLastMedia":true,"Connections":[{"Angle":90,"Index":1,"ColorTag":4},{"Angle":0,"Index":0}]},
              {"MediaURL":"b.mp4","Connections":[]}]}
            """;
        Load(json);
        var data = Mgr.Data!;
        Assert.Equal(2, data.Length);
        Assert.Equal(("a.jpg", 30f, PanoramicMediaType.Photo, true, 6f), (data[0].SceneKey, data[0].RotateAngle, data[0].MediaType, data[0].SyncWithLastMedia, data[0].WalkableRange));
        // The second node has no `MediaType`, and a missing value reads as a video.
        Assert.Equal(PanoramicMediaType.Video, data[1].MediaType);
        Assert.Empty(data[1].PointsData);
        // A connection stores only an index; the conversion adds the key of the node it points to.
        // A node may point to itself, as the next check shows.
        Assert.Equal(("b.mp4", 1), (data[0].PointsData[0].ContactScene, data[0].PointsData[0].ContactSceneIndex));
        Assert.Equal(("a.jpg", 0), (data[0].PointsData[1].ContactScene, data[0].PointsData[1].ContactSceneIndex));
        Assert.False(Mgr.IsSpecialEffectsAllowed);
        Assert.True(Engine.Log.Memory.Contains("json資料的Special effects為: False"));
        Assert.Equal("play Photo a.jpg", Player.Calls[^1]);
    }

    [Fact]
    public void Range_three_and_six_give_the_same_graph_at_half_the_distance()
    {
        var json = Graph([(45, 1)], [(-135, 0)]);
        Load(json, 3);
        // Holding on to this array works because the second load puts a new one in the manager
        // instead of changing the old.
        var near = Mgr.Data!;
        Load(json, 6);
        var far = Mgr.Data!;
        Assert.Equal(3, near[0].WalkableRange);
        Assert.Equal(6, far[0].WalkableRange);
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(near[i].PointsData[0].ContactSceneIndex, far[i].PointsData[0].ContactSceneIndex);
            Assert.True(Vector3.Distance(near[i].PointsData[0].Position * 2, far[i].PointsData[0].Position) < 1e-4f);
        }
    }

    /// <summary>
    /// The last two documents parse correctly but link to a node that does not exist: with one node
    /// only index 0 is valid. A good graph is loaded first so that an unwanted hand-over would show
    /// as a new array or an extra player call.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("""{"MediaNodes":[{"MediaURL":"a.jpg","Connections":[{"Angle":0,"Index":1}]}]}""")]
    [InlineData("""{"MediaNodes":[{"MediaURL":"a.jpg","Connections":[{"Angle":0,"Index":-1}]}]}""")]
    public void A_bad_document_hands_nothing_over(string json)
    {
        Load(Graph([(0, 0)]));
        var before = Mgr.Data;
        int calls = Player.Calls.Count;
        Load(json);
        Assert.Same(before, Mgr.Data);
        Assert.Equal(calls, Player.Calls.Count);
    }

    /// <summary>
    /// Unlike a bad document, an empty list is handed over: the data becomes empty while the scene
    /// on show stays.
    /// </summary>
    [Fact]
    public void An_empty_node_list_keeps_the_current_scene()
    {
        Load(Graph([(0, 0)]));
        var scene = Mgr.CurrentScene;
        Load("""{"MediaNodes":[]}""");
        Assert.Empty(Mgr.Data!);
        Assert.Same(scene, Mgr.CurrentScene);
    }

    [Fact]
    public void The_older_conversion_makes_every_scene_a_video()
    {
        JsonDemoParser.SetJsonDataToMgr(Mgr, Graph([(0, 0)]), 6);
        Assert.Equal(PanoramicMediaType.Video, Mgr.Data![0].MediaType);
        // The same text gives a photo here, so its media type is present and it is the older
        // conversion that ignores it.
        Load(Graph([(0, 0)]));
        Assert.Equal(PanoramicMediaType.Photo, Mgr.Data![0].MediaType);
    }

    /// <summary>
    /// The text is compared whole, so reordering the fields or changing a default, such as special
    /// effects being allowed, breaks this test.
    /// </summary>
    [Fact]
    public void Written_keys_follow_the_field_order()
    {
        var node = new PanoramaConnectionNode("u", 0, true);
        node.Connections.Add(new PolarConnection(30, 1));
        var json = JsonRecord.ToJson(new JsonDataFor360Plus { MediaNodes = [node] });
        Assert.Equal("""{"IsSpecialEffectsAllowed":true,"MediaNodes":[{"MediaURL":"u","MediaRotationY":0,"Connections":[{"Angle":30,"Index":1,"ColorTag":0}],"SyncWithLastMedia":true,"MediaType":0}]}""", json);
    }
}

public class DemoHandOverTests : ViewerRig
{
    public DemoHandOverTests() : base(start: false) { }

    static JsonDemoParser Parser(PanoramaNewMgr mgr, string own)
    {
        var go = new GameObject("Parser");
        // Kept inactive while the fields are filled in, so that the parser's start-up code does
        // not run before it has its manager and text.
        go.SetActive(false);
        var parser = go.AddComponent<JsonDemoParser>();
        parser._mgr = mgr;
        parser.JsonStr = own;
        go.SetActive(true);
        return parser;
    }

    [Fact]
    public void A_demo_scene_uses_its_own_text_until_a_button_stores_one_and_keeps_it()
    {
        // The two texts differ in node count, one against two, so the length of `Data` shows which
        // was used.
        string own = Graph(Array.Empty<(float, int)>()), stored = Graph([(0, 1)], [(0, 0)]);
        JsonDemoParser? opened = null;
        Engine.Scenes.Register(5, "Demo", _ => opened = Parser(new GameObject("Manager").AddComponent<PanoramaNewMgr>(), own));
        Parser(Mgr, own);
        ManagerObject.SetActive(true);
        Runner.RunFrames(1);
        Assert.Single(Mgr.Data!);

        var buttonGo = new GameObject("Button");
        var button = buttonGo.AddComponent<Velto.UI.Button>();
        var demo = buttonGo.AddComponent<JsonDemoBtn>();
        demo._btn = button;
        demo._jsonStr = stored;
        demo._targetSceneIndex = 5;
        // Toggling the component runs its enable step again now that `_btn` is set; it was still
        // null when the component was added.
        demo.Enabled = false;
        demo.Enabled = true;
        button.OnClick.Invoke();
        Assert.Equal(stored, StaticJsonStorage.JsonString);

        // The first visit is the scene opened by the click, the second an explicit load. The
        // stored text is static, so it outlives the scene change and replaces the parser's own
        // text both times.
        for (int visit = 0; visit < 2; visit++)
        {
            if (visit > 0) Engine.Scenes.LoadScene(5);
            Runner.RunFrames(2);
            Assert.Equal(stored, opened!.JsonStr);
            Assert.Equal(2, opened._mgr!.Data!.Length);
        }
    }
}
