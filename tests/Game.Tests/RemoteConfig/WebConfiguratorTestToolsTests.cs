/*
 * Drives the upload service, the diff report and the hidden menu through a FacadeRig. Tests that
 * need the network start a LocalServer, take a session ticket from its login, run frames until the
 * tool shows its outcome, and then ask the server through Kept what it received. The remote
 * switches and the session ticket are static, so those tests call Reset before they build the rig.
 * Menu tests inject pointer input one frame at a time, and the tester section is checked by
 * counting the handlers that its events hold.
 */
using System.Globalization;
using System.Net.Http.Json;
using System.Numerics;
using System.Text.Json;
using Game.Tests.Fakes;
using Game.Tests.Support;
using Runtime.Input;
using Runtime.UI.Elements;
using Vendors.PlayFab;
using Veltrane;
using Veltrane.WebConfigurator;
using Veltrane.WebConfigurator.Testing;

namespace Game.Tests.RemoteConfig;

using Core = Veltrane.Core;

/// <summary>The remote-configuration test tools: the hidden menu's corner sequence, the once-per-install upload of the
/// applied patch and the downloaded diff's modification-time report, against the game's real server.</summary>
[Collection("Engine")]
public sealed class WebConfiguratorTestToolsTests
{
    /// <summary>A backend session of the test's choosing, as the client host gives the logged-in player's.</summary>
    public sealed class FixedSession : CoreService, IWebConfiguratorTestSession
    {
        /// <summary>
        /// Static, so a test can set it before the rig creates the service, and so that it is still
        /// there after a restart.
        /// </summary>
        public static string? Ticket { get; set; }

        public string? SessionTicket => Ticket;

        public event Action? SessionStarted;

        /// <summary>Logs in with <paramref name="ticket"/>, as the backend's login would.</summary>
        public void LogIn(string ticket)
        {
            // Stored before the event is raised, so a listener that reads SessionTicket in its
            // handler finds the new ticket.
            Ticket = ticket;
            SessionStarted?.Invoke();
        }

        protected override void Initialize()
        {
        }

        protected override void Deinitialize()
        {
        }
    }

    private const string VersionConfig = "vc-linux";
    /// <summary>
    /// The 7 differs from the server's 1 and the node's 0, so an upload with this text can only
    /// have come from the stored patch file.
    /// </summary>
    private const string Patch = """{"a": {"x": "7"}}""";

