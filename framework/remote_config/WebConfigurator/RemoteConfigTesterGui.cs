using Runtime.UI.Elements;
using Veltrane.Platform;
using Veltrane.TesterGUI;

namespace Veltrane.WebConfigurator;

/// <summary>"Web Configurator": the diff client's tester mode, a diff downloaded by hand, and the last download and apply results.</summary>
public sealed class RemoteConfigTesterGui : ITesterGUIFoldout
{
    private WebConfiguratorService? webConfiguratorService;
    private Label? testerModeStatusLabel;
    private Label? lastDownloadResultLabel;
    private Label? lastApplyResultLabel;
    private bool? lastManualDownloadResult;
    private bool? lastApplyResult;

    public string Name => "Web Configurator";

    public void FillContent(IElementFactory factory)
    {
        var service = Core.GetService<WebConfiguratorService>() ?? throw new InvalidOperationException("The web configurator's service is not running.");
        webConfiguratorService = service;
        // This opening's handler ends with it.
        service.ConfigDiffApplied += OnApplied;
        factory.Destroyed += () => service.ConfigDiffApplied -= OnApplied;
        testerModeStatusLabel = factory.AddLabel(TesterModeText(service.TesterMode));
        factory.AddButton("Toggle Tester Mode", () =>
        {
            service.TesterMode = !service.TesterMode;
            if (testerModeStatusLabel is not null)
                testerModeStatusLabel.text = TesterModeText(service.TesterMode);
        });
        factory.AddButton("Download remote config", () =>
        {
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
    }

    private void OnApplied()
    {
        lastApplyResult = true;
        if (lastApplyResultLabel is not null)
            lastApplyResultLabel.text = "Apply status: : " + State(lastApplyResult);
    }

    private static string TesterModeText(bool on) => "Tester Mode Status: " + (on ? "On" : "Off");

    private static string State(bool? result) => result is not { } done ? "Unknown" : (done ? "Success" : "Failure") + " (" + Now + ")";

    private static string Now => EngineBinding.Clock.GetLocalNow().DateTime.ToLongTimeString();
}
