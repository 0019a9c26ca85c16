/*
 * Pins which tour documents yield a picture to decode ahead: the JSON text goes in, and the first
 * scene's address or null comes out.
 */
using Orvane.App.Viewer;

namespace Orvane.App.Tests.Viewer;

public class FirstPhotoPrefetchTests
{
    /// <summary>
    /// The first scene alone decides, whatever its property order. A video, an http address, an
    /// empty address, lower-case names or a quoted MediaType gives null, and so does text that is
    /// cut short, empty or has an array at its root, without throwing.
    /// </summary>
    [Theory]
    [InlineData("""{"MediaNodes":[{"MediaURL":"/media/a.jpg","MediaType":1,"Connections":[]}]}""", "/media/a.jpg")]
    [InlineData("""{"MediaNodes":[{"MediaType":1,"MediaURL":"a.jpg"},{"MediaURL":"b.mp4","MediaType":0}]}""", "a.jpg")]
    [InlineData("""{"MediaNodes":[{"MediaURL":"/media/v.mp4","MediaType":0}]}""", null)]
    [InlineData("""{"MediaNodes":[{"MediaURL":"http://127.0.0.1:9/a.jpg","MediaType":1}]}""", null)]
    [InlineData("""{"MediaNodes":[{"MediaURL":"","MediaType":1}]}""", null)]
    [InlineData("""{"MediaNodes":[{"mediaurl":"a.jpg","mediatype":1}]}""", null)]
    [InlineData("""{"MediaNodes":[{"MediaURL":"a.jpg","MediaType":"1"}]}""", null)]
    [InlineData("""{"MediaNodes":[]}""", null)]
    [InlineData("""[{"MediaURL":"a.jpg","MediaType":1}]""", null)]
    [InlineData("""{"MediaNodes":[{"MediaURL":"a.jpg","MediaType":1}""", null)]
    [InlineData("", null)]
    public void Only_a_first_scene_that_is_a_photo_on_this_machine_is_decoded_ahead(string json, string? expected) =>
        Assert.Equal(expected, FirstPhotoPrefetch.LocalFirstPhoto(json));
}
