using Runtime.Scenes;

namespace Veltrane.UI;

/// <summary>
/// Marks the windows placed in a scene: for each child branch, the first object carrying a window. The windows wait
/// inactive until the UI service registers them on its next search, which also removes this component.
/// </summary>
public class WindowGroup : Component
{
    protected override void Awake()
    {
        foreach (var window in CollectWindows())
            window.GameObject.SetActive(false);
    }

    /// <summary>The first window of each child branch, in child order.</summary>
    public List<Window> CollectWindows()
    {
        var windows = new List<Window>();
        foreach (var child in Transform.Children)
        {
            if (child.GameObject.GetComponentInChildren<Window>(includeInactive: true) is { } window)
                windows.Add(window);
        }
        return windows;
    }
}
