/*
 * Checks that a view range picked on the select page ends up in the "_ViewX" value of the material
 * the sphere shows. The range is set before the sphere gets its SphereRender and before the medium
 * plays, so it has to survive the controller's later material swap.
 */
using Brisvale.PanoramicMapping;
using Velto;
using EMediaType = Brisvale.PanoramicMapping.MediaPlayController.EMediaType;

namespace Orvane.Tests.Panorama;

/// <summary>The chosen view range reaches the material the media controller swaps onto the sphere.</summary>
public class HalfSphereRangeTests
{
    [Theory]
    [InlineData("pano-180-1024x1024.jpg", EMediaType.Photo, 0.5f)]
    [InlineData("video-180-512x512.mp4", EMediaType.Video, 0.5f)]
    [InlineData("pano-360-1024x512.jpg", EMediaType.Photo, 1f)]
    public void The_range_holds_after_the_medium_is_shown(string sample, EMediaType type, float range)
    {
        using var rig = new MediaRig<MediaPlayController>();
        SelectPage.Instance!.SetViewRange(range);
        rig.Sphere.GameObject.AddComponent<SphereRender>();
        rig.Runner.RunFrames(1);
        rig.Controller.PlayMediaByPath(SampleMedia.File(sample), type);
        Assert.True(rig.WaitUntil(() => rig.Successes > 0), rig.Trace);
        rig.Runner.RunFrames(2);
        // Read after the success and two more frames, because the controller replaces the sphere's
        // material when the medium shows.
        var shown = rig.Sphere.SharedMaterial!;
        Assert.Same(type == EMediaType.Photo ? rig.PhotoMaterial : rig.VideoMaterial, shown);
        Assert.Equal(range, shown.GetFloat("_ViewX"));
    }
}
