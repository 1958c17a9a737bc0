/*
 * Replaces the real consent views with fakes to check the order in which ConsentService asks them
 * and what it passes between them. Rig registers the fake types and starts the engine with a view
 * list that names them. The age view's answer decides whether and what the legal view is told
 * through SetUserUnderChildProtection, and FakeLegalView records each such call. The fakes keep
 * their state in static fields, so every test begins by resetting it.
 */
using Game.Tests.Support;
using Veltrane.Consent;

namespace Game.Tests.Privacy;

using static ConsentServiceTests;
using Core = Veltrane.Core;

/// <summary>How the service asks several views: the age check first, its answer told to the later views, failures collected.</summary>
[Collection("Engine")]
public sealed class ConsentViewOrderTests : IDisposable
{
    /// <summary>
    /// Legal is listed before AgeCompliance on purpose: the age view being asked first then cannot
    /// come from the order of the configuration.
    /// </summary>
    private static readonly string Views = $$"""
        { "consentType": "Legal", "consentViewTypeName": "{{typeof(FakeLegalView).FullName}}" },
        { "consentType": "AgeCompliance", "consentViewTypeName": "{{typeof(FakeAgeView).FullName}}" }
        """;

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this runs before every one and
    /// clears what the static fakes kept. A Denied age answer is the default.
    /// </summary>
    public ConsentViewOrderTests()
    {
        FakeLegalView.Told.Clear();
        FakeLegalView.Shown = 0;
        FakeAgeView.Answer = new ConsentViewResult(new Consent(ConsentType.AgeCompliance, ConsentStatus.Denied));
    }

    public void Dispose() => FakeLegalView.Told.Clear();

    private static FacadeRig Rig(string views)
    {
        var rig = new FacadeRig(Nodes(views: views), [typeof(ConsentService)], start: false);
        // The views are found by type name during the start, so the fakes have to be registered
        // between creating the rig and starting it.
        rig.Engine.Types.Register([typeof(FakeLegalView), typeof(FakeAgeView), typeof(FakeNarrowView)]);
        rig.Start();
        return rig;
    }

    private static ConsentService Service => Core.GetService<ConsentService>()!;

    /// <summary>
    /// Denied means the age was not confirmed, so protection is true; Granted gives false; Unknown
    /// settles nothing, so the legal view is not told at all and the list stays empty.
    /// </summary>
    [Theory]
    [InlineData(ConsentStatus.Denied, new[] { true })]
    [InlineData(ConsentStatus.Granted, new[] { false })]
    [InlineData(ConsentStatus.Unknown, new bool[0])]
    public void The_age_answer_is_asked_first_and_tells_the_legal_view_about_child_protection(ConsentStatus age, bool[] told)
    {
        FakeAgeView.Answer = new ConsentViewResult(new Consent(ConsentType.AgeCompliance, age));
        using var rig = Rig(Views);
        var changed = new List<ConsentType>();
        Service.ConsentChanged += changed.Add;
        var result = Done(Service.AskForConsentAsync(ConsentType.AgeCompliance | ConsentType.Legal));
        Assert.True(result.IsSuccess);
        // The results and the change events both follow the order of asking, age first.
        Assert.Equal([ConsentType.AgeCompliance, ConsentType.Legal], result.Consents!.Select(c => c.Type));
        Assert.Equal(told, FakeLegalView.Told);
        Assert.Equal([ConsentType.AgeCompliance, ConsentType.Legal], changed);
        // Even an Unknown answer is stored and counts as asked.
        Assert.Equal(age, Service.GetConsents(ConsentType.AgeCompliance).Single().Status);
        Assert.True(Service.DidAskForConsent(ConsentType.AgeCompliance | ConsentType.Legal));
    }

