using Runtime.Scenes;
using Runtime.UI;

namespace Veltrane.UI;

/// <summary>An active canvas holding one run of visible windows that share a canvas configuration.</summary>
public sealed class SortedCanvas
{
    private readonly Func<IReadOnlyList<Window>> hierarchyVisibleWindows;

    public SortedCanvas(Canvas canvas, string key, Func<IReadOnlyList<Window>> visibleWindows)
    {
        this.canvas = canvas;
        this.key = key;
        hierarchyVisibleWindows = visibleWindows;
        windowsRoot = canvas.Transform.Find(CanvasUtility.SafeAreaObjectName) as RectTransform ?? canvas.RectTransform;
    }

    public readonly Canvas canvas;

    /// <summary>The canvas's "SafeArea" child, the parent of its windows.</summary>
    public readonly RectTransform windowsRoot;

    /// <summary>The canvas configuration name.</summary>
    public readonly string key;

    /// <summary>The windows in draw order.</summary>
    public readonly List<Window> windows = [];

    /// <summary>Position in the render queue of the first window (0 when empty).</summary>
    public int Min
    {
        get
        {
            if (windows.Count == 0)
                return 0;
            var index = IndexOf(hierarchyVisibleWindows(), windows[0]);
            return index < 0 ? 0 : index;
        }
    }

    public int Max => windows.Count == 0 ? Min : Min + windows.Count - 1;

    private static int IndexOf(IReadOnlyList<Window> list, Window window)
    {
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], window))
                return i;
        return -1;
    }
}
