/*
 * Checks that instantiating a UI object copies its component settings, keeps its placement
 * relative to a new parent, and redirects references to its own children. Templates are built in
 * code under the shared canvas and cloned with VeltoObject.Instantiate. The settings theory is
 * driven by a table in which each row knows how to set up a component and how to read it back, so
 * a further component needs only a new row.
 */
using System.Numerics;
using Velto.UI;

namespace Velto.Tests.UI;

/// <summary>Cloning a UI template (a card, a list row) keeps every setting the template was given.</summary>
[Collection("UI")]
public class UIInstantiateTests : UITestBase
{
    /// <summary>
    /// A component missing from the clone makes the reader fail on null, which fails the test too.
    /// </summary>
    static T On<T>(GameObject g) where T : Component => g.GetComponent<T>()!;

    /// <summary>
    /// One shared instance, so the sprite read from the clone can be compared with the one given to
    /// the template.
    /// </summary>
    static readonly Sprite Dot = UISprites.Circle(16);

    /// <summary>
    /// Each row holds a name, a reader and a setup action. Readers return a value or a tuple, so
    /// one equality check covers several settings. The polyline joins its points into a string,
    /// because a list inside a tuple could be compared by reference instead of content. The slider
    /// sets its range of 3 to 19 before its value of 12, so the value is assigned with that range
    /// in place.
    /// </summary>
    public static TheoryData<string, Func<GameObject, object?>, Action<GameObject>> Settings => new()
    {
        { "rectangle", g => { var r = On<RectTransform>(g); return (r.AnchorMin, r.AnchorMax, r.Pivot, r.SizeDelta, r.AnchoredPosition); },
            g => { var r = On<RectTransform>(g); r.AnchorMin = new(0, 0.25f); r.AnchorMax = new(1, 0.75f); r.Pivot = new(0, 1); r.SizeDelta = new(-20, 40); r.AnchoredPosition = new(7, -9); } },
        { "image", g => { var i = On<Image>(g); return (i.Sprite, i.Type, i.FillMethod, i.FillAmount, i.FillClockwise, i.PreserveAspect, i.Color); },
            g => { var i = g.AddComponent<Image>(); i.Sprite = Dot; i.Type = ImageType.Filled; i.FillMethod = FillMethod.Horizontal; i.FillAmount = 0.3f; i.FillClockwise = false; i.PreserveAspect = true; i.Color = Color.Red; } },
        { "raw image", g => (On<RawImage>(g).Texture, On<RawImage>(g).UvRect),
            g => { var r = g.AddComponent<RawImage>(); r.Texture = Texture2D.WhiteTexture; r.UvRect = new Rect(0.5f, 0, 0.5f, 1); } },
        { "text", g => { var t = On<Text>(g); return (t.Value, t.FontSize, t.Alignment, t.HorizontalOverflow, t.VerticalOverflow, t.LineSpacing); },
            g => { var t = g.AddComponent<Text>(); t.Value = "晨曦之翼"; t.FontSize = 40; t.Alignment = TextAnchor.MiddleRight; t.HorizontalOverflow = HorizontalWrapMode.Overflow; t.VerticalOverflow = VerticalWrapMode.Overflow; t.LineSpacing = 1.5f; } },
        { "polyline", g => (string.Join(";", On<Polyline>(g).Points), On<Polyline>(g).Thickness),
            g => { var p = g.AddComponent<Polyline>(); p.SetPoints([Vector2.Zero, new(10, 20)]); p.Thickness = 9; } },
        { "opacity group", g => On<CanvasGroup>(g).Alpha, g => g.AddComponent<CanvasGroup>().Alpha = 0.4f },
        { "slider", g => { var s = On<Slider>(g); return (s.MinValue, s.MaxValue, s.WholeNumbers, s.Value, s.Interactable); },
            g => { var s = g.AddComponent<Slider>(); s.MinValue = 3; s.MaxValue = 19; s.WholeNumbers = true; s.Value = 12; s.Interactable = false; } },
        { "toggle", g => On<Toggle>(g).IsOn, g => g.AddComponent<Toggle>().IsOn = true },
    };

