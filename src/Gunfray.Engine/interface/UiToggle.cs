namespace Gunfray.Engine;

/// <summary>An on/off switch: a click flips it; in a group, turning one on turns the others off.</summary>
public sealed class UiToggle : UiSelectable, IPointerClickHandler
{
    bool _isOn;
    UiToggleGroup? _group;
    SceneObject? _checkmark;

    public UiValueEvent<bool> onValueChanged { get; } = new();

    /// <summary>Shown while on, hidden while off (the check mark).</summary>
    public SceneObject? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            value?.SetActive(_isOn);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => SetIsOn(value, notify: true, fromGroup: false);
    }

    public UiToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Remove(this);
            _group = value;
            if (_group == null) return;
            _group.Add(this);
            if (_isOn) _group.TurnedOn(this);
        }
    }

    public void SetIsOnWithoutNotify(bool on) => SetIsOn(on, notify: false, fromGroup: false);

    public void OnPointerClick(PointerEvent e)
    {
        if (IsInteractableInHierarchy) IsOn = !IsOn;
    }

    protected internal override void OnSubmit()
    {
        if (IsInteractableInHierarchy) IsOn = !IsOn;
    }

    internal void SetIsOn(bool on, bool notify, bool fromGroup)
    {
        // The group keeps one toggle on unless it allows none.
        if (!on && !fromGroup && _group != null && !_group.AllowSwitchOff && _isOn) return;
        if (on == _isOn) return;
        _isOn = on;
        _checkmark?.SetActive(on);
        if (on) _group?.TurnedOn(this);
        if (notify) onValueChanged.Invoke(on);
    }

    protected internal override void OnDestroy() => _group?.Remove(this);
}
