/*
 * Holds hand-set layout sizes for one object and offers them through ILayoutElement. Each property
 * setter passes its backing field to UISystem.SetLayout, so values should be changed through the
 * properties rather than the fields.
 */
using Runtime.Scenes;

namespace Runtime.UI;

/// <summary>Overrides the sizes an object offers to layout groups; -1 leaves a value to the other elements.</summary>
public sealed class LayoutElement : Component, ILayoutElement, ILayoutIgnorer
{
    [SerializeField] private bool ignoreLayout;

    public bool IgnoreLayout { get => ignoreLayout; set => UISystem.SetLayout(this, ref ignoreLayout, value); }
    /// <summary>
    /// The size fields start at -1 because 0 is a usable size: a minimum of 0 is an override, not
    /// an unset value.
    /// </summary>
    [SerializeField] private float minWidth = -1f;

    public float MinWidth { get => minWidth; set => UISystem.SetLayout(this, ref minWidth, value); }
    [SerializeField] private float preferredWidth = -1f;

    public float PreferredWidth { get => preferredWidth; set => UISystem.SetLayout(this, ref preferredWidth, value); }
    [SerializeField] private float flexibleWidth = -1f;

    public float FlexibleWidth { get => flexibleWidth; set => UISystem.SetLayout(this, ref flexibleWidth, value); }
    [SerializeField] private float minHeight = -1f;

    public float MinHeight { get => minHeight; set => UISystem.SetLayout(this, ref minHeight, value); }
    [SerializeField] private float preferredHeight = -1f;

    public float PreferredHeight { get => preferredHeight; set => UISystem.SetLayout(this, ref preferredHeight, value); }
    [SerializeField] private float flexibleHeight = -1f;

    public float FlexibleHeight { get => flexibleHeight; set => UISystem.SetLayout(this, ref flexibleHeight, value); }
    /// <summary>
    /// Starts at 1, above the fixed 0 that LayoutGroup reports for itself.
    /// </summary>
    [SerializeField] private int layoutPriority = 1;

    public int LayoutPriority { get => layoutPriority; set => UISystem.SetLayout(this, ref layoutPriority, value); }

    /// <summary>
    /// Both calculation methods are empty because the sizes are stored values, with nothing to
    /// derive from children.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }
}
