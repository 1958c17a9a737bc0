using Runtime.Content;
using Veltrane;

namespace Project.Services;

/// <summary>Whether a debug panel (the ads tester among them) is open, for what must not run under one.</summary>
[RegisteredType]
public class DebugPanelObserverService : ICoreService
{
    private readonly HashSet<object> open = new(ReferenceEqualityComparer.Instance);

    public bool IsInitialized { get; private set; }

    /// <summary>True while any panel that reported itself open has not reported itself closed.</summary>
    public bool IsDebugPanelOpened => open.Count > 0;

    public void Initialize() => IsInitialized = true;

    public void Deinitialize()
    {
        open.Clear();
        IsInitialized = false;
    }

    /// <summary>A panel opened (true) or closed (false).</summary>
    public void SetPanelOpened(object panel, bool opened)
    {
        if (opened)
            open.Add(panel);
        else
            open.Remove(panel);
    }
}
