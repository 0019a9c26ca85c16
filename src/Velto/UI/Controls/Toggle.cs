namespace Velto.UI;

/// <summary>An on/off control; <see cref="OnValueChanged"/> fires only when the value really changes.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField] bool _isOn;
    [SerializeField] ToggleGroup? _group;
    [SerializeField] Graphic? _graphic;

    public readonly UIEvent<bool> OnValueChanged = new();

    /// <summary>Shown while on (its opacity follows the state).</summary>
    public Graphic? Graphic { get => _graphic; set { _graphic = value; ShowGraphic(); } }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            if (_group is not null && IsActiveAndEnabled) _group.Register(this);
            if (_group is not null && _isOn && IsActiveAndEnabled) _group.NotifyOn(this);
        }
    }

    public bool IsOn { get => _isOn; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected override void OnEnable()
    {
        base.OnEnable();
        _group?.Register(this);
        if (_group is not null && _isOn) _group.NotifyOn(this);
        ShowGraphic();
    }

    protected override void OnDisable()
    {
        _group?.Unregister(this);
        base.OnDisable();
    }

    void Set(bool value, bool notify)
    {
        if (_isOn == value) { ShowGraphic(); return; }
        // a group that must keep one member on refuses to switch its last one off
        if (!value && _group is not null && !_group.AllowSwitchOff && IsActiveAndEnabled && !_group.AnyOtherOn(this)) return;
        _isOn = value;
        if (value && _group is not null && IsActiveAndEnabled) _group.NotifyOn(this);
        ShowGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    void ShowGraphic()
    {
        if (_graphic is { } g && IsAlive(g)) g.TintColor = g.TintColor.WithAlpha(_isOn ? 1f : 0f);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !IsOn;
    }
}
