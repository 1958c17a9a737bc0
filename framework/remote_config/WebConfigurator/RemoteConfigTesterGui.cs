/*
 * Builds one tester console section whose labels follow the web configurator service, the latest
 * download report and the upload service. FillContent creates the controls top to bottom and hands
 * the test tools to FillTestTools; button clicks call the services, and service events or
 * callbacks rewrite the label texts. Download and apply results live in fields, so a later fill by
 * the same instance starts from them. Event subscriptions made during a fill are undone when that
 * fill's factory is destroyed.
 */
using Runtime.UI.Elements;
using Veltrane.Platform;
using Veltrane.TesterGUI;
using Veltrane.WebConfigurator.Testing;

namespace Veltrane.WebConfigurator;

/// <summary>"Web Configurator": the diff client's tester mode, a diff downloaded by hand, the last download and apply
/// results, and the test tools: the applied patch uploaded by hand, the start's automatic upload, the last download's
/// modification-time report and the hidden test menu.</summary>
public sealed class RemoteConfigTesterGui : ITesterGUIFoldout
{
    private WebConfiguratorService? webConfiguratorService;
    private Label? testerModeStatusLabel;
    private Label? lastDownloadResultLabel;
    private Label? lastApplyResultLabel;
    /// <summary>
    /// Null until a download started here has ended; State then shows "Unknown" instead of a
    /// failure.
    /// </summary>
    private bool? lastManualDownloadResult;
    private bool? lastApplyResult;

    public string Name => "Web Configurator";

    public void FillContent(IElementFactory factory)
    {
        // Throws before any control or subscription exists, so a missing service leaves nothing to
        // undo.
        var service = Core.GetService<WebConfiguratorService>() ?? throw new InvalidOperationException("The web configurator's service is not running.");
        webConfiguratorService = service;
        // This opening's handler ends with it.
        service.ConfigDiffApplied += OnApplied;
        factory.Destroyed += () => service.ConfigDiffApplied -= OnApplied;
        testerModeStatusLabel = factory.AddLabel(TesterModeText(service.TesterMode));
        factory.AddButton("Toggle Tester Mode", () =>
        {
            // The label text comes from the property read back after the change, so it shows what
            // the service holds.
            service.TesterMode = !service.TesterMode;
            if (testerModeStatusLabel is not null)
                testerModeStatusLabel.text = TesterModeText(service.TesterMode);
        });
        factory.AddButton("Download remote config", () =>
        {
            // The label is created after this button, so the handler reads the field at click
            // time. The text is set before the call because a callback run at once would otherwise
            // have its result overwritten by "Downloading...".
            if (lastDownloadResultLabel is not null)
                lastDownloadResultLabel.text = "Download status: : Downloading... (Started " + Now + ")";
            service.DownloadConfigDiff((success, _) =>
            {
                lastManualDownloadResult = success;
                if (lastDownloadResultLabel is not null)
                    lastDownloadResultLabel.text = "Download status: : " + State(lastManualDownloadResult);
            });
        });
        lastDownloadResultLabel = factory.AddLabel("Download status: : " + State(lastManualDownloadResult));
        lastApplyResultLabel = factory.AddLabel("Apply status: : " + State(lastApplyResult));
        FillTestTools(factory, service);
    }

    private static void FillTestTools(IElementFactory factory, WebConfiguratorService service)
    {
        var upload = Core.GetService<UploadConfigDiffService>();
        var uploadLabel = factory.AddLabel(UploadText(upload));
        var automaticLabel = factory.AddLabel(AutomaticText(upload));
        factory.AddButton(SecretTestMenu.UploadButtonText, () => Core.GetService<UploadConfigDiffService>()?.SendRequestUploadConfigDiff());
        var reportLabel = factory.AddLabel(ReportText(service.LastDiffDownloadReport));
        factory.AddButton("Show Secret Menu", () =>
        {
            // A live menu is reused because a second one destroys its own object in Awake.
            var menu = Runtime.Engine.Current.FindObjectOfType<SecretTestMenu>() is { IsAlive: true } found ? found : UploadConfig.TurnOnSecretMenu();
            menu.ShowSecretMenu();
        });
        void OnUploadChanged()
        {
            uploadLabel.text = UploadText(upload);
            automaticLabel.text = AutomaticText(upload);
        }
        // The report handler of the download in force: a new download's replaces it.
        DiffDownloadDurationTestHandler? watched = null;
        void OnReportChanged() => reportLabel.text = ReportText(service.LastDiffDownloadReport);
        void Watch()
        {
            // Detach before switching: otherwise a replaced handler would keep a reference to this
            // label and go on redrawing it.
            if (watched is not null)
                watched.StatusChanged -= OnReportChanged;
            watched = service.LastDiffDownloadReport;
            if (watched is not null)
                watched.StatusChanged += OnReportChanged;
            // The new handler may have changed its status before this subscription, so the label
            // is redrawn now.
            OnReportChanged();
        }
        // The direct call picks up a report that began before this fill; the event covers later
        // ones.
        Watch();
        service.DiffDownloadReportStarted += Watch;
        if (upload is not null)
            upload.StatusChanged += OnUploadChanged;
        factory.Destroyed += () =>
        {
            // Watch goes first so it cannot attach to another handler. The closures share the
            // variable watched, so the check below sees the latest handler.
            service.DiffDownloadReportStarted -= Watch;
            if (watched is not null)
                watched.StatusChanged -= OnReportChanged;
            if (upload is not null)
                upload.StatusChanged -= OnUploadChanged;
        };
    }

    private static string UploadText(UploadConfigDiffService? upload) => "Upload status: " + (upload?.UploadStatus ?? "no upload service");

    private static string AutomaticText(UploadConfigDiffService? upload) => "Automatic upload: " + (upload?.AutomaticUploadStatus ?? "no upload service");

    private static string ReportText(DiffDownloadDurationTestHandler? report) => "Time diff report: " + (report?.Status ?? "Unknown");

    /// <summary>
    /// Runs for each applied diff the service announces, whether or not the download button started
    /// it.
    /// </summary>
    private void OnApplied()
    {
        lastApplyResult = true;
        if (lastApplyResultLabel is not null)
            lastApplyResultLabel.text = "Apply status: : " + State(lastApplyResult);
    }

    private static string TesterModeText(bool on) => "Tester Mode Status: " + (on ? "On" : "Off");

    /// <summary>
    /// Null gives "Unknown" without a time; true gives "Success (" plus the clock time at which the
    /// text is built, then ")".
    /// </summary>
    private static string State(bool? result) => result is not { } done ? "Unknown" : (done ? "Success" : "Failure") + " (" + Now + ")";

    private static string Now => EngineBinding.Clock.GetLocalNow().DateTime.ToLongTimeString();
}
