using static Runtime.UI.Elements.ElementDefaults;

namespace Runtime.UI.Elements;

/// <summary>
/// A titled, collapsible container: its header is a toggle (which can hold further elements, as a Clear button),
/// its value is whether it is open, and its content container is hidden (taking no space) while closed.
/// </summary>
public class Foldout : VisualElement, INotifyValueChanged<bool>
{
    public const string ToggleClass = "foldout__toggle";
    public const string ContentClass = "foldout__content";

    private static readonly StyleValues ContentLook = Of(ElementDefaults.Padding(0f, 0f, 0f, 15f));
    private static readonly StyleValues HeaderLook = Of([
        Enum(StyleProperty.FlexDirection, FlexDirection.Row),
        Enum(StyleProperty.AlignItems, Align.Center),
        Number(StyleProperty.FlexShrink, 0f),
        .. ElementDefaults.Margin(1f, 0f, 1f, 0f),
    ]);

    private readonly VisualElement content;
    private bool open;

    public Foldout()
    {
        toggle = new Toggle(null, arrow: true) { Defaults = HeaderLook };
        toggle.AddToClassList(ToggleClass);
        HierarchyInsert(0, toggle);
        content = new VisualElement { Defaults = ContentLook };
        content.AddToClassList(ContentClass);
        HierarchyInsert(1, content);
        toggle.RegisterValueChangedCallback(evt =>
        {
            // The header's change becomes the foldout's own.
            if (evt.target != toggle)
                return;
            evt.StopPropagation();
            value = toggle.value;
        });
        SetValueWithoutNotify(true);
    }

    internal override string TypeName => nameof(Foldout);

    public override VisualElement contentContainer => content;

    /// <summary>The header toggle; elements added to it sit beside the title.</summary>
    public Toggle toggle { get; }

    public string text
    {
        get => toggle.text;
        set => toggle.text = value;
    }

    /// <summary>Open.</summary>
    public bool value
    {
        get => open;
        set
        {
            if (open == value)
                return;
            SetValueWithoutNotify(value);
            SendEvent(new ChangeEvent<bool> { previousValue = !value, newValue = value });
        }
    }

    public void SetValueWithoutNotify(bool newValue)
    {
        open = newValue;
        toggle.SetValueWithoutNotify(newValue);
        content.style.display = newValue ? null : DisplayStyle.None;
    }
}
