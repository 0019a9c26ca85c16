/*
 * Checks what the bag announces before balloons are combined, and that refusing the question
 * changes nothing. The theories test HuntCombine's pure functions for outcome, risk and label. The
 * scene test collects three balloons of different rarity, marks them in the bag, presses combine
 * and cancels, comparing the record before and after.
 */
using Orvane.App.Hunt;
using Velto;
using Velto.UI;
using Rare = BallonItem.BallonRare;

namespace Orvane.App.Tests;

/// <summary>Before a combine the bag says what the marked balloons can give and asks when a rarer one may be lost.</summary>
// Shares the window collection: one hunt engine at a time beside the other hunt scene tests.
[Collection("Window")]
public class HuntCombineTests() : HuntSceneTest("orvane-hunt-combine")
{
    /// <summary>
    /// Each row holds the marked rarities, the text for each result and the balloon that may be
    /// lost. Three alike give one of the next rarity with no risk. A mixed three can give anything
    /// from N up to its rarest, so SR, R, N may yield N and puts the SR at risk. Six marks make two
    /// results, and a fourth mark adds none.
    /// </summary>
    public static TheoryData<Rare[], string[], Rare?> Outcomes => new()
    {
        { [Rare.N, Rare.N, Rare.N], ["R"], null },
        { [Rare.R, Rare.R, Rare.R], ["SR"], null },
        { [Rare.SR, Rare.R, Rare.N], ["N、R 或 SR"], Rare.SR }, // the gamble: an N can come of an SR
        { [Rare.SSR, Rare.N, Rare.N], ["N、R、SR 或 SSR"], Rare.SSR },
        { [Rare.N, Rare.N, Rare.N, Rare.N], ["R"], null }, // the fourth comes back
        { [Rare.R, Rare.R, Rare.R, Rare.N, Rare.N, Rare.N], ["SR", "R"], null },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void The_possible_rarities_and_the_balloon_at_risk(Rare[] marked, string[] possible, Rare? atRisk)
    {
        Assert.Equal(possible, HuntCombine.Possible(marked));
        Assert.Equal(atRisk, HuntCombine.AtRisk(marked));
    }

    /// <summary>
    /// Below and at three the label counts towards the goal; above it the "/3" is dropped, since
    /// 4/3 would make no sense. Zero has its own wording.
    /// </summary>
    [Theory]
    [InlineData(0, "合成（選三顆）")]
    [InlineData(2, "合成（已選 2/3）")]
    [InlineData(3, "合成（已選 3/3）")]
    [InlineData(4, "合成（已選 4 顆）")]
    public void The_button_counts_the_marks(int marked, string label) => Assert.Equal(label, HuntCombine.Label(marked));

    [Fact]
    public void Tapped_cards_are_marked_and_a_combine_that_may_lose_an_sr_asks_first_and_changes_nothing_when_refused()
    {
        var gm = StartHunt();
        // Looks the serial number up by rarity in the loaded balloon data, so the test does not
        // depend on particular numbers.
        int Of(string rare) => (int)gm.ballonJsons.First(b => b.Rare == rare).SerialNumber;
        // one catch each at three chests not opened yet
        foreach (var (id, chest) in new[] { (Of("SR"), 5), (Of("R"), 6), (Of("N"), 7) })
            RunToEnd(gm, gm.Collect(id, chest, _ => { }));
        // Reloads the collection after the catches, so that the bag has the three cards counted
        // below.
        RunToEnd(gm, gm.GetCollected());
        var bag = VeltoObject.FindObjectsOfType<RectTransform>(true).First(r => r.GameObject.Name == "Bag").GameObject;
        bag.SetActive(true);
        // Marking belongs to combine mode, so the toggle goes on before any card is tapped.
        VeltoObject.FindObjectsOfType<Toggle>(true).First(t => t.GameObject.Name == "CombineMode").IsOn = true;
        _runner.RunFrames(2);
        var label = VeltoObject.FindObjectsOfType<Button>(true).First(b => b.GameObject.Name == "Combine").GameObject.GetComponentInChildren<Text>()!;
        var cards = gm.bag!.Get();
        Assert.Equal(3, cards.Count);
        for (int i = 0; i < cards.Count; i++)
        {
            // Calls the click handler directly, without a pointer position; the frame after it
            // lets the button's label catch up with the new count.
            cards[i].GetComponent<MarkOnClick>()!.OnPointerClick(new PointerEventData());
            _runner.RunFrames(1);
            Assert.Equal(HuntCombine.Label(i + 1), label.Value);
        }
        Assert.True(gm.bag.AnyElementToggleTrue);
        // ToList takes a snapshot. Comparing against the live list would pass even if a combine
        // had changed it.
        var before = gm.recordCache.collectBallonID.ToList();
        VeltoObject.FindObjectsOfType<Button>(true).First(b => b.GameObject.Name == "Combine").OnClick.Invoke();
        var confirm = VeltoObject.FindObjectsOfType<RectTransform>(true).First(r => r.GameObject.Name == "CombineConfirm").GameObject;
        Assert.True(confirm.ActiveSelf);
        Assert.Contains(VeltoObject.FindObjectsOfType<Text>(), t => t.GameObject.ActiveInHierarchy && t.Value.Contains("N、R 或 SR", StringComparison.Ordinal));
        Assert.Equal(before, gm.recordCache.collectBallonID); // nothing combined while asking
        // Only a visible cancel button will do, as another panel may carry the same label.
        VeltoObject.FindObjectsOfType<Button>().First(b => b.GameObject.ActiveInHierarchy && b.GetComponentInChildren<Text>()?.Value == "取消").OnClick.Invoke();
        _runner.RunFrames(3);
        Assert.False(confirm.ActiveSelf);
        Assert.Equal(before, gm.recordCache.collectBallonID);
        // Clicking must be possible again after the refusal, or the hunt would stay blocked behind
        // a closed question.
        Assert.True(gm.canClick);
    }
}
