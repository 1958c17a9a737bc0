using Runtime.Rendering;
using Runtime.UI.Fonts;
using static Runtime.UI.Elements.ElementDefaults;

namespace Runtime.UI.Elements;

/// <summary>
/// A caption and the chosen entry of a list of texts. A press on it opens the popup list (see
/// <see cref="DropdownPopup"/>); choosing an entry sets the value and sends the change.
/// </summary>
public class DropdownField : BaseField<string>
{
    public const string TextClass = "dropdown__text";
    public const string ArrowClass = "dropdown__arrow";

    private static readonly StyleValues InputLook = Of([
        Enum(StyleProperty.FlexDirection, FlexDirection.Row),
        Enum(StyleProperty.AlignItems, Align.Center),
        Number(StyleProperty.FlexGrow, 1f),
        Colour(StyleProperty.BackgroundColor, new Color(0.26f, 0.26f, 0.26f)),
        .. Border(1f, new Color(0.14f, 0.14f, 0.14f)),
        .. Radius(3f),
        .. Padding(1f, 4f, 1f, 4f),
    ]);
    private static readonly StyleValues TextLook = Of(Number(StyleProperty.FlexGrow, 1f), Number(StyleProperty.FlexShrink, 1f));
    private static readonly StyleValues ArrowLook = Of(Size(StyleProperty.Width, 12f), Align(TextAnchor.MiddleCenter));

    private readonly Label shown;
    private List<string> entries = new();

    public DropdownField() : this(null) { }

    public DropdownField(string? label) : this(label, null, -1) { }

    public DropdownField(string? label, List<string>? choices, int defaultIndex) : base(label, "")
    {
        input = new VisualElement { Defaults = InputLook };
        input.AddToClassList(InputClass);
        HierarchyInsert(1, input);
        shown = new Label { Defaults = TextLook };
        shown.AddToClassList(TextClass);
        input.HierarchyInsert(0, shown);
        var arrow = new Label(Toggle.Open) { Defaults = ArrowLook };
        arrow.AddToClassList(ArrowClass);
        input.HierarchyInsert(1, arrow);
        input.RegisterCallback<PointerDownEvent>(_ => panel?.Popup.Open(this));
        if (choices is not null)
            entries = choices;
        if (defaultIndex >= 0)
            index = defaultIndex;
    }

    internal override string TypeName => nameof(DropdownField);

    internal VisualElement input { get; }

    /// <summary>The entries to choose from.</summary>
    public List<string> choices
    {
        get => entries;
        set
        {
            entries = value ?? new List<string>();
            ShowValue();
        }
    }

    /// <summary>The position of the value among the choices; -1 when it is none of them. Setting it chooses that entry.</summary>
    public int index
    {
        get => entries.IndexOf(rawValue);
        set => this.value = value >= 0 && value < entries.Count ? entries[value] : "";
    }

    public override void SetValueWithoutNotify(string newValue) => base.SetValueWithoutNotify(newValue ?? "");

    private protected override void ShowValue() => shown.text = rawValue;
}
