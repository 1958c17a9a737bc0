/*
 * Opens the console's LevelPlay, LevelPlay Debug and User Journey sections, presses their buttons
 * and reads back the labels, the clipboard, the log and the SDK's recorded calls. xUnit creates
 * the class anew for each test, so the constructor and Dispose surround each one and reset the
 * static SDK, initializer, bridge and consent values. In between, a test builds a rig, shows the
 * console, opens a section by name and lets frames run where the SDK has to start first. The debug
 * controls are also tried on a fake ad, whose callbacks the test can call by hand.
 */
using Framework.Tests.TesterGUI;
using Runtime.UI.Elements;
using Tests.Support;
using Veltrane.Advertisements;
using Veltrane.Advertisements.LevelPlay;
using Veltrane.Consent;
using Veltrane.Native;
using Veltrane.TesterGUI;
using Vendors.AndroidModules;
using Vendors.LevelPlay;
using static Framework.Tests.TesterGUI.ServiceSectionsRig;
using Sdk = Vendors.LevelPlay.LevelPlay;

namespace Framework.Tests.Ads.LevelPlay;

/// <summary>The console's "LevelPlay" and "LevelPlay Debug" sections over the adapter and the simulated SDK.</summary>
[Collection("Engine")]
public sealed class LevelPlaySectionsTests : IDisposable
{
    /// <summary>
    /// The path must match the one the adapter list is read from, or the override in Rig would not
    /// take effect.
    /// </summary>
    private const string AdapterResource = "Resources/Core/LevelPlayAdapterVersions.json";

    public LevelPlaySectionsTests()
    {
        LevelPlayInitializer.Reset();
        Sdk.Reset();
        JavaBridge.Current = new DesktopJavaBridge();
        // Set before a rig creates the consent service, which then starts with the answer given
        // and does not hold back the SDK's start.
        FakeConsentService.StartLegal = ConsentStatus.Granted;
    }

    public void Dispose()
    {
        LevelPlayInitializer.Reset();
        Sdk.Reset();
        JavaBridge.Clear();
        FakeConsentService.StartLegal = FakeConsentService.StartAge = ConsentStatus.Unknown;
    }

    /// <summary>
    /// The ids text is pasted between the braces of adUnitsConfiguration, so a test can also leave
    /// an ad type out. With adapters set, that text replaces the adapter list in the engine's
    /// content; null keeps the packed list.
    /// </summary>
    private static ServiceSectionsRig Rig(string ids, string? adapters = null, string more = "") => new($$"""
        "LevelPlayConfigNode": { "appKey": "halvessa-sim", "networkAppId": "net-app-1", "serviceId": "svc-2", "enableTestSuite": false, "adUnitsConfiguration": { {{ids}} } },
        "LevelPlayStandInConfig": { "startDelayMs": 500, "units": [ {{LevelPlayRig.FixedUnits}} ] }
        {{more}}
        """, [typeof(FakeConsentService), typeof(FakeLateAttribution), typeof(AdvertisementsService)],
        options: adapters is null ? null : folder => BoundEngine.Options(folder, content: new OverridingContent(new Dictionary<string, string> { [AdapterResource] = adapters })));

    /// <summary>
    /// Reads each value box as a pair of its first two labels, in tree order. A box with fewer than
    /// two labels would make it throw.
    /// </summary>
    private static List<(string Label, string Value)> Copiables(VisualElement root) =>
        root.Query<VisualElement>().Where(e => e.ClassListContains(Veltrane.TesterGUI.Styles.UIStyles.valueBoxClass)).ToList()
            .Select(box => box.Query<Label>().Select(l => l.text).ToList()).Select(l => (l[0], l[1])).ToList();

