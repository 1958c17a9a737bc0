/*
 * Drives PatternSelector through whole selections with fake providers for mediation, house ads and
 * bidding. Start writes the node's manual parameters and builds the rig; Select begins a selection
 * and runs frames until it answers, while Begin leaves the frames to tests that must act in
 * between. A shown ad is reported back through OnFinished, which moves the pattern and sends or
 * drops the missed-impression report, so the order of selecting and finishing decides the next
 * answer. The selector registry and the loaders' shared parameters are static, so they are cleared
 * both before and after each test.
 */
using Framework.Tests.BusinessLogic;
using Veltrane.Advertisements;
using Veltrane.Advertisements.Selectors;
using Veltrane.Advertisements.Selectors.PatternSelector;

namespace Framework.Tests.Ads;

using Core = Veltrane.Core;

/// <summary>
/// The pattern selector over providers the test drives, on the manual clock, with its parameters from the node's
/// manual record: the roles, the three mechanisms, readiness and fallback with mediation's grace period, the
/// reasons and tracking texts, the patterns moved by successful ads, and the missed-impression reports.
/// </summary>
[Collection("Engine")]
public sealed class PatternSelectorTests : IDisposable
{
    private AdsRig? rig;

    public void Dispose()
    {
        rig?.Dispose();
        PatternSelectorBase.ClearRegistry();
        ParametersLoader.ResetShared();
    }

    /// <summary>The framework with the node's manual parameters (remote loading off) and a recording analytics service.</summary>
    private void Start(string pattern = "m", string payer = "cmm", bool payerOn = false, bool loop = false, bool ecpmOn = false, bool persist = true, int timeoutMs = 45000,
        bool openRtbInNoFill = true)
    {
        // Both resets come before the rig: parameters or selectors kept from an earlier test would
        // hide the node text written below.
        ParametersLoader.ResetShared();
        PatternSelectorBase.ClearRegistry();
        rig = new AdsRig($$"""
            "PatternSelectorConfigNode": { "loadRemoteSelectorConfiguration": false, "loadTimeoutFromFirebase": false, "selectorConfigManual": {
              "defaultPattern": "{{pattern}}", "payerPattern": "{{payer}}", "payerPatternOn": {{Json(payerOn)}}, "loopPayerPattern": {{Json(loop)}},
              "ecpmOn": {{Json(ecpmOn)}}, "ecpmThreshold": 0.01, "timeoutMs": {{timeoutMs}}, "persistData": {{Json(persist)}},
              "useOpenRtbInNoFill": {{Json(openRtbInNoFill)}}, "openRtbBidFloor": 0.5 } }
            """, withService: false, services: [typeof(FakeFirebase)]);
    }

    /// <summary>
    /// C# prints a bool as "True" or "False", which JSON does not accept.
    /// </summary>
    private static string Json(bool value) => value ? "true" : "false";

    private FakeFirebase Firebase => Core.GetService<FakeFirebase>()!;

