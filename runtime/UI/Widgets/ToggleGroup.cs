/*
 * Keeps the registered toggles exclusive: a toggle that goes on calls NotifyToggleOn, which
 * switches the others off through their own setters, so their graphics and events follow. Toggles
 * add and remove themselves through Register and Unregister.
 */
using Runtime.Scenes;

namespace Runtime.UI;

/// <summary>At most one of its toggles is on; without switch-off, the one that is on stays on when clicked.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> toggles = new();

    [SerializeField] private bool allowSwitchOff;

    public bool AllowSwitchOff { get => allowSwitchOff; set => allowSwitchOff = value; }

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.IsOn && t.IsActiveAndEnabled);

    public Toggle? GetFirstActiveToggle() => ActiveToggles().FirstOrDefault();

    public bool AnyTogglesOn() => toggles.Any(t => t.IsOn);

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        // Toggle.Set refuses to turn the last one off while this flag is false, so it is raised
        // for the loop and then put back.
        var allow = AllowSwitchOff;
        AllowSwitchOff = true;
        foreach (var t in toggles.ToArray())
        {
            if (sendCallback)
                t.IsOn = false;
            else
                t.SetIsOnWithoutNotify(false);
        }
        AllowSwitchOff = allow;
    }

    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        // Walks a copy, since a listener may enable, disable or regroup a toggle and so change the
        // list.
        foreach (var other in toggles.ToArray())
        {
            if (other == toggle || !other.IsOn)
                continue;
            var allow = AllowSwitchOff;
            AllowSwitchOff = true;
            if (sendCallback)
                other.IsOn = false;
            else
                other.SetIsOnWithoutNotify(false);
            AllowSwitchOff = allow;
        }
    }

    /// <summary>
    /// False for an unregistered toggle, which may therefore be switched off freely.
    /// </summary>
    internal bool OnlyOn(Toggle toggle) => toggles.Contains(toggle) && toggles.All(t => t == toggle || !t.IsOn);

    internal void Register(Toggle toggle)
    {
        if (!toggles.Contains(toggle))
            toggles.Add(toggle);
    }

    internal void Unregister(Toggle toggle) => toggles.Remove(toggle);
}
