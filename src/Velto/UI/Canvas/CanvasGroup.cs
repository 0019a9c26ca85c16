namespace Velto.UI;

/// <summary>Opacity, ray-cast blocking and interactability for a whole subtree; nested groups multiply down the hierarchy.</summary>
public sealed class CanvasGroup : Behaviour
{
    [SerializeField] float _alpha = 1f;

    public float Alpha { get => _alpha; set { float v = Math.Clamp(value, 0f, 1f); if (v != _alpha) { _alpha = v; GameObjectOrNull?.Transform.NoteChanged(); } } }
    public bool BlocksRaycasts { get; set; } = true;
    public bool Interactable { get; set; } = true;
    /// <summary>Stops the groups above from affecting this subtree.</summary>
    public bool IgnoreParentGroups { get; set { if (field != value) { field = value; GameObjectOrNull?.Transform.NoteChanged(); } } }

    /// <summary>Combined opacity, ray-cast and interactable state of the groups above and at <paramref name="t"/>.</summary>
    public static (float alpha, bool blocksRaycasts, bool interactable) Combined(Transform t)
    {
        float alpha = 1f;
        bool blocks = true, interactable = true;
        for (var x = t; x is not null; x = x.Parent)
        {
            var g = x.GameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.IsActiveAndEnabled) continue;
            alpha *= g._alpha;
            blocks &= g.BlocksRaycasts;
            interactable &= g.Interactable;
            if (g.IgnoreParentGroups) break;
        }
        return (alpha, blocks, interactable);
    }
}
