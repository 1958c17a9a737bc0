/*
 * Defines the filter groups shown in the console foldout, each extending FilterSubFoldout with its
 * own options and controls. The text group keeps its selected strings in currentFilter, which the
 * console foldout collects and passes to the panel. The colour group also switches the enabled
 * flags inside the shared configuration, which the line renderer reads directly. Both raise
 * onChanged to make the owner apply the new state. The controls exist once GetPanelElement has
 * run, so the fields for them are null until then.
 */
using Runtime.UI.Elements;
using Veltrane.TesterGUI.Configuration;

namespace Veltrane.TesterGUI.Output;

/// <summary>
/// The text-match group: the configuration's predefined filters as options, and a custom text of the tester's
/// (remembered as "Custom Filter") that joins the selection while "Use Custom Filter" is on.
/// </summary>
public sealed class StringFilter : FilterSubFoldout
{
    public const string CustomFilterKey = "Custom Filter";

    private readonly string label;
    private readonly ConsoleLineHandlerConfiguration config;
    private Toggle? useCustom;
    private TextField? customText;

    public StringFilter(IElementFactory factory, ConsoleLineHandlerConfiguration config, string label) : base(factory)
    {
        this.config = config ?? throw new ArgumentNullException(nameof(config));
        this.label = label ?? "";
    }

    public override string Name => "Preconfigured Filters";

    public Toggle? UseCustomToggle => useCustom;

    public TextField? CustomTextField => customText;

    /// <summary>
    /// Missing settings or a missing list give no options instead of failing, and null or empty
    /// strings are left out.
    /// </summary>
    public override List<string> GetFilterOptions() => (config.settings?.predefinedFilters ?? []).Where(f => !string.IsNullOrEmpty(f)).ToList();

    public override VisualElement GetPanelElement()
    {
        var panel = (Foldout)base.GetPanelElement();
        panel.text = label;
        var stored = new StringParam(CustomFilterKey);
        useCustom = factory.GetToggle("Use Custom Filter", OnUseCustomChanged, false);
        useCustom.style.marginLeft = 4f;
        // Both custom controls start disabled and are released by OnEnabledSwitched when the group
        // is switched on.
        useCustom.SetEnabled(false);
        customText = factory.GetTextField("Custom:", stored.Value ?? "", null);
        customText.SetEnabled(false);
        customText.RegisterValueChangedCallback(evt =>
        {
            // The target check ignores change events that reach this callback from another
            // element.
            if (evt.target == customText)
                OnCustomTextChanged(evt.previousValue ?? "", evt.newValue ?? "", stored);
        });
        panel.Add(useCustom);
        panel.Add(customText);
        enableToggle!.RegisterValueChangedCallback(evt =>
        {
            if (evt.target == enableToggle)
                OnEnabledSwitched(evt.newValue);
        });
        return panel;
    }

    private string CustomText => customText?.value ?? "";

    /// <summary>
    /// Puts the custom text into the selection if its toggle is on and the text is not there yet.
    /// Switching the group off leaves the text in currentFilter; it has no effect then, because the
    /// console foldout skips groups that are not enabled.
    /// </summary>
    private void OnEnabledSwitched(bool value)
    {
        if (useCustom is { value: true } && CustomText.Length > 0 && !currentFilter.Contains(CustomText))
            currentFilter.Add(CustomText);
        useCustom?.SetEnabled(value);
        customText?.SetEnabled(value);
    }

    private void OnUseCustomChanged(bool value)
    {
        onChanged?.Invoke();
        var text = CustomText;
        if (text.Length > 0)
        {
            if (value && !currentFilter.Contains(text))
                currentFilter.Add(text);
            else if (!value)
                currentFilter.Remove(text);
        }
        // Raised after the list was edited, so the owner reads the new selection.
        onChanged?.Invoke();
    }

    /// <summary>
    /// Swaps the old text for the new one in the selection. Going from "err" to "erro" adds "erro",
    /// removes "err", notifies the owner and then stores "erro". Clearing the field removes the
    /// last text and turns the custom toggle off.
    /// </summary>
    private void OnCustomTextChanged(string previous, string text, StringParam stored)
    {
        // Set without notifying, because OnUseCustomChanged would otherwise run as well and raise
        // onChanged before the previous text is removed.
        useCustom?.SetValueWithoutNotify(text.Length > 0);
        if (text.Length > 0 && !currentFilter.Contains(text))
            currentFilter.Add(text);
        if (previous.Length > 0 && previous != text)
            currentFilter.Remove(previous);
        onChanged?.Invoke();
        stored.Value = text;
    }
}

