/*
 * Builds the controls of the log console and turns their values into state on the output panel and
 * its lineConfig, which the line renderer reads too. FillContent first brings stored values into
 * lineConfig, then wires the controls, and ends with UpdateFilters and a refresh so the list
 * starts in step with them. The case, invert and text controls lead to UpdateFilters, which
 * decides which entries are listed. The colour group leads to UpdateColors, which changes how
 * lines are drawn and hides none.
 */
using Runtime.UI.Elements;
using Veltrane.TesterGUI.Configuration;
using Veltrane.TesterGUI.Foldouts;

namespace Veltrane.TesterGUI.Output;

/// <summary>
/// "Console": every control of the log console (show, clear, copy, scrolling, line numbers, case, inverted and
/// colour filters, the text-match group and the substring zoom).
/// </summary>
public sealed class ConsoleFoldout : ITesterGUIFoldout
{
    public const string ZoomStartLabel = "\u3016    Start";
    public const string ZoomLengthLabel = "       Len    \u3017";

    public Foldout? foldout;
    private TesterGUIService? service;
    private readonly List<FilterSubFoldout> textFilters = new();
    private ColorSubFilter? colorFilter;

    public string Name => "Console";

    /// <summary>The text filter groups of the last fill.</summary>
    public IReadOnlyList<FilterSubFoldout> TextFilters => textFilters;

    public ColorSubFilter? ColorFilter => colorFilter;

    public void FillContent(IElementFactory factory)
    {
        foldout = factory.Content as Foldout;
        service = Core.GetService<TesterGUIService>();
        if (service?.console is not { } panel)
            return;
        var config = panel.lineConfig;
        // Each fill adds a new text group, so the old one must go first, or UpdateFilters would go
        // on reading the strings of controls that were replaced.
        textFilters.Clear();
        factory.AddToggle("Show console", value => panel.IsVisible = value, panel.IsVisible);
        factory.AddButton("Clear", () =>
        {
            panel.Clear();
            service.DisplayStatus("Cleared console");
        });
        factory.AddButton("Clear half of messages", () => service.DisplayStatus(panel.ClearHalf() ? "Cleared half of messages" : "Not enough messages"));
        factory.AddButton("Copy to clipboard", () =>
        {
            panel.CopyToClipboard();
            service.DisplayStatus("Copied Console to Clipboard");
        });
        factory.AddToggle("Auto scroll", value => panel.autoScroll = value, true);

        // The configured value goes in and the parameter's value is written back, so the toggle
        // and the drawn lines start from the same setting.
        var lineNumbers = new BoolParam("Line numbers", config.lineNumbers);
        config.lineNumbers = lineNumbers.Value;
        factory.Add(factory.GetToggle("Line numbers", "lineNumbers", value =>
        {
            config.lineNumbers = value;
            lineNumbers.Value = value;
            UpdateFilters(panel);
        }, lineNumbers.Value));
        var caseToggle = factory.GetToggle("Case insensitive", "filterCase", value =>
        {
            config.caseInsensitive = value;
            UpdateFilters(panel);
        }, false);
        // Read back from the toggle rather than assumed to be the false passed above, so that the
        // config and the control agree.
        config.caseInsensitive = caseToggle.value;
        factory.Add(caseToggle);
        factory.AddToggle("Exclude (invert)", value =>
        {
            config.invertFilter = value;
            UpdateFilters(panel);
        }, false);

        colorFilter = new ColorSubFilter(factory, config);
        colorFilter.onChanged += () => UpdateColors(panel);
        factory.Add(colorFilter.GetPanelElement());
        UpdateColors(panel);

        var text = new StringFilter(factory, config, "Text match");
        text.onChanged += () => UpdateFilters(panel);
        textFilters.Add(text);
        factory.Add(text.GetPanelElement());

        factory.Add(Zoom(factory, panel));
        UpdateFilters(panel);
        panel.Refresh();
    }

    /// <summary>
    /// Joins the strings of the enabled groups into one list, of which an entry needs to hold just
    /// one to match. With no strings the panel goes back to its full list, so inverting alone hides
    /// nothing.
    /// </summary>
    private void UpdateFilters(OutputPanel panel)
    {
        var strings = new List<string>();
        foreach (var group in textFilters)
            if (group.Enabled)
                strings.AddRange(group.CurrentFilter);
        panel.SetFrameVisible(strings.Count > 0);
        panel.SetFilters(strings, panel.lineConfig.invertFilter);
        panel.RefreshItems();
    }

    private void UpdateColors(OutputPanel panel)
    {
        // The flag needs both an enabled group and a selected colour. If it were set with nothing
        // selected, LineColor would find no match and dim each line instead of using the severity
        // colours.
        panel.lineConfig.enableColorFiltering = colorFilter is { Enabled: true } group && group.CurrentFilter.Count > 0;
        panel.RefreshItems();
    }

    private static Foldout Zoom(IElementFactory factory, OutputPanel panel)
    {
        var config = panel.lineConfig;
        var zoom = factory.GetSubFoldout("Substring zoom");
        var from = new FloatParam("zoomFrom", config.zoomStart);
        var to = new FloatParam("zoomTo", config.zoomLength);
        // The config holds whole characters, so the fraction is cut: 20.7 becomes 20. The
        // parameters keep the float.
        config.zoomStart = (int)from.Value;
        config.zoomLength = (int)to.Value;
        zoom.Add(factory.GetToggle("Enabled", value =>
        {
            config.useMessageZoom = value;
            panel.RefreshItems();
        }, false));
        var start = factory.GetSlider(ZoomStartLabel, 0f, 160f, from.Value, value =>
        {
            config.zoomStart = (int)value;
            from.Value = value;
            panel.RefreshItems();
        });
        // Declared before the call because the callback refers to the very slider that the call
        // returns.
        Slider? length = null;
        length = factory.GetSlider(ZoomLengthLabel, 20f, 300f, to.Value, value =>
        {
            // With the start at 60, a value of 50 is replaced by 70, and the change this raises
            // passes the test and is stored. The start ends at 160, so the replacement is at most
            // 170 and stays inside this slider's range of 20 to 300.
            if (value < start.value + 10f)
            {
                // Too close to the start: snaps to start plus 10, which arrives as a change of its own.
                length!.value = start.value + 10f;
                return;
            }
            config.zoomLength = (int)value;
            to.Value = value;
            panel.RefreshItems();
        });
        zoom.Add(start);
        zoom.Add(length);
        return zoom;
    }
}
