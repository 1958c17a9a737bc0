/*
 * Drives the tester console's ad section as a user would and compares its labels, titles and
 * colours with the real controllers behind it. A test builds a rig, shows the console, opens the
 * section, presses buttons by their text, and runs frames so that loads finish and the texts are
 * written again. Expected state is read from the ad service through Core, while the foldout
 * objects come from the rig's section tree. The two theories at the end check static naming
 * helpers and need no rig.
 */
using Framework.Tests.TesterGUI;
using Runtime.UI.Elements;
using Veltrane.Advertisements;
using Veltrane.Advertisements.TesterGUI;
using static Framework.Tests.TesterGUI.ServiceSectionsRig;

namespace Framework.Tests.Ads;

using Core = Veltrane.Core;

/// <summary>The console's "Advertisements Tester" section over the ad service and its emulated network.</summary>
[Collection("Engine")]
public sealed class AdsSectionTests
{
    /// <summary>
    /// Banner and interstitial turn autoPrepare off so that tests decide when loading starts.
    /// Rewarded leaves the key out, and the first test expects it to read as enabled, so a missing
    /// key means on.
    /// </summary>
    public const string Emulated = """
        "AdvertisementsConfigNode": { "useDummyProvidersOnDevice": true, "mediationProviderSource": "Veltrane.Advertisements.Dummy.EmulatedMediationProviderSource", "adUnitConfigs": [
          { "adUnitResultType": "IBannerAdResult", "selectorType": "Veltrane.Advertisements.Selectors.FirstReadySelector`1", "autoPrepare": false },
          { "adUnitResultType": "IInterstitialAdResult", "selectorType": "Veltrane.Advertisements.Selectors.FirstReadySelector`1", "autoPrepare": false },
          { "adUnitResultType": "IRewardedAdResult", "selectorType": "Veltrane.Advertisements.Selectors.FirstReadySelector`1" } ] },
        "AdsStandInConfig": { "outcome": "finished" }
        """;

    private static ServiceSectionsRig Rig(string nodes = Emulated) => new(nodes, [typeof(AdvertisementsService)]);

    /// <summary>
    /// A unit's title is its name plus either a blank or "Ready", so both forms are matched and the
    /// lookup works in either state. Single throws if the unit is missing or appears twice.
    /// </summary>
    private static Foldout Unit(Foldout section, string name) =>
        section.contentContainer.Children().OfType<Foldout>().Single(f => f.text.TrimEnd() == name || f.text == name + " Ready");

    private static AdvertisementsControllerFoldout<T> UnitSection<T>(ServiceSectionsRig rig) where T : IAdResult =>
        rig.Section<AdvertisementsFoldout>().SubElements.OfType<AdvertisementsControllerFoldout<T>>().Single();

