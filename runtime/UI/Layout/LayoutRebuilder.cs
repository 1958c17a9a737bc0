using Runtime.Scenes;

namespace Runtime.UI;

/// <summary>
/// The layout pass over one tree of rect transforms: sizes offered bottom-up, then set top-down, the
/// horizontal axis before the vertical one (text heights depend on the widths just set).
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out a tree now instead of waiting for the frame's layout pass.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        Rebuild(root);
        root.Engine.UI.SyncTransforms(root);
    }

    /// <summary>Marks a rectangle (and the layout groups it sits in) for the next layout pass.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.Engine.UI.MarkLayout(rect);
    }

    [ThreadStatic] private static List<RectTransform>? spareNodes;
    [ThreadStatic] private static List<Component>? spareComponents;

    internal static void Rebuild(RectTransform root)
    {
        // A callback may lay out another tree inside this one: each rebuild takes the spare lists or makes its own.
        var nodes = spareNodes ?? new List<RectTransform>();
        var components = spareComponents ?? new List<Component>();
        spareNodes = null;
        spareComponents = null;
        try
        {
            Collect(root, nodes);
            for (var axis = 0; axis < 2 && nodes.Count > 0; axis++)
            {
                for (var i = nodes.Count - 1; i >= 0; i--)
                {
                    Snapshot(nodes[i], components);
                    foreach (var c in components)
                        if (c is ILayoutElement element && c.IsActiveAndEnabled)
                        {
                            if (axis == 0)
                                element.CalculateLayoutInputHorizontal();
                            else
                                element.CalculateLayoutInputVertical();
                        }
                }
                foreach (var node in nodes)
                {
                    Snapshot(node, components);
                    foreach (var c in components)
                        if (c is ILayoutSelfController self && c.IsActiveAndEnabled)
                            Set(self, axis);
                    foreach (var c in components)
                        if (c is ILayoutController controller and not ILayoutSelfController && c.IsActiveAndEnabled)
                            Set(controller, axis);
                }
            }
        }
        finally
        {
            nodes.Clear();
            components.Clear();
            spareNodes = nodes;
            spareComponents = components;
        }
    }

    // The node's live components, copied: a callback may add or remove components.
    private static void Snapshot(RectTransform node, List<Component> into)
    {
        into.Clear();
        foreach (var c in node.GameObject.ComponentList)
            if (!c.Destroyed)
                into.Add(c);
    }

    private static void Set(ILayoutController controller, int axis)
    {
        if (axis == 0)
            controller.SetLayoutHorizontal();
        else
            controller.SetLayoutVertical();
    }

    private static void Collect(RectTransform node, List<RectTransform> into)
    {
        if (!node.GameObject.ActiveInHierarchy)
            return;
        into.Add(node);
        var children = node.ChildList;
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform rt)
                Collect(rt, into);
    }
}
