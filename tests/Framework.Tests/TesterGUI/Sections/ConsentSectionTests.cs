/*
 * Tests the consent section of the tester console against a fake service, ListedConsent, whose
 * legal list starts empty and grows through Change. The console tests build a rig, show the
 * console, then expand the section by name and read labels or press buttons, or just count
 * subscriptions. The fake is looked up among the running services, so Service is used only once a
 * rig exists. The map tests call ConsentFoldout.ParseServiceMap directly, on literal text and on
 * the packed map, and need no console.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using Veltrane;
using Veltrane.Consent;
using Veltrane.Privacy.TesterGUIFoldouts;

namespace Framework.Tests.TesterGUI.Sections;

/// <summary>"Consent": the list of legal consents with the service map's names, its copy, and the subscriptions of an opening.</summary>
[Collection("Engine")]
public sealed class ConsentSectionTests
{
    /// <summary>A consent service whose legal consents the test sets; it counts who listens.</summary>
    public sealed class ListedConsent : CoreService, IConsentService
    {
        /// <summary>
        /// The two events below keep their delegates in plain fields so that Listeners can read the
        /// invocation lists.
        /// </summary>
        private Action<ConsentType, string?, ConsentStatus>? statusChanged;
        private Action<string>? askFailed;

        public List<Consent> Legal { get; } = [];

        /// <summary>
        /// A delegate without handlers is null and counts as 0, so one handler on each event gives
        /// 2.
        /// </summary>
        public int Listeners => (statusChanged?.GetInvocationList().Length ?? 0) + (askFailed?.GetInvocationList().Length ?? 0);

        /// <summary>
        /// Handlers given here are dropped, so they are neither called nor counted in Listeners.
        /// </summary>
        public event Action<ConsentType>? ConsentChanged { add { } remove { } }

        public event Action<ConsentType, string?, ConsentStatus>? ConsentStatusChanged { add => statusChanged += value; remove => statusChanged -= value; }

        public event Action<string>? AskForConsentFailed { add => askFailed += value; remove => askFailed -= value; }

        protected override void Initialize()
        {
        }

        protected override void Deinitialize()
        {
        }

        /// <summary>
        /// For Legal this hands out the live list, not a copy, so entries added later show through
        /// a reference already taken.
        /// </summary>
        public IReadOnlyCollection<Consent> GetConsents(ConsentType consentType) => consentType == ConsentType.Legal ? Legal : [new Consent(ConsentType.AdvertisingIdentifier, ConsentStatus.Granted)];

        public bool DidAskForConsent(ConsentType consentType) => consentType == ConsentType.Legal;

        /// <summary>
        /// The entry is added before the event is raised, so a handler that reads GetConsents
        /// already finds it. Entries are appended and not replaced: b-id, given twice in the copy
        /// test, stays in the list twice.
        /// </summary>
        public void Change(string id, ConsentStatus status)
        {
            Legal.Add(new Consent(ConsentType.Legal, id, status));
            statusChanged?.Invoke(ConsentType.Legal, id, status);
        }

        public void Fail(string error) => askFailed?.Invoke(error);
    }

    private static TesterRig Rig() => new(shown: [typeof(ConsentFoldout)], services: [typeof(ListedConsent)]);

    private static ListedConsent Service => global::Veltrane.Core.GetService<ListedConsent>()!;

    [Fact]
    public void A_collapsed_list_ignores_changes_and_the_toggle_loads_it_with_the_maps_names()
    {
        using var rig = Rig();
        rig.Show();
        var section = rig.Open("Consent");
        // The change comes while the list is collapsed, so the prompt must stay; the service holds
        // the entry all the same, and the toggle then loads it.
        Service.Change("84ePioogJ28B-Y", ConsentStatus.Granted);
        Assert.Contains("Press 'Toggle consents list' to load.", section.Texts());

        section.Press("Toggle consents list");
        var texts = section.Texts();
        Assert.DoesNotContain("Press 'Toggle consents list' to load.", texts);
        // The legal entry added above and the advertising identifier make 2.
        Assert.Contains("Loaded: 2", texts);
        Assert.Contains("Advertising Identifier: Granted", texts);
        Assert.Contains("Firebase analytics and crash reports (84ePioogJ28B-Y) => Granted", texts);
        Assert.StartsWith("Last refresh: ", section.LabelStarting("Last refresh").text, StringComparison.Ordinal);

        // Expanded, a change shows at once; a failure shows in the diagnostics.
        Service.Change("zzUnknown", ConsentStatus.Denied);
        Assert.Contains("NOT PROVIDED (zzUnknown) => Denied", section.Texts());
        Service.Fail("no view");
        Assert.Contains("Implementation: " + typeof(ListedConsent).FullName, section.Texts());
        Assert.Contains("supportedConsentTypes: n/a", section.Texts());
    }

    [Fact]
    public void The_copied_list_names_each_unnamed_id_once_sorted_at_its_end()
    {
        using var rig = Rig();
        rig.Show();
        var section = rig.Open("Consent");
        section.Press("Copy Legal list");
        Assert.Equal("Expand 'Consents' first to copy the Legal list.", section.LabelStarting("Expand 'Consents'").text);

        // The ids go in unsorted and b-id comes twice, which separates the three rules checked
        // below: rows are sorted, repeated consents keep their own rows, and an unnamed id is
        // listed once at the end.
        foreach (var (id, status) in new[] { ("b-id", ConsentStatus.Denied), ("SfwUeV-glvfxTj", ConsentStatus.Granted), ("a-id", ConsentStatus.Granted), ("b-id", ConsentStatus.Granted) })
            Service.Change(id, status);
        section.Press("Toggle consents list");
        section.Press("Copy Legal list");
        var lines = rig.Engine.UI.Clipboard.Text.Split('\n');
        // Only the start of the heading is compared; the other lines must match in full, and the
        // last empty one comes from the closing newline.
        Assert.StartsWith("Legal consents (4) @ ", lines[0], StringComparison.Ordinal);
        // By id, ordinally: upper case first.
        Assert.Equal(["Personalised ads (SfwUeV-glvfxTj) => Granted", "NOT PROVIDED (a-id) => Granted", "NOT PROVIDED (b-id) => Denied", "NOT PROVIDED (b-id) => Granted",
            "", "NOT PROVIDED ids:", "- a-id", "- b-id", ""], lines[1..]);
    }

    /// <summary>
    /// In the first text the comment, the blank line and the lines lacking an id or a name drop
    /// out, id2 loses its blanks and its \r, and the later name of id1 wins. In the second only the
    /// first bar splits, so the name is y|z.
    /// </summary>
    public static TheoryData<string, string[]> MapLines => new()
    {
        { "# a comment|Name\nid1|One\n  id2  |  Two  \r\n|no id\nno-name|\n\nid1|Again", ["id1=Again", "id2=Two"] },
        { "no bar here\nx|y|z", ["x=y|z"] },
    };

    [Theory]
    [MemberData(nameof(MapLines))]
    public void Map_lines_without_an_id_or_a_name_are_skipped(string text, string[] expected) =>
        Assert.Equal(expected, ConsentFoldout.ParseServiceMap(text).Select(p => p.Key + "=" + p.Value).Order(StringComparer.Ordinal));

    /// <summary>
    /// The compiler fills in this source file's path, and the content folder is found four levels
    /// above the file's folder. Moving the file to another depth breaks the lookup.
    /// </summary>
    private static string Content([CallerFilePath] string here = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "..", "content"));

    [Fact]
    public void The_packed_map_names_every_service_of_the_packed_consent_node()
    {
        var config = JsonNode.Parse(File.ReadAllText(Path.Combine(Content(), "Resources", "Core", "config.json")),
            documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip })!;
        var map = ConsentFoldout.ParseServiceMap(File.ReadAllText(Path.Combine(Content(), "Resources", "TesterGUIFoldouts", "consent_service.txt")));
        var services = config["consent"]!["services"]!.AsArray().Select(s => (Id: (string)s!["templateId"]!, Name: (string)s["name"]!)).ToList();
        // Two empty lists would compare as equal, so an empty node has to fail here first.
        Assert.NotEmpty(services);
        // Both sides are compared whole, so a surplus map entry fails just like a missing or
        // differently named one.
        Assert.Equal(services.Select(s => s.Id + "=" + s.Name).Order(StringComparer.Ordinal), map.Select(p => p.Key + "=" + p.Value).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Opening_and_closing_the_console_ten_times_leaves_only_the_open_sections_subscriptions()
    {
        // With this fill moment the section subscribes as soon as the console shows, without being
        // expanded.
        using var rig = new TesterRig(new JsonObject { ["generalConfiguration"] = new JsonObject { ["fillContentMoment"] = "OnTesterGUIOpened" } },
            shown: [typeof(ConsentFoldout)], services: [typeof(ListedConsent)]);
        // Handlers left behind by one round would add to the next: 4 listeners instead of 2.
        for (var i = 0; i < 10; i++)
        {
            rig.Show();
            Assert.Equal(2, Service.Listeners);
            rig.Service.Hide();
            rig.Frames(2);
            Assert.Equal(0, Service.Listeners);
        }
    }
}