    /// <summary>
    /// Starts a selection without running any frame. Its awaits capture the engine's main-thread
    /// context, so it goes on only as the test runs frames, and the test can check times or answer
    /// providers meanwhile. The former context returns even if the call throws.
    /// </summary>
    private Task<IAdUnitProvider<IInterstitialAdResult>?> Begin(PatternSelector<IInterstitialAdResult> selector, bool immediate, params IAdUnitProvider<IInterstitialAdResult>[] providers)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(rig!.Engine.MainThread);
        try
        {
            return selector.SelectProvider([.. providers], "p", immediate, CancellationToken.None);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>
    /// Runs a selection to its end, at most 2000 frames of 0.05 s, which is 100 s and so well past
    /// the default limit of 45 s. A selection still open after that fails in Answered.
    /// </summary>
    private IAdUnitProvider<IInterstitialAdResult>? Select(PatternSelector<IInterstitialAdResult> selector, bool immediate, params IAdUnitProvider<IInterstitialAdResult>[] providers)
    {
        var task = Begin(selector, immediate, providers);
        for (var frame = 0; !task.IsCompleted && frame < 2000; frame++)
            rig!.Frames(1, 0.05f);
        return Answered(task);
    }

    /// <summary>The answer of a selection that has ended.</summary>
    private static IAdUnitProvider<IInterstitialAdResult>? Answered(Task<IAdUnitProvider<IInterstitialAdResult>?> task)
    {
        // Checked before Result is read: on an unfinished task Result would block the very thread
        // that runs the frames, and the test would hang instead of failing.
        Assert.True(task.IsCompletedSuccessfully, task.Exception?.ToString() ?? "the selection has not ended");
        return task.Result;
    }

    private double Now => rig!.Engine.Clock.GetTimestamp() / (double)rig.Engine.Clock.TimestampFrequency;

    /// <summary>
    /// The result names its provider by type only, so the selector tells a house ad from a
    /// mediation ad by that type. This is why each role has a fake class of its own.
    /// </summary>
    private static InterstitialAdResult Shown(Type provider, bool success = true) => new("p") { WasSuccess = success, ProviderType = provider };

    /// <summary>
    /// With a null answer a preparation stays open until the test calls Answer; true or false
    /// settles it without the test. A provider made ready here has had no preparation, so its
    /// PrepareTimes starts empty. House and Bidding work the same way.
    /// </summary>
    private static FakeInterstitialProvider Mediation(bool? answer = true, bool ready = false, double revenue = 0)
    {
        var provider = new FakeInterstitialProvider { PrepareAnswer = answer, ExpectedRevenue = revenue };
        if (ready)
            provider.Answer(true);
        return provider;
    }

    private static FakeCrossPromoInterstitialProvider House(bool? answer = true, bool ready = false)
    {
        var provider = new FakeCrossPromoInterstitialProvider { PrepareAnswer = answer };
        if (ready)
            provider.Answer(true);
        return provider;
    }

    private static FakeBiddingInterstitialProvider Bidding(bool? answer = true, bool ready = false, double revenue = 0)
    {
        var provider = new FakeBiddingInterstitialProvider { PrepareAnswer = answer, ExpectedRevenue = revenue };
        if (ready)
            provider.Answer(true);
        return provider;
    }

    /// <summary>
    /// Roles are written as letters: m for mediation, c for the house ad, b for bidding. Revenue is
    /// per impression and the threshold per thousand, so 0.00002 counts as 0.02 and passes 0.01,
    /// while 0.000005 counts as 0.005 and fails. Several rows differ from a neighbour in one input,
    /// which shows what that input decides.
    /// </summary>
    public static IEnumerable<object[]> Selections =>
    [
        // what, pattern, revenue rule, providers, ready, revenue of mediation and of bidding, immediate; answer, reason, prepared
        ["only a house ad: answered unprepared", "m", false, "c", "", 0, 0, false, 'c', SelectionReason.MisconfigurationFill, ""],
        ["no house ad: mediation in its state, whatever the pattern", "c", false, "m", "", 0, 0, false, 'm', SelectionReason.CrossPromoNotSelected, ""],
        ["a letter c over a ready house ad", "c", false, "mc", "mc", 0, 0, false, 'c', SelectionReason.PatternFill, ""],
        ["b without a bidding provider falls back to mediation", "b", false, "mc", "m", 0, 0, false, 'm', SelectionReason.MisconfigurationFill, ""],
        ["an invalid letter falls back to mediation", "x", false, "mc", "m", 0, 0, false, 'm', SelectionReason.MisconfigurationFill, ""],
        ["immediate with nothing ready: the house ad, unready, nothing prepared", "m", false, "mc", "", 0, 0, true, 'c', SelectionReason.PreFill, ""],
        ["immediate with the house ad ready", "m", false, "mc", "c", 0, 0, true, 'c', SelectionReason.PreFill, ""],
        ["0.00002 an impression passes 0.01 a thousand", "m", true, "mcb", "mcb", 0.00002, 0, false, 'm', SelectionReason.CrossPromoNotSelected, ""],
        ["0.000005 fails, a passing bidder wins", "m", true, "mcb", "mcb", 0.000005, 0.00002, false, 'b', SelectionReason.CrossPromoNotSelected, ""],
        ["0.000005 fails, the bidder fails too", "m", true, "mcb", "mcb", 0.000005, 0.000005, false, 'c', SelectionReason.EcpmFill, ""],
        ["the revenue rule prepares all three at once", "m", true, "mcb", "", 0.00002, 0, false, 'm', SelectionReason.CrossPromoNotSelected, "mcb"],
    ];

    [Theory]
    [MemberData(nameof(Selections))]
    public void One_selection_answers_by_role_pattern_and_revenue(string what, string pattern, bool ecpmOn, string present, string ready, double mediationRevenue, double biddingRevenue,
        bool immediate, char answer, SelectionReason reason, string prepared)
    {
        Start(pattern: pattern, ecpmOn: ecpmOn);
        // All three providers are built for every row, but only the letters in "present" reach the
        // selector; the others stay untouched, so the checks below can still read the house ad.
        var roles = new Dictionary<char, FakeProvider<IInterstitialAdResult>>
        {
            ['m'] = Mediation(ready: ready.Contains('m'), revenue: mediationRevenue),
            ['c'] = House(ready: ready.Contains('c')),
            ['b'] = Bidding(ready: ready.Contains('b'), revenue: biddingRevenue),
        };
        var selector = new PatternSelector<IInterstitialAdResult>();
        var chosen = Select(selector, immediate, present.Select(r => (IAdUnitProvider<IInterstitialAdResult>)roles[r]).ToArray());
        Assert.True(ReferenceEquals(roles[answer], chosen), what);
        Assert.Equal(reason, selector.SelectionReason);
        // Filtered in the order of "present", so this tells which providers were prepared, not in
        // which order.
        Assert.Equal(prepared, new string(present.Where(r => roles[r].PrepareTimes.Count > 0).ToArray()));
        var house = (FakeCrossPromoInterstitialProvider)roles['c'];
        // The tracking text is written on the house ad only when it is the answer; if another
        // provider wins, nothing may be left on it.
        Assert.Equal(reason == SelectionReason.CrossPromoNotSelected || answer != 'c' ? [] : [("af_sub3", reason.GetTrackingString())], house.Tracking);
        // Under the revenue rule a bidder that is present gets the node's floor of 0.5 exactly
        // once, also in the rows where it does not win.
        if (ecpmOn && present.Contains('b'))
            Assert.Equal([(0.5m, "USD")], ((FakeBiddingInterstitialProvider)roles['b']).Floors);
    }

    [Fact]
    public void The_defaults_give_mediation_45_s_then_prepare_it_with_the_house_ad_and_answer_the_first_ready()
    {
        Start();
        var selector = new PatternSelector<IInterstitialAdResult>();
        Assert.Equal(SelectorDataCreator.DefaultTimeout, 45000);
        var (mediation, house) = (Mediation(answer: null), House(answer: null));
        var started = Now;
        var task = Begin(selector, false, mediation, house);
        // 880 frames of 0.05 s are 44 s, one second short of the limit, so only mediation has been
        // prepared. The first preparation happens inside Begin, before any frame, which is why its
        // time equals the start exactly.
        rig!.Frames(880, 0.05f);
        Assert.Equal([started], mediation.PrepareTimes);
        Assert.Empty(house.PrepareTimes);
        // Another 2 s cross the limit at 45 s. The selection does not end there: mediation is
        // prepared a second time, at the same moment as the house ad, and the wait goes on for
        // whichever is ready first.
        rig.Frames(40, 0.05f);
        Assert.False(task.IsCompleted);
        Assert.Equal(2, mediation.PrepareTimes.Count);
        Assert.InRange(mediation.PrepareTimes[1] - started, 45.0, 45.1);
        Assert.Equal(mediation.PrepareTimes[1], Assert.Single(house.PrepareTimes));
        // Its time is used up: the house ad, once ready, is answered at once, and the missed impression noted.
        house.Answer(true);
        rig.Frames(2);
        Assert.Same(house, Answered(task));
        Assert.Equal(SelectionReason.PreFill, selector.SelectionReason);
        Assert.Equal([("af_sub3", "pre-fill")], house.Tracking);
        Assert.Equal(typeof(FakeInterstitialProvider), selector.MissedMediationReport!.providerType);

        // Answered at once when mediation is ready again.
        mediation.Answer(true);
        Assert.Same(mediation, Select(selector, false, mediation, house));
        // The report of the earlier miss does not outlive a selection that mediation wins.
        Assert.Null(selector.MissedMediationReport);
    }

    [Fact]
    public void Mediation_keeps_its_grace_after_the_house_ad_got_ready_until_the_time_limit_from_the_selection_start()
    {
        Start(timeoutMs: 10000);
        var selector = new PatternSelector<IInterstitialAdResult>();
        // One selector serves both passes: mediation answers after 5 s in the first and not at all
        // in the second.
        foreach (var mediationAnswersAfter in new double?[] { 5, null })
        {
            var (mediation, house) = (Mediation(answer: null), House(answer: null));
            var started = Now;
            var task = Begin(selector, false, mediation, house);
            // Mediation fails after a second and is prepared again beside the house ad, which is ready after two.
            rig!.Frames(20, 0.05f);
            mediation.Answer(false);
            rig.Frames(20, 0.05f);
            Assert.Equal(2, mediation.PrepareTimes.Count);
            Assert.Single(house.PrepareTimes);
            house.Answer(true);
            // Had the 10 s been counted from the house ad's readiness at 2 s, the selection would
            // still be open when this loop gives up at 12 s, and Answered would fail.
            while (!task.IsCompleted && Now - started < 12)
            {
                rig.Frames(1, 0.05f);
                // A comparison with null is false, so in the second pass mediation never gets its
                // answer.
                if (Now - started >= mediationAnswersAfter && !mediation.IsReady)
                    mediation.Answer(true);
            }
            if (mediationAnswersAfter is null)
            {
                // Without an answer the wait ends at the limit counted from the selection's start.
                Assert.Same(house, Answered(task));
                Assert.InRange(Now - started, 9.95, 10.1);
            }
            else
            {
                Assert.Same(mediation, Answered(task));
                Assert.InRange(Now - started, 5, 5.1);
            }
        }
    }

    /// <summary>
    /// Positions in "cm" run 0, 1, 0 for the first two successes. The failed show leaves 0, so the
    /// house ad is chosen again; the last two successes go to 1 and back to 0. The answers are
    /// therefore c, m, c, c, m, and the player ends at index 0.
    /// </summary>
    [Fact]
    public void Cm_loops_on_successful_ads_of_any_provider_and_a_failed_show_moves_nothing()
    {
        Start(pattern: "cm");
        var selector = new PatternSelector<IInterstitialAdResult>();
        var (mediation, house) = (Mediation(ready: true), House(ready: true));
        var answers = new List<IAdUnitProvider<IInterstitialAdResult>?>();
        void Next(bool success)
        {
            var chosen = Select(selector, false, mediation, house);
            answers.Add(chosen);
            selector.OnFinished(Shown(chosen!.GetType(), success));
        }
        Next(true);
        Next(true);
        Next(false);
        Next(true);
        Next(true);
        Assert.Equal<object?>([house, mediation, house, house, mediation], answers);
        Assert.Equal("Default cm [0]", selector.Parameters!.CurrentPlayer!.ToString());
        Assert.True(selector.FirstNonCpFired);
    }

    /// <summary>
    /// Here a real controller runs the selector, since the question is whether a quick second show
    /// makes a new selection. Both providers stay ready throughout, so only the pattern can explain
    /// a change of provider: "mc" gives m, c, m and leaves the index at 1.
    /// </summary>
    [Fact]
    public void A_show_soon_after_another_asks_the_pattern_again_rather_than_reuse_the_provider_that_stayed_ready()
    {
        Start(pattern: "mc");
        var selector = new PatternSelector<IInterstitialAdResult>();
        var (mediation, house) = (Mediation(ready: true), House(ready: true));
        var controller = new InterstitialController();
        controller.Initialize([mediation, house], selector);
        try
        {
            var results = new List<IInterstitialAdResult>();
            void Show(FakeProvider<IInterstitialAdResult> expected)
            {
                // Counted before the show, so the loop can stop at the first frame that brings a
                // new one; 600 frames at 60 a second allow it 10 s.
                var shows = expected.Shows.Count;
                controller.Show(results.Add, "p");
                for (var frame = 0; expected.Shows.Count == shows && frame < 600; frame++)
                    rig!.Frames(1, 1f / 60f);
                Assert.True(expected.Shows.Count == shows + 1, $"the show went to {(ReferenceEquals(expected, house) ? "mediation" : "the house ad")}");
                expected.Appear();
                // A mediated network loads its next ad during the show: the provider is ready again at once.
                expected.Finish(stayReady: true);
                rig!.Frames(1, 1f / 60f);
            }
            Show(mediation);
            Assert.Equal("Default mc [1]", selector.Parameters!.CurrentPlayer!.ToString());
            // Well within the second the controller waits before it prepares again after a show.
            Show(house);
            Show(mediation);
            Assert.Equal([true, true, true], results.Select(r => r.WasSuccess));
            Assert.Equal("Default mc [1]", selector.Parameters!.CurrentPlayer!.ToString());
        }
        finally
        {
            // In a finally block because the controller must be taken down before Dispose ends the
            // rig, also when an assertion has failed.
            controller.Deinitialize();
        }
    }

    /// <summary>
    /// The default pattern "m" plays until a purchase starts the payer pattern "cmm" at 0. Four
    /// shows then give c, m, m, m: the index goes 1, 2 and stays at 2, because the pattern does not
    /// loop. The next purchase sets it back to 0, and two more shows bring it to 2 again.
    /// </summary>
    [Fact]
    public void The_payer_pattern_plays_after_a_purchase_stays_on_its_last_letter_and_starts_again_with_the_next_purchase()
    {
        Start(payerOn: true, persist: false);
        var selector = new PatternSelector<IInterstitialAdResult>();
        var (mediation, house) = (Mediation(ready: true), House(ready: true));
        IAdUnitProvider<IInterstitialAdResult>? Next()
        {
            var chosen = Select(selector, false, mediation, house);
            selector.OnFinished(Shown(chosen!.GetType()));
            return chosen;
        }
        Assert.Same(mediation, Next());
        // Read after the first selection. The cast gives access to OnPurchaseMade, which the test
        // calls directly in place of a real purchase.
        var loader = (ParametersLoader)selector.Parameters!;
        loader.OnPurchaseMade();
        // Collection elements are evaluated from left to right, so the four calls run as four
        // shows in order, each one moving the pattern for the next.
        Assert.Equal<object?>([house, mediation, mediation, mediation], [Next(), Next(), Next(), Next()]);
        // The last answer was mediation, yet the reason is the payer pattern's and not
        // CrossPromoNotSelected, which mediation gets from the default pattern.
        Assert.Equal(SelectionReason.PayerPatternFill, selector.SelectionReason);
        loader.OnPurchaseMade();
        Assert.Equal<object?>([house, mediation], [Next(), Next()]);
        // Every step is stored, persisted or not.
        Assert.Equal(2, rig!.Engine.Preferences.GetInt("PatternSelector_PayerPatternIndex_Interstitial"));
    }

    [Fact]
    public void A_missed_impression_is_reported_once_by_the_next_successful_house_ad_and_never_for_a_pattern_fill()
    {
        Start(timeoutMs: 1000);
        var selector = new PatternSelector<IInterstitialAdResult>();
        var (mediation, house) = (Mediation(answer: false), House(ready: true));
        rig!.Frames(60);
        Assert.Same(house, Select(selector, false, mediation, house));
        // Kept in a local before any ad finishes, because the selector lets go of the report once
        // a successful house ad has finished.
        var report = selector.MissedMediationReport!;
        Assert.Equal(SelectionReason.PreFill, report.CrossPromoSelectionReason);
        // A mediation ad between them reports nothing and keeps the report.
        selector.OnFinished(Shown(typeof(FakeInterstitialProvider), success: false));
        selector.OnFinished(Shown(typeof(FakeCrossPromoInterstitialProvider)));
        selector.OnFinished(Shown(typeof(FakeCrossPromoInterstitialProvider)));
        // Two house ads finished well, but the first used up the report, so a single event was
        // sent.
        var sent = Assert.Single(Firebase.Events);
        Assert.Equal("cp_pre_fill", sent.Name);
        Assert.Equal(report.ToDictionary(), sent.Parameters!.ToDictionary());

        // An offline house ad is not reported, and the report is dropped all the same.
        house.IsOfflineFill = true;
        // The offline case needs a new selection, since the former report is gone. This one gives
        // the reason OfflineFill and marks its report as offline.
        Assert.Same(house, Select(selector, false, mediation, house));
        Assert.Equal(SelectionReason.OfflineFill, selector.SelectionReason);
        Assert.True(selector.MissedMediationReport!.wasOfflineFillCp);
        selector.OnFinished(Shown(typeof(FakeCrossPromoInterstitialProvider)));
        Assert.Null(selector.MissedMediationReport);
        Assert.Single(Firebase.Events);

        // The parameters send only fallback fills, whatever report they are handed.
        var loader = selector.Parameters!;
        // Called on the parameters directly, so only the reason decides. PatternFill and EcpmFill
        // are choices of the rules rather than fallbacks and send nothing; NoFill is sent.
        loader.ReportSelectedProvider(new MissedImpressionReport(1f, "p", typeof(FakeInterstitialProvider), "IInterstitialAdResult", SelectionReason.PatternFill));
        loader.ReportSelectedProvider(new MissedImpressionReport(1f, "p", typeof(FakeInterstitialProvider), "IInterstitialAdResult", SelectionReason.EcpmFill));
        loader.ReportSelectedProvider(new MissedImpressionReport(1f, "p", typeof(FakeInterstitialProvider), "IInterstitialAdResult", SelectionReason.NoFill));
        // The first name is the event from the start of the test; only the second comes from the
        // three calls above.
        Assert.Equal(["cp_pre_fill", "cp_no_fill"], Firebase.Names);
    }
}
