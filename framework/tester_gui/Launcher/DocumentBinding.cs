/*
 * Connects the elements of one console layout to the service, all from the constructor. Sliders
 * read and write stored values through BindStoredSlider, and BuildSections creates a factory and
 * foldout per section, whose content comes from Fill either at once or on first opening. The name
 * of the last opened section is stored, so the next opening can expand it again. Handlers are
 * added here and not removed, so a given element tree should be bound once.
 */
using System.Globalization;
using Runtime.Rendering;
using Runtime.UI.Elements;
using Veltrane.Platform;
using Veltrane.TesterGUI.Configuration;
using Veltrane.TesterGUI.Foldouts;
using Veltrane.TesterGUI.Output;
using Veltrane.TesterGUI.Styles;
using Veltrane.Utility;

namespace Veltrane.TesterGUI.Launcher;

/// <summary>
/// Fills the console's layout on one opening: the header, the background, the close button, the split and DPI
/// sliders, one foldout per section (filled when first opened, or all at opening), the remembered open section and
/// the warning about a game event system left on. A missing element skips only what needs it.
/// </summary>
public sealed class DocumentBinding
{
    /// <summary>
    /// The names under which the split and DPI are stored. Changing one leaves the values already
    /// saved unread.
    /// </summary>
    public const string LayoutScaleKey = "TESTERGUI_LAYOUT";
    public const string DPIKey = "TESTERGUI_DPI";
    public const float DefaultDPI = 160f;
    /// <summary>
    /// The toolbar's share of the width in percent, which leaves 66 for the log.
    /// </summary>
    public const float DefaultLayout = 34f;
    public const string FoldoutPrefKey = "FoldoutPref";
    public const int SlowFillMs = 750;

    private readonly Button? closeButton;
    private readonly ElementDocument document;
    private readonly TesterGUIService service;
    private readonly VisualElement? output;
    private readonly VisualElement? toolbar;
    private readonly List<(ITesterGUIFoldout Section, FoldoutFactory Factory)> sections = new();

    public static (int Low, int High) DPIScaleRange => (30, 300);

    /// <summary>
    /// Keeps both the toolbar and the log at no less than 20 percent of the width while the slider
    /// is used.
    /// </summary>
    public static (int Low, int High) LayoutScaleRange => (20, 80);

    public DocumentBinding(ElementDocument document, TesterGUIService service)
    {
        this.document = document ?? throw new ArgumentNullException(nameof(document));
        this.service = service ?? throw new ArgumentNullException(nameof(service));
        // Checked before any handler is attached, so a document that is not shown leaves nothing
        // half bound.
        var root = document.rootVisualElement ?? throw new InvalidOperationException("The console's document is not shown.");
        output = root.Q(UIObjectNames.OutputPanelName);
        var node = service.ConfigNode;

        if (root.Q<Label>(UIObjectNames.AppHeaderLabel) is { } header)
        {
            var device = EngineBinding.Engine.Device;
            header.text = device.ProductName + " " + device.ApplicationVersion + " \n" + device.ApplicationIdentifier + "  ";
        }
        toolbar = root.Q(UIObjectNames.ToolbarPanelName);
        if (root.Q(UIObjectNames.Background) is { } background)
        {
            var luma = UIStyles.baseBgLuma;
            background.style.backgroundColor = new Color(luma, luma, luma, node.displayConfiguration.backgroundOpacity);
        }
        closeButton = root.Q<Button>(UIObjectNames.CloseButtonName);
        if (closeButton is not null)
            closeButton.clicked += service.Hide;
        BindLayoutSlider(root.Q<Slider>(UIObjectNames.ConsolePosSliderName));
        BindDpiSlider(root.Q<Slider>(UIObjectNames.ScreenScaleSliderName));
        BuildSections(node);
        if (toolbar?.Q<ScrollView>() is { } scroll)
            scroll.horizontalScrollerVisibility = ScrollerVisibility.Hidden;
        BindInputWarning(root.Q<Button>(UIObjectNames.InputEventsActiveWarning));
    }

    public Button? CloseButton => closeButton;

    /// <summary>The sections' factories of this opening, in toolbar order.</summary>
    public IReadOnlyList<(ITesterGUIFoldout Section, FoldoutFactory Factory)> Sections => sections;

    /// <summary>
    /// Dragging applies the split and reports it; at opening ApplySplit runs alone, without a
    /// status message. The DPI slider uses SetDpi for both, so it reports at opening too.
    /// </summary>
    private void BindLayoutSlider(Slider? slider) => BindStoredSlider(slider, LayoutScaleKey, DefaultLayout, LayoutScaleRange, value =>
    {
        ApplySplit(value);
        service.DisplayStatus(string.Format(CultureInfo.InvariantCulture, "Layout split {0}", value));
    }, ApplySplit);

    /// <summary>A slider over a stored value: a change of its own is kept and applied; the stored value is applied now.</summary>
    private static void BindStoredSlider(Slider? slider, string key, float defaultValue, (int Low, int High) range, Action<float> changed, Action<float> apply)
    {
        if (slider is null)
            return;
        var stored = new FloatParam(key, defaultValue);
        // The limits go in before the stored value, so that value is set against this range and
        // not the one from the layout.
        slider.lowValue = range.Low;
        slider.highValue = range.High;
        slider.RegisterValueChangedCallback(evt =>
        {
            // Ignores change events that bubble up from elements inside the slider, which would
            // otherwise be stored as its value.
            if (evt.target != slider)
                return;
            stored.Value = evt.newValue;
            changed(evt.newValue);
        });
        // Set without notifying, so the handler above does not store the value again or report a
        // change nobody made. It is applied directly instead.
        slider.SetValueWithoutNotify(stored.Value);
        apply(stored.Value);
    }

