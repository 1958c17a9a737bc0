using Runtime;

namespace Tarvik.DIContainer;

/// <summary>
/// The application-wide container: <see cref="Instance"/> is the first container of type T found in the scene,
/// cached until that same container is deinitialized.
/// </summary>
public abstract class DIContainerSingleton<T> : DIContainer where T : DIContainerSingleton<T>
{
    private static IDIContainer? instance;

    /// <summary>The application-wide container, or null when the scene holds none.</summary>
    public static IDIContainer? Instance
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
