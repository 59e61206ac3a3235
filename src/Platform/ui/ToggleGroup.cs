using Merla.Platform.Core;

namespace Merla.Platform.Ui;

/// <summary>At most one of its toggles is on; without <see cref="AllowSwitchOff"/>, the one that is on cannot be switched off directly.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = [];

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    public bool AnyTogglesOn()
    {
        foreach (var toggle in _toggles)
            if (toggle.IsOn) return true;
        return false;
    }

    internal bool AnyOtherOn(Toggle except)
    {
        foreach (var toggle in _toggles)
            if (toggle != except && toggle.IsOn) return true;
        return false;
    }

    internal void Register(Toggle toggle)
    {
        _toggles.Add(toggle);
        if (toggle.IsOn) SwitchOthersOff(toggle, notify: false);
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    internal void SwitchOthersOff(Toggle keep, bool notify)
    {
        // The group cannot refuse here: another toggle is on.
        for (int i = 0; i < _toggles.Count; i++)
        {
            var other = _toggles[i];
            if (other == keep || !other.IsOn) continue;
            if (notify) other.IsOn = false;
            else other.SetIsOnWithoutNotify(false);
        }
    }
}
