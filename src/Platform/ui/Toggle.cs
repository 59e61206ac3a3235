namespace Merla.Platform.Ui;

/// <summary>An on/off switch. In a group, switching one on switches the others off.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;
    private ToggleGroup? _group;

    public UiValueEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The checkmark graphic shown while on, if any.</summary>
    public UiGraphic? Graphic { get; set; }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
        }
    }

    /// <summary>
    /// Setting it calls the handlers when the value changes. Switching on turns the group's other toggles
    /// off; the last one on in a group that may not be all off stays on.
    /// </summary>
    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    internal override void Activate()
    {
        if (IsInteractable) IsOn = !IsOn;
    }

    internal override void OnDetached() => Group = null;

    private void Set(bool value, bool notify)
    {
        if (!value && _group is { AllowSwitchOff: false } && _isOn && !_group.AnyOtherOn(this)) return;
        if (_isOn == value) return;
        _isOn = value;
        if (Graphic is not null) Graphic.Enabled = value;
        if (value) _group?.SwitchOthersOff(this, notify);
        if (notify) OnValueChanged.Invoke(value);
    }
}
