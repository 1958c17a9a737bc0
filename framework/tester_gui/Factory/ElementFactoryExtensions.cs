using Runtime.UI.Elements;
using Veltrane.TesterGUI.Elements;
using Veltrane.TesterGUI.Foldouts;

namespace Veltrane.TesterGUI;

/// <summary>Each Add… creates with the matching Get… and appends the result to the factory's content (or a target).</summary>
public static class ElementFactoryExtensions
{
    public static Label AddLabel(this IElementFactory factory, string label) => Append(factory, factory.GetLabel(label));

    public static Button AddButton(this IElementFactory factory, string label, Action? callback) => Append(factory, factory.GetButton(label, callback));

    public static Toggle AddToggle(this IElementFactory factory, string label, Action<bool>? callback, bool defaultValue) =>
        Append(factory, factory.GetToggle(label, callback, defaultValue));

    public static Toggle AddToggle(this IElementFactory factory, string label, bool defaultValue, Action<bool>? callback) =>
        Append(factory, factory.GetToggle(label, defaultValue, callback));

    public static TextField AddTextField(this IElementFactory factory, string textFieldLabel) => Append(factory, factory.GetTextField(textFieldLabel));

    public static TextField AddTextField(this IElementFactory factory, string textFieldLabel, string initialValue, Action<string>? onChanged) =>
        Append(factory, factory.GetTextField(textFieldLabel, initialValue, onChanged));

    public static Slider AddSlider(this IElementFactory factory, string label) => Append(factory, factory.GetSlider(label));

    public static Slider AddSlider(this IElementFactory factory, string label, float defaultValue, Action<float>? callback) =>
        Append(factory, factory.GetSlider(label, defaultValue, callback));

    public static Slider AddSlider(this IElementFactory factory, string label, float lowValue, float highValue, float defaultValue) =>
        Append(factory, factory.GetSlider(label, lowValue, highValue, defaultValue));

    public static Slider AddSlider(this IElementFactory factory, string label, float lowValue, float highValue, float defaultValue, Action<float>? callback) =>
        Append(factory, factory.GetSlider(label, lowValue, highValue, defaultValue, callback));

    public static DropdownField AddDropdownField(this IElementFactory factory, string label, Action<string> callback, List<string> choices) =>
        Append(factory, factory.GetDropdownField(label, callback, choices));

    public static DropdownField AddDropdownField(this IElementFactory factory, string label, Action<string> callback, List<string> choices, string defaultValue) =>
        Append(factory, factory.GetDropdownField(label, callback, choices, defaultValue));

    public static DropdownField AddDropdownField(this IElementFactory factory, string label, Action<string> callback, List<string> choices, int defaultValueIndex) =>
        Append(factory, factory.GetDropdownField(label, callback, choices, defaultValueIndex));

    public static Foldout AddSubFoldout(this IElementFactory factory, string name) => Append(factory, factory.GetSubFoldout(name));

    public static Foldout AddConfirmation(this IElementFactory factory, string foldoutName, Action? confirmed) =>
        Append(factory, factory.GetConfirmation(foldoutName, confirmed));

    public static VisualElement AddCopiableValue(this IElementFactory factory, string label, string? value) => Append(factory, factory.GetCopiableValue(label, value));

    public static VisualElement AddValueLabel(this IElementFactory factory, string label, string? value, bool copyable) =>
        Append(factory, factory.GetValueLabel(label, value, copyable));

    public static VisualElement AddValueLabel(this IElementFactory factory, string label, string? value) => Append(factory, factory.GetValueLabel(label, value, false));

    public static IBoolStatusDisplay AddBoolStatus(this IElementFactory factory, string name, bool value)
    {
        var status = factory.GetBoolStatus(name, value);
        factory.Add(status.GetPanelElement());
        return status;
    }

    public static IProgressBar AddProgressBar(this IElementFactory factory, string name)
    {
        var bar = factory.GetProgressBar(name);
        factory.Add(bar.GetPanelElement());
        return bar;
    }

    public static ILogFoldout AddLogFoldout(this IElementFactory factory, string name)
    {
        var log = factory.GetLogFoldout(name);
        factory.Add(log.GetPanelElement());
        return log;
    }

    public static VisualElement AddRoundedBox(this IElementFactory factory) => Append(factory, factory.GetRoundedBox());

    public static IElementFactory AddRow(this IElementFactory factory, string name)
    {
        var row = factory.GetRow(name);
        factory.Add(row.Content);
        return row;
    }

    public static IElementFactory AddRow(this IElementFactory factory) => factory.AddRow("");

    public static IElementFactory AddSubFactory(this IElementFactory factory, string name)
    {
        var sub = factory.GetSubFactory(name);
        factory.Add(sub.Content);
        return sub;
    }

    public static Label AddLabelTo(this IElementFactory factory, string text, VisualElement target) => AppendTo(target, factory.GetLabel(text));

    public static Button AddButtonTo(this IElementFactory factory, string text, Action? callback, VisualElement target) => AppendTo(target, factory.GetButton(text, callback));

    public static IProgressBar AddProgressBarTo(this IElementFactory factory, string text, VisualElement target)
    {
        var bar = factory.GetProgressBar(text);
        AppendTo(target, bar.GetPanelElement());
        return bar;
    }

    public static ILogFoldout AddLogFoldoutTo(this IElementFactory factory, string text, VisualElement target)
    {
        var log = factory.GetLogFoldout(text);
        AppendTo(target, log.GetPanelElement());
        return log;
    }

    /// <summary>Runs <paramref name="toExecute"/> at the scheduler's next update, then every <paramref name="intervalMs"/>, while the content is in the shown console.</summary>
    public static IVisualElementScheduledItem ExecuteEvery(this IElementFactory factory, Action toExecute, long intervalMs)
    {
        ArgumentNullException.ThrowIfNull(toExecute);
        return factory.Content.schedule.Execute(toExecute).Every(intervalMs);
    }

    /// <summary>As the other form; with <paramref name="onlyWhenExpanded"/> a tick is skipped while the factory's branch is closed.</summary>
    public static IVisualElementScheduledItem ExecuteEvery(this IElementFactory factory, Action? toExecute, long intervalMs, bool onlyWhenExpanded) =>
        factory.Content.schedule.Execute(() =>
        {
            if (onlyWhenExpanded && !factory.IsBranchExpanded)
                return;
            toExecute?.Invoke();
        }).Every(intervalMs);

    private static T Append<T>(IElementFactory factory, T element) where T : VisualElement
    {
        factory.Add(element);
        return element;
    }

    private static T AppendTo<T>(VisualElement target, T element) where T : VisualElement
    {
        ArgumentNullException.ThrowIfNull(target);
        target.Add(element);
        return element;
    }
}
