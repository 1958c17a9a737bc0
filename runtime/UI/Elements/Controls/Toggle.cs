/*
 * Builds a boolean field as a row holding a mark and a text, and keeps the mark in step with the
 * value. The constructor assembles the parts and draws the first state; after that a click assigns
 * the inherited value, and ShowValue turns rawValue into a tint or an arrow glyph. A constructor
 * flag picks the check box or the arrow form for the life of the element.
 */
using Runtime.Rendering;
using static Runtime.UI.Elements.ElementDefaults;

namespace Runtime.UI.Elements;

/// <summary>An on/off control: its caption, a check box and a text beside it; a click on it flips the value.</summary>
public class Toggle : BaseField<bool>
{
    public const string CheckmarkClass = "toggle__checkmark";
    public const string TextClass = "toggle__text";
    public const string CheckPicture = "UI/Elements/check";

    private static readonly StyleValues InputLook = Of(
        Enum(StyleProperty.FlexDirection, FlexDirection.Row),
        Enum(StyleProperty.AlignItems, Align.Center),
        Number(StyleProperty.FlexGrow, 1f));

    /// <summary>
    /// The check picture belongs to the box in both states; ShowValue hides it by tint alone, so
    /// the frame looks the same on and off.
    /// </summary>
    private static readonly StyleValues BoxLook = Of([
        Size(StyleProperty.Width, 14f),
        Size(StyleProperty.Height, 14f),
        Number(StyleProperty.FlexShrink, 0f),
        Colour(StyleProperty.BackgroundColor, new Color(0.16f, 0.16f, 0.16f)),
        .. Border(1f, new Color(0.45f, 0.45f, 0.45f)),
        .. Radius(2f),
        Picture(CheckPicture),
    ]);

    private static readonly StyleValues TextLook = Of(ElementDefaults.Padding(1f, 2f, 1f, 4f));

    private static readonly StyleValues ArrowLook = Of(
        Size(StyleProperty.Width, 12f),
        Number(StyleProperty.FlexShrink, 0f),
        Align(Fonts.TextAnchor.MiddleCenter));

    public const string Closed = "\u25B8";
    public const string Open = "\u25BE";

    private readonly bool arrow;

    public Toggle() : this(null) { }

    public Toggle(string? label) : this(label, arrow: false) { }

    /// <summary>With <paramref name="arrow"/> the box is an arrow pointing right when off and down when on (a foldout's header).</summary>
    internal Toggle(string? label, bool arrow) : base(label, false)
    {
        this.arrow = arrow;
        var input = new VisualElement { Defaults = InputLook };
        input.AddToClassList(InputClass);
        HierarchyInsert(1, input);
        checkmark = arrow ? new Label { Defaults = ArrowLook } : new VisualElement { Defaults = BoxLook };
        checkmark.AddToClassList(CheckmarkClass);
        input.HierarchyInsert(0, checkmark);
        textElement = new Label { Defaults = TextLook };
        textElement.AddToClassList(TextClass);
        input.HierarchyInsert(1, textElement);
        // Goes through the setter, which needs textElement, so the text element starts out hidden.
        text = "";
        RegisterCallback<ClickEvent>(OnClick);
        ShowValue();
    }

    internal override string TypeName => nameof(Toggle);

    /// <summary>The text beside the box; its element takes no space while it is empty.</summary>
    public string text
    {
        get => textElement.text;
        set
        {
            // Null is stored as empty text. A single space has length 1, so it keeps the element
            // shown.
            textElement.text = value ?? "";
            textElement.style.display = textElement.text.Length == 0 ? DisplayStyle.None : null;
        }
    }

    internal VisualElement checkmark { get; }

    internal Label textElement { get; }

    private void OnClick(ClickEvent evt)
    {
        // Ends the event here so that a clickable ancestor does not react to the same click.
        evt.StopPropagation();
        value = !value;
    }

    private protected override void ShowValue()
    {
        // The cast holds because the constructor makes the mark a Label exactly when arrow is
        // true. For the box, a clear tint makes the picture invisible and null takes that tint
        // away again.
        if (arrow)
            ((Label)checkmark).text = rawValue ? Open : Closed;
        else
            checkmark.style.backgroundImageTintColor = rawValue ? null : Color.Clear;
    }
}
