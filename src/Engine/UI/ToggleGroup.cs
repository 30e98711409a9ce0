/*
 * Holds a list of toggles in the order they joined; Add and TurnOthersOff let the given toggle win
 * by setting IsOn to false on the others.
 */
namespace CardClient.Engine.UI;

/// <summary>Keeps at most one of its toggles on (exactly one once any is on, unless switching off is allowed).</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff;

    public IReadOnlyList<Toggle> Toggles => _toggles;

    public bool AnyTogglesOn() => _toggles.Any(t => t.IsOn);

    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.IsOn);

    public void SetAllTogglesOff(bool notify = true)
    {
        // Loops over a copy: if switching a toggle off adds or removes members, enumerating the
        // list itself would throw.
        foreach (var t in _toggles.ToArray())
        {
            if (notify)
                t.IsOn = false;
            else
                t.SetIsOnWithoutNotify(false);
        }
    }

    internal void Add(Toggle toggle)
    {
        if (!_toggles.Contains(toggle))
            _toggles.Add(toggle);
        // A newcomer that is on wins: adding B (on) while A is on turns A off.
        if (toggle.IsOn)
            TurnOthersOff(toggle);
    }

    internal void Remove(Toggle toggle) => _toggles.Remove(toggle);

    internal void TurnOthersOff(Toggle on)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (!ReferenceEquals(t, on) && t.IsOn)
                t.IsOn = false;
        }
    }
}
