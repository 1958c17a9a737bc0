/*
 * Builds the controls of the console's sections and links their factories into a tree.
 * GetSubFactory, GetFactory and GetRow make child factories that keep a link to their parent, and
 * IsBranchExpanded and LogResult climb that link. The Get methods only create an element, so the
 * caller has to add it; AddOnOffToggle also adds it. The fuller overloads of toggle, slider and
 * dropdown build on simpler ones and set the start value before the caller's handler is
 * registered, so building a control runs no callback. A factory created while the console service
 * runs also hooks the service's Hidden event and passes it on as Destroyed.
 */
using System.Globalization;
using Runtime.Rendering;
using Runtime.UI.Elements;
using Veltrane.Platform;
using Veltrane.TesterGUI.Configuration;
using Veltrane.TesterGUI.Elements;
using Veltrane.TesterGUI.Styles;

namespace Veltrane.TesterGUI.Foldouts;

/// <summary>
/// The factory of one content element: every control a section builds, each with the class the console's sheet
/// styles. A factory belongs to one opening of the console: the hide that ends it raises <see cref="Destroyed"/>
/// once and lets go of the service.
/// </summary>
public class ElementFactory : IElementFactory
{

    /// <summary>The section's name; prefixes the section's log lines.</summary>
    protected string labelText = "";

    /// <summary>Where <see cref="LogResult"/> appends its lines (a section's top factory only).</summary>
    protected VisualElement? logTarget;

    /// <summary>
    /// Starts on an empty placeholder element; a derived constructor may replace Content
    /// afterwards, as FoldoutFactory does.
    /// </summary>
    public ElementFactory() : this(new VisualElement(), null)
    {
    }

    public ElementFactory(string name) : this()
    {
        labelText = name ?? "";
    }

    /// <summary>
    /// The other constructors end here, so the hidden hook is attached once per factory. labelText
    /// stays empty on this path, which is why nested factories log under the name of a factory
    /// above them.
    /// </summary>
    public ElementFactory(VisualElement element, IElementFactory? parentFactory)
    {
        Content = element ?? throw new ArgumentNullException(nameof(element));
        ParentFactory = parentFactory;
        AttachHiddenHook();
    }

    /// <summary>The running console service, looked up each time: a cached one would outlive a framework restart.</summary>
    public static TesterGUIService? Service => Core.GetService<TesterGUIService>();

    public IElementFactory? ParentFactory { get; protected set; }

    public VisualElement Content { get; set; }

    public Action? Destroyed { get; set; }

    /// <summary>
    /// Reads and writes the caption of a foldout, button or toggle. For other content the getter
    /// gives an empty string and the setter does nothing; RowFactory overrides both to use its own
    /// label.
    /// </summary>
    public virtual string Text
    {
        get => Content switch
        {
            Foldout foldout => foldout.text,
            Button button => button.text,
            Toggle toggle => toggle.text,
            _ => "",
        };
        set
        {
            switch (Content)
            {
                case Foldout foldout:
                    foldout.text = value ?? "";
                    break;
                case Button button:
                    button.text = value ?? "";
                    break;
                case Toggle toggle:
                    toggle.text = value ?? "";
                    break;
            }
        }
    }

    /// <summary>
    /// False for content that is not a foldout, where setting it has no effect.
    /// </summary>
    public bool IsExpanded
    {
        get => Content is Foldout { value: true };
        set
        {
            if (Content is Foldout foldout)
                foldout.value = value;
        }
    }

    /// <summary>
    /// True when this factory and all its ancestors are open foldouts. A factory over a row or
    /// plain box counts as not expanded, so the answer is false for it and for everything nested
    /// below it.
    /// </summary>
    public bool IsBranchExpanded
    {
        get
        {
            if (!IsExpanded)
                return false;
            for (var parent = ParentFactory; parent is not null; parent = parent.ParentFactory)
                if (!parent.IsExpanded)
                    return false;
            return true;
        }
    }

    public Foldout? Foldout => Content as Foldout;

    public static implicit operator VisualElement(ElementFactory factory) => factory.Content;

    /// <summary>
    /// Without a running service at construction nothing is hooked, and this factory does not raise
    /// Destroyed by itself.
    /// </summary>
    private void AttachHiddenHook()
    {
        if (Service is not { } owner)
            return;
        // Captures the service found at construction, so the handler is removed from the same
        // instance it was added to, even if a restart has since put another service in place.
        // Until the hide, the service's delegate keeps this factory alive.
        void OnHidden()
        {
            // Detaching comes before raising Destroyed, so a later hide cannot raise it again.
            // Delegates are immutable, so this removal does not disturb the Hidden call in
            // progress.
            owner.Hidden -= OnHidden;
            Destroyed?.Invoke();
        }
        owner.Hidden += OnHidden;
    }

