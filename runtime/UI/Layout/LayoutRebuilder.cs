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

    /// <summary>Kept for callers that mark layouts; the pass runs every frame.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect) { }

    internal static void Rebuild(RectTransform root)
    {
        var nodes = new List<RectTransform>();
        Collect(root, nodes);
        if (nodes.Count == 0)
            return;
        for (var axis = 0; axis < 2; axis++)
        {
            for (var i = nodes.Count - 1; i >= 0; i--)
                foreach (var element in nodes[i].GameObject.GetComponents<ILayoutElement>())
                    if (element is Component { IsActiveAndEnabled: true })
                    {
                        if (axis == 0)
                            element.CalculateLayoutInputHorizontal();
                        else
                            element.CalculateLayoutInputVertical();
                    }
            foreach (var node in nodes)
            {
                var controllers = node.GameObject.GetComponents<ILayoutController>();
                foreach (var c in controllers)
                    if (c is ILayoutSelfController && c is Component { IsActiveAndEnabled: true })
                        Set(c, axis);
                foreach (var c in controllers)
                    if (c is not ILayoutSelfController && c is Component { IsActiveAndEnabled: true })
                        Set(c, axis);
            }
        }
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
        foreach (var child in node.Children)
            if (child is RectTransform rt)
                Collect(rt, into);
    }
}
