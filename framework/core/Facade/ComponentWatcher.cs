using Runtime.Scenes;

namespace Veltrane;

/// <summary>A component that reports its own life cycle.</summary>
public sealed class ComponentWatcher : Component
{
    public event Action? Destroyed;

    /// <summary>Raised on enable (not named Enabled: that is the component's own flag).</summary>
    public event Action? WasEnabled;

    public event Action? WasDisabled;

    protected override void OnEnable() => WasEnabled?.Invoke();

    protected override void OnDisable() => WasDisabled?.Invoke();

    protected override void OnDestroy() => Destroyed?.Invoke();
}
