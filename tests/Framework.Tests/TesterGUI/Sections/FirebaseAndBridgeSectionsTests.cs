/*
 * Tests the remote config, Firebase SDK and application metadata sections as a tester uses them,
 * by opening the console and pressing buttons. Node builds the configuration of override values,
 * and Rig starts a console with the three sections and a RecordingFirebase that keeps logged
 * events. FakeRemoteConfig, reached through Remote, plays the backend: a test presses the fetch
 * button first and then settles the fetch with Answer or FailFetches. Results are read back from
 * label texts, stored preferences or the recorded events.
 */
using System.Text.Json.Nodes;
using Runtime.UI.Elements;
using Veltrane;
using Veltrane.Firebase;
using Veltrane.TesterGUI;
using Framework.Tests.BusinessLogic;

namespace Framework.Tests.TesterGUI.Sections;

/// <summary>"Firebase Remote Config", "FirebaseSDK" and "Application Metadata" filled in the open console.</summary>
[Collection("Engine")]
public sealed class FirebaseAndBridgeSectionsTests
{
    /// <summary>Firebase analytics that keeps what it was given.</summary>
    public sealed class RecordingFirebase : CoreService, IFirebaseService
    {
        /// <summary>
        /// Events stand in call order. The other logging methods end in the overload that adds
        /// here, so an event logged without parameters is kept with null.
        /// </summary>
        public List<(string Name, IReadOnlyDictionary<string, object>? Parameters)> Events { get; } = [];

        protected override void Initialize()
        {
        }

        protected override void Deinitialize()
        {
        }

        public void LogEvent(string eventName) => LogEvent(eventName, null);

        public void LogEvent(string eventName, IReadOnlyDictionary<string, object>? parameters) => Events.Add((eventName, parameters));

        public void LogEventOnce(string eventName) => LogEvent(eventName);

        public void SetUserPropertyString(string name, string? propertyString)
        {
        }
    }

    /// <summary>
    /// The override switch is on in each node built here, so what differs between tests is the
    /// entries and their enabled flags. A key may be given more than once, as A is in the toggle
    /// test; with no arguments the array is empty.
    /// </summary>
    private static JsonObject Node(params (string Key, string Value, bool Enabled)[] overrides) => new()
    {
        [FirebaseRemoteConfigConfigNode.ConfigKey] = new JsonObject
        {
            ["useOverrideValues"] = true,
            ["overrideValues"] = new JsonArray(overrides.Select(o => (JsonNode)new JsonObject { ["key"] = o.Key, ["value"] = o.Value, ["enabled"] = o.Enabled }).ToArray()),
        },
    };

    private static TesterRig Rig(JsonObject config) =>
        new(remote: true, shown: [typeof(FirebaseRemoteConfigFoldout), typeof(FirebaseSDKFoldout), typeof(ApplicationMetadataFoldout)], services: [typeof(RecordingFirebase)], config: config);

    private static FakeRemoteConfig Remote => global::Veltrane.Core.GetService<FakeRemoteConfig>()!;

    [Fact]
    public void Without_an_enabled_override_there_is_no_toggle_and_each_failed_fetch_adds_its_line()
    {
        // The only override is disabled, so there is nothing to switch and no toggle is built.
        using var rig = Rig(Node(("A", "1", false)));
        rig.Show();
        var section = rig.Open("Firebase Remote Config");
        Assert.Empty(section.Query<Toggle>(className: Veltrane.TesterGUI.Styles.UIStyles.toggleClass).ToList());
        Assert.Contains("No values received (Please fetch).", section.Texts());

        // Each round presses first, so that a fetch is pending when FailFetches is called. Two
        // rounds must leave two lines, which shows that a failure is appended and does not replace
        // the one before.
        section.Press("Fetch Remote Config");
        Remote.FailFetches();
        section.Press("Fetch Remote Config");
        Remote.FailFetches();
        Assert.Equal(2, section.Texts().Count(t => t == "Fetch failed."));
        Assert.Contains(section.Query<Foldout>().ToList(), f => f.text == "Remote Values (0)");
    }