    /// <summary>
    /// The version configuration vc-linux is the one that Nodes() assigns to Linux 2.0, and the
    /// modified stamp is the time that the reports are expected to return.
    /// </summary>
    private static LocalServer StartServer() => LocalServer.Start(content: content =>
    {
        var folder = Path.Combine(content, "web-configurator");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "catalog.json"), """
            {"applications": [{"id": "halvessa", "platforms": [{"id": "linux", "versions": [
                {"version": "*", "groupDiff": {"uuid": "group-1", "file": "group.json", "modified": "2026-12-18T11:20:35Z"}}]}]}],
             "versionConfigs": [{"uuid": "vc-linux", "application": "halvessa", "platform": "linux", "version": "*"}]}
            """);
        File.WriteAllText(Path.Combine(folder, "group.json"), """{"a": {"x": "1"}}""");
    });

    /// <summary>
    /// The custom version name pins the version to 2.0, so the Linux entry matches whatever version
    /// the application has. Without the entry the array is empty and the upload has no version
    /// configuration to name.
    /// </summary>
    private static string Nodes(Uri server, bool withVersionConfig = true) => $$"""
        "servicesFacade": { "remoteConfigHandlerTypeName": "" },
        "ConfigServiceConfigNode": { "panelApplicationId": "halvessa", "waitForConsentBeforeDiffDownload": false,
          "useCustomVersionName": true, "customVersionName": "2.0",
          "platformVersionConfigs": [{{(withVersionConfig ? """{ "platformName": "Linux", "versionName": "2.0", "platformVersionConfigUuid": "vc-linux" }""" : "")}}],
          "webRequestConfiguration": { "requestUrl": "{{server}}api/v1/", "timeoutSeconds": 10 } },
        "diffInfo": { "diffUuid": "" },
        "a": { "x": "0" }
        """;

    private static readonly Type[] Tools =
        [typeof(FakeFirebaseRemoteConfig), typeof(FixedSession), typeof(UploadConfigDiffService), typeof(WebConfiguratorService)];

    /// <summary>
    /// Looked up on each use; after a restart it is a new service whose UploadsAccepted starts at 0
    /// again.
    /// </summary>
    private static UploadConfigDiffService Upload => Core.GetService<UploadConfigDiffService>()!;

    /// <summary>
    /// A real login on the test's own server, so the ticket is one that the server itself issued.
    /// The random device id makes a new account each time.
    /// </summary>
    private static string LogIn(LocalServer server)
    {
        using var http = new HttpClient();
        var client = new PlayFabClient(http, TimeProvider.System, new PlayFabSettings { TitleId = "HALV", ServerAddress = server.Address });
        var login = client.LoginWithAndroidDeviceIDAsync(new LoginWithAndroidDeviceIDRequest { AndroidDeviceId = "tools-" + Guid.NewGuid().ToString("N"), CreateAccount = true })
            .GetAwaiter().GetResult();
        Assert.True(login.IsSuccess, login.Error?.GenerateErrorReport());
        return login.Result!.SessionTicket;
    }

    /// <summary>
    /// Returns what the server kept: the body of each upload, and the diff uuid and time of each
    /// report.
    /// </summary>
    private static (List<string> Uploads, List<(string Diff, string At)> Reports) Kept(LocalServer server)
    {
        using var http = new HttpClient();
        using var response = http.PostAsJsonAsync(new Uri(server.Address, "Admin/WebConfiguratorUploads"), new { }).GetAwaiter().GetResult();
        var root = JsonDocument.Parse(response.Content.ReadAsStringAsync().GetAwaiter().GetResult()).RootElement;
        // Takes the reply with or without a "data" envelope around it.
        var data = root.TryGetProperty("data", out var inner) ? inner : root;
        return (data.GetProperty("Uploads").EnumerateArray().Select(u => u.GetProperty("Body").GetString()!).ToList(),
            data.GetProperty("TimeReports").EnumerateArray().Select(r => (r.GetProperty("DiffUuid").GetString()!, r.GetProperty("ModificationTimeStamp").GetString()!)).ToList());
    }

    /// <summary>
    /// Call this before building the rig. A null ticket means that the services start with no
    /// player logged in.
    /// </summary>
    private static void Reset(string? ticket)
    {
        FakeFirebaseRemoteConfig.Reset();
        FixedSession.Ticket = ticket;
    }

    [Theory]
    [InlineData("true")]
    [InlineData("TRUE")]
    public void SEND_CONFIG_uploads_the_applied_patch_on_the_first_start_only(string value)
    {
        using var server = StartServer();
        Reset(null);
        FakeFirebaseRemoteConfig.Values[UploadConfig.FirebaseRemoteConfigParameterSendConfig] = value;
        using var rig = new FacadeRig(Nodes(server.Address), Tools);
        // Written after the rig is built, because the rig supplies the folder, but before the
        // switches are read.
        File.WriteAllText(Path.Combine(rig.PersistentPath, ConfigTools.LastPatchFilename), Patch);

        // The switches are read before the login: the upload waits for the player's session.
        UploadConfig.Initialize();
        // IsUploading is false while the upload waits for a login, so the status text, not this
        // flag, tells waiting from finished.
        Assert.Equal((false, "Waiting for the backend login"), (Upload.IsUploading, Upload.UploadStatus));
        Core.GetService<FixedSession>()!.LogIn(LogIn(server));
        rig.Until(() => !Upload.IsUploading, "the upload");
        Assert.Equal((1, "Tried at this start"), (Upload.UploadsAccepted, Upload.AutomaticUploadStatus));
        Assert.StartsWith("Success (", Upload.UploadStatus, StringComparison.Ordinal);
        // This stored preference is what marks the upload as done for later starts.
        Assert.Equal(UploadConfig.UploadedValue, rig.Engine.Preferences.GetString(UploadConfig.ParameterName, ""));

        rig.Restart();
        UploadConfig.Initialize();
        // The switch, the ticket and the patch file are all still in place, so the stored mark
        // alone keeps the second start from uploading.
        Assert.Equal((0, "Done on an earlier start"), (Upload.UploadsAccepted, Upload.AutomaticUploadStatus));
        Assert.Equal([Patch], Kept(server).Uploads);
    }

    /// <summary>
    /// The columns are session, version configuration, patch and expected status. Each row takes
    /// away one of the three, so the status has to name that one.
    /// </summary>
    public static TheoryData<bool, bool, bool, string> Unsent => new()
    {
        // No backend to sign in to: the test route would refuse it, so nothing is sent.
        { false, true, true, "Not sent: no backend session to sign it with" },
        { true, false, true, "Not sent: no version configuration for Linux 2.0" },
        { true, true, false, "Not sent: no applied patch (lastPatch.json)" },
    };

    [Theory]
    [MemberData(nameof(Unsent))]
    public void Without_a_session_a_version_configuration_or_a_patch_nothing_is_uploaded_and_the_status_says_why(bool session, bool versionConfig, bool patch, string status)
    {
        using var server = StartServer();
        Reset(LogIn(server));
        // Leaving out FixedSession removes the session service itself; the ticket that Reset
        // stored then has nobody to hand it out.
        using var rig = new FacadeRig(Nodes(server.Address, versionConfig), session ? Tools : Tools.Where(t => t != typeof(FixedSession)).ToArray());
        if (patch)
            File.WriteAllText(Path.Combine(rig.PersistentPath, ConfigTools.LastPatchFilename), Patch);

        Upload.SendRequestUploadConfigDiff();
        // No frame has run since the call, so the refusal is decided inside it and no request is
        // left on its way.
        Assert.Equal((false, status), (Upload.IsUploading, Upload.UploadStatus));
        Assert.Empty(Kept(server).Uploads);
    }

    [Fact]
    public void SEND_TIME_DIFF_reports_the_diffs_modification_once_it_is_applied_whichever_comes_first_and_off_sends_nothing()
    {
        using var server = StartServer();
        Reset(LogIn(server));
        using var rig = new FacadeRig(Nodes(server.Address), Tools);
        var service = Core.GetService<WebConfiguratorService>()!;

        // Switch off: the handler lets go of the node at once.
        FakeFirebaseRemoteConfig.Values.Clear();
        // Shared by the three downloads and set back before each later one; left true, the next
        // wait would not wait for its own download.
        var done = false;
        service.DownloadAndApplyConfigDiff(_ => done = true);
        rig.Until(() => done, "the first download");
        Assert.Equal("Off: SEND_TIME_DIFF is not set", service.LastDiffDownloadReport!.Status);

        // The values arrive first; the report waits for the diff to be applied.
        FakeFirebaseRemoteConfig.Values[DiffDownloadDurationTestHandler.FirebaseRemoteConfigParameterSendTimeDiff] = "true";
        // Without the stored patch the same diff is applied again (an identical patch is skipped and changes no node).
        File.Delete(Path.Combine(rig.PersistentPath, ConfigTools.LastPatchFilename));
        done = false;
        service.DownloadAndApplyConfigDiff(_ => done = true);
        // The report is a request of its own and may finish after the download, so both are
        // awaited. It is read from the service on each check, so the wait follows the current
        // download's report.
        rig.Until(() => done && service.LastDiffDownloadReport!.Reported, "the report after the values");

        // The diff is applied before the values arrive: the report still goes.
        FakeFirebaseRemoteConfig.Answer = FakeFirebaseRemoteConfig.FetchAnswer.Deferred;
        File.Delete(Path.Combine(rig.PersistentPath, ConfigTools.LastPatchFilename));
        done = false;
        service.DownloadAndApplyConfigDiff(_ => done = true);
        rig.Until(() => done, "the third download");
        Assert.Equal("Waiting for the remote values", service.LastDiffDownloadReport!.Status);
        FakeFirebaseRemoteConfig.CompleteDeferred();
        rig.Until(() => service.LastDiffDownloadReport!.Reported, "the report after the apply");

        // Two reports for three downloads, as the first ran with the switch off. The time is the
        // catalogue's stamp in UTC, written with seven decimals.
        Assert.Equal([("group-1", "2026-12-18T11:20:35.0000000Z"), ("group-1", "2026-12-18T11:20:35.0000000Z")], Kept(server).Reports);
    }

    // The handlers an event holds (its compiler-made field has the event's name).
    private static int Listeners(object target, string name) =>
        (target.GetType().GetField(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(target) as Delegate)?.GetInvocationList().Length ?? 0;

    private static List<string> Labels(VisualElement element) => element.Query<Label>().ToList().Select(l => l.text).ToList();

    [Fact]
    public void The_sections_tool_rows_follow_the_tools_and_ten_openings_leave_no_subscription_behind()
    {
        using var server = StartServer();
        Reset(LogIn(server));
        using var rig = new FacadeRig(Nodes(server.Address), Tools);
        File.WriteAllText(Path.Combine(rig.PersistentPath, ConfigTools.LastPatchFilename), Patch);
        var service = Core.GetService<WebConfiguratorService>()!;
        // One section is opened ten times on the same services, so a handler left behind by one
        // opening would make the next count 2 instead of 1.
        var section = new RemoteConfigTesterGui();
        (int, int, int) Held() => (Listeners(service, nameof(service.ConfigDiffApplied)), Listeners(service, nameof(service.DiffDownloadReportStarted)), Listeners(Upload, nameof(Upload.StatusChanged)));
        for (var i = 0; i < 10; i++)
        {
            var factory = new Veltrane.TesterGUI.Foldouts.FoldoutFactory(section);
            section.FillContent(factory);
            Assert.Equal((1, 1, 1), Held());
            if (i == 9)
            {
                Assert.Contains("Upload status: Not uploaded", Labels(factory.Content));
                Assert.Contains("Time diff report: Unknown", Labels(factory.Content));
                // Sends the click through the button, so the row's own wiring is tested and not
                // just the upload service.
                factory.Content.Query<Button>().Where(b => b.text == SecretTestMenu.UploadButtonText).First().SendEvent(new ClickEvent());
                // The labels are read again on each check, because the row changes its text as the
                // upload's status changes.
                rig.Until(() => Labels(factory.Content).Any(l => l.StartsWith("Upload status: Success (", StringComparison.Ordinal)), "the upload by hand");
                var done = false;
                // The download brings a new report, and the open section must subscribe to it
                // without being rebuilt.
                service.DownloadConfigDiff((_, _) => done = true);
                rig.Until(() => done, "the download");
                Assert.Contains("Time diff report: Off: SEND_TIME_DIFF is not set", Labels(factory.Content));
                Assert.Equal(1, Listeners(service.LastDiffDownloadReport!, nameof(DiffDownloadDurationTestHandler.StatusChanged)));
            }
            // As the console's hide does.
            factory.Destroyed?.Invoke();
            Assert.Equal((0, 0, 0), Held());
        }
        // Held() does not count the report's own event, so its release is checked here.
        Assert.Equal(0, Listeners(service.LastDiffDownloadReport!, nameof(DiffDownloadDurationTestHandler.StatusChanged)));
        // One upload from the one click: opening the section ten times sends nothing by itself.
        Assert.Equal([Patch], Kept(server).Uploads);
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("en-US")]
    public void The_modification_header_reads_the_same_in_every_culture(string culture)
    {
        // The culture belongs to the thread, which other tests may use afterwards, so it is put
        // back even on failure.
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            // In a .NET date format "/" stands for the culture's own separator, a dot in de-DE, so
            // parsing with the current culture would refuse this header there.
            Assert.True(DiffDownloadDurationTestHandler.TryParseHeader("12/18/2026 11:20:35", out var at));
            Assert.Equal(new DateTime(2026, 12, 18, 11, 20, 35, DateTimeKind.Utc), at);
            // DateTime equality ignores the kind, so the line above would pass for a local or
            // unspecified time as well.
            Assert.Equal(DateTimeKind.Utc, at.Kind);
            // Refused in turn: empty text, day first with dots, no time, month 13 and hour 25.
            foreach (var bad in new[] { "", "18.12.2026 11:20:35", "12/18/2026", "13/18/2026 11:20:35", "12/18/2026 25:00:00" })
                Assert.False(DiffDownloadDurationTestHandler.TryParseHeader(bad, out _), bad);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    // 1280 x 720: the corner regions are the outer fifth of each side.
    private static readonly Dictionary<string, Vector2> Corners = new()
    {
        ["TL"] = new(40, 690), ["BL"] = new(40, 30), ["TR"] = new(1240, 690), ["BR"] = new(1240, 30), ["C"] = new(640, 360),
    };

    // Presses at the centre, drags through the points (one a frame), lets go.
    private static void Drag(FacadeRig rig, params string[] points)
    {
        var input = rig.Engine.Input;
        // The press lands in the centre, outside the corner regions, so it adds no corner to the
        // trace.
        input.Inject(InputEvent.Move(640, 360));
        input.Inject(InputEvent.Down(640, 360));
        rig.Frames(1);
        foreach (var point in points)
        {
            // Each point gets its own frame, so the menu meets the corners one after another.
            input.Inject(InputEvent.Move(Corners[point].X, Corners[point].Y));
            rig.Frames(1);
        }
        // Lets go where the drag ended, so the release brings no further corner. With no points
        // that is the centre.
        var last = points.Length > 0 ? Corners[points[^1]] : Corners["C"];
        input.Inject(InputEvent.Up(last.X, last.Y));
        rig.Frames(1);
    }

    /// <summary>
    /// The columns are the sequence, the drags (one inner array for each touch) and whether the
    /// menu is shown after the last one. For example, the drag BR TR TL BL TR BR TL unlocks
    /// TL;BL;TR;BR;TL because its last five corners match. U and D are read as T and B, and a
    /// closing semicolon is accepted.
    /// </summary>
    public static TheoryData<string, string[][], bool> Traces => new()
    {
        { "TL;BL;TR;BR;TL", [["TL", "BL", "TR", "BR", "TL"]], true },
        // Traced again, the menu hides.
        { "TL;BL;TR;BR;TL", [["TL", "BL", "TR", "BR", "TL"], ["TL", "BL", "TR", "BR", "TL"]], false },
        // Two touches: the second starts afresh.
        { "TL;BL;TR;BR;TL", [["TL", "BL"], ["TR", "BR", "TL"]], false },
        // A corner twice counts only when the drag left it in between.
        { "TL;TL;BR", [["TL", "TL", "BR"]], false },
        { "TL;TL;BR", [["TL", "C", "TL", "BR"]], true },
        // Extra corners first do not matter.
        { "TL;BL;TR;BR;TL", [["BR", "TR", "TL", "BL", "TR", "BR", "TL"]], true },
        { "tl;bl;tr;br;tl", [["TL", "BL", "TR", "BR", "TL"]], true },
        { "UL;DL;UR;DR;UL", [["TL", "BL", "TR", "BR", "TL"]], true },
        { "ul;dl;ur;dr;ul;", [["TL", "BL", "TR", "BR", "TL"]], true },
        // Another code: never unlocks.
        { "TL;XX;BR", [["TL", "BR"]], false },
    };

    [Theory]
    [MemberData(nameof(Traces))]
    public void The_hidden_menu_shows_when_the_last_corners_traced_in_one_drag_match_its_sequence(string sequence, string[][] drags, bool shown)
    {
        Reset(null);
        using var rig = new FacadeRig("", []);
        var menu = new Runtime.Scenes.GameObject(UploadConfig.SecretMenuObjectName).AddComponent<SecretTestMenu>();
        // Set before the first frame runs, so the menu has its sequence before any input arrives.
        menu.sequence = sequence;
        rig.Frames(1);
        foreach (var drag in drags)
            Drag(rig, drag);
        // Checked once, after all the drags, so two full traces count as shown and then hidden
        // again.
        Assert.Equal(shown, menu.IsShown);
    }

    [Fact]
    public void Sequences_are_read_in_any_case_and_spelling_and_an_invalid_one_is_reported_and_never_unlocks()
    {
        var errors = new List<string>();
        Assert.Equal(["TL", "BL", "TR", "BR", "TL"], SecretTestMenu.ParseSequence("ul;DL;Ur;dr;TL", errors.Add));
        Assert.Equal(["BR"], SecretTestMenu.ParseSequence("dr", errors.Add));
        Assert.Empty(errors);
        // One unknown corner empties the whole sequence. Dropping just XX would leave TL;BR, a
        // shorter trace that could unlock the menu.
        Assert.Empty(SecretTestMenu.ParseSequence("TL;XX;BR", errors.Add));
        Assert.Empty(SecretTestMenu.ParseSequence(null, errors.Add));
        // One message for each bad call, in call order: the unknown corner first, then the null.
        Assert.Equal([SecretTestMenu.InvalidSequenceMessage, SecretTestMenu.EmptySequenceMessage], errors);
    }

    [Fact]
    public void A_second_menu_removes_itself_and_the_first_stays_across_loads_with_its_two_buttons_while_shown()
    {
        Reset(null);
        using var rig = new FacadeRig("", []);
        var first = UploadConfig.TurnOnSecretMenu();
        // The call still returns a menu, but that one is gone after the next frame, so a caller
        // must not count on the returned object staying alive.
        var second = UploadConfig.TurnOnSecretMenu();
        rig.Frames(1);
        Assert.True(first.IsAlive);
        Assert.False(second.IsAlive);
        // Inactive objects are searched too, so a second menu that was merely hidden would be
        // found here.
        Assert.Single(rig.Engine.FindObjectsOfType<SecretTestMenu>(includeInactive: true));

        // Labels on inactive objects are left out, so this lists the button texts that are on
        // screen, sorted to make the order fixed.
        string[] Buttons() => rig.Engine.FindObjectsOfType<Runtime.UI.Label>()
            .Where(l => l.GameObject.ActiveInHierarchy && l.Text is SecretTestMenu.UploadButtonText or SecretTestMenu.ExitButtonText).Select(l => l.Text).Order().ToArray();
        Assert.Empty(Buttons());
        first.ShowSecretMenu();
        rig.Frames(1);
        Assert.Equal([SecretTestMenu.ExitButtonText, SecretTestMenu.UploadButtonText], Buttons());
        // Disabling the component hides the menu at once; no frame runs before the check.
        first.Enabled = false;
        Assert.False(first.IsShown);
    }
}
