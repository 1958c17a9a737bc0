using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Ads.Tester;
using Runtime.UI;

namespace Game.Tests.Ads;

/// <summary>The house-ads tour's click against the ads tester, and the tester's swap between the mediation and the house ads.</summary>
[Collection("Engine")]
public sealed partial class HouseAdsTourTests
{
    [GeneratedRegex(@"^\s*\d+\s+down\s+(?<x>[\d.]+)\s+(?<y>[\d.]+)\s*#\s*button\s+(?<name>\w+)", RegexOptions.Multiline)]
    private static partial Regex NamedClick();

    [Fact]
    public void The_tour_clicks_the_House_ads_button_which_swaps_the_right_hand_part()
    {
        var script = File.ReadAllText(Path.Combine(RepositoryContent.Root, "Resources", "Scripts", "house-ads-tour.txt"));
        var click = Assert.Single(NamedClick().Matches(script));
        Assert.Equal("HouseAdsToggle", click.Groups["name"].Value);
        var at = new Vector2(float.Parse(click.Groups["x"].Value, CultureInfo.InvariantCulture), float.Parse(click.Groups["y"].Value, CultureInfo.InvariantCulture));
        Assert.Contains("wait houseads ready", script);

        using var bound = new BoundEngine(folder => BoundEngine.Options(folder, screenWidth: 1280, screenHeight: 720));
        var panel = AdsTesterPanel.Ensure();
        panel.SetOpen(true);
        bound.Engine.RunFrames(2);
        var toggle = panel.Buttons["HouseAdsToggle"];
        var rect = UIGeometry.ScreenRect(toggle.GameObject.RectTransform!);
        Assert.True(rect.Contains(at), $"the click at {at} misses the House ads button at {rect}");
        Assert.True(panel.Mediation!.Root.ActiveSelf);
        toggle.OnClick.Invoke();
        Assert.True(panel.ShowsHouseAds);
        Assert.False(panel.Mediation.Root.ActiveSelf);
        Assert.True(panel.HouseAds!.Root.ActiveSelf);
        Assert.Equal("The house-ad service does not run.", panel.HouseAds.Describe().Split('\n')[0]);
        panel.SetOpen(false);
        Assert.False(panel.HouseAds.Root.ActiveSelf);
    }
}
