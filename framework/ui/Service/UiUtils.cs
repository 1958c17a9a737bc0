using Runtime.Scenes;

namespace Veltrane.UI.Utils;

public static class UiUtils
{
    /// <summary>Swaps two entries when both indices lie inside the list.</summary>
    public static void Swap<T>(IList<T> list, int indexA, int indexB)
    {
        if (list is null || indexA < 0 || indexB < 0 || indexA >= list.Count || indexB >= list.Count)
            return;
        (list[indexA], list[indexB]) = (list[indexB], list[indexA]);
    }

    /// <summary>The first T on the component's ancestors, starting with its parent.</summary>
    public static T? GetComponentInParentExcludingSelf<T>(Component component) where T : class
    {
        for (var parent = component.Transform.Parent; parent is not null; parent = parent.Parent)
            if (parent.GameObject.GetComponent<T>() is { } found)
                return found;
        return null;
    }
}