    /// <summary>The toolbar takes x percent of the width, the console log the rest.</summary>
    private void ApplySplit(float x)
    {
        // A value of 34 gives the log 66 percent and the toolbar 34. Either element may be missing
        // and the other is still sized.
        if (output is not null)
            output.style.width = Length.Percent(100f - x);
        if (toolbar is not null)
            toolbar.style.width = Length.Percent(x);
    }

    private void BindDpiSlider(Slider? slider) => BindStoredSlider(slider, DPIKey, DefaultDPI, DPIScaleRange, SetDpi, SetDpi);

    private void SetDpi(float dpi)
    {
        if (document.panelSettings is { } settings)
            settings.referenceDpi = dpi;
        service.DisplayStatus(string.Format(CultureInfo.InvariantCulture, "Setting dpi: {0}", dpi));
    }

    private void BuildSections(TesterGUIConfigNode node)
    {
        // Without a toolbar the method ends here, so the log panel is not attached either.
        if (toolbar is null)
            return;
        if (output is not null && service.console is { } panel)
        {
            try
            {
                output.Q<ScrollView>()?.RemoveFromHierarchy();
            }
            catch (Exception)
            {
                // The placeholder is optional.
            }
            // The panel joins the output element before it is told its container and given its
            // configured visibility.
            output.Add(panel.GetPanelElement());
            panel.SetConsoleContainer(output);
            panel.IsVisible = node.console.showConsole;
        }
        // Removes whatever the layout had in the toolbar, so only the sections added below are in
        // it.
        toolbar.Clear();
        var remembered = new StringParam(FoldoutPrefKey, "");
        var fillOnOpening = node.generalConfiguration.fillContentMoment == FillContentMoment.OnTesterGUIOpened;
        foreach (var section in service.ToolFoldouts ?? [])
        {
            if (section is null)
                continue;
            var factory = new FoldoutFactory(section);
            var foldout = factory.Foldout!;
            foldout.AddToClassList(UIStyles.toolbarFoldout);
            // Declared inside the loop, so each section's handler has its own flag.
            var filledOnce = false;
            // Change events bubble up from the controls inside: only the foldout's own count.
            foldout.RegisterValueChangedCallback(evt =>
            {
                if (evt.target != foldout || !evt.newValue)
                    return;
                // Written on opening only. Closing a section does not clear it, so the last one
                // opened expands next time even if it was closed since.
                remembered.Value = section.Name;
                if (!fillOnOpening && !filledOnce)
                {
                    // Set before filling, so a section whose filling failed is not filled again on
                    // reopening.
                    filledOnce = true;
                    Fill(section, factory);
                }
            });
            // Done before either path can fill the section, so the panel already knows its section
            // when the content is built.
            if (section is ConsoleFoldout console && service.console is { } consolePanel)
                consolePanel.consoleFoldout = console;
            toolbar.Add(foldout);
            sections.Add((section, factory));
            if (fillOnOpening)
                Fill(section, factory);
            // Comes last on purpose: the handler is registered and the foldout is in the toolbar,
            // so opening it here runs the handler, which fills the remembered section when filling
            // waits for opening.
            if (section.Name == remembered.Value)
                foldout.value = true;
        }
    }

    /// <summary>Fills one section; a failure shows inside it, a slow one is reported on the log.</summary>
    private void Fill(ITesterGUIFoldout section, IElementFactory factory)
    {
        var timer = new TimeTracker();
        // Caught per section, so one failure does not stop the rest of the console. Rows added
        // before the exception stay, with the message and stack trace below them.
        try
        {
            section.FillContent(factory);
        }
        catch (Exception e)
        {
            factory.AddLabel("Exception when filling content:");
            var message = factory.AddLabel(e.Message);
            message.style.color = UIStyles.exceptionColor;
            factory.AddCopiableValue("Stack Trace", e.StackTrace);
        }
        // Reached after a failure as well, so a section that threw is also marked as filled.
        service.MarkFilled(section);
        // Strictly above the limit: 750 ms is not reported, 751 ms is.
        if (timer.Millis > SlowFillMs)
            EngineBinding.Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} Warning : Foldout '{1}' took {2} to populate", "[TesterGUI:FillContent]", section.Name, timer.ElapsedMs));
    }

    private static void BindInputWarning(Button? warning)
    {
        if (warning is null)
            return;
        // Hidden until the check below first finds another event system active.
        warning.style.display = DisplayStyle.None;
        // Checked again every 500 ms, since the game can switch its event system on while the
        // console is open. With no document handler the result counts as inactive. The null lifts
        // the hiding set here, so the button shows.
        warning.schedule.Execute(() =>
        {
            var active = TesterGUIDocumentHandler.Existing?.OtherInputEventsActive() == true;
            warning.style.display = active ? null : DisplayStyle.None;
        }).Every(500);
        warning.clicked += () =>
        {
            // Hides the button at once instead of waiting for the next check, which shows it again
            // if an event system is still active.
            TesterGUIDocumentHandler.Existing?.DisableOtherInputEvents();
            warning.style.display = DisplayStyle.None;
        };
    }
}
