/*
 * Runs a real InterstitialController through preparations, retries and shows, with the test
 * playing its providers and selector. Use must come first, as it hands both to the controller;
 * then a test calls Prepare or Show, steps the engine with Frames, and reports the provider's next
 * state through Appear, Finish, FailShow or Answer. Engine time passes only in Frames, so waits
 * can be compared as exact numbers. xUnit creates a new instance for each test, so the engine, the
 * controller and the event log are not carried over.
 */
using Veltrane.Advertisements;

namespace Framework.Tests.Ads;

/// <summary>
/// An ad unit's controller on the engine's manual clock, with providers and a selector the test drives: retries and
/// their waits, shows and their one result, the deferred ready notification, the time limit of a preparation.
/// </summary>
[Collection("Engine")]
public sealed class AdUnitControllerTests : IDisposable
{
    /// <summary>
    /// Field initializers run in the order they are written, so the engine is bound before the
    /// controller is constructed.
    /// </summary>
    private readonly BoundEngine bound = new();
    private readonly InterstitialController controller = new();
    private readonly FakeSelector<IInterstitialAdResult> selector = new();
    private readonly ControllerEvents<IInterstitialAdResult> events;

    /// <summary>
    /// Subscribes before any test calls Use, so the log holds the controller's events from the
    /// first one on.
    /// </summary>
    public AdUnitControllerTests() => events = new ControllerEvents<IInterstitialAdResult>(controller);

    public void Dispose()
    {
        // The controller goes first, while the engine its waits run on is still bound; a test may
        // end with a retry pending.
        controller.Deinitialize();
        bound.Dispose();
    }

    /// <summary>
    /// In seconds, worked out as FakeProvider does for PrepareTimes, so the two can be subtracted
    /// from each other.
    /// </summary>
    private double Now => bound.Engine.Clock.GetTimestamp() / (double)bound.Engine.Clock.TimestampFrequency;

    private void Frames(int count, float dt = 1f / 60f) => bound.Engine.RunFrames(count, dt);

    /// <summary>
    /// Returns the providers in their own type, so a test can drive them without a cast. With no
    /// arguments, or with mixed provider types, T has to be named by the caller.
    /// </summary>
    private T[] Use<T>(params T[] providers) where T : IAdUnitProvider<IInterstitialAdResult>
    {
        controller.Initialize([.. providers.Cast<IAdUnitProvider<IInterstitialAdResult>>()], selector);
        return providers;
    }

    [Fact]
    public void A_unit_without_providers_fails_its_preparation_and_its_show_without_a_retry()
    {
        Use<FakeInterstitialProvider>();
        var prepared = new List<bool>();
        controller.Prepare(prepared.Add, "p");
        Frames(2);
        Assert.Equal([false], prepared);
        Assert.False(controller.IsRetryPending);
        var results = new List<IInterstitialAdResult>();
        controller.Show(results.Add, "p");
        Frames(2);
        var result = Assert.Single(results);
        Assert.False(result.WasSuccess);
        Assert.Equal("No provider available", result.ErrorDescription);
        Assert.Equal(1, events.Count("ShowFailed"));
        // 200 s is longer than the longest retry wait of 128 s, so a retry started by the failed
        // preparation or the failed show would have had time to run.
        Frames(200, 1f);
        Assert.False(controller.IsRetryPending);
    }

    [Fact]
    public void Failed_preparations_retry_after_doubling_waits_up_to_128_s_and_a_ready_starts_them_over_at_one_second()
    {
        var provider = Use(new FakeInterstitialProvider { PrepareAnswer = false })[0];
        controller.Prepare("p");
        // Nine waits add up to 1+2+4+8+16+32+64+128+128 = 383 s, so 600 s covers them, and the
        // next retry is still waiting at the end.
        Frames(600, 1f);
        // Pairs each preparation with the one after it; the differences are the waits in seconds.
        var waits = provider.PrepareTimes.Zip(provider.PrepareTimes.Skip(1), (a, b) => Math.Round(b - a, 3)).Take(9).ToArray();
        Assert.Equal([1, 2, 4, 8, 16, 32, 64, 128, 128], waits);
        // One chain however many failures each preparation reports (the provider's own and the controller's).
        Assert.True(events.Count("PrepareFailed") >= 2 * provider.PrepareTimes.Count - 1);
        Assert.True(controller.IsRetryPending);

        provider.PrepareAnswer = true;
        // The pending wait is at most 128 s, so 130 s reaches the retry that now succeeds.
        Frames(130, 1f);
        Assert.True(controller.IsReady);
        Assert.Equal(1000, controller.RetryDelayInterval);
        // Set before the failure is reported, otherwise the first retry would succeed and the
        // second wait could not be seen.
        provider.PrepareAnswer = false;
        var failedAt = Now;
        provider.Answer(false);
        var from = provider.PrepareTimes.Count;
        Frames(4, 1f);
        // Waits of 1 s and then 2 s put the retries 1 s and 3 s after the failure. The next would
        // come at 7 s, beyond the four frames.
        Assert.Equal([1, 3], provider.PrepareTimes.Skip(from).Select(t => Math.Round(t - failedAt, 3)));
    }

