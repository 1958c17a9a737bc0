using Veltrane.Data;

namespace Tarvik.Backend;

/// <summary>
/// Binds a feature's stored values once their data container is ready: at once when it already is, else when its
/// initialization succeeds. The container's key is read each time, as the data service may learn it late.
/// </summary>
public sealed class ContainerBinding
{
    private readonly IDataService data;
    private readonly Func<IDataService, string?> containerKey;
    private readonly Action<string> bind;

    private ContainerBinding(IDataService data, Func<IDataService, string?> containerKey, Action<string> bind)
    {
        this.data = data;
        this.containerKey = containerKey;
        this.bind = bind;
    }

    /// <summary>Runs <paramref name="bind"/> with the container's key now or when it is initialized; null (and nothing bound) without a data service.</summary>
    public static ContainerBinding? Start(IDataService? data, Func<IDataService, string?> containerKey, Action<string> bind)
    {
        if (data is null)
            return null;
        var binding = new ContainerBinding(data, containerKey, bind);
        if (containerKey(data) is { Length: > 0 } key && data.IsContainerInitialized(key))
            bind(key);
        else
            data.ContainerInitializationSucceeded += binding.OnContainerInitialized;
        return binding;
    }

    /// <summary>Stops waiting for the container; what was bound stays bound.</summary>
    public void Stop() => data.ContainerInitializationSucceeded -= OnContainerInitialized;

    private void OnContainerInitialized(string container)
    {
        if (container != containerKey(data))
            return;
        data.ContainerInitializationSucceeded -= OnContainerInitialized;
        bind(container);
    }
}
