/*
 * Checks the house-ads tour's script against the ads tester and walks the panel through its swap
 * from the mediation part to the house-ads part. The script's clicks are parsed first, then each
 * is compared with its button's screen rectangle at the moment the tour would press it. The order
 * matters: the house-ads buttons are measured only after the toggle has been pressed and frames
 * have run.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Ads.Tester;
using Runtime.UI;

namespace Game.Tests.Ads;

/// <summary>The house-ads tour's clicks against the ads tester, and the tester's swap between the mediation and the house ads.</summary>
[Collection("Engine")]
public sealed partial class HouseAdsTourTests
{
    /// <summary>
    /// A press without a trailing "# button" note does not match and is left out of the clicks.
    /// </summary>
    [GeneratedRegex(@"^\s*\d+\s+down\s+(?<x>[\d.]+)\s+(?<y>[\d.]+)\s*#\s*button\s+(?<name>\w+)", RegexOptions.Multiline)]
    private static partial Regex NamedClick();

    [Fact]
    public void The_tours_clicks_land_in_the_buttons_they_name_and_House_ads_swaps_the_right_hand_part()
    {
        var script = File.ReadAllText(Path.Combine(RepositoryContent.Root, "Resources", "Scripts", "house-ads-tour.txt"));
        var clicks = NamedClick().Matches(script).Select(m => (Name: m.Groups["name"].Value,
            At: new Vector2(float.Parse(m.Groups["x"].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups["y"].Value, CultureInfo.InvariantCulture)))).ToList();
        Assert.Equal(["HouseAdsToggle", "InterstitialShow", "HouseAdsBannerShow", "HouseAdsBannerHide"], clicks.Select(c => c.Name));
        // The tour has to keep these two waits, so removing either line from the script fails
        // here.
        Assert.Contains("wait houseads ready", script);
        Assert.Contains("wait houseads moregames", script);

        using var bound = new BoundEngine(folder => BoundEngine.Options(folder, screenWidth: 1280, screenHeight: 720));
        var panel = AdsTesterPanel.Ensure();
        panel.SetOpen(true);
        bound.Engine.RunFrames(2);
        // Single fails when the script names a button twice or not at all, so each button checked
        // has exactly one click.
        void Lands(string name, Button button)
        {
            var at = clicks.Single(c => c.Name == name).At;
            var rect = UIGeometry.ScreenRect(button.GameObject.RectTransform!);
            Assert.True(rect.Contains(at), $"the click at {at} misses {name} at {rect}");
        }
        var toggle = panel.Buttons["HouseAdsToggle"];
        Lands("HouseAdsToggle", toggle);
        Assert.True(panel.Mediation!.Root.ActiveSelf);
        toggle.OnClick.Invoke();
        Assert.True(panel.ShowsHouseAds);
        Assert.False(panel.Mediation.Root.ActiveSelf);
        Assert.True(panel.HouseAds!.Root.ActiveSelf);
        // The part has only just been switched on, and it gets frames to lay out before its
        // buttons are measured.
        bound.Engine.RunFrames(2);
        // This button is looked up in the panel's own list even while the house ads are shown,
        // unlike the banner buttons, which belong to the swapped part.
        Lands("InterstitialShow", panel.Buttons["InterstitialShow"]);
        Lands("HouseAdsBannerShow", panel.HouseAds.BannerShowButton);
        Lands("HouseAdsBannerHide", panel.HouseAds.BannerHideButton);
        Assert.Equal("The house-ad service does not run.", panel.HouseAds.Describe().Split('\n')[0]);
        // Without the service the banner's Show says so on the part.
        panel.HouseAds.BannerShowButton.OnClick.Invoke();
        Assert.Equal(["no banner is ready"], panel.HouseAds.BannerLines);
        // Closing the panel must also hide the house-ads part, although the toggle was not pressed
        // back.
        panel.SetOpen(false);
        Assert.False(panel.HouseAds.Root.ActiveSelf);
    }
}
