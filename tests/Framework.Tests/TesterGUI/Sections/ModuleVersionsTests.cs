/*
 * Tests the module versions section: the rows and clipboard text made from a module list, the
 * request body for the backend, and the marks its reply puts on the rows. Rig supplies the list
 * through OverlayContent, resets the static module data, and only then starts the engine and shows
 * the console. The reply test hands made-up entries straight to ProcessResponse. The failure tests
 * press the button instead and run frames until its caption leaves the waiting text.
 */
using System.Text.Json.Nodes;
using Framework.Tests.Web;
using Runtime.UI.Elements;
using Veltrane.ModuleInfo;
using Veltrane.ModuleInfo.TesterGUI;
using Veltrane.TesterGUI.Styles;

namespace Framework.Tests.TesterGUI.Sections;

/// <summary>"Core Module Versions": the rows and the copy text of the build's modules, and the marks of the backend's reply.</summary>
[Collection("Engine")]
public sealed class ModuleVersionsTests
{
    /// <summary>
    /// The modules are out of alphabetical order, so that sorting shows. Only tester_gui is on a
    /// stream other than public, and the /7 at the end of its version must not appear in the row or
    /// in the copied text.
    /// </summary>
    private const string Modules = """
        [
          { "id": "core", "version": "1.0.0", "displayName": "Core", "subscriptionStream": "public" },
          { "id": "tester_gui", "version": "2.1.0/7", "displayName": "Tester GUI", "subscriptionStream": "alpha" },
          { "id": "ads", "version": "3.0.0", "displayName": "Ads", "subscriptionStream": "public" },
          { "id": "consent", "version": "1.0.0", "displayName": "Consent", "subscriptionStream": "public" },
          { "id": "firebase", "version": "1.0.0", "displayName": "Firebase", "subscriptionStream": "public" },
          { "id": "purchases", "version": "1.0.0", "displayName": "Purchases", "subscriptionStream": "public" }
        ]
        """;

    /// <summary>
    /// Without a url the setting is an empty string; the tests that pass none do not press the
    /// online check.
    /// </summary>
    private static TesterRig Rig(string? serverUrl = null)
    {
        var rig = new TesterRig(shown: [typeof(ModuleInfoFoldout)], start: false, content: new OverlayContent(("Resources/Core/CoreModuleVersions.json", Modules)),
            config: new JsonObject { [ModuleVersionsConfigNode.ConfigKey] = new JsonObject { ["serverUrl"] = serverUrl ?? "" } });
        // The module data is static and outlives a rig, so it is reset while the start is held
        // back by start: false. Resetting after the start would come too late for what the
        // services had already read.
        CoreModuleInfo.Reset();
        rig.Start();
        rig.Show();
        return rig;
    }

    /// <summary>
    /// Open returns only the foldout; the rows by module id and the update button are members of
    /// the section object, so that is fetched here.
    /// </summary>
    private static ModuleInfoFoldout Section(TesterRig rig) => (ModuleInfoFoldout)rig.Service.ToolFoldouts!.Single(s => s is ModuleInfoFoldout);

    [Fact]
    public void An_alpha_module_shows_its_stream_in_its_row_and_in_the_copied_list()
    {
        using var rig = Rig();
        var section = rig.Open("Core Module Versions");
        var box = Section(rig).moduleElementDict["tester_gui"];
        // The first label is the display name, the second the id and version. The stream follows
        // for alpha but not for public, so the core row below ends at 1.0.0.
        Assert.Equal(["Tester GUI", "tester_gui 2.1.0 / alpha"], box.Query<Label>().ToList().Select(l => l.text));
        Assert.Equal("core 1.0.0", Section(rig).moduleElementDict["core"].Query<Label>().ToList()[1].text);

        section.Press("Copy versions to clipboard");
        Assert.Equal("Core Module Versions:\nAds : 3.0.0\nConsent : 1.0.0\nCore : 1.0.0\nFirebase : 1.0.0\nPurchases : 1.0.0\nTester GUI : 2.1.0 / alpha\n", rig.Engine.UI.Clipboard.Text);
    }

    [Fact]
    public void The_report_lays_out_one_member_per_line()
    {
        using var rig = Rig();
        // The first two in sorted order are ads and consent, although the list itself starts with
        // core.
        var body = VersionChecker.RequestBody(CoreModuleInfo.ModulesSorted.Take(2).ToList());
        Assert.Equal("{\"entries\":[\n{\n\t\"moduleId\": \"ads\",\n\t\"version\": \"3.0.0\",\n\t\"stream\": \"public\"\n},\n"
            + "{\n\t\"moduleId\": \"consent\",\n\t\"version\": \"1.0.0\",\n\t\"stream\": \"public\"\n}\n]}", body);
        // The text is laid out with exact tabs and newlines, so parsing it shows that it is still
        // valid JSON.
        Assert.NotNull(JsonNode.Parse(body));
    }

    /// <summary>
    /// Both dates start on the same day and days moves only the newer one, so days is the gap in
    /// age that a row reports. The version is made from the id, which lets a label show that its
    /// text came from the reply.
    /// </summary>
    private static CoreModuleDataWithStatus Entry(string id, int status, int behind = 0, int days = 0, string? details = null) => new()
    {
        moduleId = id, currentVersion = "v-" + id, status = status, statusDetails = details, newerPublicVersionsCount = behind,
        currentVersionReleaseDate = new DateTime(2026, 10, 1, 0, 0, 0, DateTimeKind.Utc),
        latestNewerPublicVersionReleaseDate = new DateTime(2026, 10, 1, 0, 0, 0, DateTimeKind.Utc).AddDays(days),
    };