    [Fact]
    public void A_failure_reported_while_a_retry_waits_starts_no_second_chain()
    {
        var provider = Use(new FakeInterstitialProvider { PrepareAnswer = false })[0];
        controller.Prepare("p");
        Frames(2);
        Assert.True(controller.IsRetryPending);
        // Subscribed still (the chosen provider stays watched): more failures during the wait.
        controller.StateChanged += _ => { };
        provider.Answer(false);
        provider.Answer(false);
        // One chain prepares at 0, 1, 3 and 7 s, and next at 15 s, so ten seconds show three
        // waits. A second chain would put extra preparations between them.
        Frames(10, 1f);
        var waits = provider.PrepareTimes.Zip(provider.PrepareTimes.Skip(1), (a, b) => Math.Round(b - a, 3)).ToArray();
        Assert.Equal([1, 2, 4], waits);
    }

    [Fact]
    public void A_show_requested_while_one_runs_is_ignored_and_its_callback_gets_the_running_result()
    {
        var provider = Use(new FakeInterstitialProvider())[0];
        controller.Prepare("p");
        Frames(2);
        var first = new List<IInterstitialAdResult>();
        var second = new List<IInterstitialAdResult>();
        controller.Show(first.Add, "one");
        Frames(1);
        provider.Appear();
        controller.Show(second.Add, "two");
        Frames(1);
        Assert.Equal(["one"], provider.Shows);
        // The end is reported synchronously: both callbacks have run when Finish returns, with no
        // frame in between.
        provider.Finish();
        Assert.Same(Assert.Single(first), Assert.Single(second));
        Assert.True(first[0].WasSuccess);
        Assert.Equal(typeof(FakeInterstitialProvider), first[0].ProviderType);
        // The selector is told once per show and not once per callback, and it gets the same
        // result object.
        Assert.Same(first[0], Assert.Single(selector.Finished));
        // The preparation's two Readies (the provider's, then the confirmed choice), then one show.
        Assert.Equal(["Ready", "Ready", "WillShow", "Showing", "Finished"], events.Log);
    }

    [Fact]
    public void A_provider_ready_again_during_a_show_raises_ready_once_one_frame_after_the_end()
    {
        var provider = Use(new FakeInterstitialProvider())[0];
        controller.Prepare("p");
        Frames(2);
        var prepared = new List<bool>();
        controller.Show("p");
        Frames(1);
        provider.Appear();
        events.Log.Clear();
        // Not queued: the callback waits for the next outcome.
        controller.Prepare(prepared.Add, "p");
        provider.ReportReady();
        provider.ReportReady();
        // The provider has to be ready still when the show ends, as the deferred notification
        // speaks of that state. Its two reports during the show come out as a single Ready.
        provider.Finish(stayReady: true);
        Assert.Equal(0, events.Count("Ready"));
        Assert.Empty(prepared);
        Frames(1);
        Assert.Equal(1, events.Count("Ready"));
        Assert.Equal([true], prepared);
        // Further frames show that the second report is not merely delayed.
        Frames(5);
        Assert.Equal(1, events.Count("Ready"));
    }

    [Fact]
    public void A_provider_not_ready_within_the_time_limit_is_passed_over_for_the_next_candidate()
    {
        // The selector takes the first candidate, so the silent provider has to be listed first
        // for the time limit to matter.
        var (silent, other) = (new FakeInterstitialProvider { PrepareAnswer = null }, new OtherInterstitialProvider());
        Use<FakeProvider<IInterstitialAdResult>>(silent, other);
        var prepared = new List<bool>();
        var start = Now;
        controller.Prepare(prepared.Add, "p");
        // 9 s at 60 frames a second, just short of the 10 s limit; the next 2 s pass it.
        Frames(9 * 60);
        Assert.Empty(prepared);
        Assert.Empty(other.PrepareTimes);
        Frames(2 * 60);
        Assert.Equal([true], prepared);
        Assert.Equal(10, Math.Round(other.PrepareTimes.Single() - start, 2));
        Assert.Same(other, controller.CurrentProvider);
        // The second choice is made from the one provider left: the one that ran out of time is no
        // longer offered.
        Assert.Equal([2, 1], selector.Calls.Select(c => c.Candidates));
    }

