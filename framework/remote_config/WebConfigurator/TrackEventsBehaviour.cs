using Veltrane.Platform;

namespace Veltrane.WebConfigurator;

/// <summary>
/// Sets the analytics user property of an experiment diff a moment after "diffInfo" changed, and asks the web
/// handler for a download at every start of the framework. Nothing creates it by default.
/// </summary>
public class TrackEventsBehaviour : IDisposable
{
    private static readonly TimeSpan TagDelay = TimeSpan.FromMilliseconds(100);

    private readonly AnalyticsWrapper analyticsWrapper;

    public TrackEventsBehaviour(AnalyticsWrapper analyticsWrapper)
    {
        this.analyticsWrapper = analyticsWrapper ?? throw new ArgumentNullException(nameof(analyticsWrapper));
        if (Core.IsInitialized)
            Track();
        Core.InitializationSucceeded += Track;
    }

    /// <summary>Leaves the facade's event; the behaviour otherwise follows every start for as long as it lives.</summary>
    public void Dispose()
    {
        Core.InitializationSucceeded -= Track;
        GC.SuppressFinalize(this);
    }

    private static RemoteDiffConfigNode? DiffInfo => Core.Config?.GetDeserializedPropertyTree<RemoteDiffConfigNode>(RemoteDiffConfigNode.ConfigKey);

    private void Track()
    {
        var handler = new WebConfiguratorRemoteConfigHandler();
        var node = DiffInfo;
        if (!string.IsNullOrEmpty(node?.diffUuid))
            TrackEventDelay(null);
        if (node is not null)
        {
            void Once() => TrackEventDelay(() => node.UpdatedExternally -= Once);
            node.UpdatedExternally += Once;
        }
        handler.Initialize(null);
    }

    private void TrackEventDelay(Action? unsubscribeEvent)
    {
        unsubscribeEvent?.Invoke();
        var engine = EngineBinding.Engine;
        ITimer? timer = null;
        timer = EngineBinding.Clock.CreateTimer(_ => engine.MainThread.Post(_ =>
        {
            timer?.Dispose();
            var info = DiffInfo;
            if (info is not null && !string.IsNullOrEmpty(info.experimentUuid))
                analyticsWrapper.SetUserProperty(AnalyticsHandler.DiffUuidProperty, info.diffUuid);
        }, null), null, TagDelay, Timeout.InfiniteTimeSpan);
    }
}
