namespace Velto.UI;

/// <summary>Clips drawing and pointer hits of everything below it to its rectangle (used by scroll viewports).</summary>
public sealed class RectMask2D : Behaviour
{
    RectTransform? _rect;
    public RectTransform RectTransform => _rect ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
}
