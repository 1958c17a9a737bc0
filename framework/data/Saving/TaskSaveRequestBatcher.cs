using Veltrane.Data.Configuration;

namespace Veltrane.Data;

/// <summary>The default batcher: the window is a cancellable delay on the engine's clock, its end handled on the main thread.</summary>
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
        var source = new CancellationTokenSource();
        info.cancellationTokenSource = source;
        var engine = Runtime.Engine.CurrentOrNull;
        var clock = engine?.Clock ?? TimeProvider.System;
        var delay = TimeSpan.FromMilliseconds((int)(info.batchDuration * 1000));
        Task.Delay(delay, clock, source.Token).ContinueWith(task =>
        {
            if (task.IsCanceled)
                return;
            if (task.IsFaulted)
            {
                Log.ErrorFormat("Exception while starting data save batch:\n{0}", task.Exception);
                return;
            }
            void Expire()
            {
                if (!source.IsCancellationRequested)
                    OnBatchExpired(dataContainerKey, info);
            }
            if (engine is { IsDisposed: false })
                engine.MainThread.Post(_ => Expire(), null);
            else
                Utility.ThreadUtility.ExecuteOnMainThread(Expire);
        }, TaskScheduler.Default);
    }

    public sealed class TaskBatchInfo : ContainerBatchInfo
    {
        public CancellationTokenSource? cancellationTokenSource;

        public override void CancelBatch()
        {
            cancellationTokenSource?.Cancel();
            base.CancelBatch();
        }
    }
}
