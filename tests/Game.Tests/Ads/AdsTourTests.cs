/*
 * Ties the ads tour's script to the ads tester, and checks the tester's key and buttons in a
 * running game. The first class reads the click positions out of the script, lays the panel out at
 * the tour's window size and requires each position to fall inside the button named beside it. The
 * second drives the panel over an AdsPolicyRig, from the key press to the show request on the fake
 * rewarded unit. Moving or renaming a tester button therefore means updating the script too.
 */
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
    /// <summary>
    /// A line such as "12 down 640 360.5 # button RewardedShow" gives x 640, y 360.5 and that name.
    /// Multiline lets the anchor match at each line of the script.
    /// </summary>
    [GeneratedRegex(@"^\s*\d+\s+down\s+(?<x>[\d.]+)\s+(?<y>[\d.]+)\s*#\s*button\s+(?<name>\w+)", RegexOptions.Multiline)]
    private static partial Regex NamedClick();

    [Fact]
    public void Every_click_of_the_tour_lands_inside_the_tester_button_it_names()
    {
        var script = File.ReadAllText(Path.Combine(RepositoryContent.Root, "Resources", "Scripts", "ads-tour.txt"));
        // The invariant culture keeps the dot as decimal separator on a machine whose locale uses
        // a comma.
        var clicks = NamedClick().Matches(script).Select(m => (Name: m.Groups["name"].Value,
            At: new Vector2(float.Parse(m.Groups["x"].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups["y"].Value, CultureInfo.InvariantCulture)))).ToList();
        Assert.Equal(["InterstitialShow", "RewardedShow", "BannerShow"], clicks.Select(c => c.Name));
        // Every press of the tour is one of these.
        Assert.Equal(clicks.Count, Regex.Matches(script, @"^\s*\d+\s+down\s", RegexOptions.Multiline).Count);

        using var bound = new BoundEngine(folder => BoundEngine.Options(folder, screenWidth: 1280, screenHeight: 720));
        var panel = AdsTesterPanel.Ensure();
        panel.SetOpen(true);
        // The rectangles are read only after frames have run with the panel open, so that the
        // layout is in place.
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
    /// <summary>
    /// Press and release each get a frame of their own, so the panel sees one full stroke and the
    /// next call counts as a new one.
    /// </summary>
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
        // Only the first line of each section is compared, so the details below it may change
        // freely.
        Assert.Equal(["Interstitial: no selector", "Rewarded: no selector", "Banner: no controller"], panel.SectionTexts.Select(t => t.Split('\n')[0]));
        panel.Buttons["RewardedShow"].OnClick.Invoke();
        // The ad is not ended, so the request is still active on the next check.
        Assert.Equal([AdsTesterPanel.Placement], rig.Ads.Rewarded.Shows);
        Assert.True(rig.Wrapper.IsVideoRequestActive);
        Press(rig, AdsTesterPanel.ToggleKey);
        Assert.False(panel.IsOpen);
        Assert.False(observer.IsDebugPanelOpened);
    }
}
