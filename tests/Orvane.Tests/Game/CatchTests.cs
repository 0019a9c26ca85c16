/*
 * Tests catching a balloon against a fake backend, and the touch input around it: dragging,
 * tapping, placing models on the floor and picking a card. Ready builds a manager with a
 * three-balloon catalogue, a selected model and a target chest; GetBallon then changes the local
 * record at once and sends the request. The answer arrives over later frames, so tests wait with
 * RunUntil until canClick is true again. The target chest is static state, which Dispose clears
 * for the next test.
 */
using System.Globalization;
using System.Numerics;
using Orvane.Tests.Support;
using Velto;
using Velto.UI;
using Velto.XR;

namespace Orvane.Tests.Game;

public class CatchTests() : HuntTest("location")
{
    readonly FakeBackend _backend = new();

    /// <summary>
    /// Gives the manager what a catch reads: a token, the catalogue with its models, a record with
    /// room for three balloons, the bag, the text fields and the target chest.
    /// </summary>
    GameManager Ready()
    {
        var gm = BuildManager(Config(_backend.Server), withGps: false);
        gm.token = "tok-1";
        gm.collected = new();
        gm.ballonJsons = Catalogues.Of("N", "R", "SR");
        gm.ballonModelList = Catalogues.Models(gm.ballonJsons);
        // Model indexes count from 0 and balloon IDs from 1, so a catch with index 1 selected is
        // recorded and sent as ID 2.
        gm.ballonModelList.SetSelectIndex(1);
        gm.recordCache.SizeTo(3);
        gm.bag = Cards.List();
        gm.pointText = new GameObject("pointText").AddComponent<Text>();
        gm.alertText = new GameObject("alertText").AddComponent<Text>();
        var chest = new GameObject("Target").AddComponent<TreasureChest>();
        chest.SerialNumber = 12;
        GameManager.searchTarget = chest;
        return gm;
    }

    /// <summary>
    /// Sets the answer to a catch. The number is written with the invariant culture, since a
    /// decimal comma would break the JSON; the last two braces close the data and the outer object.
    /// </summary>
    void Points(double point) =>
        _backend.Routes["/collect"] = _ => (200, """{"success":true,"msg":"","data":{"totalCount":1,"addPoint":true,"point":""" + point.ToString(CultureInfo.InvariantCulture) + "}}");

    /// <summary>
    /// With 0 points the text is still filled in, but its object stays hidden.
    /// </summary>
    [Theory]
    [InlineData(10, true, "恭喜你獲得10點數！\n點數已記在伺服器上你的裝置名下。\n（一種熱氣球僅能獲得一次點數）")]
    [InlineData(0, false, "恭喜你獲得0點數！\n點數已記在伺服器上你的裝置名下。\n（一種熱氣球僅能獲得一次點數）")]
    public void A_confirmed_catch_stores_the_time_refreshes_the_bag_and_shows_points_other_than_zero(double point, bool shown, string text)
    {
        Points(point);
        var gm = Ready();
        gm.GetBallon();
        Assert.Equal([2], gm.recordCache.collectBallonID); // changed before the backend answers
        Assert.True(gm.recordCache.isBallonCollected[1]);
        Assert.False(gm.canClick);
        // canClick is false while the request runs, so its return to true marks the answer as
        // handled.
        Assert.True(RunUntil(() => gm.canClick));
        Assert.Contains("?id=2&localid=12", _backend.Requests.Single(r => r.Path == "/collect").Target);
        Assert.Equal(shown, gm.pointObj!.ActiveSelf);
        Assert.Equal(text, gm.pointText!.Value);
        // The stored time comes from the clock, so a range is checked: at most a minute old, with
        // a second to spare ahead.
        Assert.InRange(GameManager.GetBallLimitTime(12), GameManager.DateTimeToUnixTimestamp(DateTime.Now) - 60, GameManager.DateTimeToUnixTimestamp(DateTime.Now) + 1);
        Assert.Single(gm.bag!.Get());
        Assert.False(gm.collectResultFinish);
        // The catch counts as finished only after a delay in game time, which 3.1 seconds is
        // enough to pass.
        RunGameSeconds(3.1);
        Assert.True(gm.collectResultFinish);
    }

    [Fact]
    public void Two_catches_of_one_balloon_append_it_twice()
    {
        var gm = Ready();
        gm.GetBallon();
        Assert.True(RunUntil(() => gm.canClick));
        gm.GetBallon();
        Assert.True(RunUntil(() => gm.canClick));
        // The list of caught IDs is a log, not a set: a repeated catch adds its ID again.
        Assert.Equal([2, 2], gm.recordCache.collectBallonID);
    }

    /// <summary>
    /// Two ways to fail: the backend answers but refuses, or the request itself fails. Both must
    /// undo the catch recorded in advance.
    /// </summary>
    [Theory]
    [InlineData(200, """{"success":false,"msg":"今天已經抓過了"}""")]
    [InlineData(500, "{}")]
    public void A_failed_or_refused_catch_closes_the_indicator_and_resynchronises(int status, string body)
    {
        _backend.Routes["/collect"] = _ => (status, body);
        // The backend's list is empty, so the local list can only drop to 0 entries by being
        // replaced with it.
        _backend.Routes["/collected"] = _ => (200, """{"success":true,"msg":"","data":[]}""");
        var gm = Ready();
        gm.GetBallon();
        Assert.True(RunUntil(() => _backend.Paths.Contains("/collected") && gm.canClick));
        Assert.True(RunUntil(() => gm.recordCache.collectBallonID.Count == 0)); // the backend's list holds again
        Assert.True(gm.alert!.ActiveSelf || gm.noNet!.ActiveSelf);
        Assert.False(Prefs.HasKey("BallLimitTime12"));
        // The same wait as after a confirmed catch, to show that the finished flag does not come
        // late either.
        RunGameSeconds(3.1);
        Assert.False(gm.collectResultFinish);
    }

