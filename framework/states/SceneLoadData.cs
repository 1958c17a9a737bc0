namespace Veltrane.States;

/// <summary>A scene the state service has locked at least once: it is wanted while its semaphore is locked.</summary>
public sealed class SceneLoadData
{
    public const int DefaultPriority = 100;

    public SceneLoadData(string name) => this.name = name;

    public readonly string name;

    /// <summary>One count per holder that needs the scene.</summary>
    public readonly Semaphore semaphore = new();

    public int lastAssignedPriority = DefaultPriority;

    public void ResetPriority() => lastAssignedPriority = DefaultPriority;
}
