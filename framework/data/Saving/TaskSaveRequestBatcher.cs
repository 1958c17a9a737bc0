using Veltrane.Data.Configuration;

namespace Veltrane.Data;

/// <summary>
/// The default batcher: the window is a timer on the engine's clock whose end is handled on the main thread, so a
/// manual clock closes it in the frame that moves past it and the wall clock from any thread.
/// </summary>
[FormerlyKnownAs("TaskSaveRequestBatcher")]
public sealed class TaskSaveRequestBatcher : SaveRequestBatcher
{
    public TaskSaveRequestBatcher(DataContainerControllers dataContainerControllers, DataSaveController dataSaveController)
        : base(dataContainerControllers, dataSaveController)
    {
    }

    protected override ContainerBatchInfo CreateBatchInfo(DataContainerConfiguration dataContainerConfiguration) => new TaskBatchInfo
    {
        resolveAutomatically = dataContainerConfiguration.enableSaveBatching,
        batchDuration = dataContainerConfiguration.saveBatchingDuration,
    };

    protected override void BeginBatch(string dataContainerKey, ContainerBatchInfo batchInfo)
    {
        var info = (TaskBatchInfo)batchInfo;
        var delay = TimeSpan.FromMilliseconds((int)(info.batchDuration * 1000));
        info.Start(Platform.EngineBinding.Engine, delay, () => OnBatchExpired(dataContainerKey, info));
    }

    public sealed class TaskBatchInfo : ContainerBatchInfo
    {
        public CancellationTokenSource? cancellationTokenSource;
        private ITimer? timer;

        public override void CancelBatch()
        {
            Stop();
            base.CancelBatch();
        }

        internal void Start(Runtime.Engine engine, TimeSpan delay, Action expired)
        {
            Stop();
            var source = new CancellationTokenSource();
            cancellationTokenSource = source;
            // The timer fires on the clock's thread (inline in a frame on a manual clock, a pool thread on the wall
            // clock); the window always closes on the main thread, unless it was cancelled meanwhile.
            timer = engine.Clock.CreateTimer(_ =>
            {
                if (source.IsCancellationRequested || engine.IsDisposed)
                    return;
                engine.MainThread.Post(_ =>
                {
                    if (source.IsCancellationRequested)
                        return;
                    Stop();
                    expired();
                }, null);
            }, null, delay, Timeout.InfiniteTimeSpan);
        }

        private void Stop()
        {
            cancellationTokenSource?.Cancel();
            cancellationTokenSource = null;
            timer?.Dispose();
            timer = null;
        }
    }
}
