namespace Veltrane;

/// <summary>A plain configuration node whose key is its type name (without version, culture and key token).</summary>
public abstract class JsonConfigNode : IExternalUpdateNotifier, IExternalUpdateController
{
    public event Action? UpdatedExternally;

    public virtual bool WantsExternalUpdates => true;

    void IExternalUpdateNotifier.UpdatedExternally()
    {
        OnContentExternallyUpdated();
        UpdatedExternally?.Invoke();
    }

    public static string? GetConfigKey(Type type) => Config.GetConfigNodeKey(type);

    public static string? GetConfigKey<T>() => Config.GetConfigNodeKey(typeof(T));

    protected virtual void OnContentExternallyUpdated()
    {
    }
}