    /// <summary>
    /// German and French write a decimal comma, English a point. The fraction .25 is exact in
    /// binary, so the times can be compared without a tolerance.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "en-US")]
    [InlineData("en-US", "de-DE")]
    [InlineData("fr-FR", "en-US")]
    public void A_catch_time_written_under_one_number_format_reads_the_same_under_another(string written, string read)
    {
        BuildManager(withGps: false);
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(written);
            GameManager.SetBallLimitTime(7, 1797984000.25);
            CultureInfo.CurrentCulture = new CultureInfo(read);
            Assert.Equal(1797984000.25, GameManager.GetBallLimitTime(7));
            Prefs.SetString("BallLimitTime8", "1797984000,25"); // as an earlier build wrote it under a decimal comma
            Assert.Equal(1797984000.25, GameManager.GetBallLimitTime(8));
        }
        finally
        {
            // Put back even when an assertion fails, or code run later on this thread could format
            // numbers under the wrong culture.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void A_drag_turns_the_shown_model_one_degree_left_per_pixel_right()
    {
        var gm = Ready();
        var shown = gm.ballonModelList!.childs[1];
        shown.AddComponent<Animator>();
        gm.ballonModelList.childs[0].AddComponent<Animator>(); // hidden, so not turned
        gm.RotateModel(new PointerEventData { Delta = new Vector2(30, 5) });
        // 30 pixels to the right turn the model by -30 degrees, which reads as 330. The 5 pixels
        // of vertical movement have no effect.
        Assert.Equal(330, shown.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(0, gm.ballonModelList.childs[0].Transform.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void A_tap_on_a_game_object_fires_play_and_starts_its_timeline_and_a_miss_logs_nothing()
    {
        var gm = Ready();
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        // The mask has just bit 8 set, matching the balloon's layer; on another layer the ray
        // would pass it by.
        gm.layerMask = 1 << 8;
        var balloon = new GameObject("Balloon") { Layer = 8 };
        balloon.Transform.Position = new Vector3(0, 0, 5);
        balloon.AddComponent<SphereCollider>().Radius = 1;
        var animator = balloon.AddComponent<Animator>();
        var controller = new AnimatorController();
        controller.AddParameter("Play", AnimatorParameterType.Trigger);
        animator.Controller = controller;
        var timeline = balloon.AddComponent<TimelinePlayer>();
        timeline.Clip = new AnimationClip("Hit").SetCurve("", "localScale.x", AnimationCurve.Linear(0, 1, 1, 2));
        var centre = new Vector2(camera.PixelRect.Width / 2, camera.PixelRect.Height / 2);
        int logged = Engine.Log.Memory.Entries.Length;
        // The balloon has radius 1 and stands 5 ahead of the camera, so a ray through the screen
        // corner misses it and one through the centre hits.
        gm.RaycastObject(new PointerEventData { Position = new Vector2(1, 1) });
        Assert.Equal(logged, Engine.Log.Memory.Entries.Length);
        gm.RaycastObject(new PointerEventData { Position = centre });
        Assert.True(animator.IsTriggerSet("Play"));
        Assert.Equal(PlayState.Playing, timeline.State);
    }

    [Fact]
    public void A_tap_on_the_simulated_floor_moves_the_models_there_keeping_their_height()
    {
        // The simulated backend is set before the session and the raycast manager exist, so that
        // they start on it.
        ARSystem.For(Engine).Backend = new SimulatedARBackend();
        var gm = Ready();
        new GameObject("AR Session").AddComponent<ARSession>();
        new GameObject("AR Origin").AddComponent<ARRaycastManager>();
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.Transform.LocalEulerAngles = new Vector3(45, 0, 0); // looking down at the floor, 1.5 m below
        gm.ballonModelList!.Transform.Position = new Vector3(0, 2, 0);
        Runner.RunFrames(3);
        var centre = new Vector2(camera.PixelRect.Width / 2, camera.PixelRect.Height / 2);
        gm.ARTouchToWorldPoint(new PointerEventData { Position = centre });
        var p = gm.ballonModelList.Transform.Position;
        Assert.Equal(0, p.X, 2);
        // Looking down 45 degrees from 1.5 m above the floor, the centre ray lands 1.5 / tan 45° =
        // 1.5 m ahead.
        Assert.Equal(1.5f, p.Z, 2);
        Assert.Equal(2, p.Y, 3);
    }

    [Fact]
    public void Selecting_a_card_shows_its_model()
    {
        var gm = Ready();
        var card = new GameObject("card").AddComponent<BallonItem>();
        // The card's number is used directly as the model index: 2 shows childs[2], the third
        // model.
        card.ballonID = 2;
        gm.SelectBallon(card);
        Assert.Same(card, gm.selectItem);
        Assert.Equal(2, gm.ballonModelList!._selectIndex);
        Assert.True(gm.ballonModelList.childs[2].ActiveSelf);
    }

    /// <summary>
    /// The game is shut down before the backend it talks to, and the static target is cleared
    /// because it would outlive this test.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        _backend.Dispose();
        GameManager.searchTarget = null;
    }
}