    public void Clear() => Content.Clear();

    public void Add(VisualElement element) => Content.Add(element);

    public void Add(IElementFactory factory) => Content.Add(factory.Content);

    public void LogResult(string message)
    {
        // Sections log on their top factory; a nested one hands the line to the nearest factory above with a log area.
        ElementFactory? target = this;
        // Stops at the first factory with a log area, or with null when the chain ends or reaches
        // a parent that is not an ElementFactory.
        while (target is { logTarget: null })
            target = target.ParentFactory as ElementFactory;
        // With no log area found, the null-conditional skips the whole chain, the creation of the
        // label included, and the line goes to the engine log alone.
        target?.logTarget!.Add(new Label(message ?? ""));
        // The prefix comes from the factory that took the line: a message from a sub-factory of
        // section "Audio" is logged as "[Audio] message". Without such a factory it is this
        // factory's own name, which may be empty.
        EngineBinding.Engine.Log.Info("[" + (target ?? this).labelText + "] " + message);
    }

    /// <summary>
    /// The name becomes the foldout's title, not the child's log prefix. The new foldout is not
    /// attached yet; pass the returned factory to Add to show it.
    /// </summary>
    public IElementFactory GetSubFactory(string name) => new ElementFactory(GetSubFoldout(name), this);

    public IElementFactory GetFactory(VisualElement element) => new ElementFactory(element, this);

    public Label GetLabel(string label) => new(label ?? "");

    /// <summary>A label with the class of a value's description ("no value").</summary>
    public Label GetValueLabel(string name)
    {
        var label = GetLabel(name);
        label.AddToClassList(UIStyles.valueDescriptionClass);
        return label;
    }

    public Button GetButton(string label, Action? callback) => new(callback) { text = label ?? "" };

    public Toggle GetToggle(string label, Action<bool>? callback, bool defaultValue)
    {
        var toggle = new Toggle(label);
        toggle.AddToClassList(UIStyles.toggleClass);
        toggle.SetValueWithoutNotify(defaultValue);
        if (callback is not null)
            toggle.RegisterValueChangedCallback(evt =>
            {
                // Change events bubble up from nested elements, so the handler reacts only to
                // those raised by the toggle itself. The other controls here filter in the same
                // way.
                if (evt.target == toggle)
                    callback(evt.newValue);
            });
        return toggle;
    }

    public Toggle GetToggle(string label, bool defaultValue, Action<bool>? callback) => GetToggle(label, callback, defaultValue);

    /// <summary>
    /// A value stored under the prefixed key wins over defaultValue. The callback does not run for
    /// that restored value, so a caller that must apply it at build time reads it from the returned
    /// toggle.
    /// </summary>
    public Toggle GetToggle(string label, string prefKey, Action<bool>? callback, bool defaultValue)
    {
        var stored = new BoolParam(prefKey, defaultValue);
        var toggle = GetToggle(label, callback, stored.Value);
        // Registered after the caller's: the callback runs first, then the value is stored.
        toggle.RegisterValueChangedCallback(evt =>
        {
            if (evt.target == toggle)
                stored.Value = evt.newValue;
        });
        return toggle;
    }

    public TextField GetTextField(string textFieldLabel) => new(textFieldLabel);

    public TextField GetTextField(string textFieldLabel, string initialValue, Action<string>? onChanged)
    {
        var field = GetTextField(textFieldLabel);
        field.SetValueWithoutNotify(initialValue ?? "");
        if (onChanged is not null)
            field.RegisterValueChangedCallback(evt =>
            {
                if (evt.target == field)
                    onChanged(evt.newValue ?? "");
            });
        return field;
    }

    /// <summary>
    /// Base of the other slider overloads: range 0 to 1, value 0, and a label showing the number.
    /// The label follows change events, so a value set without notification has to go through
    /// SetQuietly to keep the text in step.
    /// </summary>
    public Slider GetSlider(string label)
    {
        var slider = new Slider(label, 0f, 1f);
        slider.SetValueWithoutNotify(0f);
        slider.AddToClassList(UIStyles.sliderClass);
        slider.labelElement.AddToClassList(UIStyles.sliderLabelClass);
        var value = new Label(Shortest(slider.value));
        value.AddToClassList(UIStyles.sliderValueClass);
        slider.Add(value);
        slider.RegisterValueChangedCallback(evt =>
        {
            if (evt.target == slider)
                value.text = Shortest(evt.newValue);
        });
        return slider;
    }

