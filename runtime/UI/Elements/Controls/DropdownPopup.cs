using Runtime.Rendering;
using static Runtime.UI.Elements.ElementDefaults;

namespace Runtime.UI.Elements;

/// <summary>
/// A drop-down's popup list: a layer over the whole panel, added as the second child of the panel's visual tree
/// (the document root being the first), holding a container of class "dropdown-popup__container" with one
/// "dropdown-popup__item" per choice (a label and, on the selected one, a "dropdown-popup__checkmark"). Choosing an
/// entry closes it and sets the field's value; a press anywhere outside the container closes it.
/// </summary>
public sealed class DropdownPopup
{
    public const string LayerClass = "dropdown-popup";
    public const string ContainerClass = "dropdown-popup__container";
    public const string ItemClass = "dropdown-popup__item";
    public const string LabelClass = "dropdown-popup__label";
    public const string CheckmarkClass = "dropdown-popup__checkmark";

    private static readonly StyleValues ContainerLook = Of([
        Enum(StyleProperty.Position, Position.Absolute),
        Colour(StyleProperty.BackgroundColor, new Color(0.2f, 0.2f, 0.2f)),
        .. Border(1f, new Color(0.08f, 0.08f, 0.08f)),
        .. Padding(2f, 0f, 2f, 0f),
    ]);
    private static readonly StyleValues ItemLook = Of([
        Enum(StyleProperty.FlexDirection, FlexDirection.Row),
        Enum(StyleProperty.AlignItems, Align.Center),
        .. Padding(2f, 4f, 2f, 4f),
    ]);
    private static readonly StyleValues ItemLabelLook = Of(Number(StyleProperty.FlexGrow, 1f));
    private static readonly StyleValues CheckmarkLook = Of(Size(StyleProperty.Width, 14f), Size(StyleProperty.Height, 14f), Picture(Toggle.CheckPicture));

    private readonly ElementPanel panel;
    private VisualElement? layer;

    internal DropdownPopup(ElementPanel panel) => this.panel = panel;

    /// <summary>The field whose list is open, or null.</summary>
    public DropdownField? field { get; private set; }

    public bool isOpen => layer is not null;

    /// <summary>Opens the list of <paramref name="dropdown"/> under it (closing any other list first).</summary>
    public void Open(DropdownField dropdown)
    {
        Close();
        if (dropdown.panel != panel || !dropdown.enabledInHierarchy)
            return;
        var root = panel.visualTree;
        var open = new VisualElement { name = "DropdownPopup", Defaults = ElementDefaults.FillParent };
        open.AddToClassList(LayerClass);
        open.RegisterCallback<PointerDownEvent>(e =>
        {
            if (e.target == open)
                Close();
        });
        var container = new VisualElement { Defaults = ContainerLook };
        container.AddToClassList(ContainerClass);
        var selected = dropdown.index;
        for (var i = 0; i < dropdown.choices.Count; i++)
        {
            var choice = dropdown.choices[i];
            var item = new VisualElement { Defaults = ItemLook };
            item.AddToClassList(ItemClass);
            var label = new Label(choice) { Defaults = ItemLabelLook };
            label.AddToClassList(LabelClass);
            item.Add(label);
            if (i == selected)
            {
                var check = new VisualElement { Defaults = CheckmarkLook };
                check.AddToClassList(CheckmarkClass);
                item.Add(check);
            }
            item.RegisterCallback<ClickEvent>(_ =>
            {
                Close();
                dropdown.value = choice;
            });
            container.Add(item);
        }
        // Under the field, or above it when the list would leave the panel.
        var box = dropdown.input.worldBound;
        var guess = dropdown.choices.Count * (dropdown.resolvedStyle.fontSize * 1.2f + 4f) + 4f;
        var top = box.Y + box.Height + guess <= panel.Size.Y ? box.Y + box.Height : MathF.Max(0f, box.Y - guess);
        container.style.left = box.X;
        container.style.top = top;
        container.style.width = box.Width;
        open.Add(container);
        root.HierarchyInsert(root.HierarchyChildren.Count, open);
        layer = open;
        field = dropdown;
    }

    public void Close()
    {
        var open = layer;
        layer = null;
        field = null;
        open?.RemoveFromHierarchy();
    }
}
