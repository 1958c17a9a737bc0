/*
 * Erases the stored data of one container or of all of them, and can restart the framework
 * afterwards. The overloads funnel into the two that take an IDataOperationResult callback, with
 * Flag adapting the bool callbacks, and those two ask CanClear before handing the work to
 * dataContainerControllers. The reinitializing forms restart from inside the clear's callback, so
 * the restart waits for the result.
 */
namespace Veltrane.Data;

public sealed partial class DataService
{
    /// <summary>Exactly <see cref="ClearAllAndReinitialize()"/>: the application keeps running.</summary>
    public void ClearAllAndQuit() => ClearAllAndReinitialize();

    /// <summary>Exactly <see cref="ClearAndReinitialize(string)"/>: the application keeps running.</summary>
    public void ClearAndQuit(string containerKey) => ClearAndReinitialize(containerKey);

    public void ClearAllAndReinitialize() => ClearAllAndReinitialize(null);

    /// <summary>
    /// The lambda's explicit bool type selects the bool overload of ClearAll. The restart follows
    /// whether cleared is true or false, and the caller gets that value only once initialization
    /// has called back.
    /// </summary>
    public void ClearAllAndReinitialize(Action<bool>? callback) =>
        ClearAll((bool cleared) => RestartFramework(() => callback?.Invoke(cleared)));

    public void ClearAndReinitialize(string containerKey) => ClearAndReinitialize(containerKey, null);

    public void ClearAndReinitialize(string containerKey, Action<bool>? callback) =>
        Clear(containerKey, (bool cleared) => RestartFramework(() => callback?.Invoke(cleared)));

    public void ClearAll() => ClearAll((Action<IDataOperationResult>?)null);

    public void ClearAll(Action<bool>? callback) => ClearAll(Flag(callback));

    public void ClearAll(Action<IDataOperationResult>? callback)
    {
        if (CanClear(callback))
            dataContainerControllers.ClearAll(callback);
    }

    public void Clear(string containerKey) => Clear(containerKey, (Action<IDataOperationResult>?)null);

    public void Clear(string containerKey, Action<bool>? callback) => Clear(containerKey, Flag(callback));

    public void Clear(string containerKey, Action<IDataOperationResult>? callback)
    {
        if (CanClear(callback))
            dataContainerControllers.Clear(containerKey, callback);
    }

    /// <summary>
    /// Without a config node, clearing is allowed. A refusal is reported to the callback here,
    /// before false is returned, so a caller must only stop and not report again.
    /// </summary>
    private bool CanClear(Action<IDataOperationResult>? callback)
    {
        if (dataConfigNode is null || dataConfigNode.allowClear)
            return true;
        callback?.Invoke(DataOperationResult.Failure(DataErrorCodes.InvalidOperation,
            string.Format("'{0}' clearing properties is disabled in '{1}'. Check remote config to change this.", "DataService", "DataConfigNode")));
        return false;
    }
}
