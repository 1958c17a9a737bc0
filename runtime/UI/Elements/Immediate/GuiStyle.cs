using Runtime.Rendering;
using Runtime.UI.Fonts;

namespace Runtime.UI.Elements.Immediate;

/// <summary>The text colour of one state of an immediate-mode control.</summary>
public sealed class GuiStyleState
{
    public Color textColor { get; set; } = Color.White;

    public GuiStyleState Clone() => new() { textColor = textColor };
}

/// <summary>How the immediate pass draws a label or a button: font size, alignment, wrapping and text colours.</summary>
public sealed class GuiStyle
{
    public float fontSize { get; set; } = 14f;

    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;

    public bool wordWrap { get; set; } = true;

    public GuiStyleState normal { get; set; } = new();

    /// <summary>Used while the pointer is over the control.</summary>
    public GuiStyleState hover { get; set; } = new();

    /// <summary>A copy of a built-in style: "label" or "button".</summary>
    public static GuiStyle Copy(string name) => name switch
    {
        "label" => new GuiStyle(),
        "button" => new GuiStyle { alignment = TextAnchor.MiddleCenter, wordWrap = false, hover = new GuiStyleState { textColor = new Color(1f, 0.9f, 0.55f) } },
        _ => throw new ArgumentException($"There is no built-in style '{name}' (there are \"label\" and \"button\").", nameof(name)),
    };

    public GuiStyle Clone() => new() { fontSize = fontSize, alignment = alignment, wordWrap = wordWrap, normal = normal.Clone(), hover = hover.Clone() };
}
