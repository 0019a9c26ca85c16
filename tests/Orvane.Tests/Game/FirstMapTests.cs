/*
 * Tests how the first location fix, the balloon catalogue and the map image together end the
 * loading state. Setup installs a fake map, builds the manager and runs one frame; the tests then
 * raise fixes, catalogue updates and images by hand, in the order each case needs. The manager's
 * canClick shows whether loading has ended, and the fake map records centring, refreshes and
 * subscribers.
 */
using System.Numerics;
using Orvane.Tests.Support;
using Velto;

namespace Orvane.Tests.Game;

/// <summary>The camera is refused so only the handlers under test run.</summary>
public class FirstMapTests() : HuntTest("camera")
{
    sealed class FakeMap : IStaticMap
    {
        public event Action<Texture?>? MapUpdated;
        public readonly List<(double, double)> Centres = new();
        public int Refreshes;
        /// <summary>
        /// The delegate is null once its last handler leaves, hence the fallback to 0.
        /// </summary>
        public int Subscribers => MapUpdated?.GetInvocationList().Length ?? 0;
        public void SetCenter(double latitude, double longitude) => Centres.Add((latitude, longitude));
        public void Refresh() => Refreshes++;
        /// <summary>
        /// Gives a predictable pixel for a position: latitude 24.5, longitude 121.25 becomes (250,
        /// 500). Longitude drives X and latitude Y, so a swap would show.
        /// </summary>
        public Vector2 GetPixelPoint(double latitude, double longitude) => new((float)(longitude - 121) * 1000, (float)(latitude - 24) * 1000);
        public void Raise(Texture? image) => MapUpdated?.Invoke(image);
    }

    readonly FakeMap _map = new();
    GameManager _gm = null!;

    GameManager Setup()
    {
        // The map must be in place before the manager is built and its first frame runs, as they
        // may look it up then.
        StaticMaps.Current = _map;
        _gm = BuildManager();
        Runner.RunFrames(1);
        return _gm;
    }

    static Texture Image() => new Texture2D(4, 4, false);

    void Fix(double lat, double lon) => GPSLocation.onGPSUpdate?.Invoke(lat, lon);

    void CatalogueArrives()
    {
        _gm.ballonJsons = [new BallonItem.BallonJson { SerialNumber = 1, Rare = "N" }];
        // Raised by hand because the refused camera keeps the request chain from fetching a
        // catalogue.
        _gm.onHandBookUpdate?.Invoke();
    }

    [Fact]
    public void Loading_toggles_taps_and_the_indicator()
    {
        var gm = Setup();
        GameManager.Loading(true);
        Assert.False(gm.canClick);
        GameManager.Loading(false);
        Assert.True(gm.canClick);
    }

    [Fact]
    public void Only_the_first_fix_centres_the_map()
    {
        Setup();
        Fix(24.6, 121.7);
        // A second, different position, so that a repeated centring would add a second entry and
        // raise the refresh count.
        Fix(24.7, 121.8);
        Assert.Equal([(24.6, 121.7)], _map.Centres);
        Assert.Equal(1, _map.Refreshes);
    }

    [Fact]
    public void Catalogue_first_then_image_closes_on_the_image()
    {
        var gm = Setup();
        Fix(24.6, 121.7);
        Assert.False(gm.canClick);
        CatalogueArrives();
        Assert.False(gm.canClick);
        _map.Raise(null); // still loading
        Assert.False(gm.canClick);
        // A null image must leave the handler attached, or the real image below would go
        // unnoticed.
        Assert.Equal(1, _map.Subscribers);
        _map.Raise(Image());
        Assert.True(gm.canClick);
        Assert.Equal(0, _map.Subscribers);
        Assert.True(LogHas("GoogleMap Updated!!"));
    }

    [Fact]
    public void Image_first_then_catalogue_closes_on_the_catalogue()
    {
        var gm = Setup();
        Fix(24.6, 121.7);
        _map.Raise(Image());
        Assert.False(gm.canClick);
        CatalogueArrives();
        Assert.True(gm.canClick);
        // Loading is switched on again so that a leftover closing handler would reveal itself by
        // setting canClick back to true.
        GameManager.Loading(true);
        CatalogueArrives(); // the closing handler removed itself
        Assert.False(gm.canClick);
    }

    [Fact]
    public void Player_marker_follows_every_fix()
    {
        var gm = Setup();
        var marker = new GameObject("currentPoint").AddComponent<Velto.UI.RectTransform>();
        gm.currentPoint = marker;
        Fix(24.5, 121.25);
        Assert.Equal(new Vector2(250, 500), marker.AnchoredPosition);
        Fix(24.25, 121.5);
        Assert.Equal(new Vector2(500, 250), marker.AnchoredPosition);
    }
}
