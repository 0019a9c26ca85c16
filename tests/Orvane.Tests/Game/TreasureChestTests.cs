/*
 * Tests the chest cards: their texts, cool-down and look, the search that fills them from the
 * backend's points, and the tap that makes a card the target. Scene serves a list of points, puts
 * the player at a fixed position and builds twelve hidden cards; Search runs one request to its
 * end, after which the active cards are the result. Point places chests by their distance north of
 * the player, so expected order and distances follow from the arguments. A separate test feeds GPS
 * fixes by hand to follow the target's distance.
 */
using System.Globalization;
using Orvane.Tests.Support;
using Velto;
using Velto.Geo;
using Velto.UI;

namespace Orvane.Tests.Game;

public class TreasureChestTests() : HuntTest("location")
{
    /// <summary>
    /// The player's position; the chests are placed relative to it.
    /// </summary>
    const double Lat = 24.68, Lon = 121.76;
    readonly FakeBackend _backend = new();

    /// <summary>
    /// Metres are cut, not rounded, so 999.6 stays 999 m and does not become 1000 m. From 1000 on,
    /// the text is in kilometres with one decimal; the flag only picks the case of the unit.
    /// </summary>
    [Theory]
    [InlineData(1500f, true, "1.5 km")]
    [InlineData(999.6f, true, "999 m")]
    [InlineData(1000f, true, "1.0 km")]
    [InlineData(0f, true, "0 m")]
    [InlineData(12345f, false, "12.3 KM")]
    [InlineData(42.9f, false, "42 M")]
    public void Distance_texts(float metres, bool lower, string text) => Assert.Equal(text, TreasureChest.DistanceText(metres, lower));

    /// <summary>
    /// Hours and minutes are shown and the seconds dropped: 7200 - 10 = 7190 s is 1 h 59 min 50 s,
    /// so "1:59".
    /// </summary>
    [Theory]
    [InlineData(2.0, 10, "1:59", false)]
    [InlineData(1.0, 1, "0:59", false)]        // 3599 s left
    [InlineData(0.5, 10, "", true)]            // half an hour counts as no cool-down
    [InlineData(2.9, 3 * 3600, "", true)]      // only whole hours: over after two
    public void The_card_counts_down_its_cool_down_and_is_not_tappable_meanwhile(double limitHours, double caughtSecondsAgo, string text, bool tappable)
    {
        BuildManager(withGps: false);
        var card = Card();
        // The limit is cut to whole hours before it becomes seconds: 2.9 gives 7200, which a catch
        // 10800 s ago has already outlasted, while 0.5 gives 0.
        card.limitTime = (int)Math.Truncate(limitHours) * 3600;
        card.lastTime = GameManager.DateTimeToUnixTimestamp(DateTime.Now) - caughtSecondsAgo;
        Runner.RunFrames(1);
        Assert.Equal(text, card.timeText!.Value);
        Assert.Equal(tappable, card.button!.Interactable);
    }

    [Fact]
    public void A_kind_picks_its_frame_and_its_model_pair()
    {
        BuildManager(withGps: false);
        var card = Card();
        // Each kind gets meshes of its own, so Assert.Same can tell which pair was taken.
        for (int i = 0; i < 4; i++) card.models.Add(new TreasureChest.Model { mesh0 = new Mesh(), mesh1 = new Mesh() });
        card.targetRender1 = new GameObject("r1").AddComponent<SkinnedMeshRenderer>();
        card.targetRender2 = new GameObject("r2").AddComponent<SkinnedMeshRenderer>();
        card.type = 3;
        Runner.RunFrames(1);
        Assert.Equal(3, card.sheetSwitch!.indexer);
        Assert.Same(card.models[3].mesh0, card.targetRender1.SharedMesh);
        Assert.Same(card.models[3].mesh1, card.targetRender2.SharedMesh);
    }

    /// <summary>
    /// Builds a card by hand. The image, button and picture are added before TreasureChest, which
    /// finds its button and sheet switch itself; the three texts are assigned here.
    /// </summary>
    static TreasureChest Card(Transform? parent = null)
    {
        var go = new GameObject("Chest", typeof(RectTransform));
        if (parent != null) go.Transform.SetParent(parent, false);
        go.AddComponent<Image>();
        go.AddComponent<Button>();
        var picture = new GameObject("Picture", typeof(RectTransform));
        picture.Transform.SetParent(go.Transform, false);
        picture.AddComponent<RawImage>();
        picture.AddComponent<UIRawImageSheetSwitch>();
        var card = go.AddComponent<TreasureChest>();
        card.distanceText = Text("Distance", go.Transform);
        card.placeNameText = Text("Name", go.Transform);
        card.timeText = Text("Time", go.Transform);
        return card;
    }

