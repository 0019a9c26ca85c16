/*
 * Checks that the factory helpers build usable UI objects: a stretched rectangle whose screen
 * corners follow its anchors and offsets, and a button that carries its styling and reacts to a
 * tap. Both go through the shared canvas, where one unit is one pixel.
 */
using System.Numerics;
using Velto.UI;

namespace Velto.Tests.UI;

[Collection("UI")]
public class UIFactoryTests : UITestBase
{
    // Parent is a 400×200 panel centred on the 1280×720 screen: (440, 260) to (840, 460).
    public static TheoryData<Vector2?, Vector2?, Vector2, Vector2, Vector4> Spans => new()
    {
        { null, null, Vector2.Zero, Vector2.Zero, new Vector4(440, 260, 840, 460) },
        { null, null, new Vector2(60, 20), new Vector2(-60, -30), new Vector4(500, 280, 780, 430) },
        { new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -50), Vector2.Zero, new Vector4(440, 410, 840, 460) },
        { null, new Vector2(1, 0.5f), new Vector2(10, 0), new Vector2(-10, 0), new Vector4(450, 260, 830, 360) },
    };

    /// <summary>
    /// A null anchor min stands for (0, 0) and a null max for (1, 1). In the last row the top
    /// anchor is at half height, 260 + 100 = 360, and the offsets move the sides from 440 to 450
    /// and from 840 to 830.
    /// </summary>
    [Theory]
    [MemberData(nameof(Spans))]
    public void Stretched_rect_spans_its_anchors_moved_by_the_offsets(Vector2? anchorMin, Vector2? anchorMax, Vector2 offsetMin, Vector2 offsetMax, Vector4 expected)
    {
        var panel = AddCentered<RectTransform>(Canvas, "panel", Vector2.Zero, new(400, 200));
        var rt = UIFactory.CreateStretchedRect("span", panel.Transform, anchorMin, anchorMax, offsetMin, offsetMax);
        Assert.Same(panel.Transform, rt.Transform.Parent);
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        // Packs the lower-left and upper-right corners into one value in the order left, bottom,
        // right, top.
        Assert.Equal(expected, new Vector4(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y));
    }

    [Fact]
    public void Button_takes_its_colours_and_font_size_and_clicks()
    {
        int clicks = 0;
        var fill = new Color(0.9f, 0.4f, 0.2f);
        var ink = new Color(1, 1, 0.9f);
        var button = UIFactory.CreateButton("b", Canvas.Transform, "Go", Vector2.Zero, new(300, 100), () => clicks++, color: fill, labelColor: ink, fontSize: 52);
        var label = button.GetComponentInChildren<Text>()!;
        Assert.Equal(fill, button.GetComponent<Image>()!.Color);
        Assert.Same(button.GetComponent<Image>(), button.TargetGraphic);
        Assert.Equal((ink, 52, "Go"), (label.Color, label.FontSize, label.Value));
        // The button is centred on the canvas, so the screen centre hits it. Press and release
        // each run a frame, and together they must give exactly one click.
        Tap(Screen(0, 0));
        Assert.Equal(1, clicks);
    }
}