    [Fact]
    public void The_ids_the_attribution_id_the_adapters_and_the_trimmed_unit_ids_in_their_groups()
    {
        using var rig = Rig(""" "rewardedIds": " rv-a ,rv-b", "interstitialIds": "", "bannerIds": null """);
        rig.Show();
        var section = rig.Open("LevelPlay");
        var values = Copiables(section);
        // Boxes nested in the groups are found too, so the comparison stops after the section's
        // own four.
        Assert.Equal([("App Key", "halvessa-sim"), ("Network App ID", "net-app-1"), ("Service ID", "svc-2"), ("UserJourney Attribution Id (UniqueDeviceId)", "device-7")], values.Take(4));
        // These boxes have an empty label and carry name and version together in the value.
        Assert.Equal([("", "SimNet A 1.4.0"), ("", "SimNet B 2.0.1"), ("", "SimNet C 0.9.3")], Copiables(Sub(section, "Adapter Versions")));
        // Blanks around commas trimmed; an empty list one empty id; a group the node leaves out no rows.
        Assert.Equal([("Rewarded", "rv-a"), ("Rewarded", "rv-b"), ("Interstitial", "")], Copiables(Sub(section, "Ad Unit Ids:")));

        Press(section, "Copy adapter versions:");
        // The copied text differs from the rows: it has a heading, a colon between name and
        // version, and a line break after the last entry.
        Assert.Equal("Android adapters:\nSimNet A: 1.4.0\nSimNet B: 2.0.1\nSimNet C: 0.9.3\n", rig.Engine.UI.Clipboard.Text);
    }

    [Fact]
    public void Without_adapters_only_the_label_shows_and_no_unit_ids()
    {
        // A rewarded id is configured here, so the missing unit ids come from the empty adapter
        // list and not from an empty configuration.
        using var rig = Rig(""" "rewardedIds": "rv-a" """, adapters: "[]");
        rig.Show();
        var section = rig.Open("LevelPlay");
        Assert.Contains("Adapter info not available.\nThis is normal when running in editor.", Labels(section));
        Assert.DoesNotContain(section.Query<Foldout>(), f => f.text.StartsWith("Ad Unit Ids:", StringComparison.Ordinal) || f.text.StartsWith("Adapter Versions", StringComparison.Ordinal));
    }

    [Fact]
    public void Validating_needs_no_start_while_the_test_suite_waits_for_it()
    {
        using var rig = Rig(""" "rewardedIds": "A" """);
        rig.Show();
        var section = rig.Open("LevelPlay");
        Press(section, "Validate Integration");
        // The button did its work at once, although the SDK has not started at this point.
        Assert.False(Sdk.IsInitialized);
        Assert.Contains("ValidateIntegration()", Sdk.Calls);
        Assert.Contains(rig.Bound.Log.Messages, m => m == "[LevelPlay] A: Net A - VERIFIED");

        Press(section, "Test Suite");
        // The press only asks for the start; the sheet opens once the SDK is ready, which takes
        // frames.
        Assert.Null(Sdk.TestSuite);
        rig.Until(() => Sdk.TestSuite is not null, "the test suite's sheet");
        Assert.True(LevelPlayInitializer.IsInitialized);
        // The suite lists the SDK's simulated units, so B appears although only A is configured as
        // an ad unit.
        Assert.Equal(["A", "B"], Sdk.TestSuite!.Select(n => n.AdUnitId));
        Assert.Contains(rig.Bound.Log.Messages, m => m == "[LevelPlayFoldout] Launching test suite.");
    }

    [Fact]
    public void The_debug_section_waits_for_the_start_and_an_ad_type_without_a_levelplay_provider_stays_empty()
    {
        // The emulated ads configuration is a further node of the same JSON, so it needs the comma
        // in front.
        using var rig = Rig(""" "rewardedIds": "A" """, more: AdsSectionTests.Emulated.Insert(0, ", "));
        rig.Show();
        var section = rig.Open("LevelPlay Debug");
        // The button is kept in a variable because its text changes with the first press and a
        // second search by the old text would miss it.
        var start = ServiceSectionsRig.Button(section, "Ensure LevelPlay initialized");
        start.SendEvent(new ClickEvent());
        Assert.Equal("Initializing, wait", start.text);
        // A second press while starting only queues the build.
        start.SendEvent(new ClickEvent());
        Assert.DoesNotContain(section.Query<Foldout>(), f => f.text == "Interstitials");
        rig.Until(() => LevelPlayInitializer.IsInitialized, "the SDK's start");
        // The queued build gets two frames after the start to put its groups into the section.
        rig.Frames(2);
        foreach (var type in new[] { "Interstitials", "Rewardeds", "Banners" })
            Assert.Empty(section.Query<Foldout>().Single(f => f.text == type).contentContainer.Children());
    }

