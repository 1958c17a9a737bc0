/*
 * Scans the object's component list afresh on each query and caches nothing. The size methods only
 * pick a property for the axis (0 is horizontal, any other value vertical) and leave the combining
 * to Get. Nothing here runs CalculateLayoutInputHorizontal or CalculateLayoutInputVertical, so an
 * element that works out its sizes there must have had that call first.
 */
using Runtime.Scenes;

namespace Runtime.UI;

/// <summary>The sizes an object offers, combined over its enabled layout elements (highest priority wins, largest value among equals).</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) =>
        axis == 0 ? Get(rect, e => e.MinWidth, 0f) : Get(rect, e => e.MinHeight, 0f);

    /// <summary>
    /// The minimum is a floor: a minimum of 50 with a preferred 30 gives 50.
    /// </summary>
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0
        ? MathF.Max(GetMinSize(rect, 0), Get(rect, e => e.PreferredWidth, 0f))
        : MathF.Max(GetMinSize(rect, 1), Get(rect, e => e.PreferredHeight, 0f));

    public static float GetFlexibleSize(RectTransform rect, int axis) =>
        axis == 0 ? Get(rect, e => e.FlexibleWidth, 0f) : Get(rect, e => e.FlexibleHeight, 0f);

    public static bool IsIgnored(RectTransform rect)
    {
        var components = rect.GameObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ILayoutIgnorer { IgnoreLayout: true } and Component { Destroyed: false, IsActiveAndEnabled: true })
                return true;
        return false;
    }

    private static float Get(RectTransform rect, Func<ILayoutElement, float> property, float fallback)
    {
        var best = fallback;
        var bestPriority = int.MinValue;
        var components = rect.GameObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement element || components[i].Destroyed || !components[i].IsActiveAndEnabled)
                continue;
            var value = property(element);
            // Skipped before priorities are compared, so an element at priority 5 offering -1
            // leaves one at priority 0 offering 20 in charge.
            if (value < 0f)
                continue;
            if (element.LayoutPriority > bestPriority)
            {
                bestPriority = element.LayoutPriority;
                best = value;
            }
            else if (element.LayoutPriority == bestPriority && value > best)
            {
                best = value;
            }
        }
        return best;
    }
}
