using Game.Tests.Support;
using Veltrane.Consent;
using Veltrane.Privacy.Usercentrics;
using Veltrane.Privacy.Usercentrics.Desktop;
using Veltrane.Privacy.UserAgeRange;
using Veltrane.Privacy.UserAgeRange.Desktop;

namespace Game.Tests.Privacy;

using static ConsentServiceTests;
using Core = Veltrane.Core;

/// <summary>The age check over the consent SDK's country and the platform's age signal, and the legal view's rule sets.</summary>
[Collection("Engine")]
public sealed class AgeRangeTests : IDisposable
{
    /// <summary>
    /// Begins with a comma because it is appended to the node text.
    /// </summary>
    private const string Usercentrics = """, "usercentrics": { "generalRuleSetId": "halvessa-general", "ageRestrictedRuleSetId": "halvessa-child" }""";

    /// <summary>
    /// A remembered country would otherwise pass from one test to the next and decide the result
    /// before the rig's region is read.
    /// </summary>
    public AgeRangeTests() => UsercentricsLocalization.Reset();

    public void Dispose() => UsercentricsLocalization.Reset();

    private static FacadeRig Rig(string region, string signal = "Granted", bool required = true, string answer = "denied") =>
        new(Nodes(answer).Replace($$"""{ "firstLayerAnswer": "{{answer}}" }""",
            $$"""{ "firstLayerAnswer": "{{answer}}", "region": "{{region}}", "ageSignal": "{{signal}}", "ageVerificationRequired": {{(required ? "true" : "false")}} }""",
            StringComparison.Ordinal) + Usercentrics, [typeof(ConsentService)]);

    /// <summary>
    /// Both comparisons are case-sensitive. "br" is not Brazil, so the player is granted without a
    /// check, while "granted" in lower case is not a pass and gives Denied. An empty or "Unknown"
    /// signal also gives Denied, and when verification is not required the signal is never asked
    /// for.
    /// </summary>
    [Theory]
    [InlineData("DE", "Denied", true, ConsentStatus.Granted, false)]
    [InlineData("br", "Denied", true, ConsentStatus.Granted, false)]
    [InlineData("BR", "Granted", true, ConsentStatus.Granted, true)]
    [InlineData("BR", "Denied", true, ConsentStatus.Denied, true)]
    [InlineData("BR", "", true, ConsentStatus.Denied, true)]
    [InlineData("BR", "granted", true, ConsentStatus.Denied, true)]
    [InlineData("BR", "Unknown", true, ConsentStatus.Denied, true)]
    [InlineData("BR", "Denied", false, ConsentStatus.Granted, false)]
    public void Only_a_player_in_Brazil_is_checked_and_only_the_exact_Granted_signal_passes(string region, string signal, bool required, ConsentStatus expected, bool asked)
    {
        using var rig = Rig(region, signal, required);
        var result = Done(new UserAgeRangeConsentView().Show());
        Assert.True(result.IsSuccess, result.Error);
        Assert.Equal(new Consent(ConsentType.AgeCompliance, expected), Assert.Single(result.Consents!));
        // The callback's log line is the evidence that the age signal was requested; it is looked
        // for in the error log.
        Assert.Equal(asked, rig.Log.Errors.Any(e => e.Contains("::OnUserAgeRangeCallback AgeRangeStatus: " + signal, StringComparison.Ordinal)));
    }

    [Fact]
    public void An_overlapping_check_is_refused_at_once_and_the_first_completes_with_its_answer()
    {
        using var rig = Rig("BR", "Denied");
        var first = new UserAgeRangeConsentView().Show();
        var second = new UserAgeRangeConsentView().Show();
        // The refusal is immediate: the second task is complete before any frame has run.
        Assert.True(second.IsCompleted);
        Assert.Equal(UserAgeRangeConsentView.BusyError, Done(second).Error);
        // The refused call did not disturb the first one, which still gets its own answer.
        Assert.Equal(ConsentStatus.Denied, Assert.Single(Done(first).Consents!).Status);
        // Once the first ended, the next check runs.
        Assert.True(Done(new UserAgeRangeConsentView().Show()).IsSuccess);
    }

