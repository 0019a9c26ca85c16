/*
 * Compares the wanted height with the last applied one each frame and resizes the rectangle only
 * on a difference, so setting safeHeight is enough.
 */
using Velto;
using Velto.UI;

/// <summary>Gives a bar the height held in <see cref="safeHeight"/> whenever that value changes.</summary>
public class MobileSafeArea : Behaviour
{
    public CanvasScaler? canvasScaler;
    public RectTransform? rectTransform;
    public float safeHeight;
    /// <summary>
    /// Last height applied; starting at -1 lets a first safeHeight of 0 count as a change.
    /// </summary>
    public float safeHegtht_tmp = -1;

    protected override void OnEnable()
    {
        canvasScaler = GameObject.GetComponentInParent<CanvasScaler>();
        rectTransform = GameObject.GetComponent<RectTransform>();
    }

    protected override void Update()
    {
        if (safeHeight == safeHegtht_tmp || rectTransform is null) return;
        safeHegtht_tmp = safeHeight;
        rectTransform.SizeDelta = new System.Numerics.Vector2(rectTransform.SizeDelta.X, safeHeight);
    }
}
