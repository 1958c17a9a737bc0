using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Ads.Tester;
using Runtime.UI;

namespace Game.Tests.Ads;

/// <summary>The ads tour's clicks against the ads tester as it lays out in the tour's 1280 x 720 window.</summary>
[Collection("Engine")]
public sealed partial class AdsTourTests
{
    [GeneratedRegex(@"^\s*\d+\s+down\s+(?<x>[\d.]+)\s+(?<y>[\d.]+)\s*#\s*button\s+(?<name>\w+)", RegexOptions.Multiline)]
    private static partial Regex NamedClick();

    [Fact]
    public void Every_click_of_the_tour_lands_inside_the_tester_button_it_names()
    {
        var script = File.ReadAllText(Path.Combine(RepositoryContent.Root, "Resources", "Scripts", "ads-tour.txt"));
        var clicks = NamedClick().Matches(script).Select(m => (Name: m.Groups["name"].Value,
            At: new Vector2(float.Parse(m.Groups["x"].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups["y"].Value, CultureInfo.InvariantCulture)))).ToList();
        Assert.Equal(["InterstitialShow", "RewardedShow", "BannerShow"], clicks.Select(c => c.Name));
        // Every press of the tour is one of these.
        Assert.Equal(clicks.Count, Regex.Matches(script, @"^\s*\d+\s+down\s", RegexOptions.Multiline).Count);

        using var bound = new BoundEngine(folder => BoundEngine.Options(folder, screenWidth: 1280, screenHeight: 720));
        var panel = AdsTesterPanel.Ensure();
        panel.SetOpen(true);
        bound.Engine.RunFrames(2);
        foreach (var (name, at) in clicks)
        {
            var button = Assert.Contains(name, panel.Buttons);
            var rect = UIGeometry.ScreenRect(button.GameObject.RectTransform!);
            Assert.True(rect.Contains(at), $"the click at {at} misses {name} at {rect}");
        }
        // Above the banner's strip along the bottom edge, which the tour's last picture judges.
        Assert.All(panel.Buttons.Values, b => Assert.True(UIGeometry.ScreenRect(b.GameObject.RectTransform!).Y > 0.1f * 720));
    }
}

/// <summary>The ads tester in the running game: F10 opens it, it reads the units and its buttons go through the wrapper.</summary>
[Collection("Engine")]
public sealed class AdsTesterPanelTests
{
    private static void Press(AdsPolicyRig rig, Runtime.Input.KeyCode key)
    {
        rig.Match.Engine.Input.Inject(Runtime.Input.InputEvent.KeyPress(key));
        rig.Frames(1);
        rig.Match.Engine.Input.Inject(Runtime.Input.InputEvent.KeyRelease(key));
        rig.Frames(1);
    }

    [Fact]
    public void F10_opens_the_tester_which_reports_the_debug_panel_open_and_shows_a_video_through_the_wrapper()
    {
        using var rig = new AdsPolicyRig();
        var panel = AdsTesterPanel.Ensure();
        var observer = Veltrane.Core.GetService<Project.Services.DebugPanelObserverService>()!;
        Assert.False(panel.IsOpen);
        Press(rig, AdsTesterPanel.ToggleKey);
        Assert.True(panel.IsOpen);
        Assert.True(observer.IsDebugPanelOpened);
        Assert.Equal(["Interstitial: no selector", "Rewarded: no selector", "Banner: no controller"], panel.SectionTexts.Select(t => t.Split('\n')[0]));
        panel.Buttons["RewardedShow"].OnClick.Invoke();
        Assert.Equal([AdsTesterPanel.Placement], rig.Ads.Rewarded.Shows);
        Assert.True(rig.Wrapper.IsVideoRequestActive);
        Press(rig, AdsTesterPanel.ToggleKey);
        Assert.False(panel.IsOpen);
        Assert.False(observer.IsDebugPanelOpened);
    }
}

/// <summary>The tester's mediation part over the simulated mediation SDK: its rows, Load per ad and the test suite.</summary>
[Collection("Engine")]
public sealed class MediationTesterTests
{
    private const string Nodes = """
        "AdvertisementsConfigNode": { "mediationProviderSource": "Veltrane.Advertisements.LevelPlay.LevelPlayMediationProviderSource", "adUnitConfigs": [
          { "adUnitName": "Interstitial", "adUnitResultType": "IInterstitialAdResult", "selectorType": "Veltrane.Advertisements.Selectors.PatternSelector`1" } ] },
        "LevelPlayConfigNode": { "appKey": "k", "enableTestSuite": false, "adUnitsConfiguration": { "interstitialIds": "sim-a, sim-b" } },
        "LevelPlayStandInConfig": { "startDelayMs": 100, "units": [
          { "adUnitId": "sim-a", "network": "Net A", "fillRate": 1, "ecpm": 4.0, "minLatencySeconds": 0.2, "maxLatencySeconds": 0.2 },
          { "adUnitId": "sim-b", "network": "Net B", "fillRate": 1, "ecpm": 6.0, "minLatencySeconds": 0.2, "maxLatencySeconds": 0.2 } ] }
        """;

    [Fact]
    public void It_lists_each_managers_ads_loads_one_opens_the_test_suite_and_names_the_journeys_user()
    {
        using var rig = new Game.Tests.Support.FacadeRig(Nodes, [typeof(Veltrane.Engine.ICallbackHostService), typeof(Veltrane.Advertisements.AdvertisementsService), typeof(Veltrane.Advertisements.LevelPlay.AndroidLevelPlayUserJourneyService)]);
        Veltrane.Core.GetService<Veltrane.Advertisements.LevelPlay.IUserJourneyService>()!.ChangeUserId("player-9");
        var panel = AdsTesterPanel.Ensure();
        panel.SetOpen(true);
        // The SDK's start and loads run on the engine's manual clock: two seconds of frames.
        rig.Engine.RunFrames(40, 0.05f);
        panel.Refresh();
        var text = panel.Mediation!.Describe();
        Assert.Contains("SDK started · user journey id \"player-9\"", text);
        Assert.Contains("sim-a  ready True  loading False  revenue 0.004  shown False", text);
        var loads = Vendors.LevelPlay.LevelPlay.Loads.Count;
        panel.Buttons["InterstitialAd0Load"].OnClick.Invoke();
        Assert.Equal(loads + 1, Vendors.LevelPlay.LevelPlay.Loads.Count);
        Assert.Contains("loading True", panel.Mediation.Describe());
        panel.Buttons["MediationTestSuite"].OnClick.Invoke();
        Assert.Equal(["sim-a", "sim-b"], Vendors.LevelPlay.LevelPlay.TestSuite!.Select(n => n.AdUnitId));
        Vendors.LevelPlay.LevelPlay.CloseTestSuite();
    }
}