    [Fact]
    public void Every_unit_gets_its_section_the_banner_alone_its_hide_and_destroy_and_the_auto_prepare_line_follows_the_node()
    {
        using var rig = Rig();
        rig.Show();
        var section = rig.Open("Advertisements Tester");
        Assert.Equal("Available ad units:", ((Label)section.contentContainer[0]).text);
        var units = section.contentContainer.Children().OfType<Foldout>().Select(f => f.text).ToList();
        Assert.Equal(["Banner ", "Interstitial ", "Rewarded ", "CrossPromoMoreGames "], units);
        // CrossPromoMoreGames has no entry in the configuration above, yet its auto-prepare line
        // is expected to read enabled, like that of Rewarded, whose entry omits the key.
        foreach (var (name, banner, auto) in new[] { ("Banner", true, false), ("Interstitial", false, false), ("Rewarded", false, true), ("CrossPromoMoreGames", false, true) })
        {
            var unit = Unit(section, name);
            var texts = unit.Query<Button>().Select(b => b.text).ToList();
            Assert.Equal(banner, texts.Contains("Hide()") && texts.Contains("Destroy()") && Labels(unit).Contains("Hide:"));
            Assert.Contains("Auto prepare: " + (auto ? "Enabled" : "Disabled"), Labels(unit));
            // With auto-prepare on, the manual Prepare() button is dimmed to 0.8; otherwise its
            // opacity is left unset, which reads as null rather than 1.
            Assert.Equal(auto ? 0.8f : null, Button(unit, "Prepare()").style.opacity);
            // Buttons, then the log, then the status last.
            var children = unit.contentContainer.Children().ToList();
            Assert.StartsWith("Logs", ((Foldout)children[^2]).text, StringComparison.Ordinal);
            Assert.StartsWith("Controller Status ", ((Foldout)children[^1]).text, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Without_the_node_both_errors_are_logged_and_auto_prepare_reads_disabled()
    {
        // The ad configuration node is missing here, so the foldout finds neither the node nor the
        // unit's entry and logs one error for each. Its auto-prepare line then falls back to
        // Disabled, although a missing key inside an existing entry reads as enabled.
        using var rig = Rig(""" "AdsStandInConfig": { "outcome": "finished" } """);
        rig.Show();
        var section = rig.Open("Advertisements Tester");
        var rewarded = Unit(section, "Rewarded");
        Assert.Contains("Auto prepare: Disabled", Labels(rewarded));
        Assert.Contains(rig.Errors, e => e.Contains("[AdvertisementsControllerFoldout`1:IRewardedAdResult] Config node was not returned", StringComparison.Ordinal));
        Assert.Contains(rig.Errors, e => e.Contains("[AdvertisementsControllerFoldout`1:IRewardedAdResult] Ad unit config was not returned", StringComparison.Ordinal));
    }

    [Fact]
    public void Prepare_and_show_log_the_calls_and_callbacks_and_the_titles_and_status_follow_the_controller()
    {
        using var rig = Rig();
        rig.Show();
        var section = rig.Open("Advertisements Tester");
        var interstitial = Unit(section, "Interstitial");
        var unit = UnitSection<IInterstitialAdResult>(rig);
        var status = unit.Status!;
        // The status texts are written only while this foldout is open, so it is opened first and
        // some frames are run before anything is read.
        status.content.value = true;
        rig.Frames(12);
        // Not prepared: no provider chosen, blanks where "Ready" would be.
        Assert.Equal("Interstitial ", interstitial.text);
        Assert.Equal("Controller Status Interstitial ", status.content.text);
        Assert.Equal("No active provider: [Null] [State:Default]", status.ControllerStatusLabel.text);
        // The cast to the concrete controller gives access to Providers, IsReady and
        // CurrentProvider, against which the labels are checked.
        var controller = (AdUnitController<IInterstitialAdResult>)Core.GetService<IAdvertisementsService>()!.GetAdUnitController<IInterstitialAdResult>()!;
        // Zero alpha means no highlight: with no provider chosen, none of the labels may carry the
        // selected colour.
        Assert.All(controller.Providers, p => Assert.Equal(0f, status.ProviderLabel(p)!.style.backgroundColor!.Value.A));

        Press(interstitial, "Prepare()");
        rig.Until(() => controller.IsReady, "the interstitial ready");
        rig.Frames(12);
        Assert.Equal("Interstitial Ready", interstitial.text);
        // Two blanks are expected here: the status title keeps the blank after the name and adds "
        // Ready", whereas the unit's own title puts "Ready" directly after a single blank.
        Assert.Equal("Controller Status Interstitial  Ready", status.content.text);
        var current = controller.CurrentProvider!;
        Assert.Equal(status.SelectedProviderColor, status.ProviderLabel(current)!.style.backgroundColor);
        Assert.StartsWith("Active provider: [", status.ControllerStatusLabel.text, StringComparison.Ordinal);
        Assert.EndsWith("]\n[Ready:True] [State:Ready]", status.ControllerStatusLabel.text, StringComparison.Ordinal);
        Assert.Contains("   Status: [Ready]\n   [Ready:True]", Labels(status.content));

        Press(interstitial, "Show()");
        // The show ends through a callback some time after the press, so the test waits for its
        // log line. The log is read afterwards, when the Prepare and Show entries are all present.
        rig.Until(() => Labels(unit.LogPanel!.Foldout!).Any(l => l.Contains("ShowResult Callback for Interstitial Result: Result: WasSuccess: True", StringComparison.Ordinal)), "the show's callback logged", 30);
        var log = Labels(unit.LogPanel!.Foldout!);
        Assert.Contains("→ Called: .Prepare(OnPrepare,\"default\");", log);
        Assert.Contains(log, l => l.StartsWith("← PrepareResult Callback for Interstitial Ready : True (t=", StringComparison.Ordinal));
        Assert.Contains("→ Called: Show(OnShowResult,\"default\");", log);
    }

    [Fact]
    public void A_providers_own_buttons_act_on_it_alone_and_a_collapsed_status_keeps_its_last_texts()
    {
        using var rig = Rig();
        rig.Show();
        rig.Open("Advertisements Tester");
        var status = UnitSection<IInterstitialAdResult>(rig).Status!;
        status.content.value = true;
        rig.Frames(12);
        var controller = (AdUnitController<IInterstitialAdResult>)Core.GetService<IAdvertisementsService>()!.GetAdUnitController<IInterstitialAdResult>()!;
        Assert.True(controller.Providers.Count >= 2, "the interstitial needs two providers here");
        // A provider row is recognised by a button reading exactly "Prepare"; the unit's own
        // button reads "Prepare()" and does not match. Rows are used by index below, so row i has
        // to stand for Providers[i].
        var rows = status.content.contentContainer.Children().Where(c => c.Query<Button>().Any(b => b.text == "Prepare")).ToList();
        Assert.Equal(controller.Providers.Count, rows.Count);

        // The second provider's own Prepare: it alone loads, and the controller keeps no provider of its choosing.
        Press(rows[1], "Prepare");
        rig.Until(() => controller.Providers[1].IsReady, "the second provider ready");
        Assert.False(controller.Providers[0].IsReady);
        // A press on a row goes straight to that provider and bypasses the controller's selection,
        // so CurrentProvider stays null even though a provider is now ready.
        Assert.Null(controller.CurrentProvider);
        rig.Frames(12);
        var statuses = Labels(status.content).Where(l => l.StartsWith("   Status:", StringComparison.Ordinal)).ToList();
        Assert.Equal("   Status: [Ready]\n   [Ready:True]", statuses[1]);

        // Collapsed, the next provider's readiness is not written until the status opens again.
        status.content.value = false;
        // The line is captured while the foldout is closed, and statuses was captured before that,
        // so both describe the moment when just the second provider was ready.
        var line = status.ControllerStatusLabel.text;
        Press(rows[0], "Prepare");
        rig.Until(() => controller.Providers[0].IsReady, "the first provider ready");
        rig.Frames(12);
        // The first provider is ready by now, but the closed foldout must still show the old
        // texts. The frames run before this give a wrong refresh time to appear.
        Assert.Equal(statuses, Labels(status.content).Where(l => l.StartsWith("   Status:", StringComparison.Ordinal)));
        Assert.Equal(line, status.ControllerStatusLabel.text);
        status.content.value = true;
        rig.Frames(8);
        // The first status label belongs to Providers[0], whose readiness was held back until the
        // foldout opened again.
        Assert.Equal("   Status: [Ready]\n   [Ready:True]", Labels(status.content).First(l => l.StartsWith("   Status:", StringComparison.Ordinal)));
    }

    [Fact]
    public void Ten_openings_leave_the_controllers_with_the_subscriptions_they_had()
    {
        using var rig = Rig();
        var service = (AdvertisementsService)Core.GetService<IAdvertisementsService>()!;
        // Adds up the handlers on the controllers' StateChanged delegates. A delegate with no
        // handlers is null and counts as 0.
        int Count() => service.Controllers.Values.Sum(c => c.StateChanged?.GetInvocationList().Length ?? 0);
        var before = Count();
        for (var i = 0; i < 10; i++)
        {
            rig.Show();
            rig.Open("Advertisements Tester");
            // Proves that opening the section does subscribe; without this, the final comparison
            // would also pass if nothing had ever been attached. One handler left behind per
            // opening would end at before + 10.
            Assert.True(Count() > before);
            rig.Hide();
        }
        Assert.Equal(before, Count());
    }

    [Theory]
    [InlineData(typeof(IInterstitialAdResult), "Interstitial")]
    [InlineData(typeof(IRewardedAdResult), "Rewarded")]
    [InlineData(typeof(IBannerAdResult), "Banner")]
    [InlineData(typeof(IMoreGamesAdResult), "MoreGames")]
    public void The_short_name_drops_result_ad_and_the_leading_i(Type type, string name) =>
        Assert.Equal(name, AdUnitControllerStatus<IAdResult>.ShortName(type));

    /// <summary>
    /// InteractiveIcon is a defined enum value that still maps to "Unknown", so it stands for the
    /// fallback case. "More Games" has a blank here, unlike the short name "MoreGames" above.
    /// </summary>
    [Theory]
    [InlineData(Veltrane.CrossPromo.AdUnit.Banner, "Banner")]
    [InlineData(Veltrane.CrossPromo.AdUnit.Interstitial, "Interstitial")]
    [InlineData(Veltrane.CrossPromo.AdUnit.Rewarded, "Rewarded")]
    [InlineData(Veltrane.CrossPromo.AdUnit.MoreGames, "More Games")]
    [InlineData(Veltrane.CrossPromo.AdUnit.InteractiveIcon, "Unknown")]
    public void The_house_ad_units_names_and_any_other_unknown(Veltrane.CrossPromo.AdUnit unit, string name) =>
        Assert.Equal(name, Veltrane.Advertisements.CrossPromoProvider.CrossPromoTesterGUIFoldout.GetAdUnitName(unit));
}