    /// <summary>
    /// Records the calls made on it and leaves its flags and callbacks to the test. The callbacks
    /// are plain delegate properties, so a test can invoke one directly and see by null whether the
    /// console has let go of it.
    /// </summary>
    private sealed class FakeAd : ILevelPlayAd
    {
        public List<string> Calls { get; } = [];

        public bool IsReady { get; set; }

        public string AdUnitId => "fake-1";

        public double Revenue { get; set; }

        public bool IsLoading { get; set; }

        public bool WasShown { get; set; }

        public bool IsFailed { get; set; }

        public bool WasLoaded { get; set; }

        public Action<LevelPlayAdInfo>? OnAdLoaded { get; set; }

        public Action<LevelPlayAdError>? OnAdLoadFailed { get; set; }

        public Action<LevelPlayAdInfo>? OnAdDisplayed { get; set; }

        public Action<LevelPlayAdInfo?, LevelPlayAdError?>? OnAdDisplayFailed { get; set; }

        public Action<LevelPlayAdInfo>? OnAdClicked { get; set; }

        public Action<LevelPlayAdInfo>? OnAdClosed { get; set; }

        public Action<LevelPlayAdInfo?>? OnAdInfoChanged { get; set; }

        public void Load() => Calls.Add("Load");

        public void Show(string placement) => Calls.Add("Show " + placement);

        public void DestroyAd() => Calls.Add("Destroy");
    }

    [Fact]
    public void An_ads_controls_call_it_log_its_callbacks_refresh_its_flags_and_leave_it_when_the_console_closes()
    {
        using var rig = Rig(""" "rewardedIds": "A" """);
        rig.Show();
        var section = rig.Open("LevelPlay Debug");
        var factory = rig.Console.Binding!.Sections.First(s => s.Section.Name == "LevelPlay Debug").Factory;
        // Built by hand and passed straight to the controls, so no provider or SDK load takes
        // part.
        var ad = new FakeAd();
        var controls = factory.AddSubFactory(ad.AdUnitId);
        rig.Section<LevelPlayDebugFoldout>().BuildAdUnitControls(controls, ad);
        Assert.DoesNotContain(controls.Content.Query<Button>(), b => b.text == "Hide Ad");
        Press(controls.Content, "Load Ad");
        Press(controls.Content, "Show Ad");
        // The show button passes the fixed placement "test".
        Assert.Equal(["Load", "Show test"], ad.Calls);
        ad.IsReady = ad.WasLoaded = true;
        // Invoking it would throw if the controls had not subscribed. The null argument shows that
        // their handlers do without the ad's info.
        ad.OnAdLoaded!(null!);
        ad.OnAdClosed!(null!);
        // Twenty frames of 50 ms make one second, in which the flag labels pick up the values set
        // above.
        rig.Frames(20, 0.05f);
        Assert.Equal(["Ready=True", "Loading=False", "WasLoaded=True", "Failed=False", "WasShown=False"], Labels(controls.Content).Where(l => l.Contains('=')));
        var log = Labels(controls.Content.Query<Foldout>().First(f => f.text.StartsWith("Logs", StringComparison.Ordinal)));
        Assert.Contains("→ Load", log);
        Assert.Contains("← OnAdLoaded", log);
        Assert.Contains("← OnAdClosed", log);
        // Closing the console has to detach the handlers, otherwise the ad would keep calling into
        // controls that are gone.
        rig.Hide();
        Assert.Null(ad.OnAdLoaded);
        Assert.Null(ad.OnAdClosed);
    }

    [Theory]
    [InlineData(false, "User Id (Attribution Service)", "device-7")]
    [InlineData(true, "User Id (User Journey)", "journey-9")]
    public void The_user_journey_prefers_the_journeys_id_to_the_attributions(bool journey, string label, string id)
    {
        using var rig = new ServiceSectionsRig("", journey ? [typeof(FakeLateAttribution), typeof(LevelPlayUserJourneyService)] : [typeof(FakeLateAttribution)]);
        // Without the journey service there is nothing to call and the line does nothing; the
        // section then falls back to the attribution's device id.
        Veltrane.Core.GetService<IUserJourneyService>()?.ChangeUserId("journey-9");
        rig.Show();
        var section = rig.Open("User Journey");
        Assert.Equal([(label, id)], Copiables(section));
    }
}
