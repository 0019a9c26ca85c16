using System.Numerics;
using Velto;

namespace Brisvale.PanoramicMapping;

/// <summary>
/// How far a drag turns the view: by the distance dragged only, so that a drag across the view turns
/// about the view's field of view whatever the frame rate. Dragging right turns the heading right and
/// dragging up lowers the pitch (the finger-drag direction of the joystick handler); "InvertDrag" in the
/// settings store turns both round.
/// </summary>
public static class DragTurn
{
    public const string INVERT_KEY = "InvertDrag";

    public static bool Inverted
    {
        get => Prefs.GetInt(INVERT_KEY) == 1;
        set => Prefs.SetInt(INVERT_KEY, value ? 1 : 0);
    }

    /// <summary>(pitch, yaw) in degrees for a drag of <paramref name="pixels"/> on a view of the given size.</summary>
    public static Vector2 Degrees(Vector2 pixels, float verticalFov, float width, float height, bool inverted)
    {
        if (width <= 0 || height <= 0) return Vector2.Zero;
        float horizontalFov = HorizontalFieldOfView(verticalFov, width / height);
        float sign = inverted ? -1 : 1;
        return new Vector2(-pixels.Y * verticalFov / height, pixels.X * horizontalFov / width) * sign;
    }

    /// <summary>The horizontal field of view of a perspective view of this vertical one and aspect (width / height).</summary>
    public static float HorizontalFieldOfView(float verticalFov, float aspect) =>
        2 * MathF.Atan(MathF.Tan(verticalFov * MathF.PI / 360) * aspect) * 180 / MathF.PI;

    /// <summary>The same on the current screen, with the stored direction.</summary>
    public static Vector2 Degrees(Vector2 pixels, float verticalFov) => Degrees(pixels, verticalFov, Screen.Width, Screen.Height, Inverted);
}
