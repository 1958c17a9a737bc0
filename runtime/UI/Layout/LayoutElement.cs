using Runtime.Scenes;

namespace Runtime.UI;

/// <summary>Overrides the sizes an object offers to layout groups; -1 leaves a value to the other elements.</summary>
public sealed class LayoutElement : Component, ILayoutElement, ILayoutIgnorer
{
    [SerializeField] private bool ignoreLayout;

    public bool IgnoreLayout
    {
        get => ignoreLayout;
        set
        {
            if (ignoreLayout == value)
                return;
            ignoreLayout = value;
            UISystem.MarkLayout(this);
        }
    }
    [SerializeField] private float minWidth = -1f;

    public float MinWidth
    {
        get => minWidth;
        set
        {
            if (minWidth == value)
                return;
            minWidth = value;
            UISystem.MarkLayout(this);
        }
    }
    [SerializeField] private float preferredWidth = -1f;

    public float PreferredWidth
    {
        get => preferredWidth;
        set
        {
            if (preferredWidth == value)
                return;
            preferredWidth = value;
            UISystem.MarkLayout(this);
        }
    }
    [SerializeField] private float flexibleWidth = -1f;

    public float FlexibleWidth
    {
        get => flexibleWidth;
        set
        {
            if (flexibleWidth == value)
                return;
            flexibleWidth = value;
            UISystem.MarkLayout(this);
        }
    }
    [SerializeField] private float minHeight = -1f;

    public float MinHeight
    {
        get => minHeight;
        set
        {
            if (minHeight == value)
                return;
            minHeight = value;
            UISystem.MarkLayout(this);
        }
    }
    [SerializeField] private float preferredHeight = -1f;

    public float PreferredHeight
    {
        get => preferredHeight;
        set
        {
            if (preferredHeight == value)
                return;
            preferredHeight = value;
            UISystem.MarkLayout(this);
        }
    }
    [SerializeField] private float flexibleHeight = -1f;

    public float FlexibleHeight
    {
        get => flexibleHeight;
        set
        {
            if (flexibleHeight == value)
                return;
            flexibleHeight = value;
            UISystem.MarkLayout(this);
        }
    }
    [SerializeField] private int layoutPriority = 1;

    public int LayoutPriority
    {
        get => layoutPriority;
        set
        {
            if (layoutPriority == value)
                return;
            layoutPriority = value;
            UISystem.MarkLayout(this);
        }
    }

    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }
}
