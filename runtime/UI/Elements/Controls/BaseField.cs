using static Runtime.UI.Elements.ElementDefaults;

namespace Runtime.UI.Elements;

/// <summary>
/// A control with a caption and a value: the caption label (shown while it has text), then the input part. A new
/// value sends a change event that bubbles to the elements above; <see cref="SetValueWithoutNotify"/> sends none.
/// </summary>
public abstract class BaseField<T> : VisualElement, INotifyValueChanged<T>
{
    public const string LabelClass = "base-field__label";
    public const string InputClass = "base-field__input";

    private static readonly StyleValues RowLook = Of([
        Enum(StyleProperty.FlexDirection, FlexDirection.Row),
        Enum(StyleProperty.AlignItems, Align.Center),
        Number(StyleProperty.FlexShrink, 0f),
        .. Margin(1f, 3f, 1f, 3f),
    ]);

    private static readonly StyleValues LabelLook = Of([
        Size(StyleProperty.MinWidth, 120f),
        Number(StyleProperty.FlexShrink, 0f),
        .. Padding(1f, 2f, 1f, 2f),
    ]);

    private protected T rawValue;

    private protected BaseField(string? label, T initial)
    {
        Defaults = RowLook;
        rawValue = initial;
        labelElement = new Label { Defaults = LabelLook };
        labelElement.AddToClassList(LabelClass);
        HierarchyInsert(0, labelElement);
        this.label = label ?? "";
    }

    /// <summary>The caption's own element.</summary>
    public Label labelElement { get; }

    /// <summary>The caption; the caption element takes no space while it is empty.</summary>
    public string label
    {
        get => labelElement.text;
        set
        {
            labelElement.text = value ?? "";
            labelElement.style.display = labelElement.text.Length == 0 ? DisplayStyle.None : null;
        }
    }

    public virtual T value
    {
        get => rawValue;
        set
        {
            if (EqualityComparer<T>.Default.Equals(rawValue, value))
                return;
            var previous = rawValue;
            SetValueWithoutNotify(value);
            if (EqualityComparer<T>.Default.Equals(previous, rawValue))
                return;
            SendEvent(new ChangeEvent<T> { previousValue = previous, newValue = rawValue });
        }
    }

    public virtual void SetValueWithoutNotify(T newValue)
    {
        rawValue = newValue;
        ShowValue();
    }

    /// <summary>Brings the input part in line with the value.</summary>
    private protected abstract void ShowValue();
}
