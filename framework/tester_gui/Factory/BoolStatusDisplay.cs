using Runtime.UI.Elements;
using Veltrane.TesterGUI.Styles;

namespace Veltrane.TesterGUI.Elements;

/// <summary>An on/off status box: its caption on a box that takes the active class while the value is true.</summary>
public sealed class BoolStatusDisplay : VisualElement, IBoolStatusDisplay
{
    private bool value;

    public BoolStatusDisplay(string text) : this(text, false)
    {
    }

    public BoolStatusDisplay(string text, bool value)
    {
        AddToClassList(UIStyles.statusBoxInactive);
        Add(new Label(text ?? ""));
        Value = value;
    }

    public bool Value
    {
        get => value;
        set
        {
            this.value = value;
            EnableInClassList(UIStyles.statusBoxActive, value);
        }
    }

    public VisualElement GetPanelElement() => this;
}