    public Slider GetSlider(string label, float lowValue, float highValue, float currentValue)
    {
        var slider = GetSlider(label);
        // The range is set before the value, so the value is applied against the final limits
        // instead of 0 to 1.
        slider.lowValue = lowValue;
        slider.highValue = highValue;
        SetQuietly(slider, currentValue);
        return slider;
    }

    /// <summary>
    /// Widens the 0 to 1 range just enough to hold the default: 5 gives 0 to 5, -2 gives -2 to 1,
    /// and 0.5 leaves 0 to 1.
    /// </summary>
    public Slider GetSlider(string label, float defaultValue, Action<float>? callback) =>
        GetSlider(label, MathF.Min(defaultValue, 0f), MathF.Max(defaultValue, 1f), defaultValue, callback);

    /// <summary>
    /// Starts from the stored value if there is one, otherwise from defaultValue; a stored text
    /// that cannot be parsed also falls back to the default, inside FloatParam.
    /// </summary>
    public Slider GetSlider(string label, string prefKey, float defaultValue, Action<float>? callback)
    {
        var slider = GetSlider(label);
        var stored = new FloatParam(prefKey, defaultValue);
        var start = stored.HasValue ? stored.Value : defaultValue;
        // Stretches the 0 to 1 range to include the start value, so a stored 2.5 gives 0 to 2.5.
        // This must precede SetQuietly, which applies the value against these limits.
        if (start > slider.highValue)
            slider.highValue = start;
        if (start < slider.lowValue)
            slider.lowValue = start;
        SetQuietly(slider, start);
        slider.RegisterValueChangedCallback(evt =>
        {
            if (evt.target != slider)
                return;
            // Stored before the callback runs, the reverse of the toggle with a preference key, so
            // a callback that reads the preference already sees the new value.
            stored.Value = evt.newValue;
            callback?.Invoke(evt.newValue);
        });
        return slider;
    }

    public Slider GetSlider(string label, float lowValue, float highValue, float currentValue, Action<float>? callback)
    {
        var slider = GetSlider(label, lowValue, highValue, currentValue);
        if (callback is not null)
            slider.RegisterValueChangedCallback(evt =>
            {
                if (evt.target == slider)
                    callback(evt.newValue);
            });
        return slider;
    }

    /// <summary>Sets a factory slider's value without a change event, its value label too.</summary>
    public static void SetQuietly(Slider slider, float value)
    {
        slider.SetValueWithoutNotify(value);
        // Finds the label by its class, so a slider without one just gets its value. The text is
        // read back from the slider and shows what it actually holds, even if that differs from
        // the value passed in.
        if (slider.Q<Label>(className: UIStyles.sliderValueClass) is { } label)
            label.text = Shortest(slider.value);
    }

    /// <summary>The shortest text that reads back as the same float.</summary>
    public static string Shortest(float value) => value.ToString(CultureInfo.InvariantCulture);

    public DropdownField GetDropdownField(string label, Action<string> callback, List<string> choices) => GetDropdownField(label, callback, choices, 0);

    /// <summary>
    /// A default missing from the list selects the first entry: IndexOf gives -1, which Math.Max
    /// raises to 0. A null list also gives index 0.
    /// </summary>
    public DropdownField GetDropdownField(string label, Action<string> callback, List<string> choices, string defaultValue) =>
        GetDropdownField(label, callback, choices, Math.Max(0, choices?.IndexOf(defaultValue) ?? 0));

    public DropdownField GetDropdownField(string label, Action<string> callback, List<string> choices, int defaultValueIndex)
    {
        // Unlike the toggles and sliders, a dropdown requires a callback and throws without one.
        ArgumentNullException.ThrowIfNull(callback);
        var field = new DropdownField(label, choices ?? [], defaultValueIndex);
        field.AddToClassList(UIStyles.dropdownFieldClass);
        field.RegisterValueChangedCallback(evt =>
        {
            if (evt.target == field)
                callback(evt.newValue ?? "");
        });
        // The press opens the layer's popup list; it is restyled at the scheduler's next update.
        field.RegisterCallback<PointerDownEvent>(_ => field.schedule.Execute(() => RestylePopup(field)));
        return field;
    }

