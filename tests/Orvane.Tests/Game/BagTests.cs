/*
 * Checks the card lists of the bag and handbook and the model list beside them: which cards are
 * built, in what order, and what they show. Most tests build a manager without GPS, give it a
 * small catalogue from Catalogues.Of and a list from Cards.List, then call UpdateBag or
 * UpdateItems and read the cards back with Get. Two numberings meet here: catalogue entries and
 * the record use serial numbers from 1, while a card's ballonID is the entry's index from 0.
 * Changes to a card's picture and background are read after a frame has run.
 */
using Orvane.Tests.Support;
using Velto;
using Velto.UI;
using Rare = BallonItem.BallonRare;

namespace Orvane.Tests.Game;

public class BagTests() : HuntTest("location")
{
    [Fact]
    public void Bag_of_five_two_five_keeps_record_positions_and_sorts_by_rarity()
    {
        var gm = BuildManager(withGps: false);
        gm.ballonJsons = Catalogues.Of("N", "N", "R", "N", "SR");
        gm.bag = Cards.List();
        // Serial 5 is the SR entry and serial 2 an N. The two SR cards come first with ballonID 4
        // and keep their record positions 0 and 2; the N card follows with ballonID 1 and position
        // 1.
        gm.recordCache.collectBallonID.AddRange([5, 2, 5]);
        gm.UpdateBag();
        var cards = gm.bag.Get();
        Assert.Equal([4u, 4u, 1u], cards.Select(c => c.ballonID));
        Assert.Equal([0u, 2u, 1u], cards.Select(c => c.playerGetIndex));
        Assert.Equal([Rare.SR, Rare.SR, Rare.N], cards.Select(c => c.rare));
        // The child order under the bag's transform must match the list order, or the cards would
        // be displayed unsorted.
        Assert.Equal(cards.Select(c => c.Transform), gm.bag.Transform.Cast<Transform>());
    }

    [Fact]
    public void An_empty_record_leaves_the_bag_as_it_was()
    {
        var gm = BuildManager(withGps: false);
        gm.ballonJsons = Catalogues.Of("N");
        gm.bag = Cards.List();
        gm.recordCache.collectBallonID.Add(1);
        gm.UpdateBag();
        // Clearing the record and updating again does not empty the list: the card built from the
        // earlier record is still there.
        gm.recordCache.collectBallonID.Clear();
        gm.UpdateBag();
        Assert.Single(gm.bag.Get());
    }

    [Fact]
    public void Seventeen_cards_come_out_by_rarity_then_id()
    {
        BuildManager(withGps: false);
        string[] rares = ["R", "N", "SSR", "N", "SR", "R", "N", "SSR", "SR", "N", "R", "N", "SR", "SSR", "N", "R", "N"];
        var catalogue = Catalogues.Of(rares);
        // Seventeen is prime, so serial * 7 % 17 gives a different key for each entry and the
        // order is a fixed, repeatable shuffle: serial 17 has key 0 and comes first, then serial 5
        // (35 % 17 = 1), then serial 10 (70 % 17 = 2).
        var shuffled = catalogue.OrderBy(b => (b.SerialNumber * 7) % 17).ToList();
        var list = Cards.List();
        list.UpdateItems(shuffled);
        var expected = catalogue.OrderByDescending(b => BallonItem.ParseRare(b.Rare)).ThenBy(b => b.SerialNumber)
            .Select(b => (uint)(b.SerialNumber - 1));
        Assert.Equal(expected, list.Get().Select(c => c.ballonID));
    }

    /// <summary>
    /// Each value would get past a looser check: "1" is accepted by .NET enum parsing as a number,
    /// "ssr" matches when case is ignored, and "UR" is simply no member. The bad entry is dropped
    /// and logged as an error with its text, while the other card stays.
    /// </summary>
    [Theory]
    [InlineData("1")]
    [InlineData("ssr")]
    [InlineData("UR")]
    public void A_rarity_that_is_not_an_exact_name_leaves_its_card_out(string rare)
    {
        BuildManager(withGps: false);
        var catalogue = Catalogues.Of("N", "R");
        catalogue[1].Rare = rare;
        var list = Cards.List();
        list.UpdateItems(catalogue);
        Assert.Equal([0u], list.Get().Select(c => c.ballonID));
        Assert.True(Engine.Log.Memory.Contains(rare, LogLevel.Error));
    }

