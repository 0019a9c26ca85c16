using Velto;
using Velto.UI;

/// <summary>
/// Insets a full-height UI rectangle at the top and bottom by the screen's unsafe margins (notch, rounded corners,
/// home bar), in the canvas's reference units. Applied once, when the scene starts.
/// </summary>
public class MySafeArea : Behaviour
{
    public CanvasScaler? canvasScaler;
    public float bottomUnits, topUnits;
    /// <summary>Also inset the left and right by their margins (a notch held in landscape); off, the sides are left alone.</summary>
    public bool sides;
    public float leftUnits, rightUnits;

    protected override void Start()
    {
        // its own canvas first: a toast or key-help canvas of another reference size may be found before it
        canvasScaler = GameObject.GetComponentInParent<CanvasScaler>() ?? FindObjectOfType<CanvasScaler>();
        ApplyVerticalSafeArea();
    }

    public void ApplyVerticalSafeArea()
    {
        if (GameObject.GetComponent<RectTransform>() is not { } rt) return;
        var (bottom, top) = VerticalUnits(Screen.SafeArea, Screen.Height, canvasScaler?.ReferenceResolution.Y ?? Screen.Height);
        bottomUnits = bottom;
        topUnits = top;
        float left = rt.OffsetMin.X, right = rt.OffsetMax.X;
        if (sides)
        {
            var screen = Screen.SafeArea;
            // the same reference scale as the vertical margins: units per pixel of the canvas height
            float perPixel = (canvasScaler?.ReferenceResolution.Y ?? Screen.Height) / Screen.Height;
            leftUnits = screen.X * perPixel;
            rightUnits = (Screen.Width - screen.XMax) * perPixel;
            (left, right) = (leftUnits, -rightUnits);
        }
        rt.OffsetMin = new System.Numerics.Vector2(left, bottomUnits);
        rt.OffsetMax = new System.Numerics.Vector2(right, -topUnits);
    }

    /// <summary>The bottom and top margins of <paramref name="safe"/> (pixels from the bottom-left) in units of a reference height.</summary>
    public static (float Bottom, float Top) VerticalUnits(Rect safe, float screenHeight, float referenceHeight) =>
        (safe.Y / screenHeight * referenceHeight, (screenHeight - (safe.Y + safe.Height)) / screenHeight * referenceHeight);
}
