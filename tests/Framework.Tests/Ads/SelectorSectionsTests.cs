/*
 * Checks what the console's pattern selector section shows and does for an interstitial selector
 * whose parameters come from a JSON node. A test builds a rig with Rig, shows the console, opens
 * the section and calls Load, then reads the section back through its labels or drives it through
 * its buttons. The selector registry and the shared loader are static, so they are cleared before
 * a rig is built and again in Dispose. Order matters: the unloaded state can be seen only before
 * Load, and listener counts are compared with those taken after it.
 */
using Framework.Tests.BusinessLogic;
using Framework.Tests.TesterGUI;
using Runtime.UI.Elements;
using Veltrane.Advertisements;
using Veltrane.Advertisements.Selectors;
using Veltrane.Advertisements.Selectors.PatternSelector;
using Veltrane.BusinessLogic;
using static Framework.Tests.TesterGUI.ServiceSectionsRig;

namespace Framework.Tests.Ads;

using Core = Veltrane.Core;

/// <summary>The console's "Pattern Selector" and "User Journey" sections over the pattern selector's parameters.</summary>
[Collection("Engine")]
public sealed class SelectorSectionsTests : IDisposable
{
    public void Dispose()
    {
        PatternSelectorBase.ClearRegistry();
        ParametersLoader.ResetShared();
    }

    /// <summary>
    /// The booleans are spelled out because C# would format them as "True" and "False", which JSON
    /// does not accept. With two dollar signs, only doubled braces interpolate and single ones stay
    /// literal JSON.
    /// </summary>
    private static string Node(bool payerOn, bool persist, bool loop = false) => $$"""
        "PatternSelectorConfigNode": { "loadRemoteSelectorConfiguration": false, "loadTimeoutFromFirebase": false, "selectorConfigManual": {
          "defaultPattern": "cm", "payerPattern": "mcc", "payerPatternOn": {{(payerOn ? "true" : "false")}}, "loopPayerPattern": {{(loop ? "true" : "false")}},
          "ecpmOn": true, "ecpmThreshold": 0.25, "timeoutMs": 4500, "persistData": {{(persist ? "true" : "false")}} } }
        """;

    private static ServiceSectionsRig Rig(bool payerOn = false, bool persist = true, bool loop = false)
    {
        // Cleared before the rig exists, so that units registered by an earlier test cannot make
        // the section start as loaded.
        PatternSelectorBase.ClearRegistry();
        ParametersLoader.ResetShared();
        return new ServiceSectionsRig(Node(payerOn, persist, loop), [typeof(FakeFirebase), typeof(BusinessLogicService)]);
    }

    /// <summary>The interstitial's selector loads its parameters, as at its first preparation.</summary>
    private static PatternSelector<IInterstitialAdResult> Load(ServiceSectionsRig rig)
    {
        var selector = new PatternSelector<IInterstitialAdResult>();
        selector.PrepareAdUnit<IInterstitialAdResult>();
        var loading = selector.EnsureConfigLoaded(CancellationToken.None);
        // The task is not awaited: the rig has to run frames until it completes. Two more frames
        // then pass before a test reads the section.
        rig.Until(() => loading.IsCompleted, "the selector's parameters");
        rig.Frames(2);
        return selector;
    }

    /// <summary>
    /// Reads a value box as a pair: its first label is the key, its second the value. A box with
    /// fewer than two labels, or two boxes with the same key, makes this throw.
    /// </summary>
    private static Dictionary<string, string> Values(VisualElement unit) =>
        unit.Query<VisualElement>().Where(e => e.ClassListContains(Veltrane.TesterGUI.Styles.UIStyles.valueBoxClass)).ToList()
            .Select(box => box.Query<Label>().Select(l => l.text).ToList()).ToDictionary(l => l[0], l => l[1]);

