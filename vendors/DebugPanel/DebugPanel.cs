using System.ComponentModel;
using Runtime;

namespace Vendors.DebugPanel;

/// <summary>
/// The in-game debug panel: the public members of the registered option containers, by category, over the right of
/// the screen. Nothing shows until <see cref="Initialize"/>; then a small "DBG" button in the bottom-left corner and
/// F2 open it, and F2, Escape or its close button close it. What it holds belongs to the running engine: a new engine
/// starts with no containers and no panel.
/// </summary>
public static class DebugPanel
{
    public const string Title = "Debug options";
    public const string TriggerText = "DBG";

    private static Engine? owner;
    private static readonly List<object> containers = new();
    private static DebugPanelView? view;
    private static event Action<object, bool>? visibilityChanged;
    private static event Action<string>? optionChanged;

    /// <summary>Raised with the panel and whether it is now shown, each time that changes.</summary>
    public static event Action<object, bool>? VisibilityChanged
    {
        add { Own(); visibilityChanged += value; }
        remove => visibilityChanged -= value;
    }

    /// <summary>The panel's own listeners of <see cref="NotifyOptionChanged"/>, run before the containers' notifications.</summary>
    public static event Action<string>? OptionChanged
    {
        add { Own(); optionChanged += value; }
        remove => optionChanged -= value;
    }

    public static bool IsInitialized => Own() && view is { IsAlive: true };

    public static bool IsVisible => IsInitialized && view!.IsShown;

    /// <summary>The registered containers, in their order.</summary>
    public static IReadOnlyList<object> Containers
    {
        get
        {
            Own();
            return containers;
        }
    }

    /// <summary>The shown panel's component, once initialized (for tests and tours).</summary>
    public static DebugPanelView? View => IsInitialized ? view : null;

    /// <summary>Builds the panel once (kept across loads); again after a new engine.</summary>
    public static void Initialize()
    {
        if (IsInitialized)
            return;
        var root = new Runtime.Scenes.GameObject("DebugPanel");
        root.KeepAcrossLoads();
        // The view lists the containers registered so far as it builds.
        view = root.AddComponent<DebugPanelView>();
    }

    public static void Show()
    {
        if (!IsInitialized)
        {
            Engine.Current.Log.Warning("[DebugPanel] The panel is not initialized: nothing to show.");
            return;
        }
        view!.SetShown(true);
    }

    public static void Close()
    {
        if (IsInitialized)
            view!.SetShown(false);
    }

    /// <summary>Lists the container's public members; a container that notifies property changes has those options read again.</summary>
    public static void AddOptionContainer(object container)
    {
        ArgumentNullException.ThrowIfNull(container);
        Own();
        if (containers.Contains(container))
            return;
        containers.Add(container);
        if (container is INotifyPropertyChanged notifying)
            notifying.PropertyChanged += (_, e) =>
            {
                if (IsInitialized && e.PropertyName is { } name)
                    view!.Reread(container, name);
            };
        if (IsInitialized)
            view!.AddContainer(container);
    }

    /// <summary>Tells the panel's own listeners an option changed; the container then raises its own notification.</summary>
    public static void NotifyOptionChanged(string name)
    {
        Own();
        optionChanged?.Invoke(name);
    }

    internal static void RaiseVisibility(DebugPanelView panel, bool visible) => visibilityChanged?.Invoke(panel, visible);

    // A new engine is a new game: what the old one registered is gone with it.
    private static bool Own()
    {
        var current = Engine.CurrentOrNull;
        if (current is null)
            return false;
        if (!ReferenceEquals(current, owner))
        {
            owner = current;
            containers.Clear();
            view = null;
            visibilityChanged = null;
            optionChanged = null;
        }
        return true;
    }
}
