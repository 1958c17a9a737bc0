using Veltrane.Consent;
using Veltrane.Firebase;
using Veltrane.WebConfigurator.Testing;

namespace Veltrane.WebConfigurator;

/// <summary>
/// The web configurator's diff client: downloads this install's configuration diff with one POST, keeps the last
/// good reply on the device, applies a diff as the permanent patch, tags the analytics user with it and says when a
/// diff was downloaded and applied. It downloads only when asked (the remote-configuration handlers ask).
/// </summary>
[InitializeAfterServices(typeof(IFirebaseService), typeof(IFirebaseRemoteConfigService), typeof(IConsentService))]
public class WebConfiguratorService : CoreService
{
    private readonly TesterModeController testerModeController;
    private readonly AnalyticsWrapper analyticsWrapper;
    private readonly AnalyticsHandler analyticsHandler;
    private readonly ConfigDiffController configDiffController;
    private readonly ConfigDiffCache configDiffCache;
    private readonly WebConfiguratorConfigNode configNode;

    public WebConfiguratorService()
    {
        configDiffCache = new ConfigDiffCache();
        testerModeController = new TesterModeController();
        analyticsWrapper = new AnalyticsWrapper(Core.GetService<IFirebaseService>());
        analyticsHandler = new AnalyticsHandler(analyticsWrapper);
        configNode = Core.Config?.GetDeserializedPropertyTree<WebConfiguratorConfigNode>(WebConfiguratorConfigNode.ConfigKey) ?? new WebConfiguratorConfigNode();
        configDiffController = new ConfigDiffController(Core.GetService<IConsentService>(), Core.GetService<IFirebaseRemoteConfigService>(), configNode)
        {
            DownloadSucceeded = ReportDiffDownload,
        };
    }

    /// <summary>The modification-time report of the last successful download (the test tools'); null before one.</summary>
    public DiffDownloadDurationTestHandler? LastDiffDownloadReport { get; private set; }

    /// <summary>A download succeeded and its report handler was made (before the diff is applied).</summary>
    public event Action? DiffDownloadReportStarted;

    /// <summary>A download succeeded; the text is the diff (already in the cache file).</summary>
    public event Action<string>? ConfigDiffDownloaded;

    /// <summary>A diff was applied (also an empty one): the configuration is patched, the analytics tagged.</summary>
    public event Action? ConfigDiffApplied;

    /// <summary>The node "diffInfo", kept current by the configuration as patches change it.</summary>
    public RemoteDiffConfigNode? RemoteDiffConfigNode { get; private set; }

    public bool HasAppliedConfigDiff { get; private set; }

    public bool IsDownloadingConfigDiff => configDiffController.IsDownloading;

    public bool HasDownloadedConfigDiff => configDiffController.IsDownloaded;

    public bool TesterMode
    {
        get => TesterModeController.IsTesterModeEnabled;
        set => TesterModeController.IsTesterModeEnabled = value;
    }

    /// <summary>The tester-mode switch the tester console reaches.</summary>
    public TesterModeController TesterModeController => testerModeController;

    protected override void Initialize() =>
        RemoteDiffConfigNode ??= Core.Config?.GetDeserializedPropertyTree<RemoteDiffConfigNode>(WebConfigurator.RemoteDiffConfigNode.ConfigKey);

    protected override void Deinitialize() => LastDiffDownloadReport?.Cancel();

    // One handler per download: the one before it stops waiting, so no report names a later download's diff.
    private void ReportDiffDownload(Web.WebRequest request)
    {
        LastDiffDownloadReport?.Cancel();
        LastDiffDownloadReport = new DiffDownloadDurationTestHandler();
        DiffDownloadReportStarted?.Invoke();
        LastDiffDownloadReport.TrySendDiffDownloadReport(request);
    }

    /// <summary>
    /// Downloads (or joins the running download); on success keeps the text and raises <see cref="ConfigDiffDownloaded"/>.
    /// A reply that is not a JSON object counts as a failed download, so the cache keeps the last good diff.
    /// </summary>
    public void DownloadConfigDiff(Action<bool, string?>? downloadCallback)
    {
        configDiffController.DownloadConfigDiff((success, text) =>
        {
            if (success && !ConfigDiffGuard.TryParse(text, out _, out var problem))
            {
                text = $"The web configurator's reply is refused: it is not a JSON object ({problem}).";
                Log.Error("[ConfigDiff] " + text);
                success = false;
            }
            if (success)
            {
                configDiffCache.SaveConfigDiffCache(text ?? "");
                ConfigDiffDownloaded?.Invoke(text ?? "");
            }
            downloadCallback?.Invoke(success, text);
        });
    }

    public void DownloadAndApplyConfigDiff(Action<bool>? downloadAndApplyCallback) =>
        DownloadConfigDiff((success, text) =>
        {
            if (success)
                ApplyConfigDiff(text);
            downloadAndApplyCallback?.Invoke(success);
        });

    public void ApplyConfigDiff(string? configDiff) => ApplyConfigDiff(configDiff, "the web configurator");

    /// <summary>Applies a diff from <paramref name="source"/> through the diff guard, tags the analytics and raises <see cref="ConfigDiffApplied"/>.</summary>
    public void ApplyConfigDiff(string? configDiff, string source)
    {
        if (!string.IsNullOrEmpty(configDiff) && ConfigDiffGuard.Check(configDiff, source) is { Length: > 0 } guarded)
            ConfigTools.ApplyPatch(guarded, true);
        SetUpConfigAnalytics();
        HasAppliedConfigDiff = true;
        ConfigDiffApplied?.Invoke();
    }

    /// <summary>The cache file's text; null without a file.</summary>
    public string? GetLastDownloadedConfigDiff() => configDiffCache.GetCachedConfigDiff();

    public void SetUpConfigAnalytics() => analyticsHandler.SetUpConfigDiffAnalytics();
}
