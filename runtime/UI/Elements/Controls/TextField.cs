/*
 * Keeps a string value in step with a canvas InputField that exists only while the element is
 * attached. Typing flows from the InputField's listener into the inner text element and the
 * owner's value. Values set from code flow the other way through ShowValue, which writes to both
 * the text element and the InputField.
 */
using Runtime.Rendering;
using static Runtime.UI.Elements.ElementDefaults;

namespace Runtime.UI.Elements;

/// <summary>A caption and one line of editable text, over the canvas input field (caret, selection, clipboard, keys).</summary>
public class TextField : BaseField<string>
{
    public const string TextInputClass = "text-field__input";

    private static readonly StyleValues InputLook = Of([
        Number(StyleProperty.FlexGrow, 1f),
        Size(StyleProperty.MinHeight, 18f),
        Colour(StyleProperty.BackgroundColor, new Color(0.1f, 0.1f, 0.1f)),
        .. Border(1f, new Color(0.4f, 0.4f, 0.4f)),
        .. Radius(2f),
        .. Padding(1f, 3f, 1f, 3f),
    ]);

    private readonly TextInput input;

    public TextField() : this(null) { }

    public TextField(string? label) : base(label, "")
    {
        input = new TextInput(this) { Defaults = InputLook };
        input.AddToClassList(InputClass);
        input.AddToClassList(TextInputClass);
        HierarchyInsert(1, input);
    }

    internal override string TypeName => nameof(TextField);

    /// <summary>The canvas input field that edits the text, while the field is shown.</summary>
    public InputField? inputField => input.Field;

    /// <summary>
    /// Null is stored as an empty string.
    /// </summary>
    public override void SetValueWithoutNotify(string newValue) => base.SetValueWithoutNotify(newValue ?? "");

    private protected override void ShowValue()
    {
        input.text = rawValue;
        // Written without notifying, so a value set from code does not come back through the
        // typing listener. While detached there is no InputField, and OnAttached hands over the
        // value instead.
        input.Field?.SetTextWithoutNotify(rawValue);
    }

    private sealed class TextInput(TextField owner) : TextElement
    {
        public InputField? Field { get; private set; }

        internal override bool SubstitutesGlyphs => false;

        private protected override void OnAttached()
        {
            var field = View!.GameObject.AddComponent<InputField>();
            field.Transition = SelectionTransition.None;
            field.CaretColor = new Color(0.9f, 0.9f, 0.9f);
            field.TextComponent = View.Text;
            // A new InputField starts without the field's value, so whatever was set before
            // attaching is copied in here.
            field.SetTextWithoutNotify(owner.value);
            field.OnValueChanged.AddListener(typed =>
            {
                // Keeps the element's own text equal to what was typed, which also marks its
                // layout dirty so it is measured again.
                text = typed;
                owner.value = typed;
            });
            Field = field;
        }

        private protected override void OnDetached() => Field = null;
    }
}