/// <summary>The colour group: one option per colour filter of the configuration, each switching that filter on or off.</summary>
public sealed class ColorSubFilter : FilterSubFoldout
{
    private readonly ConsoleLineHandlerConfiguration? config;

    public ColorSubFilter(IElementFactory factory, ConsoleLineHandlerConfiguration? config) : base(factory) => this.config = config;

    public override string Name => "Custom colors";

    private List<ColorFilterConfiguration>? Filters => config?.settings?.colorFilters;

    /// <summary>
    /// Logs which level of the configuration is missing and then returns an empty list, so the
    /// caller need not handle null. A null filter string becomes an empty option.
    /// </summary>
    public override List<string> GetFilterOptions()
    {
        if (config is null)
            Log.Error("[TesterGUI] no config");
        else if (config.settings is null)
            Log.Error("[TesterGUI] no settings");
        else if (config.settings.colorFilters is null)
            Log.Error("[TesterGUI] no colorFilters");
        return Filters?.Where(f => f is not null).Select(f => f.filterString ?? "").ToList() ?? [];
    }

    public override VisualElement GetPanelElement()
    {
        var panel = (Foldout)base.GetPanelElement();
        // An empty list shows a hint, a null one shows nothing. In both cases the enable toggle is
        // hidden, as there is no colour to switch.
        if (Filters is not { Count: > 0 } filters)
        {
            if (Filters is not null)
            {
                panel.Add(factory.GetLabel("No color filtering presets found."));
                panel.Add(factory.GetLabel("Please add color filters in config node"));
            }
            enableToggle!.style.display = DisplayStyle.None;
            return panel;
        }
        enableToggle!.RegisterValueChangedCallback(evt =>
        {
            if (evt.target == enableToggle)
                OnEnabledSwitched(evt.newValue);
        });
        foreach (var toggle in createdToggles)
        {
            // The label is the key that ties a toggle to its filter, so of two filters with the
            // same string the first is used. A toggle without a match is left as it is.
            var entry = filters.FirstOrDefault(f => f?.filterString == toggle.label);
            if (entry is null)
                continue;
            var swatch = new VisualElement();
            swatch.style.backgroundColor = entry.color?.ToColor() ?? Runtime.Rendering.Color.White;
            swatch.style.width = 10f;
            swatch.style.top = 1f;
            swatch.style.bottom = 1f;
            swatch.style.position = Position.Absolute;
            swatch.style.left = 2f;
            // The swatch lies on top of the toggle, so it must ignore the pointer to let clicks
            // through. It covers 2 to 12 from the left edge, and the padding of 20 keeps the
            // toggle's content clear of it.
            swatch.pickingMode = PickingMode.Ignore;
            toggle.Add(swatch);
            toggle.style.paddingLeft = 20f;
            // The toggle's value wins over the configured flag from the start, and the callback
            // keeps the two equal afterwards.
            entry.enabled = toggle.value;
            toggle.RegisterValueChangedCallback(evt =>
            {
                if (evt.target == toggle)
                    entry.enabled = evt.newValue;
            });
        }
        return panel;
    }

    /// <summary>
    /// Colouring needs the group switched on and at least one enabled filter; otherwise LineColor
    /// would dim each line. The flag is set before onChanged, whose handler in the console foldout
    /// works it out again from the selection.
    /// </summary>
    private void OnEnabledSwitched(bool value)
    {
        var anyEnabled = Filters?.Any(f => f is { enabled: true }) == true;
        foreach (var toggle in createdToggles)
            toggle.SetEnabled(value);
        enabled = value && anyEnabled;
        if (config is not null)
            config.enableColorFiltering = value && anyEnabled;
        onChanged?.Invoke();
    }
}

/// <summary>A group without options: an empty sub-foldout named "Custom" (the console foldout does not use it).</summary>
public sealed class CustomStringSubFilter(IElementFactory factory, ConsoleLineHandlerConfiguration config) : FilterSubFoldout(factory)
{
    public ConsoleLineHandlerConfiguration Config { get; } = config;

    public override string Name => "Custom";

    public override List<string> GetFilterOptions() => [];

    /// <summary>
    /// Replaces the base version without calling it, so the group is just the bare sub-foldout.
    /// </summary>
    public override VisualElement GetPanelElement()
    {
        content = factory.GetSubFoldout(Name);
        return content;
    }
}
