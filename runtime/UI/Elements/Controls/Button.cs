using Runtime.Rendering;
using Runtime.UI.Fonts;
using static Runtime.UI.Elements.ElementDefaults;

namespace Runtime.UI.Elements;

/// <summary>A text on a raised box; a click runs <see cref="clicked"/> (and is not passed on to the elements above).</summary>
public class Button : TextElement
{
    internal static readonly StyleValues Look = Of([
        Colour(StyleProperty.BackgroundColor, new Color(0.34f, 0.34f, 0.34f)),
        .. Border(1f, new Color(0.14f, 0.14f, 0.14f)),
        .. Radius(3f),
        .. Padding(2f, 6f, 2f, 6f),
        .. Margin(1f, 3f, 1f, 3f),
        Align(TextAnchor.MiddleCenter),
    ]);

    public Button() : this(null) { }

    public Button(Action? clickEvent)
    {
        Defaults = Look;
        if (clickEvent is not null)
            clicked += clickEvent;
        RegisterCallback<ClickEvent>(OnClick);
    }

    internal override string TypeName => nameof(Button);

    /// <summary>Runs on every click while the button is enabled.</summary>
    public event Action? clicked;

    private void OnClick(ClickEvent evt)
    {
        evt.StopPropagation();
        clicked?.Invoke();
    }
}