    [Fact]
    public void Two_enabled_overrides_mark_their_values_and_the_toggle_stores_the_choice_for_the_next_start()
    {
        // A has an enabled 10 and a disabled 11, B an enabled 20; only enabled entries count,
        // hence the 2 in the toggle's label.
        using var rig = Rig(Node(("A", "10", true), ("A", "11", false), ("B", "20", true)));
        // Stored before the console is shown, so the toggle comes up switched on.
        rig.Engine.Preferences.SetInt(FirebaseRemoteConfigConfigNode.OverrideEnablePreference, 1);
        rig.Show();
        var section = rig.Open("Firebase Remote Config");
        var toggle = section.Query<Toggle>(className: Veltrane.TesterGUI.Styles.UIStyles.toggleClass).First();
        Assert.Equal("Use 2 overrides", toggle.label);
        Assert.True(toggle.value);
        Assert.Contains("A: 10", section.Texts());

        section.Press("Fetch Remote Config");
        // The answer comes in the order B, A, C, while the rows below are expected as A, B, C.
        Remote.Answer(("B", "2"), ("A", "1"), ("C", "3"));
        var values = section.Query<Foldout>().Where(f => f.text.StartsWith("Remote Values", StringComparison.Ordinal)).First();
        Assert.Equal("Remote Values (3)", values.text);
        var texts = values.contentContainer.Texts().Where(t => t.Length > 0).ToList();
        // Each key is followed by its value as fetched, 1 and 2, not the overriding 10 and 20. A,
        // with an enabled and a disabled entry, carries both marks, B with its enabled one carries
        // the first, and C has none.
        Assert.Equal(["A", "1 [Override] [Override Available]", "B", "2 [Override]", "C", "3"], texts);

        var restart = section.Query<Button>().Where(b => b.text == "Restart App to apply changes").First();
        // The button is in the tree from the start and only its display style changes, so it can
        // be found before the toggle moves.
        Assert.Equal(DisplayStyle.None, restart.style.display);
        toggle.value = false;
        // The fallback of -1 keeps a missing preference from passing for a stored 0.
        Assert.Equal(0, rig.Engine.Preferences.GetInt(FirebaseRemoteConfigConfigNode.OverrideEnablePreference, -1));
        Assert.NotEqual(DisplayStyle.None, restart.style.display);
        // The values shown stay as they were: overrides apply at the next start.
        Assert.Equal(texts, values.contentContainer.Texts().Where(t => t.Length > 0));
    }

    [Fact]
    public void Ten_openings_leave_the_remote_configuration_with_the_open_sections_listener_only()
    {
        var node = Node(("A", "1", true));
        using var rig = new TesterRig(new JsonObject { ["generalConfiguration"] = new JsonObject { ["fillContentMoment"] = "OnTesterGUIOpened" } },
            remote: true, shown: [typeof(FirebaseRemoteConfigFoldout)], config: node);
        // The event's delegate sits in a private field of the same name, which reflection reads.
        // With explicit accessors on the event there would be no such field, and Listeners would
        // fail on null.
        var field = typeof(FakeRemoteConfig).GetField(nameof(FakeRemoteConfig.RemoteConfigUpdated), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        int Listeners() => (field.GetValue(Remote) as Delegate)?.GetInvocationList().Length ?? 0;
        // A handler left over from one round would show as a count of 2 in the next.
        for (var i = 0; i < 10; i++)
        {
            rig.Show();
            Assert.Equal(1, Listeners());
            rig.Service.Hide();
            rig.Frames(2);
            Assert.Equal(0, Listeners());
        }
    }

    [Fact]
    public void The_test_event_goes_to_firebase_with_its_three_typed_parameters()
    {
        using var rig = Rig(Node());
        rig.Show();
        rig.Open("FirebaseSDK").Press("Test Event");
        // Single fails when the press logs no event or more than one, and otherwise returns the
        // event.
        var (name, parameters) = Assert.Single(global::Veltrane.Core.GetService<RecordingFirebase>()!.Events);
        Assert.Equal("testEvent", name);
        // IsType asks for the exact boxed type: a double 1.0 here, or a long 15 for keyC, would
        // fail.
        Assert.Equal(1.0f, Assert.IsType<float>(parameters!["keyA"]));
        Assert.Equal("val2", Assert.IsType<string>(parameters["keyB"]));
        Assert.Equal(15, Assert.IsType<int>(parameters["keyC"]));
    }

    [Fact]
    public void Metadata_shows_an_empty_store_id_and_says_when_there_is_no_metadata_service()
    {
        using var rig = Rig(new JsonObject { ["core_applicationMetadata"] = new JsonObject { ["appStoreId"] = "" } });
        rig.Show();
        var texts = rig.Open("Application Metadata").Texts();
        Assert.Contains("StoreApplicationIdentifier: No metadata service or value not set", texts);
        // A value label is known only by its place, right after its caption in tree order, hence
        // the index plus one.
        var at = texts.IndexOf("AppStore Id (meta)");
        // A missing caption gives -1, and the next line would then read label 0; this check stops
        // first and prints all the labels.
        Assert.True(at >= 0, string.Join(" | ", texts));
        Assert.Equal("", texts[at + 1]);
        Assert.Equal(rig.Engine.Device.ApplicationIdentifier, texts[texts.IndexOf("App identifier") + 1]);
    }
}
