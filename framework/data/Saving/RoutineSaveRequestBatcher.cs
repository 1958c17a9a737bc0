/*
 * Times a container's save window with a routine run on the callback host. The base class calls
 * BeginBatch when a request opens a window; the routine waits for batchDuration and then calls
 * OnBatchExpired, which clears the window and flushes that container. Cancelling stops the
 * routine, so the window ends without that flush.
 */
using System.Collections;
using Veltrane.Data.Configuration;

namespace Veltrane.Data;

/// <summary>A batcher whose window is a routine on the callback host, waiting in unscaled real time.</summary>
[FormerlyKnownAs("RoutineSaveRequestBatcher")]
public sealed class RoutineSaveRequestBatcher : SaveRequestBatcher
{
    private readonly Func<Engine.ICallbackHostService?> host;

    public RoutineSaveRequestBatcher(DataContainerControllers dataContainerControllers, DataSaveController dataSaveController)
        : base(dataContainerControllers, dataSaveController)
    {
        // Looked up at each use rather than kept, so a host that is set or replaced after
        // construction is still found.
        host = () => dataSaveController.Host;
    }

    protected override ContainerBatchInfo CreateBatchInfo(DataContainerConfiguration dataContainerConfiguration) => new RoutineBatchInfo(host)
    {
        resolveAutomatically = dataContainerConfiguration.enableSaveBatching,
        batchDuration = dataContainerConfiguration.saveBatchingDuration,
    };

    protected override void BeginBatch(string dataContainerKey, ContainerBatchInfo batchInfo)
    {
        var info = (RoutineBatchInfo)batchInfo;
        var routine = Wait(dataContainerKey, info);
        // Stored before the start, because StopRoutine must later be given this same enumerator.
        info.routine = routine;
        if (host() is not { } service || service.StartRoutine(routine) is null)
        {
            // No host to wait on: the batch closes at once rather than never.
            info.routine = null;
            OnBatchExpired(dataContainerKey, info);
        }
    }

    private IEnumerator Wait(string key, RoutineBatchInfo info)
    {
        yield return new Runtime.Routines.WaitForSecondsRealtime(info.batchDuration);
        OnBatchExpired(key, info);
    }

    public sealed class RoutineBatchInfo(Func<Engine.ICallbackHostService?> host) : ContainerBatchInfo
    {
        public IEnumerator? routine;

        public override void CancelBatch()
        {
            if (routine is not null && host() is { } service)
                service.StopRoutine(routine);
            // Dropped even when there is no host to stop it, so a second cancel does not stop the
            // same routine again.
            routine = null;
            base.CancelBatch();
        }
    }
}
