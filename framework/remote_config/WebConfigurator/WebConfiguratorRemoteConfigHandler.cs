using Veltrane.Initialization;
using Veltrane.Platform;

namespace Veltrane.WebConfigurator;

/// <summary>
/// The remote-configuration handler over the web configurator: once the services have started, downloads the diff
/// and applies it, or the cached one when the download fails, then calls back. Not awaitable. Its state is shared
/// by every instance of the run, so a second handler joins the download of the first.
/// </summary>
public class WebConfiguratorRemoteConfigHandler : IRemoteConfigHandler
{
    private WebConfiguratorService? service;
    private bool waitingForCore;

    public bool IsAwaitable => false;

    /// <summary>A download started by a handler is under way.</summary>
    public static bool IsLoadingRemoteConfig => Shared.IsLoading;

    public static bool IsRemoteConfigLoaded => Shared.IsLoaded;

    private static RunState Shared => RunState.Of(EngineBinding.Engine);

    public void Initialize(Action? configDownloadedCallback)
    {
        var shared = Shared;
        if (shared.IsLoading)
        {
            shared.Callback += configDownloadedCallback;
            return;
        }
        shared.Callback = configDownloadedCallback;
        shared.IsLoading = true;
        if (Core.IsInitialized)
            Start();
        else
        {
            waitingForCore = true;
            Core.InitializationSucceeded += Start;
        }
    }

    public void Deinitialize(Action? callback)
    {
        Core.InitializationSucceeded -= Start;
        waitingForCore = false;
        if (service is not null)
            service.ConfigDiffDownloaded -= OnConfigDiffDownloaded;
        callback?.Invoke();
    }

    private void Start()
    {
        if (waitingForCore)
        {
            Core.InitializationSucceeded -= Start;
            waitingForCore = false;
        }
        service = Core.GetService<WebConfiguratorService>();
        if (service is null)
        {
            Log.Error("[WebConfiguratorRemoteConfigHandler] No WebConfiguratorService runs: no remote diff is applied.");
            Finish();
            return;
        }
        service.ConfigDiffDownloaded -= OnConfigDiffDownloaded;
        service.ConfigDiffDownloaded += OnConfigDiffDownloaded;
        service.DownloadConfigDiff(OnDownloaded);
    }

    private void OnConfigDiffDownloaded(string text) => service?.ApplyConfigDiff(text);

    private void OnDownloaded(bool success, string? text)
    {
        if (!success && service is not null)
        {
            Log.WarningFormat(FilteredLogger.Logger.DefaultPriority, "[WebConfigurator] The diff download failed ({0}); the cached diff is applied.", text ?? "no reason given");
            service.ApplyConfigDiff(service.GetLastDownloadedConfigDiff(), "the web configurator's cache");
        }
        Finish();
    }

    private static void Finish()
    {
        var shared = Shared;
        shared.IsLoaded = true;
        var callback = shared.Callback;
        shared.Callback = null;
        shared.IsLoading = false;
        callback?.Invoke();
    }

    /// <summary>What the run's handlers share; a new engine is a new run.</summary>
    private sealed class RunState
    {
        private static RunState? current;

        private RunState(Runtime.Engine engine) => Engine = engine;

        public Runtime.Engine Engine { get; }

        public Action? Callback { get; set; }

        public bool IsLoading { get; set; }

        public bool IsLoaded { get; set; }

        public static RunState Of(Runtime.Engine engine)
        {
            var state = current;
            if (state is null || state.Engine != engine)
                current = state = new RunState(engine);
            return state;
        }
    }
}
