using System.Collections;
using System.Globalization;
using Orvane.App.Hunt;
using Orvane.App.Scenes;
using Velto;
using Velto.Flow;
using Velto.Geo;
using Velto.UI;

namespace Orvane.App.Tests;

/// <summary>The hunt played headless against the embedded backend, from a search to a catch and an alchemy.</summary>
public class HuntPlayTests() : HuntSceneTest("orvane-hunt-play")
{

    // chest 2 of the built-in ground, "遊客服務中心": 30 m trigger, an hour's cool-down
    const double ChestLat = 24.6649644, ChestLon = 121.735;

    GameManager Start() => StartHunt(location: "walk");

    WalkLocationProvider Walker => (WalkLocationProvider)Devices.For(_engine).Location.Provider!;

    /// <summary>Walks to <paramref name="north"/> metres north of the chest and waits for the fix to reach the game.</summary>
    void WalkTo(double north)
    {
        var (lat, lon) = Wgs84.Offset(ChestLat, ChestLon, 0, north);
        Walker.MoveTo(lat, lon);
        Assert.True(Until(() => Math.Abs(GPSLocation.instance!.Latitude - lat) < 1e-5), "the fix did not arrive");
    }

    static T Find<T>(string name) where T : Component =>
        VeltoObject.FindObjectsOfType<T>(true).First(c => c.GameObject.Name == name);

    static void Click(string buttonName) => Find<Button>(buttonName).OnClick.Invoke();

    void Search(GameManager gm)
    {
        Click("SearchButton");
        Assert.True(Until(() => gm.canClick && TreasureChestList.Get().Any(c => c.GameObject.ActiveSelf)), "no chest listed");
        _runner.RunFrames(1);
    }