    [Fact]
    public void A_failing_age_view_leaves_the_earlier_answer_in_force_and_the_others_are_still_applied()
    {
        using var rig = Rig(Views);
        // The default Denied answer is given here and stays with the service for the requests that
        // follow.
        Done(Service.AskForConsentAsync(ConsentType.AgeCompliance));
        // A later request for the legal consent alone still hears the earlier age answer.
        Done(Service.AskForConsentAsync(ConsentType.Legal));
        Assert.Equal([true], FakeLegalView.Told);

        // A view result built from a text is a failure, and it takes effect at the next Show.
        FakeAgeView.Answer = new ConsentViewResult("age check broke");
        var failures = new List<string>();
        Service.AskForConsentFailed += failures.Add;
        var result = Done(Service.AskForConsentAsync(ConsentType.AgeCompliance | ConsentType.Legal));
        Assert.Equal(ConsentService.CombinedError, result.Error);
        Assert.Equal("age check broke", result.ConsentErrors![ConsentType.AgeCompliance]);
        Assert.Equal(["age check broke"], failures);
        // The second entry comes from this request: the age view has just failed, so the earlier
        // Denied still applies and the legal view hears true again.
        Assert.Equal([true, true], FakeLegalView.Told);
        // A partly failed request still returns what succeeded: Legal is in Consents, and the age
        // failure is only in ConsentErrors.
        Assert.Equal(ConsentType.Legal, Assert.Single(result.Consents!).Type);
        Assert.Equal(ConsentStatus.Denied, Service.GetConsents(ConsentType.AgeCompliance).Single().Status);
    }

    /// <summary>
    /// The narrow view supports Legal only but is configured for two types. Even a request for
    /// Legal alone is refused, because the view is checked against everything it is configured for.
    /// </summary>
    [Fact]
    public void A_view_configured_for_more_than_it_supports_stops_the_request_before_any_view_is_shown()
    {
        using var rig = Rig($$"""
            { "consentType": "Legal", "consentViewTypeName": "{{typeof(FakeNarrowView).FullName}}" },
            { "consentType": "AdvertisingIdentifier", "consentViewTypeName": "{{typeof(FakeNarrowView).FullName}}" }
            """);
        Assert.Equal(ConsentType.Legal | ConsentType.AdvertisingIdentifier, Service.SupportedConsentTypes);
        var result = Done(Service.AskForConsentAsync(ConsentType.Legal));
        Assert.Equal(ConsentService.InvalidViewTypeError, result.Error);
        // A request stopped by the configuration does not count as asked, as no view was reached.
        Assert.False(Service.DidAskForConsent(ConsentType.Legal));
        // FakeNarrowView inherits Show, so a call to it would have raised this same counter.
        Assert.Equal(0, FakeLegalView.Shown);
        Assert.Contains(rig.Log.Errors, e => e.Contains("'FakeNarrowView' does not support consent types") && e.Contains("Fix configuration in 'ConsentConfigNode'"));
    }
}

/// <summary>
/// Grants one service and notes how it was used. The service creates the views from their type
/// names, so the tests read them through static members instead of an instance.
/// </summary>
public class FakeLegalView : IConsentView
{
    /// <summary>
    /// Holds one entry per call in call order, so an empty list means "never told", which differs
    /// from a single false.
    /// </summary>
    public static readonly List<bool> Told = new();
    public static int Shown;

    public virtual ConsentType SupportedConsentTypes => ConsentType.Legal;

    public void SetUserUnderChildProtection(bool isUnderChildProtection) => Told.Add(isUnderChildProtection);

    public Task<ConsentViewResult> Show()
    {
        Shown++;
        return Task.FromResult(new ConsentViewResult(new Consent(ConsentType.Legal, "svc", ConsentStatus.Granted)));
    }

    public Task<ConsentViewResult> ShowLegalConsentManagement() => Show();
}

/// <summary>
/// Adds nothing but a type name of its own, which the error message is expected to contain; its
/// supported type remains the inherited Legal.
/// </summary>
public sealed class FakeNarrowView : FakeLegalView
{
}

public sealed class FakeAgeView : IConsentView
{
    /// <summary>
    /// Read again at each Show, so a test can change the answer between two requests.
    /// </summary>
    public static ConsentViewResult Answer = new(new Consent(ConsentType.AgeCompliance, ConsentStatus.Denied));

    public ConsentType SupportedConsentTypes => ConsentType.AgeCompliance;

    /// <summary>
    /// Throwing turns any attempt to tell the age view about its own answer into an error instead
    /// of letting it pass unnoticed.
    /// </summary>
    public void SetUserUnderChildProtection(bool isUnderChildProtection) => throw new InvalidOperationException("The age view is never told.");

    public Task<ConsentViewResult> Show() => Task.FromResult(Answer);

    public Task<ConsentViewResult> ShowLegalConsentManagement() => Task.FromResult(new ConsentViewResult("no management"));
}
