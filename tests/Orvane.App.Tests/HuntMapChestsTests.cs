/*
 * Compares the chest markers and the target marker on the hunt map with the positions
 * GoogleMap.GetPixelPoint gives for the same coordinates. One test searches, taps a marker and
 * follows the choice through GameManager.searchTarget to the guiding state; the other writes a far
 * target straight into searchTarget. Both find markers by object name and run a few frames after a
 * change before reading them.
 */
using Orvane.App.Hunt;
using Velto;
using Velto.Flow;
using Velto.UI;

namespace Orvane.App.Tests;

/// <summary>The listed chests and the target on the map, headless.</summary>
// Shares the window collection: one hunt engine at a time beside the other hunt scene tests.
[Collection("Window")]
public class HuntMapChestsTests() : HuntSceneTest("orvane-hunt-map-chests")
{
    /// <summary>
    /// Requires the whole parent chain to be active, so a marker that exists but is hidden does not
    /// count as shown.
    /// </summary>
    static List<RectTransform> Shown(string name) =>
        VeltoObject.FindObjectsOfType<RectTransform>().Where(r => r.GameObject.Name == name && r.GameObject.ActiveInHierarchy).ToList();

    [Fact]
    public void Listed_chests_stand_at_their_places_a_tap_on_one_picks_it_and_the_target_is_marked()
    {
        var gm = StartHunt();
        VeltoObject.FindObjectsOfType<Button>(true).First(b => b.GameObject.Name == "SearchButton").OnClick.Invoke();
        Assert.True(Until(() => gm.canClick && TreasureChestList.Get().Any(c => c.GameObject.ActiveSelf)), "no chest listed");
        _runner.RunFrames(2);
        var cards = TreasureChestList.Get().Where(c => c.GameObject.ActiveSelf).ToList();
        var markers = Shown("MapChest");
        Assert.Equal(cards.Count, markers.Count);
        // Both sides are sorted by X, then Y, so the check does not depend on the order in which
        // the markers are found.
        Assert.Equal(cards.Select(c => GoogleMap.GetPixelPoint(c.location)).OrderBy(p => p.X).ThenBy(p => p.Y),
            markers.Select(m => m.AnchoredPosition).OrderBy(p => p.X).ThenBy(p => p.Y));
        Assert.Empty(Shown("MapTarget"));

        // the farthest listed chest, by its marker
        var far = cards[^1];
        var marker = markers.Single(m => m.AnchoredPosition == GoogleMap.GetPixelPoint(far.location));
        marker.GameObject.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(far.location, GameManager.searchTarget!.location);
        var flow = VeltoObject.FindObjectOfType<StateMachine>()!;
        Assert.True(Until(() => gm.canClick && flow.ActiveStateName == HuntStageFlow.Guiding), "not guiding");
        _runner.RunFrames(2);
        var target = Assert.Single(Shown("MapTarget"));
        // The marker's third ancestor is measured as the viewport, so a level added to or taken
        // from that hierarchy breaks this lookup.
        var viewport = target.Transform.Parent!.Parent!.Parent!.GameObject.GetComponent<RectTransform>()!.Rect;
        var at = GoogleMap.GetPixelPoint(far.location);
        // on the shown part of the map it stands at the chest; beyond it, pinned to the edge with an arrow
        var half = target.SizeDelta / 2;
        // Half the marker is added because it must fit whole: 40 wide at X 90 it reaches 110,
        // outside a 200 wide viewport whose half is 100.
        bool inside = MathF.Abs(at.X) + half.X <= viewport.Width / 2 && MathF.Abs(at.Y) + half.Y <= viewport.Height / 2;
        if (inside) Assert.Equal(at, target.AnchoredPosition);
        else Assert.Single(Shown("Arrow"));
        Assert.True(MathF.Abs(target.AnchoredPosition.X) + half.X <= viewport.Width / 2 + 0.01f && MathF.Abs(target.AnchoredPosition.Y) + half.Y <= viewport.Height / 2 + 0.01f);
    }

    [Fact]
    public void A_target_beyond_the_shown_map_is_pinned_to_its_edge_with_the_distance()
    {
        var gm = StartHunt();
        var target = GameManager.searchTarget!;
        // 0.038 degrees of latitude above the start at 24.662 and on the same longitude, so the
        // marker meets the top edge.
        target.location = new DoubleVector2(24.70, 121.735); // about 4 km north
        target.distance = 4200;
        target.triggerDistance = 30;
        _runner.RunFrames(3);
        var marker = Assert.Single(Shown("MapTarget"));
        var viewport = marker.Transform.Parent!.Parent!.Parent!.GameObject.GetComponent<RectTransform>()!.Rect;
        // The marker's centre stops half its height below the top edge, so the marker's own edge
        // touches the viewport's.
        Assert.Equal(viewport.Height / 2 - marker.SizeDelta.Y / 2, marker.AnchoredPosition.Y, 1);
        Assert.Single(Shown("Arrow"));
        Assert.Contains(VeltoObject.FindObjectsOfType<Text>(), t => t.Value == "4.2 km" && t.GameObject.ActiveInHierarchy);
    }
}
