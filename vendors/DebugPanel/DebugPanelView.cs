/*
 * Draws the options that DebugPanel holds as an editable list. Awake builds the element tree and
 * passes the registered containers to AddContainer, which makes a control per option, puts it in
 * its category's foldout and records the pair in shown. After that, edits travel from a control
 * through Write or Run to the option, and values travel back through Show, which sets them without
 * notifying. Keys and buttons change visibility through SetShown, which swaps panel and trigger,
 * rereads the values and reports to DebugPanel.
 */
using System.Globalization;
using Runtime.Input;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI.Elements;

namespace Vendors.DebugPanel;

/// <summary>
/// The panel's document: the "DBG" trigger in the bottom-left corner, and the panel over the right 45 % of the
/// screen, titled, with one foldout per category in invariant-culture order of the names and the options in their
/// order inside it. F2 opens and closes it, Escape closes it.
/// </summary>
public sealed class DebugPanelView : Component
{
    public const KeyCode ToggleKey = KeyCode.F2;
    public const KeyCode CloseKey = KeyCode.Escape;
    public const float WidthPercent = 45f;

    /// <summary>
    /// Pairs stay in the order they were added, not in category order: Find relies on that to
    /// prefer the earlier container, and Options regroups them.
    /// </summary>
    private readonly List<(DebugOption Option, VisualElement Control)> shown = new();
    /// <summary>
    /// Keys compare ordinally, so "Audio" and "audio" get separate foldouts although the display
    /// order follows culture rules.
    /// </summary>
    private readonly Dictionary<string, Foldout> foldouts = new(StringComparer.Ordinal);
    private ElementDocument? document;
    private VisualElement? panel;
    private ScrollView? list;

    public bool IsShown { get; private set; }

    /// <summary>The trigger in the corner.</summary>
    public Button? Trigger { get; private set; }

    public Button? CloseButton { get; private set; }

    /// <summary>The panel's own element, while built.</summary>
    public VisualElement? Panel => panel;

    /// <summary>The categories as shown, in their order.</summary>
    public IReadOnlyList<string> Categories => list?.Children().OfType<Foldout>().Select(f => f.text).ToList() ?? [];

    /// <summary>Every option with its control, by category order then the options' order.</summary>
    public IReadOnlyList<(DebugOption Option, VisualElement Control)> Options =>
        Categories.SelectMany(c => shown.Where(s => s.Option.Category == c)).ToList();

    /// <summary>The option of that member name (or label), first container first.</summary>
    public DebugOption? Find(string name) =>
        shown.Select(s => s.Option).FirstOrDefault(o => o.Member == name) ?? shown.Select(s => s.Option).FirstOrDefault(o => o.Label == name);

    /// <summary>
    /// An option that is not on the panel yields null, because the default tuple from
    /// FirstOrDefault has a null Control.
    /// </summary>
    public VisualElement? ControlOf(DebugOption option) => shown.FirstOrDefault(s => s.Option == option).Control;

    /// <summary>The foldout of a category.</summary>
    public Foldout? Category(string category) => foldouts.GetValueOrDefault(category);

    protected override void Awake()
    {
        document = GameObject.AddComponent<ElementDocument>();
        document.panelSettings = new PanelSettings { name = "DebugPanel", sortingOrder = 500 };
        Build();
    }

    /// <summary>
    /// The toggle key is tested first, so F2 and Escape pressed in the same frame make one change,
    /// not two.
    /// </summary>
    protected override void Update()
    {
        var input = Engine.Input;
        if (input.GetKeyDown(ToggleKey))
            SetShown(!IsShown);
        else if (IsShown && input.GetKeyDown(CloseKey))
            SetShown(false);
    }

    /// <summary>
    /// Destroying an open panel still reports it as closed, so listeners are not left believing it
    /// is open. The flag is cleared first, so a handler that reads IsShown sees false.
    /// </summary>
    protected override void OnDestroy()
    {
        if (IsShown)
        {
            IsShown = false;
            DebugPanel.RaiseVisibility(this, false);
        }
    }

    public void SetShown(bool visible)
    {
        // A repeated request ends here without a report. Because IsShown is set before the report
        // goes out, a handler that calls SetShown with the same value also ends here.
        if (IsShown == visible)
            return;
        IsShown = visible;
        if (panel is not null)
            panel.style.display = visible ? DisplayStyle.Flex : DisplayStyle.None;
        if (Trigger is not null)
            Trigger.style.display = visible ? DisplayStyle.None : DisplayStyle.Flex;
        // Values may have changed while the panel was hidden, so they are read again before
        // listeners are told.
        if (visible)
            RereadAll();
        DebugPanel.RaiseVisibility(this, visible);
    }

    /// <summary>
    /// Needs the list that Build creates. Options of a category that already has a foldout are
    /// appended after those of earlier containers.
    /// </summary>
    internal void AddContainer(object container)
    {
        foreach (var option in DebugOption.Of(container))
        {
            if (!foldouts.TryGetValue(option.Category, out var foldout))
            {
                foldout = new Foldout { text = option.Category, name = "Category " + option.Category };
                foldout.value = false;
                // Registered before the names are sorted, so that IndexOf finds it and gives its
                // place among the foldouts. With "Audio" and "Video" present, "Cheats" sorts to
                // index 1 and is inserted between them.
                foldouts[option.Category] = foldout;
                // Categories in invariant-culture order of their names.
                var names = foldouts.Keys.OrderBy(k => k, StringComparer.InvariantCulture).ToList();
                list!.Insert(names.IndexOf(option.Category), foldout);
            }
            var control = Control(option);
            foldout.Add(control);
            shown.Add((option, control));
        }
    }

