/*
 * Starts the real game several times on one temporary folder and checks what the web configurator
 * keeps from one start to the next. Start builds a FlowRig with the remote values and version
 * configuration a test asks for; the Until helpers then run the game until a service reports its
 * decision, because the downloads and uploads finish some frames later. The console is driven
 * through injected keys and clicks, and the server's side is read back over HTTP by Kept. Services
 * are looked up in the running game, so they may be read only while a rig is alive.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Runtime.Input;
using Runtime.UI.Elements;
using Veltrane;
using Veltrane.Serialization.Json;
using Veltrane.TesterGUI;
using Veltrane.WebConfigurator;
using Veltrane.WebConfigurator.Testing;

namespace EndToEnd.Tests;

/// <summary>The web configurator's tester mode and test tools in the real game with its embedded server, over restarts.</summary>
[Collection("Engine")]
public sealed class WebConfiguratorTestToolsRunTests : IDisposable
{
    private const string Web = "Veltrane.WebConfigurator.WebConfiguratorRemoteConfigHandler";
    private const string DesktopVersionConfig = "8a6c4e2f-1b3d-4f5a-9c7e-0d2f4a6b8c13";
    private const string TestersExperiment = "c8f5e3d2-0b49-4a6f-9e37-2d4c6b8f0a13";

    /// <summary>
    /// xUnit makes a new instance for each test, so tests do not share this folder, while the
    /// starts inside one test do. That sharing is what turns a second Start into a restart with
    /// saved state.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-web-tools-").FullName;

    /// <summary>
    /// Runs after the test method has returned, when its using statements have already disposed the
    /// games that used the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Looked up again at each access, as are the two services below. A reference kept in a field
    /// would still point at the service of the previous start after a restart.
    /// </summary>
    private static TesterGUIService TesterConsole => Core.GetService<TesterGUIService>()!;

    private static WebConfiguratorService WebConfigurator => Core.GetService<WebConfiguratorService>()!;

    private static UploadConfigDiffService Upload => Core.GetService<UploadConfigDiffService>()!;

    private string LastPatch => Path.Combine(folder, ConfigTools.LastPatchFilename);

    // Consent denied: the diff requests carry no consent parameters, so every start is served the same diff (the
    // new-users experiment needs consent) and a later start's apply finds it identical and leaves lastPatch.json be.
    private FlowRig Start(bool sendConfig = false, bool versionConfig = false, bool sendTimeDiff = false) => new(folder, tester: true, consent: "denied", remoteConfigHandler: Web,
        beforeGame: rig =>
        {
            // A value that is not switched on is left unset rather than set to false, which is the
            // case the "is not set" statuses below describe.
            if (sendConfig)
                rig.SetRemoteValue(UploadConfig.FirebaseRemoteConfigParameterSendConfig, "true");
            if (sendTimeDiff)
                rig.SetRemoteValue(DiffDownloadDurationTestHandler.FirebaseRemoteConfigParameterSendTimeDiff, "true");
        },
        adjustConfig: versionConfig ? CarryVersionConfig : null);

    // As a build whose tooling uploaded its version configuration writes it into the packed node.
    private static void CarryVersionConfig(Config config)
    {
        // The entry is written for the platform and version that are running now, so the lookup by
        // platform and version can match it. Without this entry an upload ends in "Not sent: no
        // version configuration for" the platform.
        var version = Veltrane.Platform.EngineBinding.Engine.Device.ApplicationVersion;
        // With two dollar signs in front of the raw string, single braces are plain JSON and
        // double braces insert a value.
        config.GetPropertyTree(WebConfiguratorConfigNode.ConfigKey)!.Update(JsonParser.ParseJsonToPropertyTree($$"""
            {"platformVersionConfigs": [{"platformName": "{{PlatformInfo.CurrentPlatformName}}", "versionName": "{{version}}", "platformVersionConfigUuid": "{{DesktopVersionConfig}}"}]}
            """, 0, out _));
    }

    /// <summary>
    /// Asks the embedded server what it has received so far. The calls block, so no game frames run
    /// from here while the answer is awaited.
    /// </summary>
    private static JsonElement Kept(FlowRig game)
    {
        using var http = new HttpClient();
        using var response = http.PostAsJsonAsync(new Uri(game.ServerAddress, "Admin/WebConfiguratorUploads"), new { }).GetAwaiter().GetResult();
        var root = JsonDocument.Parse(response.Content.ReadAsStringAsync().GetAwaiter().GetResult()).RootElement;
        // Takes the content of a "data" wrapper if the answer has one, else the root itself. Clone
        // gives an element that does not depend on the parsed document's lifetime.
        return (root.TryGetProperty("data", out var inner) ? inner : root).Clone();
    }

    /// <summary>
    /// Returns the bodies as the text that was sent, so that a test can compare them with
    /// lastPatch.json character for character.
    /// </summary>
    private static List<string> Uploads(FlowRig game) => Kept(game).GetProperty("Uploads").EnumerateArray().Select(u => u.GetProperty("Body").GetString()!).ToList();

    /// <summary>
    /// Waits until the status is neither null nor the waiting text. Any other status counts as a
    /// decision, including the "Off" ones, so the caller must still assert which one it got.
    /// </summary>
    private static void UntilAutomaticUploadDecided(FlowRig game) =>
        game.Until(() => Core.IsInitialized && Core.GetService<UploadConfigDiffService>()?.AutomaticUploadStatus is { } status && status != "Waiting for the remote values",
            "the automatic upload's decision", 30);

    private static void UntilDiffApplied(FlowRig game) =>
        game.Until(() => Core.IsInitialized && Core.GetService<WebConfiguratorService>() is { HasAppliedConfigDiff: true }, "the web configurator's diff applied", 60);

    /// <summary>
    /// Returns the opened foldout of the section, in which Labels and Press then search. The
    /// launcher's configuration is awaited first, before the key is sent.
    /// </summary>
    private static VisualElement OpenWebConfigurator(FlowRig game)
    {
        game.Until(() => Core.IsInitialized && Core.GetService<Veltrane.TesterGUI.Launcher.TesterGUILauncherService>() is { Configuration: not null }, "the launcher's decision", 30);
        // The key goes out only while the console is hidden, so a console that already shows is
        // left alone. One frame runs between press and release so that the game gets to see the
        // key down.
        if (!TesterConsole.IsVisible)
        {
            game.Engine.Input.Inject(InputEvent.KeyPress(KeyCode.F1));
            game.Frames(1);
            game.Engine.Input.Inject(InputEvent.KeyRelease(KeyCode.F1));
        }
        game.Until(() => TesterConsole.IsVisible, "the console shown");
        var foldout = TesterConsole.Binding!.Sections.First(s => s.Section.Name == "Web Configurator").Factory.Foldout!;
        foldout.value = true;
        // A few frames let the opened foldout build its content before it is queried.
        game.Frames(3);
        return foldout;
    }

    private static List<string> Labels(VisualElement section) => section.Query<Label>().ToList().Select(l => l.text).ToList();

    private static void Press(FlowRig game, VisualElement section, string text)
    {
        // The click is sent from the test's thread, outside a game frame. With the engine's
        // context in place, an await inside the handler continues on the game's main thread; the
        // old context is put back even if the button is missing and First throws.
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(game.Engine.MainThread);
        try
        {
            section.Query<Button>().Where(b => b.text == text).First().SendEvent(new ClickEvent());
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    [Fact]
    public void The_tester_mode_switched_on_in_the_console_holds_after_a_restart_which_is_served_the_testers_diff()
    {
        using (var game = Start())
        {
            UntilDiffApplied(game);
            // The first start is no tester yet, so it must get another experiment. Otherwise the
            // wait for the testers' experiment after the restart would prove nothing.
            Assert.NotEqual(TestersExperiment, WebConfigurator.RemoteDiffConfigNode!.experimentUuid);
            var section = OpenWebConfigurator(game);
            Assert.Contains("Tester Mode Status: Off", Labels(section));
            Press(game, section, "Toggle Tester Mode");
            Assert.Contains("Tester Mode Status: On", Labels(section));
            TesterConsole.Hide();
        }

        using (var game = Start())
        {
            // The next start asks as a tester from its first request: the testers-only experiment's diff is in force.
            game.Until(() => Core.GetService<WebConfiguratorService>()?.RemoteDiffConfigNode?.experimentUuid == TestersExperiment, "the testers' diff applied", 60);
            var section = OpenWebConfigurator(game);
            Assert.Contains("Tester Mode Status: On", Labels(section));
            // The test tools' rows: off unless switched on remotely, and an upload by hand needs the build's version configuration.
            game.Until(() => Labels(section).Contains("Automatic upload: Off: SEND_CONFIG is not set"), "the automatic upload's decision", 30);
            Assert.Contains("Time diff report: Off: SEND_TIME_DIFF is not set", Labels(section));
            Press(game, section, SecretTestMenu.UploadButtonText);
            Assert.Contains(Labels(section), l => l.StartsWith("Upload status: Not sent: no version configuration for " + PlatformInfo.CurrentPlatformName, StringComparison.Ordinal));
            // The status text alone could hide a request that was sent anyway, so the server is
            // asked as well.
            Assert.Empty(Uploads(game));
            Press(game, section, "Show Secret Menu");
            game.Frames(2);
            Assert.True(game.Engine.FindObjectOfType<SecretTestMenu>() is { IsShown: true } menu && menu.GameObject.Name == UploadConfig.SecretMenuObjectName);
            TesterConsole.Hide();
        }
    }

    [Fact]
    public void SEND_CONFIG_uploads_the_applied_patch_once_per_install_signed_in_and_a_later_start_sends_nothing()
    {
        // Declared outside the three starts because the patch the first one writes is the measure
        // for the two that follow.
        string patch;
        using (var game = Start(versionConfig: true))
        {
            UntilDiffApplied(game);
            UntilAutomaticUploadDecided(game);
            Assert.Equal("Off: SEND_CONFIG is not set", Upload.AutomaticUploadStatus);
            patch = File.ReadAllText(LastPatch);
            Assert.Contains("\"diffInfo\"", patch, StringComparison.Ordinal);
        }

        using (var game = Start(sendConfig: true, versionConfig: true))
        {
            game.Until(() => Core.IsInitialized && Core.GetService<UploadConfigDiffService>() is { UploadsAccepted: 1 }, "the upload", 60);
            Assert.Equal("Tried at this start", Upload.AutomaticUploadStatus);
            // The upload carries exactly the file the earlier start wrote. The diff of this start
            // is awaited only afterwards, and the file must still be the same then.
            Assert.Equal([patch], Uploads(game));
            UntilDiffApplied(game);
            Assert.Equal(patch, File.ReadAllText(LastPatch));
        }

        using (var game = Start(sendConfig: true, versionConfig: true))
        {
            UntilAutomaticUploadDecided(game);
            Assert.Equal("Done on an earlier start", Upload.AutomaticUploadStatus);
            // The counter belongs to this start and is 0, while the server still holds the one
            // upload of the second start. Both are checked, since either alone could miss a second
            // upload.
            Assert.Equal((0, "Not uploaded"), (Upload.UploadsAccepted, Upload.UploadStatus));
            Assert.Single(Uploads(game));
        }
    }

    [Fact]
    public void Without_the_builds_version_configuration_SEND_CONFIG_sends_nothing()
    {
        using var game = Start(sendConfig: true);
        // This status means that the decision was made, not that something was sent: it is the
        // same text as after the accepted upload above. The reason for not sending stands in
        // UploadStatus.
        game.Until(() => Core.IsInitialized && Core.GetService<UploadConfigDiffService>() is { AutomaticUploadStatus: "Tried at this start" }, "the automatic upload's decision", 30);
        Assert.StartsWith("Not sent: no version configuration for " + PlatformInfo.CurrentPlatformName, Upload.UploadStatus, StringComparison.Ordinal);
        // Waiting for the diff to be applied gives an upload that might follow the apply the
        // chance to show up before the server is asked.
        UntilDiffApplied(game);
        Assert.Empty(Uploads(game));
    }

    [Fact]
    public void SEND_TIME_DIFF_reports_the_start_downloads_diff_and_its_modification_once_the_player_is_signed_in()
    {
        using var game = Start(sendTimeDiff: true);
        game.Until(() => Core.IsInitialized && Core.GetService<WebConfiguratorService>()?.LastDiffDownloadReport is { Reported: true }, "the report", 60);
        // The shipped group diff, as the catalog dates it; the report names the diff the download put in force.
        var diffUuid = WebConfigurator.RemoteDiffConfigNode!.diffUuid;
        Assert.Equal("5f0c2a8e-3d41-4b6a-9c1e-7a2d4e6f8b10", diffUuid);
        var report = Assert.Single(Kept(game).GetProperty("TimeReports").EnumerateArray().ToList());
        // The time is compared as text, so its form with seven fraction digits and a final Z is
        // checked too.
        Assert.Equal((diffUuid, "2026-12-18T11:20:35.0000000Z"), (report.GetProperty("DiffUuid").GetString(), report.GetProperty("ModificationTimeStamp").GetString()));
    }
}
