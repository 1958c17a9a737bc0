namespace Veltrane.UI.Internal;

/// <summary>What the hierarchy calls on a window it drops.</summary>
public interface IHierarchyManagedWindow
{
    /// <summary>Hides the window at once without hierarchy events; <paramref name="callback"/> runs when the hide ends either way.</summary>
    void DropInternal(Action? callback);
}
