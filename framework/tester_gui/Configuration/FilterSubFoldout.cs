using Runtime.UI.Elements;
using Veltrane.TesterGUI.Elements;

namespace Veltrane.TesterGUI.Configuration;

/// <summary>
/// A group of filter options: a sub-foldout named after the group with an "Enabled" switch and one remembered toggle
/// per option (stored under "TesterGuiPrefs_" + option + group name). Its selection counts only while enabled.
/// </summary>
public abstract class FilterSubFoldout : IGetPanelElement
{
    /// <summary>Raised whenever the selection may have changed; the owner adds its handler.</summary>
    public Action? onChanged;

    protected Foldout? content;
    protected bool enabled;
    protected Toggle? enableToggle;
    protected readonly List<Toggle> createdToggles = new();
    protected readonly IElementFactory factory;
    protected readonly List<string> currentFilter = new();
    protected bool defaultFilterValue = true;

    protected FilterSubFoldout(IElementFactory factory) => this.factory = factory ?? throw new ArgumentNullException(nameof(factory));

    public abstract List<string> GetFilterOptions();

    public abstract string Name { get; }

    /// <summary>The selected texts while the group is enabled; otherwise none.</summary>
    public List<string> CurrentFilter => enabled ? currentFilter : new List<string>();

    public bool Enabled => enabled;

    public Toggle? EnableToggle => enableToggle;

    public IReadOnlyList<Toggle> OptionToggles => createdToggles;

    public virtual VisualElement GetPanelElement()
    {
        content = factory.GetSubFoldout(Name);
        var options = GetFilterOptions();
        enableToggle = factory.GetToggle("Enabled", OnEnabledChanged, false);
        content.Add(enableToggle);
        content.Add(factory.GetLabel("Filters:"));
        foreach (var option in options)
        {
            var stored = new BoolParam(option + Name, defaultFilterValue);
            var toggle = factory.GetToggle(option, value => OnOptionChanged(option, stored, value), stored.Value);
            createdToggles.Add(toggle);
            toggle.SetEnabled(false);
            if (stored.Value && !currentFilter.Contains(option))
                currentFilter.Add(option);
            content.Add(toggle);
        }
        return content;
    }

    private void OnEnabledChanged(bool value)
    {
        enabled = value;
        foreach (var toggle in createdToggles)
        {
            toggle.SetEnabled(value);
            var option = toggle.label;
            if (toggle.value && !currentFilter.Contains(option))
                currentFilter.Add(option);
            else if (!toggle.value && currentFilter.Contains(option))
                currentFilter.Remove(option);
        }
        onChanged?.Invoke();
    }

    private void OnOptionChanged(string option, BoolParam stored, bool value)
    {
        if (value && !currentFilter.Contains(option))
            currentFilter.Add(option);
        else if (!value)
            currentFilter.Remove(option);
        stored.Value = value;
        onChanged?.Invoke();
    }
}
