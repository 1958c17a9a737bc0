/*
 * Checks how three interstitial selectors choose among fake providers: first ready, cross
 * promotion first and cross promotion last. Start begins a selection and returns its task at once,
 * for tests that change a provider while it is pending; Select also runs frames until the task
 * ends. Providers record their preparations in PrepareTimes, which is how the tests tell a source
 * that was tried from one that was passed over. Time moves only when a test runs frames on the
 * bound engine.
 */
using Veltrane.Advertisements;
using Veltrane.Advertisements.Selectors;

namespace Framework.Tests.Ads;

/// <summary>The first-ready and cross-promotion-order selectors over providers the test drives, on the manual clock.</summary>
[Collection("Engine")]
public sealed class SelectorTests : IDisposable
{
    private readonly BoundEngine bound = new();

    public void Dispose() => bound.Dispose();

    /// <summary>Starts a selection as the controller does: on the main thread with the engine's context current.</summary>
    private Task<IAdUnitProvider<IInterstitialAdResult>?> Start(ISelector<IInterstitialAdResult> selector, params FakeProvider<IInterstitialAdResult>[] providers)
    {
        var previous = SynchronizationContext.Current;
        // Awaits inside the selector capture this context, so their continuations run on the
        // engine's main thread when frames are run. The old context is restored in the finally
        // block, even if the call throws, so the test's own code does not keep it.
        SynchronizationContext.SetSynchronizationContext(bound.Engine.MainThread);
        try
        {
            return selector.SelectProvider([.. providers], "p", false, CancellationToken.None);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private IAdUnitProvider<IInterstitialAdResult>? Select(ISelector<IInterstitialAdResult> selector, params FakeProvider<IInterstitialAdResult>[] providers)
    {
        var task = Start(selector, providers);
        // At most 1200 frames of 0.05 seconds, or 60 seconds on the manual clock, so a selection
        // that never ends fails the assertion instead of hanging.
        for (var frame = 0; !task.IsCompleted && frame < 1200; frame++)
            bound.Engine.RunFrames(1, 0.05f);
        Assert.True(task.IsCompletedSuccessfully);
        return task.Result;
    }

    /// <summary>The answer of a selection that has ended.</summary>
    private static IAdUnitProvider<IInterstitialAdResult>? Answered(Task<IAdUnitProvider<IInterstitialAdResult>?> task)
    {
        // Checked before Result is read, because Result would block the very thread that has to
        // run the frames.
        Assert.True(task.IsCompletedSuccessfully);
        return task.Result;
    }

    /// <summary>
    /// An answer of null leaves a preparation pending until the test calls Answer. With ready set,
    /// the provider is ready before any selection starts.
    /// </summary>
    private static FakeInterstitialProvider Mediation(bool? answer, bool ready = false)
    {
        var provider = new FakeInterstitialProvider { PrepareAnswer = answer };
        if (ready)
            provider.Answer(true);
        return provider;
    }

    private static FakeCrossPromoInterstitialProvider CrossPromo(bool? answer) => new() { PrepareAnswer = answer };

    [Fact]
    public void First_ready_answers_a_ready_provider_at_once_without_preparing_anything()
    {
        var (unready, ready) = (Mediation(null), Mediation(true, ready: true));
        // The ready provider stands second in the list, so readiness decides here and not
        // position.
        Assert.Same(ready, Select(new FirstReadySelector<IInterstitialAdResult>(), unready, ready));
        Assert.Empty(unready.PrepareTimes);
    }

    [Fact]
    public void First_ready_prepares_all_at_once_and_answers_the_first_to_become_ready_or_none_after_the_last_failure()
    {
        var late = new OtherInterstitialProvider { PrepareAnswer = null };
        var failing = Mediation(false);
        var task = Start(new FirstReadySelector<IInterstitialAdResult>(), late, failing);
        // No frame has run yet: both preparations begin within the call itself, not one after the
        // other.
        Assert.Single(late.PrepareTimes);
        Assert.Single(failing.PrepareTimes);
        bound.Engine.RunFrames(3);
        // One failure does not end the selection while another provider is still pending.
        Assert.False(task.IsCompleted);
        late.Answer(true);
        bound.Engine.RunFrames(1);
        Assert.Same(late, Answered(task));

        // The same pair of outcomes, but the pending provider fails too; the answer is null only
        // after that second failure.
        var (a, b) = (Mediation(false), new OtherInterstitialProvider { PrepareAnswer = null });
        task = Start(new FirstReadySelector<IInterstitialAdResult>(), a, b);
        bound.Engine.RunFrames(3);
        Assert.False(task.IsCompleted);
        b.Answer(false);
        bound.Engine.RunFrames(1);
        Assert.Null(Answered(task));
    }

    [Fact]
    public void Cross_promotion_first_tries_the_house_ad_then_prepares_it_again_among_all()
    {
        var (mediation, house) = (Mediation(null), CrossPromo(false));
        var task = Start(new CrossPromoFirstSelector<IInterstitialAdResult>(), mediation, house);
        bound.Engine.RunFrames(2);
        // The house ad fails when tried alone and is prepared once more together with mediation,
        // hence two preparations against one.
        Assert.Equal(2, house.PrepareTimes.Count);
        Assert.Single(mediation.PrepareTimes);
        mediation.Answer(true);
        bound.Engine.RunFrames(1);
        Assert.Same(mediation, Answered(task));
        var (other, ready) = (Mediation(true), CrossPromo(true));
        // A house ad that succeeds in its first try ends the selection, so the other provider is
        // not prepared.
        Assert.Same(ready, Select(new CrossPromoFirstSelector<IInterstitialAdResult>(), other, ready));
        Assert.Empty(other.PrepareTimes);
    }

    /// <summary>
    /// Columns are mediation's answer, the house ad's answer and the expected winner. The house ad
    /// matters only in the rows where mediation fails.
    /// </summary>
    public static TheoryData<bool?, bool?, string> LastCases => new()
    {
        { true, true, "mediation" },
        { false, true, "house" },
        { false, false, "none" },
    };

    [Theory]
    [MemberData(nameof(LastCases))]
    public void Cross_promotion_last_tries_another_source_first_then_the_house_ad(bool? mediationAnswer, bool? houseAnswer, string expected)
    {
        var (mediation, house) = (Mediation(mediationAnswer), CrossPromo(houseAnswer));
        // The house ad is passed first, so mediation being tried before it comes from the
        // selector's rule and not from the list order.
        var chosen = Select(new CrossPromoLastSelector<IInterstitialAdResult>(), house, mediation);
        Assert.Equal(expected, chosen == mediation ? "mediation" : chosen == house ? "house" : "none");
        if (expected == "mediation")
            Assert.Empty(house.PrepareTimes);
    }

    /// <summary>
    /// With no providers the task still ends successfully with null; it neither throws nor waits
    /// for the frame limit.
    /// </summary>
    [Fact]
    public void An_empty_list_answers_none_through_every_selector()
    {
        Assert.Null(Select(new FirstReadySelector<IInterstitialAdResult>()));
        Assert.Null(Select(new CrossPromoFirstSelector<IInterstitialAdResult>()));
        Assert.Null(Select(new CrossPromoLastSelector<IInterstitialAdResult>()));
    }
}