    private static readonly Color PopupBackground = new(0f, 0.15f, 0.07f, 1f);
    private static readonly Color ItemSideBorder = new(0.5f, 0.5f, 0.5f, 1f);
    private static readonly Color ItemEdgeBorder = new(0.5f, 0.5f, 0.5f, 0.5f);

    /// <summary>
    /// Sets inline styles on the open popup, which hangs under the topmost ancestor and not under
    /// the field. It runs again after each press on the field.
    /// </summary>
    private static void RestylePopup(VisualElement field)
    {
        var top = field.GetTopmostAncestor();
        // The popup layer is expected as the second of exactly two children of the root. With any
        // other count, for instance when no popup opened, nothing is restyled.
        if (top.childCount != 2)
            return;
        var layer = top[1];
        // Without a popup container the items are looked up in the layer itself.
        VisualElement items = layer;
        if (layer.Q(className: DropdownPopup.ContainerClass) is { } container)
        {
            container.style.paddingTop = 0f;
            container.style.paddingBottom = 0f;
            container.style.backgroundColor = PopupBackground;
            items = container;
        }
        foreach (var item in items.Query<VisualElement>(className: DropdownPopup.ItemClass).ToList())
        {
            var s = item.style;
            s.color = Color.White;
            s.marginTop = s.marginBottom = s.marginLeft = s.marginRight = 0f;
            s.paddingTop = s.paddingBottom = 4f;
            s.paddingLeft = s.paddingRight = 0f;
            s.borderTopWidth = s.borderBottomWidth = s.borderLeftWidth = s.borderRightWidth = 1f;
            s.borderLeftColor = s.borderRightColor = ItemSideBorder;
            s.borderTopColor = s.borderBottomColor = ItemEdgeBorder;
            if (item.Q<Label>() is { } label)
            {
                label.style.marginTop = label.style.marginBottom = label.style.marginLeft = label.style.marginRight = 0f;
                label.style.paddingTop = label.style.paddingBottom = 4f;
                label.style.paddingLeft = label.style.paddingRight = 0f;
            }
            if (item.Q(className: DropdownPopup.CheckmarkClass) is { } check)
            {
                check.style.minWidth = check.style.width = 14f;
                check.style.minHeight = check.style.height = 14f;
                check.style.marginLeft = 2f;
                check.style.backgroundImageTintColor = Color.White;
            }
        }
    }

    public Foldout GetSubFoldout(string name)
    {
        var foldout = new Foldout { text = name ?? "" };
        foldout.SetValueWithoutNotify(false);
        foldout.AddToClassList(UIStyles.subFoldout);
        return foldout;
    }

    /// <summary>
    /// A closed foldout that asks before acting: opening it reveals the two buttons. Cancel folds
    /// it up again, while Confirm only calls the action and leaves the foldout open, so closing it
    /// is up to the caller.
    /// </summary>
    public Foldout GetConfirmation(string foldoutName, Action? confirmed)
    {
        var foldout = GetSubFoldout(foldoutName);
        var cancel = GetButton("Cancel", () => foldout.value = false);
        cancel.AddToClassList(UIStyles.cancelButton);
        var confirm = GetButton("Confirm", confirmed);
        confirm.AddToClassList(UIStyles.confirmButton);
        foldout.Add(cancel);
        foldout.Add(confirm);
        return foldout;
    }

    public VisualElement GetCopiableValue(string label, string? value) => GetValueLabel(label, value, true);

    /// <summary>
    /// A caption row above the value. A null value shows "no value" and gets no Copy button even
    /// when copyable is true; an empty string counts as a value and can be copied.
    /// </summary>
    public VisualElement GetValueLabel(string label, string? value, bool copyable)
    {
        var box = new VisualElement();
        box.AddToClassList(UIStyles.valueBoxClass);
        var header = new VisualElement();
        header.style.flexDirection = FlexDirection.Row;
        var name = GetLabel(label);
        name.AddToClassList(UIStyles.dimText);
        header.Add(name);
        box.Add(header);
        if (value is null)
        {
            box.Add(GetValueLabel("no value"));
            return box;
        }
        box.Add(GetLabel(value));
        if (copyable)
        {
            // Copies the text given at build time; the box does not follow later changes of the
            // source.
            var copy = GetButton("Copy", () => EngineBinding.Engine.UI.Clipboard.Text = value);
            copy.AddToClassList(UIStyles.valueCopyClass);
            header.Add(copy);
        }
        return box;
    }

