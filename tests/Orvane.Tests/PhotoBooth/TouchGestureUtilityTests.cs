using System.Numerics;
using Utility;
using static Utility.TouchGestureUtility;

namespace Orvane.Tests.PhotoBooth;

public class TouchGestureUtilityTests
{
    [Theory]
    [InlineData(0, 0, 0.1f, Gesture.Click)]
    [InlineData(5, 3, 0.29f, Gesture.Click)]      // within 1 % of 1000×800 and before 0.3 s
    [InlineData(5, 3, 0.35f, Gesture.RightSlide)] // too slow for a click: the larger motion decides
    [InlineData(5, 5, 0.35f, Gesture.UpSlide)]    // equal motions count as vertical
    [InlineData(50, 10, 0.2f, Gesture.RightSlide)]
    [InlineData(-50, 10, 0.2f, Gesture.LeftSlide)]
    [InlineData(10, 50, 0.2f, Gesture.UpSlide)]
    [InlineData(10, -50, 0.2f, Gesture.DownSlide)]
    [InlineData(50, 0, 0.6f, Gesture.None)]       // past the gesture time
    public void Gestures_are_classified_by_time_and_motion(float dx, float dy, float elapsed, Gesture expected)
    {
        var press = new Vector2(500, 400);
        Assert.Equal(expected, DetectGesture(press, press + new Vector2(dx, dy), elapsed, 1000, 800));
    }
}