    [Fact]
    public void Search_route_walk_catch_cool_down_and_alchemy()
    {
        var gm = Start();
        var flow = VeltoObject.FindObjectOfType<StateMachine>()!;
        Assert.Equal(HuntStageFlow.Map, flow.ActiveStateName);

        // search from 60 m south of the chest: it is the nearest
        WalkTo(-60);
        Search(gm);
        var card = TreasureChestList.Get()[0];
        Assert.Equal(2, card.SerialNumber);
        Assert.InRange(card.distance, 58, 62); // the device's fix carries 32-bit float degrees
        Assert.Equal(TreasureChest.DistanceText(card.distance, true), card.distanceText!.Value);
        Assert.Equal("", card.timeText!.Value);

        // tap it: the route comes back, is drawn and fitted, and the flow guides
        card.button!.OnClick.Invoke();
        Assert.False(gm.canClick);
        Assert.True(Until(() => gm.canClick), "the route did not close the busy indicator");
        var map = GoogleMap.data!;
        Assert.True(map.paths[0].locations.Count >= 2);
        Assert.True(map.pathRenderer!.Points.Count >= 2);
        // a 60 m route is small at the start zoom: the slider steps in, a level a frame, to the closest one
        Assert.True(Until(() => gm.mapView!.slider!.Value == GoogleMap.zoomMax, 30), $"zoom stayed at {gm.mapView!.slider!.Value}");
        Assert.True(Until(() => map.zoom == GoogleMap.zoomMax, 30));
        Assert.True(Until(() => flow.ActiveStateName == HuntStageFlow.Guiding));
        Assert.Equal(2, GameManager.searchTarget!.SerialNumber);

        // walk into trigger range
        WalkTo(-25);
        Assert.True(Until(() => flow.ActiveStateName == HuntStageFlow.Arrived), "not arrived at 25 m");
        var view = Find<CatchTapLayer>("Taps");
        Find<Button>("Action").OnClick.Invoke();
        Assert.Equal(HuntStageFlow.CameraView, flow.ActiveStateName);
        _runner.RunFrames(2);
        Find<Button>("Action").OnClick.Invoke();
        Assert.True(Until(() => flow.ActiveStateName == HuntStageFlow.Playing));

        // taps on the balloon win it; a tap beside it costs a heart
        var models = gm.ballonModelList!;
        int index = models._selectIndex;
        var balloon = gm.ballonJsons[index];
        var hearts = Find<RectTransform>("Hearts");
        Assert.Equal((int)balloon.FailedCount, hearts.Transform.Cast<Transform>().Count(t => t.GameObject.ActiveSelf));
        view.OnPointerClick(new PointerEventData { Position = new System.Numerics.Vector2(2, 2) });
        Assert.Equal(1, view.misses);
        for (int tap = 0; tap < 40 && flow.ActiveStateName != HuntStageFlow.Won; tap++)
        {
            var shown = models.childs[index];
            var centre = shown.Transform.TransformPoint(shown.GetComponent<SphereCollider>()!.Center);
            var screen = Camera.Main!.WorldToScreenPoint(centre);
            view.OnPointerClick(new PointerEventData { Position = new System.Numerics.Vector2(screen.X, screen.Y) });
            _runner.RunFrames(1);
        }
        Assert.Equal(HuntStageFlow.Won, flow.ActiveStateName);
        Assert.Equal((int)balloon.RequireSuccessCount, view.hits);

        // the backend records it; the points notice shows its points; the catch time is stored
        Assert.True(Until(() => gm.collectResultFinish), "the catch was not confirmed");
        var entry = gm.collected!.Single(c => c.serialNumber == index + 1);
        Assert.Equal(1, entry.totalCount);
        int points = balloon.Rare switch { "N" => 10, "R" => 30, "SR" => 60, _ => 100 };
        Assert.True(gm.pointObj!.ActiveSelf);
        Assert.Equal(string.Format(CultureInfo.CurrentCulture, GameManager.POINT_TEXT, points), gm.pointText!.Value);
        var caught = GameManager.GetBallLimitTime(2);
        Assert.InRange(GameManager.DateTimeToUnixTimestamp(DateTime.Now) - caught, 0, 120);
        Assert.Equal([index + 1], gm.recordCache.collectBallonID);
        Assert.Contains(gm.bag!.Get(), c => c.ballonID == index);

        // back on the map, the next search shows the chest cooling down
        Assert.True(Until(() => flow.ActiveStateName == "WonDone"));
        Assert.True(Find<Button>("BackToMap").GameObject.ActiveSelf);
        Find<Button>("BackToMap").OnClick.Invoke();
        Assert.True(Until(() => flow.ActiveStateName == HuntStageFlow.Map));
        Search(gm);
        var again = TreasureChestList.Get().First(c => c.SerialNumber == 2);
        _runner.RunFrames(1);
        Assert.Equal("0:59", again.timeText!.Value);
        Assert.False(again.button!.Interactable);

        // three N balloons, reported through the manager at three chests not yet opened (each has a cool-down),
        // then combined; the catch above drew its balloon at random and may have been one of these already
        static bool FirstThreeN(BallonItem c) => c.rare == BallonItem.BallonRare.N && c.ballonID < 3;
        int nBefore = gm.bag!.Get().Count(FirstThreeN);
        foreach (var (id, chest) in new[] { (1, 1), (2, 3), (3, 4) })
            RunToEnd(gm, gm.Collect(id, chest, _ => { }));
        RunToEnd(gm, gm.GetCollected());
        Assert.Equal(nBefore + 3, gm.bag.Get().Count(FirstThreeN));
        gm.bag.ToogleEnabled = true;
        gm.bag.UpdateToggle();
        foreach (var c in gm.bag.Get().Where(FirstThreeN).GroupBy(c => c.ballonID).Select(g => g.Last())) c.toggle!.IsOn = true;
        Assert.True(gm.bag.AnyElementToggleTrue);
        gm.Ballon_Alchemy(gm.bag);
        Assert.True(Until(() => gm.canClick && gm.alchemyResult!.Get().Count == 1), "the alchemy was not confirmed");
        Assert.Equal(BallonItem.BallonRare.R, gm.alchemyResult!.Get()[0].rare);
        Assert.Contains(gm.bag.Get(), c => c.rare == BallonItem.BallonRare.R && c.ballonID == gm.alchemyResult.Get()[0].ballonID);
        Assert.DoesNotContain(gm.bag.Get(), c => c.rare == BallonItem.BallonRare.N && c.ballonID < 3 && c.ballonID != index);

        // the backend agrees: reading the collected list again gives the same bag
        var before = gm.recordCache.collectBallonID.Order().ToList();
        RunToEnd(gm, gm.GetCollected());
        Assert.Equal(before, gm.recordCache.collectBallonID.Order());

        // a merge the rules do not allow is refused with the backend's message
        bool merged = false;
        RunToEnd(gm, gm.Merge([24], [before[0]], () => merged = true));
        Assert.False(merged);
        Assert.True(gm.alert!.ActiveSelf);
        Assert.False(string.IsNullOrEmpty(gm.alertText!.Value));
        _engine.Application.Quit();
        _runner.RunFrames(1);
    }