    [Fact]
    public void The_reply_marks_each_row_by_status_and_says_how_far_behind_it_is()
    {
        using var rig = Rig();
        rig.Open("Core Module Versions");
        var section = Section(rig);
        var factory = rig.Service.Binding!.Sections.Single(s => s.Section == section).Factory;
        // The entries cover status 0 to 3, a 7 outside that range, and an id that is not in the
        // module list and must be passed over.
        var reply = new List<CoreModuleDataWithStatus>
        {
            Entry("core", 0, behind: 3, days: 40),
            Entry("ads", 3, behind: 3, days: 34, details: "Crashes on start"),
            Entry("consent", 1, details: "Slow"),
            Entry("purchases", 2, details: "Double restores"),
            Entry("firebase", 7, details: "Odd"),
            Entry("unknown", 3, details: "not listed"),
        };
        var done = section.ProcessResponse(reply, factory);
        // Frames run until the task ends, as its work may depend on them. This assertion catches a
        // timeout, the next one a task that failed.
        Assert.True(rig.Engine.RunUntil(() => done.IsCompleted, TimeSpan.FromSeconds(10)));
        Assert.True(done.IsCompletedSuccessfully);

        var core = section.moduleElementDict["core"];
        var coreLabels = core.Query<Label>().ToList();
        // Status 0 puts the version and the verdict into the title, hides the second label and the
        // button, and dims the row.
        Assert.Equal("Core [v-core] (No known major issues)", coreLabels[0].text);
        Assert.Equal(DisplayStyle.None, coreLabels[1].style.display);
        Assert.Equal(DisplayStyle.None, core.Q<Button>()!.style.display);
        Assert.Equal(0.4f, core.style.opacity);
        Assert.Equal(8f, core.style.fontSize);
        // 40 days hold 5 whole weeks (35 days), and the rest is dropped. The line is the last
        // label of the row, and its closing space belongs to the text.
        Assert.Equal("Module is 3 versions behind (5 weeks older than newest) ", coreLabels[^1].text);

        (string Id, Runtime.Rendering.Color Colour)[] coloured = [("ads", UIStyles.errorColor), ("consent", UIStyles.warningColor),
            ("purchases", UIStyles.warningColor), ("firebase", new(1f, 1f, 1f, 1f))];
        // Status 3 gets the error colour, 1 and 2 the warning colour, and 7 falls to white. All
        // four rows keep full opacity and a visible button.
        foreach (var (id, colour) in coloured)
        {
            var box = section.moduleElementDict[id];
            var details = box.Query<Label>().ToList()[2];
            Assert.Equal(colour, details.style.color);
            Assert.Equal(1f, box.style.opacity);
            Assert.NotEqual(DisplayStyle.None, box.Q<Button>()!.style.display);
        }
        Assert.Equal("Crashes on start", section.moduleElementDict["ads"].Query<Label>().ToList()[2].text);
        // Also 3 versions behind, but 34 days add no age to the line, where the 40 days of core
        // did.
        Assert.Equal("Module is 3 versions behind", section.moduleElementDict["ads"].Query<Label>().ToList()[^1].text);
        // A count of 0 adds no line.
        Assert.Equal(3, section.moduleElementDict["consent"].Query<Label>().ToList().Count);
        Assert.DoesNotContain(rig.Section("Core Module Versions").Texts(), t => t == "not listed");
    }

    [Fact]
    public async Task A_404_is_logged_with_its_body_and_the_button_reads_no_response()
    {
        await using var server = await LoopbackServer.StartAsync();
        Check404(server.Url);
    }

    /// <summary>
    /// The engine part is a plain method without awaits, so the rig is made, run and disposed on
    /// one thread.
    /// </summary>
    private static void Check404(string url)
    {
        using var rig = Rig(url);
        var section = rig.Open("Core Module Versions");
        section.Press("Check online for updates");
        var button = Section(rig).updateButton!;
        // No frame has run since the press, so the waiting text must be set by the click itself.
        Assert.Equal("Awaiting response....", button.text);
        Assert.True(rig.Engine.RunUntil(() => button.text != "Awaiting response....", TimeSpan.FromSeconds(30)));

        Assert.Equal("No response", button.text);
        Assert.Contains("Installer api returned a response with status : NotFound", rig.Bound.Log.Errors);
        Assert.Contains("No response from installer backend.", rig.Bound.Log.Errors);
    }

    [Fact]
    public void A_backend_out_of_reach_shows_the_exception_text()
    {
        // Nothing is expected to listen at this address, so the request ends in an exception and
        // not in a status, which gives the button another text than the 404 does.
        using var rig = Rig("http://127.0.0.1:9/");
        var section = rig.Open("Core Module Versions");
        section.Press("Check online for updates");
        var button = Section(rig).updateButton!;
        Assert.True(rig.Engine.RunUntil(() => button.text != "Awaiting response....", TimeSpan.FromSeconds(30)));
        Assert.Equal("Exception while getting response.", button.text);
    }
}
