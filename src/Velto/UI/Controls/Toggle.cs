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
            if (ReferenceEquals(_group, value)) return;
            _group?.Unregister(this);
            _group = value;
            if (_group is not null && IsActiveAndEnabled) _group.Register(this);
            if (_isOn && IsActiveAndEnabled) LiveGroup?.NotifyOn(this);
        }
    }

    public bool IsOn { get => _isOn; set => Set(value, true); }

    /// <summary>The group while it is alive and enabled; a switched-off or destroyed group holds no one.</summary>
    ToggleGroup? LiveGroup => _group is { IsActiveAndEnabled: true } g ? g : null;

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected override void OnEnable()
    {
        base.OnEnable();
        _group?.Register(this);
        if (_isOn) LiveGroup?.NotifyOn(this);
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
        var group = IsActiveAndEnabled ? LiveGroup : null;
        if (!value && group is not null && !group.AllowSwitchOff && !group.AnyOtherOn(this)) return;
        _isOn = value;
        if (value) group?.NotifyOn(this);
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