    [Fact]
    public void A_failed_country_lookup_fails_its_request_only_and_the_next_one_asks_again()
    {
        using var rig = Rig("BR", "Denied");
        var platform = new ScriptedLocation();
        // Replaces the proxy the lookup uses, so each country answer now waits for the test.
        UsercentricsLocalization.LazyNativeProxy = platform;
        var failing = new UserAgeRangeConsentView().Show();
        platform.Answer(new UsercentricsLocalizationResult("no network"));
        Assert.Equal("no network", Done(failing).Error);

        var next = new UserAgeRangeConsentView().Show();
        // The failure was not remembered, so the second check asked the platform again.
        Assert.Equal(2, platform.Asked);
        platform.Answer(new UsercentricsLocalizationResult("BR", ""));
        Assert.Equal(ConsentStatus.Denied, Assert.Single(Done(next).Consents!).Status);
        // A success is remembered for the process: the location service is not asked again.
        Done(new UserAgeRangeConsentView().Show());
        Assert.Equal(2, platform.Asked);
    }

    [Fact]
    public void A_second_country_lookup_before_the_answer_gets_the_busy_error()
    {
        using var rig = Rig("DE");
        var platform = new ScriptedLocation();
        UsercentricsLocalization.LazyNativeProxy = platform;
        var first = UsercentricsLocalization.GetCountryAndRegion();
        var second = UsercentricsLocalization.GetCountryAndRegion();
        Assert.True(second.IsCompleted);
        // Overlapping lookups do not share an answer: the later caller gets the busy error and the
        // first keeps waiting.
        Assert.Equal(UsercentricsLocalization.BusyError, Done(second).error);
        platform.Answer(new UsercentricsLocalizationResult("DE", "BY"));
        Assert.Equal("BY", Done(first).regionCode);
        // After a success the stored result object itself is returned.
        Assert.Same(Done(first), Done(UsercentricsLocalization.GetCountryAndRegion()));
        // Three lookups reached the platform once: the second was refused and the third was served
        // from the stored result.
        Assert.Equal(1, platform.Asked);
    }

    [Fact]
    public void A_denied_age_answer_keeps_the_child_rule_set_and_a_granted_one_switches_to_the_general_set()
    {
        using var rig = Rig("DE");
        var sdk = new DesktopUsercentricsNativeProxyWrapper();
        var view = new UsercentricsConsentView(sdk);
        // The stricter set applies from construction, before any age answer is known.
        Assert.Equal("halvessa-child", sdk.Sdk.RuleSetId);
        view.SetUserUnderChildProtection(true);
        Assert.Equal("halvessa-child", sdk.Sdk.RuleSetId);
        // Only this explicit "not protected" answer moves the SDK to the general set.
        view.SetUserUnderChildProtection(false);
        Assert.Equal("halvessa-general", sdk.Sdk.RuleSetId);
    }

    [Fact]
    public void The_legal_views_reply_from_a_pool_thread_changes_the_services_state_only_on_the_main_thread()
    {
        using var rig = Rig("DE", answer: "granted");
        var service = Core.GetService<ConsentService>()!;
        var request = service.AskForConsentAsync(ConsentType.Legal);
        UntilHandedOver();
        Assert.False(request.IsCompleted);
        // The reply has been handed over but not applied, so neither the task nor the stored
        // status may have moved yet.
        Assert.Equal(ConsentStatus.Unknown, service.GetConsentStatus(FirebaseId));
        Assert.True(Done(request).IsSuccess);
        Assert.Equal(ConsentStatus.Granted, service.GetConsentStatus(FirebaseId));
    }

    /// <summary>A location service that answers when the test says.</summary>
    private sealed class ScriptedLocation : UsercentricsNativeProxyWrapper
    {
        private Action<UsercentricsLocalizationResult>? pending;

        public int Asked { get; private set; }

        /// <summary>
        /// Needs an earlier lookup, since there is no callback to call before one. The callback is
        /// kept afterwards, and a new lookup replaces it.
        /// </summary>
        public void Answer(UsercentricsLocalizationResult result) => pending!(result);

        /// <summary>
        /// The location tests do not touch the consent layers, so a call that strays here fails
        /// loudly.
        /// </summary>
        public override void ShowFirstLayerIfNeeded(Action<ConsentViewResult> callback) => throw new NotSupportedException();

        public override void ShowSecondLayer(Action<ConsentViewResult> callback) => throw new NotSupportedException();

        public override void ReinitializeConsent(string? alternativeRuleSetId) => throw new NotSupportedException();

        public override void CheckCountryAndRegion(Action<UsercentricsLocalizationResult> localizationCallback)
        {
            Asked++;
            // Stored and not called, which keeps the lookup open for the overlap and failure
            // tests.
            pending = localizationCallback;
        }
    }
}