    static Text Text(string name, Transform parent)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.Transform.SetParent(parent, false);
        return go.AddComponent<Text>();
    }

    /// <summary>A point <paramref name="north"/> metres north of the player, listed within <paramref name="search"/> metres.</summary>
    static string Point(int serial, double north, double search, double limitHours = 0)
    {
        // The offset takes metres east and then north, so the chest lies exactly on the player's
        // meridian.
        var (lat, lon) = Wgs84.Offset(Lat, Lon, 0, north);
        // The invariant culture keeps decimal points in the JSON, and doubled braces stand for
        // single ones in the format string.
        return string.Format(CultureInfo.InvariantCulture,
            """{{"SerialNumber":{0},"PlaceName":"寶箱{0}","Latitude":{1},"Longitude":{2},"TriggerDistance":20,"SearchDistance":{3},"LimitTime":{4}}}""",
            serial, lat, lon, search, limitHours);
    }

    (GameManager Gm, List<TreasureChest> Cards) Scene(params string[] points)
    {
        // The cards are created before TreasureChestList is added to their parent, so the list
        // finds them when it starts. All twelve are returned, hidden ones included.
        _backend.Routes["/chests"] = _ => (200, "[" + string.Join(",", points) + "]");
        var gm = BuildManager(Config(_backend.Server), withGps: true);
        GPSLocation.instance!.Latitude = Lat;
        GPSLocation.instance.Longitude = Lon;
        _ = new GameObject("PointData", typeof(PointData));
        var list = new GameObject("Chests", typeof(RectTransform));
        for (int i = 0; i < 12; i++) Card(list.Transform).GameObject.SetActive(false);
        list.AddComponent<TreasureChestList>();
        gm.ballonJsons = Catalogues.Of("N", "R", "SR", "SSR");
        gm.ballonModelList = Catalogues.Models(gm.ballonJsons);
        Runner.RunFrames(1);
        return (gm, TreasureChestList.Get());
    }

    void Search(GameManager gm)
    {
        gm.SearchTreasureChestList(null);
        // The search must block taps at once; only then does waiting for canClick mean that this
        // search has ended.
        Assert.False(gm.canClick);
        Assert.True(RunUntil(() => gm.canClick));
    }

    [Fact]
    public void Twelve_points_in_range_give_the_nearest_ten_nearest_first()
    {
        // Distance falls as the number rises: chest 1 is 1200 m away and chest 12 is 100 m. The
        // service thus lists them farthest first, and the search has to sort.
        var points = Enumerable.Range(1, 12).Select(i => Point(i, (13 - i) * 100, 5000)).ToArray();
        var (gm, cards) = Scene(points);
        Assert.Equal(12, cards.Count);
        Search(gm);
        var shown = cards.Where(c => c.GameObject.ActiveSelf).ToList();
        Assert.Equal(10, shown.Count);
        // Chests 12 down to 3 remain; 1 and 2, at 1200 m and 1100 m, are the two dropped.
        Assert.Equal(Enumerable.Range(3, 10).Reverse(), shown.Select(c => c.SerialNumber));
        Assert.Equal("寶箱12", shown[0].PlaceName);
        Assert.Equal(100, shown[0].distance, 0);
        Assert.All(shown, c => Assert.InRange(c.type, 0, 3));
        Assert.All(shown, c => Assert.Equal(20, c.triggerDistance));
    }

    [Fact]
    public void Chest_kinds_over_many_searches_and_taps_share_the_four_kinds_and_never_cycle()
    {
        var points = Enumerable.Range(1, 10).Select(i => Point(i, i * 100, 5000)).ToArray();
        var (gm, cards) = Scene(points);
        var kinds = new List<int>();
        for (int search = 0; search < 40; search++)
        {
            Search(gm);
            // Ten cards in each of 40 searches make 400 kinds, so a fair share is 100 for each of
            // the four.
            kinds.AddRange(cards.Where(c => c.GameObject.ActiveSelf).Select(c => c.type));
            gm.DrawChestBallon(cards[0].type); // a tap on a card draws its balloon between two searches
        }
        // Counted per kind instead of grouped, so a kind that never came up enters the chi-square
        // as 0.
        var counts = Enumerable.Range(0, 4).Select(k => kinds.Count(t => t == k)).ToList();
        Assert.True(DrawTests.ChiSquare(counts) < 16.3, $"chi-square {DrawTests.ChiSquare(counts)} of {string.Join(",", counts)}"); // 3 degrees of freedom, p = 0.001
        Assert.Equal(0, DrawTests.Period(kinds));
    }

    [Fact]
    public void Points_beyond_their_search_distance_are_left_out_one_exactly_at_it_stays()
    {
        // The second chest gets one millimetre of slack, because the distance is computed back
        // from coordinates and may not come out as exactly 150.
        var (gm, cards) = Scene(Point(1, 300, 200), Point(2, 150, 150.001), Point(3, 50, 1000));
        Search(gm);
        Assert.Equal([3, 2], cards.Where(c => c.GameObject.ActiveSelf).Select(c => c.SerialNumber));
        Assert.Equal(10, cards.Count(c => !c.GameObject.ActiveSelf));
    }

    [Fact]
    public void No_point_in_range_hides_every_card_and_closes_the_indicator()
    {
        var (gm, cards) = Scene(Point(1, 3000, 200));
        // One card is shown beforehand, so the search has to hide it and cannot pass by leaving
        // the cards alone.
        cards[0].GameObject.SetActive(true);
        Search(gm);
        Assert.All(cards, c => Assert.False(c.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_failed_list_request_closes_the_indicator_and_shows_no_network()
    {
        var (gm, _) = Scene();
        // Replaces the route that Scene set, so only the request made by the search fails.
        _backend.Routes["/chests"] = _ => (500, "{}");
        gm.SearchTreasureChestList(null);
        Assert.True(RunUntil(() => gm.canClick));
        Assert.True(gm.noNet!.ActiveSelf);
        // The search's handler must be gone after a failure too, or it would still react to a list
        // that arrives later.
        Assert.Null(PointData.onDataUpdate);
    }

    [Fact]
    public void A_stored_catch_time_shows_as_cool_down_on_the_next_search()
    {
        var (gm, cards) = Scene(Point(7, 100, 500, limitHours: 2));
        // Stored before the search, because the card takes its last catch time while the search
        // fills it.
        GameManager.SetBallLimitTime(7, GameManager.DateTimeToUnixTimestamp(DateTime.Now) - 10);
        Search(gm);
        Runner.RunFrames(1);
        Assert.Equal(7200, cards[0].limitTime);
        Assert.Equal("1:59", cards[0].timeText!.Value);
        Assert.False(cards[0].button!.Interactable);
    }

    [Fact]
    public void A_tap_while_busy_is_ignored_and_a_free_tap_makes_the_card_the_target_and_draws_its_balloon()
    {
        var (gm, cards) = Scene(Point(5, 100, 500));
        // The target is a card outside the list. Its serial number stays 0 until a tap copies the
        // chosen chest into it.
        var target = Card();
        GameManager.searchTarget = target;
        Search(gm);
        GameManager.Loading(true);
        cards[0].button!.OnClick.Invoke();
        Assert.Equal(0, target.SerialNumber);
        GameManager.Loading(false);
        // The search gave the card a random kind; setting it to 3 makes the allowed balloons
        // known.
        cards[0].type = 3;
        cards[0].button!.OnClick.Invoke();
        Assert.Equal(5, target.SerialNumber);
        Assert.Equal(3, target.type);
        Assert.Equal(cards[0].location, target.location);
        Assert.Equal("寶箱5", target.PlaceName);
        Assert.InRange(gm.ballonModelList!._selectIndex, 2, 3); // an SR or SSR for a chest of kind 3
    }

    [Fact]
    public void The_target_distance_follows_fixes_while_subscribed()
    {
        var gm = BuildManager(withGps: true);
        var target = new GameObject("Target").AddComponent<TreasureChest>();
        GameManager.searchTarget = target;
        // 30 m east and 40 m north make a distance of 50 m.
        var (lat, lon) = Wgs84.Offset(Lat, Lon, 30, 40);
        target.location = new DoubleVector2(lat, lon);
        GPSLocation.instance!.Latitude = Lat;
        GPSLocation.instance.Longitude = Lon;
        gm.AddTreasureChestUpdateInfoEvent();
        GPSLocation.onGPSUpdate!(Lat, Lon);
        Assert.Equal(50, target.distance, 1);
        gm.DeleteTreasureChestUpdateInfoEvent();
        GPSLocation.instance.Latitude = lat;
        GPSLocation.onGPSUpdate?.Invoke(lat, Lon);
        // The player now stands 40 m further north, so a handler still subscribed would have set
        // the distance to 30.
        Assert.Equal(50, target.distance, 1);
    }

    public override void Dispose()
    {
        base.Dispose();
        _backend.Dispose();
    }
}
