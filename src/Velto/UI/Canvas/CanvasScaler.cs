using System.Numerics;

namespace Velto.UI;

/// <summary>Chooses a canvas's scale factor: constant, or from a reference resolution blended by the width-or-height match.</summary>
public sealed class CanvasScaler : Behaviour
{
    public ScaleMode UiScaleMode { get; set { if (!EqualityComparer<ScaleMode>.Default.Equals(field, value)) { field = value; Redraw.Note(this); } } } = ScaleMode.ConstantPixelSize;
    public Vector2 ReferenceResolution { get; set { if (!EqualityComparer<Vector2>.Default.Equals(field, value)) { field = value; Redraw.Note(this); } } } = new(800, 600);
    /// <summary>0 matches the width, 1 the height, values between blend logarithmically.</summary>
    public float MatchWidthOrHeight { get; set { if (!EqualityComparer<float>.Default.Equals(field, value)) { field = value; Redraw.Note(this); } } }
    /// <summary>The factor used in constant pixel size mode.</summary>
    public float ScaleFactor { get; set { if (!EqualityComparer<float>.Default.Equals(field, value)) { field = value; Redraw.Note(this); } } } = 1f;

    /// <summary>The factor this scaler gives for a screen size.</summary>
    public float ScaleFor(Vector2 screen) => UiScaleMode == ScaleMode.ScaleWithScreenSize
        ? CanvasScalerMath.ScaleWithScreenSize(screen.X, screen.Y, ReferenceResolution.X, ReferenceResolution.Y, MatchWidthOrHeight)
        : ScaleFactor;

    internal void Apply(Canvas canvas)
    {
        if (!IsActiveAndEnabled || canvas.RenderMode == RenderMode.WorldSpace) return;
        canvas.ScaleFactor = ScaleFor(UIScreen.Size);
    }
}
