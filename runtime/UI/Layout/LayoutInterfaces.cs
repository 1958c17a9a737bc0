namespace Runtime.UI;

/// <summary>Sizes an element offers to the layout: minimum, preferred and flexible (share of spare room); negative means none.</summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    /// <summary>Among an object's layout elements, the highest priority's values win.</summary>
    int LayoutPriority { get; }
}

/// <summary>Writes rect transforms in the layout pass: horizontal first, then vertical.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller that sizes its own object (a fitter), run before the groups on the same object.</summary>
public interface ILayoutSelfController : ILayoutController;

/// <summary>An element that layout groups leave out.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}
