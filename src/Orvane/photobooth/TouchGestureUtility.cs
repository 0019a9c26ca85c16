/*
 * Decides from press point, current point and elapsed time which gesture took place: the time
 * limit is tested first, then the click, then the longer axis, against thresholds held in shared
 * mutable fields.
 */
using System.Numerics;
using Velto;
using Velto.UI;

namespace Utility;

/// <summary>Classifies a finished pointer gesture as a click or a slide in one of four directions.</summary>
public static class TouchGestureUtility
{
    public enum Gesture { None = 0, Click = 1, LeftSlide = 2, RightSlide = 3, UpSlide = 4, DownSlide = 5 }

    public static float gestureTime = 0.5f;
    public static float clickTime = 0.3f;
    public static float minDistancePropertion = 0.01f;

    public static Gesture DetectGesture(PointerEventData data) =>
        DetectGesture(data.PressPosition, data.Position, Time.UnscaledTime - data.PressTime, Screen.Width, Screen.Height);

    /// <param name="elapsed">Seconds since the press.</param>
    public static Gesture DetectGesture(Vector2 press, Vector2 current, float elapsed, float screenWidth, float screenHeight)
    {
        if (elapsed > gestureTime) return Gesture.None;
        float dx = current.X - press.X, dy = current.Y - press.Y;
        // Both axes must stay under 1% of their own screen side: on a 1080 by 1920 screen, less
        // than 10.8 pixels across and 19.2 along.
        if (MathF.Abs(dx) < minDistancePropertion * screenWidth && MathF.Abs(dy) < minDistancePropertion * screenHeight && elapsed < clickTime)
            return Gesture.Click;
        // Equal distances count as vertical, and a growing Y means up.
        if (MathF.Abs(dx) > MathF.Abs(dy)) return press.X < current.X ? Gesture.RightSlide : Gesture.LeftSlide;
        return press.Y < current.Y ? Gesture.UpSlide : Gesture.DownSlide;
    }
}
