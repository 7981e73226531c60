/*
 * Keeps toggles exclusive: a toggle joins through its Group setter and, on turning on, calls
 * TurnedOn, which switches the others off before its own listeners hear.
 */
namespace Gunfray.Engine;

/// <summary>Toggles of which at most one is on (exactly one unless switching off is allowed).</summary>
public sealed class UiToggleGroup : Component
{
    readonly List<UiToggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<UiToggle> Toggles => _toggles;

    public bool AnyTogglesOn() => _toggles.Any(t => t.IsOn);

    public IEnumerable<UiToggle> ActiveToggles() => _toggles.Where(t => t.IsOn);

    public void SetAllTogglesOff()
    {
        // fromGroup skips the toggle's refusal to go off, so this works even without
        // AllowSwitchOff.
        foreach (var t in _toggles.ToArray()) t.SetIsOn(false, notify: true, fromGroup: true);
    }

    internal void Add(UiToggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Remove(UiToggle t) => _toggles.Remove(t);

    internal void TurnedOn(UiToggle on)
    {
        // Loops over a copy, since a notified listener may add or remove toggles.
        foreach (var t in _toggles.ToArray())
            if (t != on && t.IsOn) t.SetIsOn(false, notify: true, fromGroup: true);
    }
}
