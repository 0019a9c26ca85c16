/*
 * Tests the home page at several window sizes, then its highlighting and keyboard control. The
 * layout test recomputes the boxes of cards and demo pills in canvas units and checks them against
 * the page edges, the title, the key hint and each other. The input tests act on the engine's
 * InputState or its injector and run a few frames before looking, because the page reacts only as
 * frames pass.
 */
using System.Numerics;
using Orvane.App.Home;
using Orvane.App.Tests.Viewer;
using Velto;
using Velto.UI;

namespace Orvane.App.Tests.Home;

public sealed class HomeLayoutTests : ViewerAppTest
{
    HomeLayout Layout => VeltoObject.FindObjectOfType<HomeLayout>()!;

    /// <summary>
    /// Turns a position measured from the canvas centre into a box measured from its lower left
    /// corner. On a 1280×720 canvas, a 200×100 card at (0, 0) with scale 0.5 has its centre at
    /// (640, 360) and half size (50, 25), so it spans (590, 335) to (690, 385).
    /// </summary>
    static (Vector2 Min, Vector2 Max) CentredBox(RectTransform rt, Vector2 size, Vector2 canvas)
    {
        var centre = rt.AnchoredPosition + canvas / 2;
        var half = size * rt.Transform.LocalScale.X / 2;
        return (centre - half, centre + half);
    }

    /// <summary>
    /// The comparisons are strict, so boxes that merely share an edge do not count as overlapping.
    /// </summary>
    static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    [Theory]
    [InlineData(480, 480)]
    [InlineData(480, 620)]
    [InlineData(1280, 720)]
    [InlineData(1900, 500)]
    [InlineData(3840, 2160)]
    public void The_page_fits_any_window_and_keeps_its_pictures_in_proportion(int w, int h)
    {
        Start(new AppOptions());
        // The size changes after the page has been built, so the layout must adapt to a resize;
        // the two frames that follow let it do so.
        Screen.SetSizeFromHost(Engine, w, h);
        Runner.RunFrames(2);
        var layout = Layout;
        // Positions are in canvas units, which differ from pixels by the scaler's factor, so the
        // window size is converted before anything is compared.
        var canvas = layout.CanvasSize(new Vector2(w, h));
        var cards = layout.Cards.Select(c => CentredBox(c.Card, c.Card.SizeDelta, canvas)).ToList();
        Assert.NotEmpty(cards);
        foreach (var (card, _) in layout.Cards) Assert.Equal(card.Transform.LocalScale.X, card.Transform.LocalScale.Y, 4);
        for (int i = 0; i < cards.Count; i++)
        {
            Assert.True(cards[i].Min.X >= 0 && cards[i].Max.X <= canvas.X && cards[i].Min.Y >= 0, $"card {i} leaves the page at {w}×{h}");
            // TopReserved is the strip kept for the title; one unit of slack absorbs rounding.
            Assert.True(cards[i].Max.Y <= canvas.Y - HomeLayout.TopReserved + 1, $"card {i} reaches the title at {w}×{h}");
            for (int j = i + 1; j < cards.Count; j++) Assert.False(Overlap(cards[i], cards[j]), $"cards {i} and {j} overlap at {w}×{h}");
        }
        // The demo row: inside the page, below the cards, and never on the key hint's line where they would meet.
        var keys = (Min: new Vector2(canvas.X - HomeLayout.KeysWidth - 40, 0), Max: new Vector2(canvas.X, 60));
        foreach (var pill in layout.Pills)
        {
            // Pill positions are already measured from the lower left corner and their size is
            // used unscaled, so CentredBox, which adds half the canvas, would misplace them.
            var p = (Min: pill.AnchoredPosition - pill.SizeDelta / 2, Max: pill.AnchoredPosition + pill.SizeDelta / 2);
            Assert.True(p.Min.X >= 0 && p.Max.X <= canvas.X, $"a demo pill leaves the page at {w}×{h}");
            Assert.False(Overlap(p, keys), $"a demo pill lies over the key hint at {w}×{h}");
            foreach (var c in cards) Assert.False(Overlap(p, c), $"a demo pill lies under a card at {w}×{h}");
        }
        // The sky covers the page with the picture's own proportions.
        var hero = layout.Hero!.SizeDelta;
        Assert.Equal(layout.HeroAspect, hero.X / hero.Y, 3);
        // Covering means at least as large as the canvas on both axes, so the picture may overhang
        // on one of them to keep its proportions.
        Assert.True(hero.X >= canvas.X - 0.5f && hero.Y >= canvas.Y - 0.5f);
    }

    InputState In => InputState.Of(Engine);

    Button CardButton(int i) => Layout.Cards[i].Card.GetComponent<Button>()!;

    /// <summary>
    /// Compares the tint with the button's normal colour, so any highlight counts, whatever its
    /// cause.
    /// </summary>
    bool Tinted(Button b) => b.TargetGraphic!.TintColor != b.Colors.Normal;

    [Fact]
    public void Only_the_pointer_or_the_keyboard_highlights_a_card()
    {
        Start(new AppOptions());
        Runner.RunFrames(2);
        var focus = VeltoObject.FindObjectOfType<CardFocus>()!;
        // -1 means that no card has the keyboard focus; the page must not open with one already
        // chosen.
        Assert.Equal(-1, focus.Focused);
        Assert.DoesNotContain(VeltoObject.FindObjectsOfType<Image>(), i => i.GameObject.Name == "Focus Ring" && i.GameObject.ActiveInHierarchy);
        Assert.DoesNotContain(Layout.Cards, c => Tinted(c.Card.GetComponent<Button>()!));

        // Hovered while the pointer is in the window, not once it has left it.
        var hunt = Layout.Cards[1].Card;
        // Converts the card's centre from canvas units to window pixels: scale first, then move
        // the origin from the centre to the corner. With a scale of 0.5 in a 1280×720 window, a
        // card at (100, -40) gives the pointer position (690, 340).
        In.SetMousePosition(hunt.AnchoredPosition * Layout.Scaler!.ScaleFor(new Vector2(Screen.Width, Screen.Height)) + new Vector2(Screen.Width, Screen.Height) / 2);
        Runner.RunFrames(2);
        Assert.True(Tinted(CardButton(1)));
        // The position stays over the card, so only the missing pointer can end the highlight.
        In.MousePresent = false;
        Runner.RunFrames(2);
        Assert.False(Tinted(CardButton(1)));
    }

    [Fact]
    public void The_keyboard_chooses_and_opens_a_card()
    {
        Start(new AppOptions());
        // Takes the pointer away so that a hover cannot interfere with the choice made by keys.
        In.MousePresent = false;
        Runner.RunFrames(2);
        var focus = VeltoObject.FindObjectOfType<CardFocus>()!;
        Press(KeyCode.Tab);
        Assert.Equal(0, focus.Focused);
        Press(KeyCode.RightArrow);
        Assert.Equal(1, focus.Focused);
        Press(KeyCode.LeftArrow);
        Assert.Equal(0, focus.Focused);
        Press(KeyCode.Return);
        Assert.True(RunUntil(() => Engine.Scenes.ActiveScene.Name == Orvane.App.Viewer.ViewerScenes.HostFedName));
    }

    /// <summary>
    /// Press and release are both queued before any frame runs, so the page has to notice a key
    /// that goes down and up between two frames.
    /// </summary>
    void Press(KeyCode key)
    {
        var injector = InputInjector.Of(Engine);
        injector.PressKey(key);
        injector.ReleaseKey(key);
        Runner.RunFrames(2);
    }
}
