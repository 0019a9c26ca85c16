/*
 * Plays a tap on a chest card up to the point where the route is drawn, refused, given up or not
 * needed, and checks that the busy state ends each time. Most tests place the walker with WalkTo,
 * list the chests with SearchChest2, tap the card, then watch gm.canClick and the state machine.
 * The last one starts from the fixed location instead and checks that the zoom chosen for a route
 * leaves both its ends visible.
 */
using Orvane.App.Hunt;
using Orvane.TestSupport;
using Velto;
using Velto.Flow;
using Velto.Geo;
using Velto.UI;

namespace Orvane.App.Tests;

/// <summary>A chest tap whose route does not come: no way found, no reply at all, or no way needed.</summary>
// Shares the window collection: one hunt engine at a time beside the other hunt scene tests.
[Collection("Window")]
public class HuntRouteTests() : HuntSceneTest("orvane-hunt-route")
{
    // chest 2 of the built-in ground, "遊客服務中心": 30 m trigger
    const double ChestLat = 24.6649644, ChestLon = 121.735;

    StateMachine Flow => VeltoObject.FindObjectOfType<StateMachine>()!;

    /// <summary>
    /// Metres north of the chest, so a negative value stands south of it: -60 is outside the 30 m
    /// trigger, -20 inside. The wait ends within 1e-5 degrees, about 1.1 m, of the requested
    /// latitude.
    /// </summary>
    void WalkTo(double north)
    {
        var (lat, lon) = Wgs84.Offset(ChestLat, ChestLon, 0, north);
        ((WalkLocationProvider)Devices.For(_engine).Location.Provider!).MoveTo(lat, lon);
        Assert.True(Until(() => Math.Abs(GPSLocation.instance!.Latitude - lat) < 1e-5), "the fix did not arrive");
    }

    /// <summary>Searches and returns the card of chest 2, the nearest from where the tests stand.</summary>
    TreasureChest SearchChest2(GameManager gm)
    {
        VeltoObject.FindObjectsOfType<Button>(true).First(b => b.GameObject.Name == "SearchButton").OnClick.Invoke();
        Assert.True(Until(() => gm.canClick && TreasureChestList.Get().Any(c => c.GameObject.ActiveSelf)), "no chest listed");
        var card = TreasureChestList.Get()[0];
        Assert.Equal(2, card.SerialNumber);
        return card;
    }

    /// <summary>
    /// Counts logged messages that contain the directions path. The log keeps earlier entries, so
    /// compare a count taken before an action with one taken after it.
    /// </summary>
    int DirectionRequests => _engine.Log.Memory.Entries.Count(e => e.Message.Contains(GoogleMap.DIRECTIONS_PATH, StringComparison.Ordinal));

    [Fact]
    public void No_walking_route_keeps_the_map_in_place_says_so_and_the_chest_stays_the_target()
    {
        var gm = StartHunt(location: "walk");
        WalkTo(-60);
        var card = SearchChest2(gm);
        var map = GoogleMap.data!;
        var centre = map.centerLocation.ToVector();
        // Changed on the card after the search, so chest 2 is still the one tapped but the route
        // is asked for to this place, which searchTarget must then hold.
        card.location = new DoubleVector2(23.2, 119.6); // out at sea, far off any way
        card.button!.OnClick.Invoke();
        Assert.True(Until(() => gm.canClick), "still busy after the directions reply");
        Assert.True(gm.alert!.ActiveSelf, string.Join("\n", _engine.Log.Memory.Messages.TakeLast(15)));
        Assert.Equal(GameManager.NO_ROUTE_TEXT, gm.alertText!.Value);
        Assert.NotEqual(Teach.Map, gm.teach!.currentTeach); // no route guide without a route
        Assert.Equal(centre, map.centerLocation.ToVector());
        _runner.RunFrames(3);
        // A single point at zero is how the overlay looks with no route on it; a drawn route has
        // at least two points.
        Assert.Equal(System.Numerics.Vector2.Zero, map.pathRenderer!.Points.Single());
        Assert.Equal(HuntStageFlow.Guiding, Flow.ActiveStateName);
        Assert.Equal(new DoubleVector2(23.2, 119.6), GameManager.searchTarget!.location);
    }

