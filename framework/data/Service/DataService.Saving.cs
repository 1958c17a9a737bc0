namespace Veltrane.Data;

public sealed partial class DataService
{
    public void CanSave(string containerKey, Action<string, bool>? callback) => CanSave(containerKey, Flag(callback));

    public void CanSave(string containerKey, Action<string, IDataOperationResult>? callback)
    {
        if (!IsReady)
            callback?.Invoke(containerKey, NotReady());
        else
            dataContainerControllers.CanSave(containerKey, callback);
    }

    public void SaveAll() => SaveAllInternal(false, null);

    public void SaveAll(Action<bool>? callback) => SaveAllInternal(false, Flag(callback));

    public void SaveAll(Action<IDataOperationResult>? callback) => SaveAllInternal(false, callback);

    public void SaveAllImmediately() => SaveAllInternal(true, null);

    public void SaveAllImmediately(Action<bool>? callback) => SaveAllInternal(true, Flag(callback));

    public void SaveAllImmediately(Action<IDataOperationResult>? callback) => SaveAllInternal(true, callback);

    public void Save(string containerKey) => SaveInternal(containerKey, false, null);

    public void Save(string containerKey, Action<string, bool>? callback) => SaveInternal(containerKey, false, Flag(callback));

    public void Save(string containerKey, Action<string, IDataOperationResult>? callback) => SaveInternal(containerKey, false, callback);

    public void SaveImmediately(string containerKey) => SaveInternal(containerKey, true, null);

    public void SaveImmediately(string containerKey, Action<string, bool>? callback) => SaveInternal(containerKey, true, Flag(callback));

    public void SaveImmediately(string containerKey, Action<string, IDataOperationResult>? callback) => SaveInternal(containerKey, true, callback);

    public void SaveProperty(string propertyKey) => SavePropertyInternal(propertyKey, false, null);

    public void SaveProperty(string propertyKey, Action<string, bool>? callback) => SavePropertyInternal(propertyKey, false, Flag(callback));

    public void SaveProperty(string propertyKey, Action<string, IDataOperationResult>? callback) => SavePropertyInternal(propertyKey, false, callback);

    public void SavePropertyImmediately(string propertyKey) => SavePropertyInternal(propertyKey, true, null);

    public void SavePropertyImmediately(string propertyKey, Action<string, bool>? callback) => SavePropertyInternal(propertyKey, true, Flag(callback));

    public void SavePropertyImmediately(string propertyKey, Action<string, IDataOperationResult>? callback) => SavePropertyInternal(propertyKey, true, callback);

    public void MoveProperties(string sourceContainerKey, string targetContainerKey, Action<bool>? callback) =>
        MoveProperties(sourceContainerKey, targetContainerKey, Flag(callback));

    public void MoveProperties(string sourceContainerKey, string targetContainerKey, Action<IDataOperationResult>? callback)
    {
        properties.MoveProperties(sourceContainerKey, targetContainerKey);
        dataSaveController.SaveContainer(targetContainerKey, false, (_, result) => callback?.Invoke(result));
    }

    private void SaveAllInternal(bool isImmediate, Action<IDataOperationResult>? callback)
    {
        if (!IsReady)
            callback?.Invoke(NotReady());
        else
            dataSaveController.SaveAll(isImmediate, callback);
    }

    private void SaveInternal(string containerKey, bool isImmediate, Action<string, IDataOperationResult>? callback)
    {
        if (!IsReady)
            callback?.Invoke(containerKey, NotReady());
        else
            dataSaveController.SaveContainer(containerKey, isImmediate, callback);
    }

    private void SavePropertyInternal(string propertyKey, bool isImmediate, Action<string, IDataOperationResult>? callback)
    {
        if (!IsReady)
            callback?.Invoke(propertyKey, NotReady());
        else
            dataSaveController.SaveProperty(propertyKey, isImmediate, callback);
    }
}
