namespace Runtime.UI.Elements;

/// <summary>A text line (or paragraph: it wraps at the width it is given).</summary>
public class Label : TextElement
{
    internal static readonly StyleValues Look = ElementDefaults.Of(ElementDefaults.Padding(1f, 2f, 1f, 2f));

    public Label() : this("") { }

    public Label(string text)
    {
        Defaults = Look;
        this.text = text;
    }

    internal override string TypeName => nameof(Label);
}