    [Theory, MemberData(nameof(Settings))]
    public void A_clone_keeps_the_settings_of_its_template(string what, Func<GameObject, object?> read, Action<GameObject> setUp)
    {
        var template = new GameObject(what, typeof(RectTransform));
        template.Transform.SetParent(Canvas.Transform, false);
        // Runs after parenting, so anchors and positions are set against the canvas the clone will
        // share.
        setUp(template);
        var clone = VeltoObject.Instantiate(template, Canvas.Transform);
        // Both sides go through the same reader, so the expected values are not repeated here.
        Assert.Equal(read(template), read(clone));
    }

    /// <summary>
    /// The parents differ in size, so copying the local position would misplace a corner-pinned
    /// card. For the top-left case it is (-150 + 10, 200 - 10) = (-140, 190) in the holder but must
    /// be (-290, 440) in the list. The centred case gives the same position in both.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]     // pinned to the top-left corner
    [InlineData(0.5f, 0.5f)] // centred
    [InlineData(1f, 0f)]     // pinned to the bottom-right corner
    public void A_clone_under_a_parent_of_another_size_keeps_its_anchored_position(float ax, float ay)
    {
        var holder = new GameObject("holder", typeof(RectTransform)).GetComponent<RectTransform>()!;
        holder.Transform.SetParent(Canvas.Transform, false);
        holder.SizeDelta = new(300, 400);
        var list = new GameObject("list", typeof(RectTransform)).GetComponent<RectTransform>()!;
        list.Transform.SetParent(Canvas.Transform, false);
        list.SizeDelta = new(600, 900);
        var card = new GameObject("card", typeof(RectTransform)).GetComponent<RectTransform>()!;
        card.Transform.SetParent(holder.Transform, false);
        // Anchors and pivot share one point, so the anchored position is the distance from that
        // point of the parent to the same point of the card.
        card.AnchorMin = card.AnchorMax = card.Pivot = new(ax, ay);
        card.AnchoredPosition = new(10, -10);
        card.SizeDelta = new(100, 50);
        // Lays the card out in the holder first, so the clone is taken from a card already placed
        // for the smaller parent.
        Canvas.ForceUpdateCanvases();

        var clone = VeltoObject.Instantiate(card.GameObject, list.Transform).GetComponent<RectTransform>()!;
        Canvas.ForceUpdateCanvases();
        Assert.Equal(new Vector2(10, -10), clone.AnchoredPosition);
        var corners = new Vector3[4];
        clone.GetWorldCorners(corners);
        var listCorners = new Vector3[4];
        list.GetWorldCorners(listCorners);
        // Rebuilds the anchor point from the list's lower-left corner and its 600 by 900 size,
        // independently of the clone's own anchored position.
        var anchorPoint = listCorners[0] + new Vector3(600 * ax, 900 * ay, 0);
        // The clone's pivot is found the same way from its 100 by 50 size. It must lie 10 right of
        // and 10 below the anchor point.
        var pivotPoint = corners[0] + new Vector3(100 * ax, 50 * ay, 0);
        Assert.Equal(anchorPoint.X + 10, pivotPoint.X, 2);
        Assert.Equal(anchorPoint.Y - 10, pivotPoint.Y, 2);
    }

    [Fact]
    public void A_cloned_card_points_at_its_own_parts()
    {
        var card = new GameObject("card", typeof(RectTransform));
        card.Transform.SetParent(Canvas.Transform, false);
        var check = new GameObject("check", typeof(RectTransform)).AddComponent<Image>();
        check.Transform.SetParent(card.Transform, false);
        var toggle = card.AddComponent<Toggle>();
        // This reference points inside the cloned hierarchy. Copied as it stands, it would make
        // the clone's toggle drive the template's check mark.
        toggle.Graphic = check;

        var clone = VeltoObject.Instantiate(card, Canvas.Transform).GetComponent<Toggle>()!;
        // The check is the card's only child, so child 0 of the clone is its copy, and the cloned
        // toggle must refer to that object.
        Assert.Same(clone.Transform.GetChild(0).GameObject, clone.Graphic!.GameObject);
    }
}
