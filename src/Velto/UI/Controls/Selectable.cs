namespace Velto.UI;

/// <summary>State colours of a control's target graphic.</summary>
public record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static ColorBlock Default => new(Color.White, new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f), new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>Base of interactive controls: interactable flag (combined with opacity groups) and colour tint of a target graphic.</summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    [SerializeField] bool _interactable = true;
    bool _pressed, _hover;

    public bool Interactable { get => _interactable; set { _interactable = value; ApplyTint(); } }
    /// <summary>The graphic tinted by state; defaults to the graphic on the same object.</summary>
    public Graphic? TargetGraphic { get; set; }
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Interactable itself and not switched off by an opacity group above.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.Combined(Transform).interactable;

    protected bool IsPressed => _pressed;

    protected override void Awake()
    {
        _ = RectTransform;
        TargetGraphic ??= GameObject.GetComponent<Graphic>();
    }

    protected override void OnEnable() => ApplyTint();
    protected override void OnDisable() { _pressed = _hover = false; ApplyTint(); }
    protected override void Update() => ApplyTint();

    void ApplyTint()
    {
        if (TargetGraphic is null || !IsAlive(TargetGraphic)) return;
        var c = Colors;
        TargetGraphic.TintColor = !IsInteractable() ? c.Disabled : _pressed ? c.Pressed : _hover ? c.Highlighted : c.Normal;
    }

    public virtual void OnPointerDown(PointerEventData eventData) { if (IsInteractable()) _pressed = true; ApplyTint(); }
    public virtual void OnPointerUp(PointerEventData eventData) { _pressed = false; ApplyTint(); }
    public virtual void OnPointerEnter(PointerEventData eventData) { _hover = true; ApplyTint(); }
    public virtual void OnPointerExit(PointerEventData eventData) { _hover = false; ApplyTint(); }
}
