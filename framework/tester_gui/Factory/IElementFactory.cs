using Runtime.UI.Elements;
using Veltrane.TesterGUI.Elements;
using Veltrane.TesterGUI.Foldouts;

namespace Veltrane.TesterGUI;

/// <summary>
/// How a console section builds its rows, never touching the element layer's controls directly. A factory owns one
/// content element (a section's foldout, a nested foldout, a row). The Get operations only create; the Add
/// extensions of <see cref="ElementFactoryExtensions"/> create and append. Callbacks "called when given" may be null.
/// </summary>
public interface IElementFactory
{
    /// <summary>A foldout's title, a button's text or a toggle's side text; the empty string for other content (a row: its caption).</summary>
    string Text { get; set; }

    VisualElement Content { get; }

    /// <summary>True when the content is an open foldout; writes open or close it.</summary>
    bool IsExpanded { get; set; }

    /// <summary>True when the content is an open foldout and every factory above it is expanded too.</summary>
    bool IsBranchExpanded { get; }

    /// <summary>Raised when the console is hidden.</summary>
    Action? Destroyed { get; set; }

    IElementFactory? ParentFactory { get; }

    Foldout? Foldout { get; }

    void Clear();

    void Add(VisualElement element);

    /// <summary>A line in the section's log area and "[section] message" in the engine's log.</summary>
    void LogResult(string message);

    IElementFactory GetSubFactory(string name);

    IElementFactory GetFactory(VisualElement element);

    Label GetLabel(string label);

    Button GetButton(string label, Action? callback);

    Toggle GetToggle(string label, Action<bool>? callback, bool defaultValue);

    Toggle GetToggle(string label, bool defaultValue, Action<bool>? callback);

    /// <summary>A toggle whose value is kept in the preferences under "TesterGuiPrefs_" + <paramref name="prefKey"/>.</summary>
    Toggle GetToggle(string label, string prefKey, Action<bool>? callback, bool defaultValue);

    TextField GetTextField(string textFieldLabel);

    TextField GetTextField(string textFieldLabel, string initialValue, Action<string>? onChanged);

    Slider GetSlider(string label);

    Slider GetSlider(string label, float lowValue, float highValue, float currentValue);

    /// <summary>Range min(default, 0) to max(default, 1), starting at the default.</summary>
    Slider GetSlider(string label, float defaultValue, Action<float>? callback);

    /// <summary>A slider whose value is kept in the preferences under "TesterGuiPrefs_" + <paramref name="prefKey"/>.</summary>
    Slider GetSlider(string label, string prefKey, float defaultValue, Action<float>? callback);

    Slider GetSlider(string label, float lowValue, float highValue, float currentValue, Action<float>? callback);

    DropdownField GetDropdownField(string label, Action<string> callback, List<string> choices);

    DropdownField GetDropdownField(string label, Action<string> callback, List<string> choices, string defaultValue);

    DropdownField GetDropdownField(string label, Action<string> callback, List<string> choices, int defaultValueIndex);

    Foldout GetSubFoldout(string name);

    /// <summary>A closed sub-foldout holding Cancel (closes it) and Confirm (calls <paramref name="confirmed"/>).</summary>
    Foldout GetConfirmation(string foldoutName, Action? confirmed);

    VisualElement GetCopiableValue(string label, string? value);

    VisualElement GetValueLabel(string label, string? value, bool copyable);

    IBoolStatusDisplay GetBoolStatus(string name, bool value);

    IProgressBar GetProgressBar(string name);

    IElementFactory GetRow(string name);

    ILogFoldout GetLogFoldout(string name);

    VisualElement GetRoundedBox();
}
