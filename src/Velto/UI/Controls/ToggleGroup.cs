namespace Velto.UI;

/// <summary>Keeps at most one member toggle on; unless <see cref="AllowSwitchOff"/>, exactly one once any is on.</summary>
public class ToggleGroup : Behaviour
{
    readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal bool AnyOtherOn(Toggle t)
    {
        foreach (var o in _toggles) if (o != t && o.IsOn) return true;
        return false;
    }

    /// <summary>Switches the other members off because <paramref name="t"/> came on.</summary>
    internal void NotifyOn(Toggle t)
    {
        foreach (var o in _toggles.ToArray())
            if (o != t && o.IsOn)
            {
                bool keep = AllowSwitchOff;
                AllowSwitchOff = true;
                o.IsOn = false;
                AllowSwitchOff = keep;
            }
    }

    public bool AnyTogglesOn() => _toggles.Exists(t => t.IsOn);

    public void SetAllTogglesOff()
    {
        bool keep = AllowSwitchOff;
        AllowSwitchOff = true;
        foreach (var t in _toggles.ToArray()) t.IsOn = false;
        AllowSwitchOff = keep;
    }
}