    [Fact]
    public void Directions_that_give_up_end_the_busy_state_and_arrival_still_opens_the_chest()
    {
        var gm = StartHunt(location: "walk", clock: new ManualClock(0.25)); // minutes of retry pauses in few frames
        WalkTo(-60);
        var card = SearchChest2(gm);
        // Redirected only now, after start-up and the search have finished, so that the directions
        // request is what meets the refused port. The final slash is trimmed to match the form
        // ServiceUrl returns.
        GoogleMap.data!.serviceUrl = LoopbackPort.RefusedUrl().TrimEnd('/');
        card.button!.OnClick.Invoke();
        Assert.False(gm.canClick);
        Assert.True(Until(() => gm.canClick, 60), "still busy after the directions gave up");
        Assert.True(_engine.Log.Memory.Contains("no reply after 10 attempts"));
        Assert.True(gm.alert!.ActiveSelf);
        Assert.Equal(GameManager.ROUTE_FAILED_TEXT, gm.alertText!.Value);
        Assert.Equal(HuntStageFlow.Guiding, Flow.ActiveStateName);
        // Arrival depends on distance alone: 20 m is within the 30 m trigger although no route was
        // ever received.
        WalkTo(-20);
        Assert.True(Until(() => Flow.ActiveStateName == HuntStageFlow.Arrived), "not arrived without a route");
    }

    [Fact]
    public void Arriving_takes_the_route_off_the_map()
    {
        var gm = StartHunt(location: "walk");
        WalkTo(-60);
        // The route has to be drawn first, otherwise the empty overlay checked at the end would
        // prove nothing.
        SearchChest2(gm).button!.OnClick.Invoke();
        Assert.True(Until(() => gm.canClick && Flow.ActiveStateName == HuntStageFlow.Guiding), "no route");
        var map = GoogleMap.data!;
        Assert.True(map.pathRenderer!.Points.Count >= 2);
        WalkTo(-20);
        Assert.True(Until(() => Flow.ActiveStateName == HuntStageFlow.Arrived));
        Assert.Empty(map.mapDirections.pointList);
        Assert.Equal(System.Numerics.Vector2.Zero, map.pathRenderer.Points.Single());
    }

    [Fact]
    public void A_chest_within_its_trigger_distance_needs_no_route_nor_the_route_guide()
    {
        var gm = StartHunt(location: "walk");
        WalkTo(-10);
        var card = SearchChest2(gm);
        var teach = gm.teach!;
        int asked = DirectionRequests;
        card.button!.OnClick.Invoke();
        // Checked before another frame runs: a tap that asks for directions turns canClick off at
        // once, so true here means no busy state began.
        Assert.True(gm.canClick);
        Assert.True(Until(() => Flow.ActiveStateName == HuntStageFlow.Arrived), "not arrived at 10 m");
        Assert.Equal(asked, DirectionRequests);
        Assert.NotEqual(Teach.Map, teach.currentTeach);
        Assert.Equal(System.Numerics.Vector2.Zero, GoogleMap.data!.pathRenderer!.Points.Single());
    }

    public static TheoryData<int> Chests => new() { 3, 4, 9, 10 };

    [Theory]
    [MemberData(nameof(Chests))]
    public void A_fitted_route_shows_both_ends_clear_of_the_cards_and_buttons(int serial)
    {
        var gm = StartHunt();
        VeltoObject.FindObjectsOfType<Button>(true).First(b => b.GameObject.Name == "SearchButton").OnClick.Invoke();
        Assert.True(Until(() => gm.canClick && TreasureChestList.Get().Any(c => c.GameObject.ActiveSelf)), "no chest listed");
        TreasureChestList.Get().Single(c => c.GameObject.ActiveSelf && c.SerialNumber == serial).button!.OnClick.Invoke();
        Assert.True(Until(() => gm.canClick && Flow.ActiveStateName == HuntStageFlow.Guiding), "no route");
        // Both ends are measured only after the zoom has settled, since each step moves them on
        // the screen.
        _runner.RunFrames(30); // the zoom steps a level a frame
        var map = GoogleMap.data!;
        var overlay = map.pathRenderer!;
        var covers = gm.mapView!.covers.Where(c => c.GameObject.ActiveInHierarchy).ToList();
        // Without this, a map with no active covers would pass the loop below without checking
        // anything.
        Assert.NotEmpty(covers);
        var viewport = gm.mapView.scrollRect!.Viewport!;
        foreach (var end in new[] { overlay.Points[0], overlay.Points[^1] })
        {
            // Overlay points are local to the overlay, while the viewport and covers are compared
            // in world space, so each end is transformed first.
            var world = overlay.Transform.TransformPoint(new System.Numerics.Vector3(end, 0));
            var p = new System.Numerics.Vector2(world.X, world.Y);
            Assert.True(WorldRect(viewport).Contains(p), $"route end {end} outside the map at zoom {map.zoom}");
            foreach (var c in covers)
                Assert.False(WorldRect(c).Contains(p), $"route end {end} under {c.GameObject.Name} at zoom {map.zoom}");
        }
    }

    /// <summary>
    /// Builds the rectangle from two opposite corners, 0 as the origin and 2 for the size. This
    /// holds for unrotated rectangles, where those two corners span the whole area.
    /// </summary>
    static Rect WorldRect(RectTransform rect)
    {
        var corners = new System.Numerics.Vector3[4];
        rect.GetWorldCorners(corners);
        return new Rect(corners[0].X, corners[0].Y, corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
    }
}