    public IBoolStatusDisplay GetBoolStatus(string name, bool value) => new BoolStatusDisplay(name) { Value = value };

    public IProgressBar GetProgressBar(string name) => new ProgressBar(this, name);

    public IElementFactory GetRow(string name) => new RowFactory(name, this);

    public ILogFoldout GetLogFoldout(string name) => new LogFoldout(this, name, startOpen: false);

    public VisualElement GetRoundedBox()
    {
        var box = new VisualElement();
        box.AddToClassList(UIStyles.roundedBox);
        return box;
    }

    /// <summary>A row "name : True/False" with On and Off buttons; the look follows the value, each click calls its action first.</summary>
    public VisualElement GetOnOffToggle(string parameterName, bool defaultValue, Action? onAction, Action? offAction)
    {
        // The row is used for its element and caption label alone. Show writes to that label
        // directly, so whether the caption is hidden was already decided by parameterName: an
        // empty name keeps it hidden.
        var row = GetRow(parameterName);
        var caption = row.Content.Q<Label>();
        // Created without a callback, because the click handlers need Show, which in turn needs
        // both buttons.
        var on = GetButton("On", null);
        on.AddToClassList(UIStyles.onClass);
        var off = GetButton("Off", null);
        off.AddToClassList(UIStyles.offClass);
        var spacer = new VisualElement();
        // The spacer takes up the free width and pushes the buttons to the end of the row.
        spacer.style.width = Length.Percent(100f);
        row.Add(spacer);
        row.Add(on);
        row.Add(off);
        // Only dims the inactive button; both stay clickable, so pressing On twice calls onAction
        // twice.
        void Show(bool value)
        {
            on.style.opacity = value ? 1f : 0.4f;
            off.style.opacity = value ? 0.4f : 1f;
            if (caption is not null)
                caption.text = parameterName + " : " + (value ? "True" : "False");
        }
        on.clicked += () =>
        {
            // The action runs first, so if it throws, the row keeps showing the previous state.
            onAction?.Invoke();
            Show(true);
        };
        off.clicked += () =>
        {
            offAction?.Invoke();
            Show(false);
        };
        Show(defaultValue);
        return row.Content;
    }

    public VisualElement AddOnOffToggle(string foldoutName, bool defaultValue, Action? onAction, Action? offAction)
    {
        var toggle = GetOnOffToggle(foldoutName, defaultValue, onAction, offAction);
        Add(toggle);
        return toggle;
    }

    /// <summary>A closed section foldout titled with the section's name; it becomes the log target.</summary>
    public Foldout GetToolFoldout()
    {
        // Takes its title from labelText, so the name must be set before this is called.
        var foldout = new Foldout { text = labelText };
        foldout.SetValueWithoutNotify(false);
        foldout.AddToClassList(UIStyles.toolbarFoldout);
        logTarget = foldout;
        return foldout;
    }
}

/// <summary>A section's top factory: a closed foldout titled with the section's name, which also takes its log lines.</summary>
public sealed class FoldoutFactory : ElementFactory
{
    /// <summary>
    /// The base constructor stores the name first, then the body swaps the placeholder for the
    /// titled foldout. A null source gives an empty title.
    /// </summary>
    public FoldoutFactory(ITesterGUIFoldout source) : base(source?.Name ?? "")
    {
        Content = GetToolFoldout();
    }
}

/// <summary>A horizontal strip with a caption, shown while its text is not empty.</summary>
public sealed class RowFactory : ElementFactory
{
    private readonly Label label;

    /// <summary>
    /// A parent that is not an ElementFactory is dropped, so climbing for the log area or the
    /// expanded state ends at this row.
    /// </summary>
    public RowFactory(string name, IElementFactory? parent) : base(new VisualElement(), parent as ElementFactory)
    {
        Content.style.flexDirection = FlexDirection.Row;
        Content.AddToClassList(UIStyles.rowClass);
        label = GetLabel("");
        Content.Add(label);
        // Goes through the overridden setter, so the label must exist by now; an empty or null
        // name hides the caption from the start.
        Text = name;
    }

    public override string Text
    {
        get => label.text;
        set
        {
            label.text = value ?? "";
            // Null sets no inline display for a non-empty text and leaves the choice to the style
            // sheet.
            label.style.display = label.text.Length == 0 ? DisplayStyle.None : null;
        }
    }
}