    [Fact]
    public void Before_any_unit_prepared_only_the_two_lines_show_and_no_payer_buttons()
    {
        using var rig = Rig();
        rig.Show();
        var section = rig.Open("Pattern Selector");
        Assert.Equal(["No patterns loaded", "This can happen when no ad units were prepared (list populates when an ad unit starts to load."],
            section.contentContainer.Children().OfType<Label>().Select(l => l.text));
        // The button's absence belongs to the unloaded state; the next test finds it once a unit
        // has loaded.
        Assert.DoesNotContain(section.Query<Button>(), b => b.text == "Simulate Purchase");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_loaded_unit_shows_its_rows_the_payer_ones_only_with_the_payer_pattern_on(bool payerOn)
    {
        using var rig = Rig(payerOn);
        rig.Show();
        var section = rig.Open("Pattern Selector");
        Load(rig);
        Assert.Equal("Loaded Patterns:", ((Label)section.contentContainer[0]).text);
        var unit = Sub(section, "Interstitial");
        var values = Values(unit);
        // The default pattern is the current one even with the payer mechanism on, as no purchase
        // was made. The node's 4500 appears with its unit, and the flag in C# spelling.
        Assert.Equal(("4500ms", "Default pattern", "cm", payerOn.ToString(), "0.25"),
            (values["Timeout"], values["Current Pattern Player"], values["DefaultPattern"], values["Payer Pattern Mechanism On"], values["Ecpm threshold"]));
        Assert.Equal(payerOn, values.ContainsKey("Payer Pattern"));
        var titles = Labels(unit).Where(l => l.Contains("Index:", StringComparison.Ordinal)).ToList();
        Assert.Equal(payerOn ? ["[Pattern Default] Index: 0 loop: True ", "Pattern Payer Index: 0 loop: False "] : ["[Pattern Default] Index: 0 loop: True "], titles);
        // The pattern "cm" at index 0 highlights its first letter, and the name after it tells the
        // source of that step: c is CrossPromotion, m is Mediation.
        Assert.Contains("[<color=green>c</color>] m  CrossPromotion", Labels(unit));
        Assert.Contains(section.Query<Button>(), b => b.text == "Simulate Purchase");
    }

    /// <summary>
    /// The payer pattern "mcc" starts at index 0, so three presses go 1, 2 and then past the end.
    /// Without looping the index stays at 2, the last c; with looping it wraps to 0, the m.
    /// </summary>
    [Theory]
    [InlineData(false, 2, "m c [<color=green>c</color>]  CrossPromotion")]
    [InlineData(true, 0, "[<color=green>m</color>] c c  Mediation")]
    public void Advancing_the_payer_past_its_end_follows_the_players_rule_and_the_highlight_follows_the_index(bool loop, int index, string pattern)
    {
        using var rig = Rig(payerOn: true, loop: loop);
        rig.Show();
        var section = rig.Open("Pattern Selector");
        var selector = Load(rig);
        var unit = Sub(section, "Interstitial");
        var advance = unit.Query<Button>().Where(b => b.text == "Advance Player").ToList();
        // The default player's button comes first, so the payer's is at position 1.
        for (var i = 0; i < 3; i++)
            advance[1].SendEvent(new ClickEvent());
        Assert.Equal(index, selector.Parameters!.PayerPatternPlayer!.Index);
        Assert.Contains(pattern, Labels(unit));
        Assert.Contains($"Pattern Payer Index: {index} loop: {loop} ", Labels(unit));
    }

    /// <summary>
    /// With persistence the clear turns the unit's paying flag back to False; without it the flag
    /// stays True for the loaded parameters.
    /// </summary>
    [Theory]
    [InlineData(true, "False")]
    [InlineData(false, "True")]
    public void A_simulated_purchase_makes_the_user_paying_and_the_clear_resets_it_only_with_persistence(bool persist, string afterClear)
    {
        using var rig = Rig(persist: persist);
        rig.Show();
        var section = rig.Open("Pattern Selector");
        Load(rig);
        Assert.Equal("False", Values(Sub(section, "Interstitial"))["Is Paying user"]);
        Press(section, "Simulate Purchase");
        rig.Frames(2);
        Assert.Equal("True", Values(Sub(section, "Interstitial"))["Is Paying user"]);
        Assert.Contains(rig.Bound.Log.Messages, m => m.EndsWith("This user has just spent 2usd", StringComparison.Ordinal));
        Press(section, "Clear Purchase Status");
        Assert.Equal(afterClear, Values(Sub(section, "Interstitial"))["Is Paying user"]);
        // The purchase flag in the business logic service is down after the clear in both cases,
        // even where the selector still treats the user as paying.
        Assert.False(Core.GetService<BusinessLogicService>()!.IapRevenueTracking!.WasPurchaseMade);
    }

    [Fact]
    public void Ten_openings_leave_the_table_and_the_players_with_the_listeners_they_had()
    {
        using var rig = Rig(payerOn: true);
        var selector = Load(rig);
        var parameters = selector.Parameters!;
        // Sums the handlers on the registry event, the parameters event and both players' step
        // events. An event without handlers is null and counts as 0.
        int Count() => (PatternSelectorBase.parameterDictUpdated?.GetInvocationList().Length ?? 0) + (parameters.ParametersChanged?.GetInvocationList().Length ?? 0)
            + (parameters.DefaultPatternPlayer!.OnStepChanged?.GetInvocationList().Length ?? 0) + (parameters.PayerPatternPlayer!.OnStepChanged?.GetInvocationList().Length ?? 0);
        var before = Count();
        for (var i = 0; i < 10; i++)
        {
            rig.Show();
            rig.Open("Pattern Selector");
            // Proves that the open section does subscribe; without this, a section that never
            // listened would also pass the final comparison.
            Assert.True(Count() > before);
            rig.Hide();
        }
        // One handler left behind per opening would make this ten higher than before.
        Assert.Equal(before, Count());
    }
}
