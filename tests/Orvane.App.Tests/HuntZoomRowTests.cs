/*
 * Builds a scene with only a canvas, an event system and the zoom slider, then taps one of the
 * slider's signs and checks both the level and the changes reported. Taps come from a manual
 * pointer source, so they reach the sign through the event system.
 */
using System.Numerics;
using Orvane.App.Hunt;
using Velto;
using Velto.UI;

namespace Orvane.App.Tests;

[Collection("Window")]
public class HuntZoomRowTests
{
    /// <summary>
    /// Each row ends at a limit: from 16 the plus gives 17, 18 and stays at 18; from 14 the minus
    /// stops at 12.
    /// </summary>
    [Theory]
    [InlineData("PlusBox", 16, new[] { 17, 18, 18 })]
    [InlineData("MinusBox", 14, new[] { 13, 12, 12 })]
    public void The_signs_beside_the_zoom_slider_step_it_one_level_within_the_maps_levels(string box, int start, int[] afterEachTap)
    {
        using var engine = Engine.Create(EngineOptions.ForTests());
        UIScreen.SizeOverride = new Vector2(540, 960);
        Slider? slider = null;
        var zooms = new List<float>();
        engine.Scenes.Register(90, "zoom-row", _ =>
        {
            var canvas = UIFactory.CreateCanvas("Canvas", HuntSceneContent.ReferenceResolution, 0.5f);
            EventSystem.Ensure();
            slider = HuntMapPanel.ZoomSlider(canvas.Transform, start, zooms.Add);
        });
        engine.Scenes.LoadScene("zoom-row");
        var runner = new HeadlessRunner(engine);
        runner.RunFrames(2);
        var pointers = new ManualPointerSource();
        EventSystem.Current!.PointerSource = pointers;

        var corners = new Vector3[4];
        GameObject.Find(box)!.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        var centre = new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        foreach (int expected in afterEachTap)
        {
            // Press and release each get a frame of their own, so the event system sees both
            // states.
            pointers.Press(0, centre); runner.RunFrames(1);
            pointers.Release(0); runner.RunFrames(1);
            Assert.Equal(expected, slider!.Value);
        }
        // The third tap changes nothing and must report nothing: 17, 18, 18 leaves 17 and 18.
        Assert.Equal(afterEachTap.Distinct().Select(z => (float)z), zooms);
    }
}
