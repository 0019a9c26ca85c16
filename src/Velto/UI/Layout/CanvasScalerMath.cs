namespace Velto.UI;

/// <summary>How a canvas scaler sizes its canvas for the screen.</summary>
public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

public static class CanvasScalerMath
{
    /// <summary>
    /// Scale factor for "scale with screen size": a logarithmic blend between matching the
    /// reference width (match 0) and the reference height (match 1).
    /// </summary>
    public static float ScaleWithScreenSize(float screenWidth, float screenHeight, float referenceWidth, float referenceHeight, float match)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || referenceWidth <= 0 || referenceHeight <= 0) return 1f;
        match = Math.Clamp(match, 0f, 1f);
        float logW = MathF.Log2(screenWidth / referenceWidth);
        float logH = MathF.Log2(screenHeight / referenceHeight);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }
}
