using System.Numerics;
using Velto;
using Velto.UI;

namespace Brisvale.Testing;

/// <summary>The turn every fake-landscape piece starts with: scaled by the screen's height over its width.</summary>
internal static class FakeLandscapeScale
{
    /// <summary>Scales the target and gives the screen size the rest of its layout is worked out from.</summary>
    public static (float Width, float Height) Apply(RectTransform target)
    {
        float w = Screen.Width, h = Screen.Height, k = h / w;
        target.LocalScale = new Vector3(k, k, k);
        return (w, h);
    }
}
