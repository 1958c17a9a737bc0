using Runtime;

namespace Tarvik.EventBus;

/// <summary>
/// The application-wide bus: <see cref="Instance"/> is the first bus of type T found in the scene, cached until
/// that same bus is deinitialized.
/// </summary>
public abstract class EventBusSingleton<T> : EventBus where T : EventBusSingleton<T>
{
    private static IEventBus? instance;

    /// <summary>The application-wide bus, or null when the scene holds none.</summary>
    public static IEventBus? Instance
    {
        get => instance ??= Engine.CurrentOrNull?.FindObjectOfType<T>();
        set => instance = value;
    }

    public override void Initialize()
    {
        base.Initialize();
        instance ??= this;
    }

    public override void Deinitialize()
    {
        base.Deinitialize();
        if (ReferenceEquals(instance, this))
            instance = null;
    }
}