    [Fact]
    public void Misses_take_the_hearts_from_the_end_and_the_last_one_loses_the_balloon()
    {
        var gm = Start();
        var flow = VeltoObject.FindObjectOfType<StateMachine>()!;
        var target = GameManager.searchTarget!;
        target.SerialNumber = 1;
        target.location = new DoubleVector2(24.662, 121.735);
        target.triggerDistance = 30;
        gm.DrawChestBallon(0); // an N balloon: five misses allowed
        flow.GoTo(HuntStageFlow.CameraView);
        _runner.RunFrames(2);
        flow.GoTo(HuntStageFlow.GameInit);
        Assert.Equal(HuntStageFlow.Playing, flow.ActiveStateName);
        var taps = Find<CatchTapLayer>("Taps");
        var hearts = Find<RectTransform>("Hearts").Transform.Cast<Transform>().Where(t => t.GameObject.ActiveSelf)
            .Select(t => t.GameObject.GetComponent<BaseVertexDataController>()!).ToList();
        Assert.Equal(5, hearts.Count);
        var beside = new PointerEventData { Position = new System.Numerics.Vector2(3, 3) };
        taps.OnPointerClick(beside);
        taps.OnPointerClick(beside);
        Assert.Equal([0f, 0f, 0f, 1f, 1f], hearts.Select(h => h.uv1y));
        Assert.Equal(HuntStageFlow.Playing, flow.ActiveStateName);
        for (int i = 0; i < 3; i++) taps.OnPointerClick(beside);
        Assert.Equal(HuntStageFlow.Lost, flow.ActiveStateName);
        Assert.All(hearts, h => Assert.Equal(1f, h.uv1y));
        Assert.Empty(gm.recordCache.collectBallonID);
        Find<Button>("BackToMap").OnClick.Invoke();
        Assert.True(Until(() => flow.ActiveStateName == HuntStageFlow.Map));
    }

    [Fact]
    public void A_handbook_card_opens_its_model_framed_by_the_detail_camera_and_closing_gives_the_camera_view_its_models_back()
    {
        var gm = Start();
        var viewModels = gm.ballonModelList!;
        _runner.RunFrames(2); // the catalogue's models are made
        var card = gm.handBookList!.Get().First(c => c.rare == BallonItem.BallonRare.SR);
        var open = card.GetComponent<OpenDetailOnClick>()!;
        open.OnPointerClick(new PointerEventData());
        var detail = gm.ballonModelList!;
        Assert.NotSame(viewModels, detail);
        Assert.Equal((int)card.ballonID, detail._selectIndex);
        Assert.True(detail.childs[(int)card.ballonID].ActiveSelf);
        Assert.Equal(card.itemName, detail.focus!.itemName);
        var cam = detail.rawImageCamera!;
        Assert.True(cam.GameObject.ActiveSelf);
        Assert.True(cam.OrthographicSize > 1);
        Assert.InRange(cam.Transform.Position.Y, -101, -97); // level with the detail's models, far from the camera view
        var handbook = Find<RectTransform>("HandBook").GameObject;
        handbook.SetActive(true);
        var back = VeltoObject.FindObjectOfType<Orvane.App.Host.BackRule>()!;
        Assert.True(back.OnBack!()); // the phone's back button closes the detail first
        Assert.Same(viewModels, gm.ballonModelList);
        Assert.False(cam.GameObject.ActiveSelf);
        Assert.True(handbook.ActiveSelf);
        Assert.True(back.OnBack!()); // then the handbook
        Assert.False(handbook.ActiveSelf);
        Assert.False(back.OnBack!()); // on the bare map it is the start page's turn
    }

    /// <summary>The backend unreachable when the catch is reported: the flow's wait ends on the report's outcome, its notice up and Back shown.</summary>
    [Fact]
    public void A_catch_report_that_fails_ends_the_wait_with_its_notice_and_back_shown()
    {
        var gm = Start();
        var flow = VeltoObject.FindObjectOfType<StateMachine>()!;
        GAS.config.collectUrl = $"http://127.0.0.1:{LoopbackPort.Free()}/api/collect";
        flow.GoTo(HuntStageFlow.Won);
        Assert.False(Find<Button>("BackToMap").GameObject.ActiveSelf);
        Assert.True(Until(() => flow.ActiveStateName == HuntStageFlow.WonDone), $"the flow stayed in {flow.ActiveStateName}");
        Assert.False(gm.collectResultFinish);
        Assert.True(gm.noNet!.ActiveSelf);
        Assert.True(gm.canClick);
        Assert.True(Find<Button>("BackToMap").GameObject.ActiveSelf);
    }
}
