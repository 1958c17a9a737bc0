/*
 * Holds the strings and colours that tie the console's C# code to its style sheet and layout. Code
 * adds a class name to an element so that the sheet's rules apply, and looks layout elements up by
 * object name. Neither kind of string is checked by the compiler, so a changed value must change
 * in the sheet or layout too.
 */
using Runtime.Rendering;

namespace Veltrane.TesterGUI.Styles;

/// <summary>The style-class names the console's style sheet selects on, and the colours shared with it.</summary>
public static class UIStyles
{
    public const string confirmButton = "confirm-button";
    public const string cancelButton = "cancel-button";
    public const string onClass = "onButton";
    public const string offClass = "offButton";
    /// <summary>
    /// OutputPanel puts this on its ListView, not on the surrounding content element.
    /// </summary>
    public const string outputPanel = "output-panel";
    public const string valueDescriptionClass = "valueDescription";
    public const string valueTextClass = "valueText";
    /// <summary>
    /// Also worn by the output panel's "More" and "Clear" buttons, so a restyle reaches them too.
    /// </summary>
    public const string valueCopyClass = "valueCopy";
    public const string toggleClass = "toggleNested";
    public const string dropdownFieldClass = "dropdownField";
    public const string sliderClass = "sliderValue";
    public const string sliderLabelClass = "sliderLabel";
    public const string sliderValueClass = "sliderValueLabel";
    public const string valueBoxClass = "valueBox";
    public const string rowClass = "rowClass";
    public const string statusBoxInactive = "boolStatusBox";
    public const string statusBoxActive = "boolStatusBoxActive";
    public const string roundedBox = "roundedBox";
    public const string logRow = "logRow";
    public const string logLabel = "logLabel";

    /// <summary>The grey level of the console's background.</summary>
    public const float baseBgLuma = 0.14f;

    public const string dimText = "dimText";
    public const string consoleLine = "consoleLine";
    public const string label = "value-label";
    public const string toolbarFoldout = "foldout-toolbar";
    public const string subFoldout = "sub-foldout";
    public const string outputFoldout = "output_foldout";
    /// <summary>
    /// The class of the label StatusDisplayer creates when the bar has none; a label found in the
    /// layout doesn't get it.
    /// </summary>
    public const string statusText = "warning";
    public const string logContent = "logContent";

    /// <summary>
    /// Colours are static readonly because a constructed Color cannot be const.
    /// </summary>
    public static readonly Color warningColor = new(1f, 1f, 0f, 1f);
    public static readonly Color errorColor = new(1f, 0.2f, 0.4f, 1f);
    public static readonly Color exceptionColor = new(1f, 0.2f, 0.4f, 1f);
    public static readonly Color normalColor = new(1f, 1f, 1f, 1f);
    /// <summary>
    /// Alpha is lowered along with the grey: blended plainly over 0.14 it gives 0.7 × 0.7 + 0.3 ×
    /// 0.14 ≈ 0.53.
    /// </summary>
    public static readonly Color dimColor = new(0.7f, 0.7f, 0.7f, 0.7f);
}

/// <summary>The names of the elements the console's layout must provide.</summary>
public static class UIObjectNames
{
    public const string Background = "background";
    /// <summary>
    /// StatusDisplayer queries this once, in its constructor; without a match its label stays null
    /// and DisplayStatus returns without showing anything.
    /// </summary>
    public const string StatusBar = "statusBar";
    public const string ConsolePosSliderName = "ConsolePosSlider";
    public const string ScreenScaleSliderName = "ScreenScaleSlider";
    public const string ToolbarPanelName = "ToolbarPanel";
    public const string CloseButtonName = "CloseButton";
    public const string OutputPanelName = "OutputPanel";
    public const string AppHeaderLabel = "appHeader";
    public const string InputEventsActiveWarning = "InputEventsActive";
}