    [Fact]
    public void Three_marked_cards_are_enough_for_alchemy_two_are_not()
    {
        BuildManager(withGps: false);
        var list = Cards.List(Cards.Template());
        // Set before UpdateItems, so the cards are built with their toggles enabled.
        list.toogleEnable = true;
        list.UpdateItems(Catalogues.Of("N", "N", "N", "N"));
        var cards = list.Get();
        Assert.All(cards, c => Assert.True(c.ToggleEnabled));
        cards[0].toggle!.IsOn = true;
        cards[2].toggle!.IsOn = true;
        // In spite of its name, the property needs three marked cards: with two it is still false.
        Assert.False(list.AnyElementToggleTrue);
        cards[3].toggle!.IsOn = true;
        Assert.True(list.AnyElementToggleTrue);
        // The selection comes back in list order, without the unmarked second card.
        Assert.Equal([cards[0], cards[2], cards[3]], list.GetSelected());
        // Disabling the toggle must also make the card read as unmarked, though it was switched on
        // just before.
        cards[3].ToggleEnabled = false;
        Assert.False(cards[3].ToggleIsOn);
    }

    [Fact]
    public void Card_shows_name_badge_picture_and_SSR_background()
    {
        BuildManager(withGps: false);
        var list = Cards.List(Cards.Template());
        list.UpdateItems(Catalogues.Of("SSR"));
        var card = list.Get()[0];
        Runner.RunFrames(1);
        Assert.Equal(0, card.targetBallonComp!.indexer);
        // Badge sprites are indexed by rarity, with R at 1 and SSR at 3.
        Assert.Same(card.levelSprite[3], card.levelImage!.Sprite);
        Assert.True(card.collectBG!.ActiveSelf);
        // Changing the rarity on a living card is enough: the next frame swaps the badge and hides
        // the SSR background without UpdateItems being called again.
        card.rare = Rare.R;
        Runner.RunFrames(1);
        Assert.False(card.collectBG.ActiveSelf);
        Assert.Same(card.levelSprite[1], card.levelImage.Sprite);
    }

    [Fact]
    public void Handbook_flags_are_looked_up_by_each_cards_own_id()
    {
        var gm = BuildManager(withGps: false);
        gm.ballonJsons = Catalogues.Of("N", "SSR", "R");
        gm.handBookList = Cards.List();
        gm.handBookList.UpdateItems(gm.ballonJsons);
        foreach (var c in gm.handBookList.Get())
        {
            var look = c.GameObject.AddComponent<BaseVertexDataController>();
            c.collectController = look;
        }
        // A uv1x of 0 means collected and 1 not collected. Looking the flags up by list position
        // instead of ballonID would give 1, 1, 0, marking the N card in last place.
        gm.recordCache.isBallonCollected.AddRange([false, false, true]);
        gm.UpdateBag();
        // sorted SSR (id 1), R (id 2), N (id 0): only the R is collected
        Assert.Equal([1f, 0f, 1f], gm.handBookList.Get().Select(c => c.collectController!.uv1x));
    }

    [Fact]
    public void Selecting_a_model_shows_only_it_and_describes_it_on_the_focus_card()
    {
        var gm = BuildManager(withGps: false);
        gm.ballonJsons = Catalogues.Of("N", "SR");
        var models = Catalogues.Models(gm.ballonJsons);
        models.focus = new GameObject("Focus").AddComponent<BallonItem>();
        models.SetSelectIndex(0);
        models.SetSelectIndex(1);
        Assert.False(models.childs[0].ActiveSelf);
        Assert.True(models.childs[1].ActiveSelf);
        Assert.Equal("氣球2", models.focus.itemName);
        Assert.Equal(Rare.SR, models.focus.rare);
        // Hiding the model by hand makes the early return visible: if the same index were
        // processed again, the model would be switched back on.
        models.childs[1].SetActive(false);
        models.SetSelectIndex(1); // the same index again does nothing
        Assert.False(models.childs[1].ActiveSelf);
        Assert.Equal(-1, models.FindChildrenIndexWithName("Model_9"));
    }
}
