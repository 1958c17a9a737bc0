namespace Veltrane.Data;

/// <summary>The face of a container handed to conflict resolution: it can be opened and read, never saved.</summary>
public interface IReadonlyDataContainer
{
    bool IsInitialized { get; }

    void Initialize(Action<IDataOperationResult>? callback);

    T? GetPropertyValue<T>(string key);

    T? GetPropertyValue<T>(string key, T? defaulValue);
}
