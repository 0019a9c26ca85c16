using Orvane.App.Hunt;
using Velto;
using Velto.UI;

namespace Orvane.App.Tests;

/// <summary>The handbook's detail and the texts that count the collection.</summary>
// Shares the window collection: one hunt engine at a time beside the other hunt scene tests.
[Collection("Window")]
public class HuntHandBookTests() : HuntSceneTest("orvane-hunt-handbook")
{
    [Fact]
    public void The_detail_greys_a_balloon_not_collected_as_the_grid_does_and_the_header_counts_kinds_and_bag_apart()
    {
        var gm = StartHunt();
        // the first balloon twice, at two chests: one kind, two in the bag
        RunToEnd(gm, gm.Collect(1, 5, _ => { }));
        RunToEnd(gm, gm.Collect(1, 6, _ => { }));
        RunToEnd(gm, gm.GetCollected());
        _runner.RunFrames(2);
        var status = VeltoObject.FindObjectsOfType<HuntStatus>().Single();
        Assert.Equal($"圖鑑 1/{gm.ballonJsons.Count} 種　背包 2 顆", status.progress!.Value);

        var models = VeltoObject.FindObjectsOfType<BallonModelList>(true).Single(m => m.GameObject.Name == "DetailModels");
        var look = VeltoObject.FindObjectsOfType<BaseVertexDataController>(true).Single(c => c.GameObject.Name == "Model");
        var cards = gm.handBookList!.Get();
        foreach (var (card, collected) in new[] { (cards.First(c => c.ballonID == 0), true), (cards.First(c => c.ballonID == 1), false) })
        {
            HuntBalloonDetail.Open(gm, models, card);
            _runner.RunFrames(2);
            Assert.Equal(collected ? 0 : 1, look.uv1x);
            Assert.Equal(card.collectController!.uv1x, look.uv1x); // as its card in the grid
        }
    }
}