    /// <summary>Reads the options of that member name again (after a change notification).</summary>
    internal void Reread(object container, string member)
    {
        foreach (var (option, control) in shown)
            if (option.Container == container && option.Member == member)
                Show(option, control);
    }

    private void RereadAll()
    {
        foreach (var (option, control) in shown)
            Show(option, control);
    }

    private void Build()
    {
        var root = document!.rootVisualElement;
        // Without a root nothing is built: panel, list and Trigger stay null, which is why
        // SetShown and Categories check for null.
        if (root is null)
            return;
        root.Clear();
        // Emptied together with the root, so that neither collection refers to controls that have
        // left the tree.
        shown.Clear();
        foldouts.Clear();

        panel = new VisualElement { name = "DebugOptionsPanel" };
        panel.style.position = Position.Absolute;
        panel.style.right = 0f;
        panel.style.top = 0f;
        panel.style.bottom = 0f;
        panel.style.width = Length.Percent(WidthPercent);
        panel.style.backgroundColor = new Color(0.09f, 0.1f, 0.13f, 0.94f);
        panel.style.paddingLeft = 8f;
        panel.style.paddingRight = 8f;
        panel.style.paddingTop = 6f;
        panel.style.paddingBottom = 6f;
        // Taken from IsShown, like the trigger's opposite display below, so a SetShown call made
        // before the tree existed still counts.
        panel.style.display = IsShown ? DisplayStyle.Flex : DisplayStyle.None;

        var header = new VisualElement { name = "Header" };
        header.style.flexDirection = FlexDirection.Row;
        header.style.alignItems = Align.Center;
        header.style.flexShrink = 0f;
        var title = new Label(DebugPanel.Title) { name = "Title" };
        title.style.fontSize = 20f;
        title.style.flexGrow = 1f;
        title.style.color = new Color(1f, 0.83f, 0.24f);
        header.Add(title);
        CloseButton = new Button(() => SetShown(false)) { text = "Close", name = "Close" };
        header.Add(CloseButton);
        panel.Add(header);

        list = new ScrollView { name = "Options" };
        list.style.flexGrow = 1f;
        panel.Add(list);
        root.Add(panel);

        Trigger = new Button(() => SetShown(true)) { text = DebugPanel.TriggerText, name = "Trigger" };
        Trigger.style.position = Position.Absolute;
        Trigger.style.left = 6f;
        Trigger.style.bottom = 6f;
        Trigger.style.fontSize = 12f;
        Trigger.style.display = IsShown ? DisplayStyle.None : DisplayStyle.Flex;
        root.Add(Trigger);

        // Must follow the creation of list, since AddContainer inserts foldouts into it.
        foreach (var container in DebugPanel.Containers)
            AddContainer(container);
    }

    /// <summary>
    /// Edits are handed on as text: a toggle sends "True" or "False", a number field sends exactly
    /// what was typed. A kind without its own case gets a label, which takes no input.
    /// </summary>
    private VisualElement Control(DebugOption option)
    {
        VisualElement control;
        switch (option.Kind)
        {
            case DebugOptionKind.Action:
                control = new Button(() => Run(option)) { text = option.Label };
                break;
            case DebugOptionKind.Toggle:
                var toggle = new Toggle(option.Label);
                toggle.RegisterValueChangedCallback(e => Write(option, e.newValue ? "True" : "False"));
                control = toggle;
                break;
            case DebugOptionKind.Number:
            case DebugOptionKind.Text:
                var field = new TextField(option.Label);
                field.RegisterValueChangedCallback(e => Write(option, e.newValue ?? ""));
                control = field;
                break;
            default:
                control = new Label();
                break;
        }
        control.name = option.Member;
        // The change callback is already registered here, but Show sets values without notifying,
        // so filling in the first value does not write it back.
        Show(option, control);
        return control;
    }

    /// <summary>
    /// An exception from the option's own code is logged here and does not reach the button's event
    /// handling.
    /// </summary>
    private void Run(DebugOption option)
    {
        try
        {
            option.Invoke();
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e, this);
        }
    }

    /// <summary>
    /// Runs on each change of a control's value, so a half-typed number arrives here too. After an
    /// exception the control keeps its content, since this method does not reset it.
    /// </summary>
    private void Write(DebugOption option, string text)
    {
        try
        {
            // A number field keeps what is typed until it reads as a number.
            option.Write(text);
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e, this);
        }
    }

    /// <summary>
    /// Copies the option's value into its control. A failed read is logged and becomes "?", which
    /// turns a toggle off because it is on for "True" alone. Buttons match no case and keep their
    /// caption.
    /// </summary>
    private void Show(DebugOption option, VisualElement control)
    {
        string value;
        try
        {
            value = option.Read();
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e, this);
            value = "?";
        }
        switch (control)
        {
            case Toggle toggle:
                toggle.SetValueWithoutNotify(value == "True");
                break;
            // The field is left alone if its text already matches or, for a number, spells the
            // same integer: "007" stays while the option reads back "7", so the text does not
            // change under the player's typing.
            case TextField field when field.value != value && !(option.Kind == DebugOptionKind.Number && SameNumber(field.value, value)):
                field.SetValueWithoutNotify(value);
                break;
            case Label label when option.Kind == DebugOptionKind.Value:
                label.text = option.Label + ": " + value;
                break;
        }
    }

    /// <summary>
    /// Both texts must parse as 32-bit integers; leading zeros, a plus sign and outer spaces make
    /// no difference, so "+5" equals "5". "1.5" or "3000000000" does not parse, which gives false
    /// and lets Show replace the text.
    /// </summary>
    private static bool SameNumber(string typed, string value) =>
        int.TryParse(typed, NumberStyles.Integer, CultureInfo.InvariantCulture, out var a) && int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var b) && a == b;
}