    [Fact]
    public void Prepare_with_a_callback_on_a_ready_provider_answers_at_once_without_a_ready_event()
    {
        Use(new FakeInterstitialProvider());
        controller.Prepare("p");
        Frames(2);
        var readyEvents = events.Count("Ready");
        var prepared = new List<bool>();
        var available = new List<bool>();
        // Set only after the first preparation, so the single value recorded belongs to the second
        // one.
        controller.AvailabilityChanged = available.Add;
        controller.Prepare(prepared.Add, "p");
        // No frame is stepped after Prepare, so the callback must have run inside the call.
        Assert.Equal([true], prepared);
        Assert.Equal([true], available);
        Assert.Equal(readyEvents, events.Count("Ready"));
    }

    [Fact]
    public void A_show_before_the_next_preparation_asks_the_selector_again_even_when_the_shown_provider_stayed_ready()
    {
        var provider = Use(new FakeInterstitialProvider())[0];
        controller.Prepare("p");
        Frames(2);
        controller.Show("p");
        Frames(1);
        provider.Appear();
        provider.Finish(stayReady: true);
        // The shown provider remains the current one after its show, but that alone doesn't let
        // the next show skip the selector.
        Assert.Same(provider, controller.CurrentProvider);
        events.Log.Clear();
        controller.Show("again");
        Frames(1);
        provider.Appear();
        provider.Click();
        provider.Finish(stayReady: true);
        // Chosen again, the provider is watched again: its showing and its click are the controller's too.
        Assert.Equal(["WillShow", "Showing", "Clicked", "Finished"], events.Log.Where(e => e != "Ready"));
        // Two choices for one preparation and two shows: the first show used the prepared provider
        // without asking, and only the show without a preparation asked for an immediate answer.
        Assert.Equal([false, true], selector.Calls.Select(c => c.Immediate));
    }

    /// <summary>
    /// Columns: the provider's error description, whether its show makes no result, and the
    /// description expected in the controller's result.
    /// </summary>
    public static TheoryData<string?, bool, string> FailedShows => new()
    {
        // The provider's own description, then the reason without a separator.
        { "boom", false, "boomShow Failed Provider was: FakeInterstitialProvider" },
        { null, false, "Show Failed Provider was: FakeInterstitialProvider" },
        // No result at all: a failed default one, the provider still named.
        { null, true, "Show Failed Provider was: FakeInterstitialProvider" },
    };

    [Theory]
    [MemberData(nameof(FailedShows))]
    public void A_failed_show_ends_once_with_a_failed_result_naming_the_reason_and_the_provider(string? description, bool withoutResult, string expected)
    {
        var provider = Use(new FakeInterstitialProvider { WithoutResult = withoutResult })[0];
        controller.Prepare("p");
        Frames(2);
        var results = new List<IInterstitialAdResult>();
        controller.Show(results.Add, "p");
        Frames(1);
        provider.FailShow(description);
        // A Finished after the failure must not end the show again. Assert.Single would find a
        // second callback, and WasSuccess has to stay false.
        provider.ReportFinished();
        var result = Assert.Single(results);
        Assert.False(result.WasSuccess);
        Assert.Equal(expected, result.ErrorDescription);
        Assert.Equal(typeof(FakeInterstitialProvider), result.ProviderType);
        Assert.Equal(1, events.Count("ShowFailed"));
        Assert.False(controller.IsShowing);
    }

    [Fact]
    public void A_selector_that_throws_counts_as_no_answer_and_its_error_is_logged()
    {
        Use(new FakeInterstitialProvider());
        // FakeSelector throws from the call itself and doesn't return a faulted task, so the
        // controller has to catch it around the call. The preparation then ends in false.
        selector.Throw = true;
        var prepared = new List<bool>();
        controller.Prepare(prepared.Add, "p");
        Frames(2);
        Assert.Equal([false], prepared);
        // Only the start of the message is compared. The selector appears under its runtime name,
        // with `1 for its type parameter.
        Assert.Contains(bound.Log.Errors, e => e.StartsWith("[Advertisements:InterstitialController] SelectProvider on FakeSelector`1 threw an exception", StringComparison.Ordinal));
    }
}
