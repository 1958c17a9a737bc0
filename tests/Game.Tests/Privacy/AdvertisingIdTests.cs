/*
 * Runs the advertising identifier service inside a started engine, alone and behind the consent
 * service. A scripted platform leaves each fetch open until the test reports an answer, which
 * makes sharing, failure and retry visible through its fetch count. The desktop service answers by
 * itself from a pool thread, so those tests wait for the hand-over and then let the main thread
 * finish the task. Each test builds its own rig, and the services are looked up through Core, so
 * the lookups only work while a rig is running.
 */
using Game.Tests.Support;
using Veltrane.AdvertisingId;
using Veltrane.AdvertisingId.Desktop;
using Veltrane.Consent;

namespace Game.Tests.Privacy;

using static ConsentServiceTests;
using Core = Veltrane.Core;

/// <summary>The advertising identifier: one fetch shared by its callers, the remembered status the consent service
/// reads, its consent view, and the desktop's answer from a pool thread.</summary>
[Collection("Engine")]
public sealed class AdvertisingIdTests
{
    /// <summary>
    /// The view is named by a string because the configuration refers to it by full type name;
    /// moving the class means changing this too.
    /// </summary>
    internal const string IdentifierView = "Veltrane.Privacy.AdvertisingIdentifierConsentView";
    private const string IdentifierEntry = $$"""{ "consentType": "AdvertisingIdentifier", "consentViewTypeName": "{{IdentifierView}}" }""";
    /// <summary>
    /// The default view list has a legal view and an identifier view; tests that need another list
    /// pass their own to Rig.
    /// </summary>
    private static readonly string Views = $$"""{ "consentType": "Legal", "consentViewTypeName": "{{LegalView}}" }, {{IdentifierEntry}}""";

    private static IAdvertisingIdService Identifier => Core.GetService<IAdvertisingIdService>()!;

    private static ConsentService Consents => Core.GetService<ConsentService>()!;

    /// <summary>
    /// An empty views argument means the default list. The extra text is appended straight after
    /// the nodes, so it has to begin with a comma. The engine is started by hand because the types
    /// must be registered before the services are created.
    /// </summary>
    private static FacadeRig Rig(string answer = "granted", string views = "", string extra = "", params Type[] services)
    {
        var rig = new FacadeRig(Nodes(answer, views.Length > 0 ? views : Views) + extra, [typeof(ConsentService), .. services], start: false);
        rig.Engine.Types.Register([typeof(ScriptedAdvertisingIdService), typeof(FakeAgeView)]);
        rig.Start();
        return rig;
    }

    /// <summary>
    /// Fixes the status the desktop service reports, written as a further configuration node with
    /// its leading comma.
    /// </summary>
    private static string Limit(string status) => $$""", "advertising_id": { "editorAdvertisingIdConsentStatus": "{{status}}" }""";

    [Fact]
    public void Callers_during_a_fetch_share_it_and_an_unchanged_status_is_remembered_once()
    {
        using var rig = Rig(services: typeof(ScriptedAdvertisingIdService));
        var platform = (ScriptedAdvertisingIdService)Identifier;
        var raised = new List<ConsentStatus>();
        Identifier.ConsentStatusChanged += raised.Add;
        // Nothing has been fetched yet, so the consent service can only report Unknown for the
        // identifier.
        Assert.Equal(ConsentStatus.Unknown, Consents.GetConsents(ConsentType.AdvertisingIdentifier).Single().Status);

        var first = Identifier.GetAdvertisingIdInfoAsync();
        var second = Identifier.GetAdvertisingIdInfoAsync();
        // The second call joined the open fetch, so the platform was asked once for two callers.
        Assert.Equal(1, platform.Fetches);
        platform.Report(new AdvertisingIdInfo(true, "id-1", ConsentStatus.Granted, ""));
        // Both waits end with the very same info object, not two equal ones.
        Assert.Same(Done(first), Done(second));

        // Not shared once answered: the next caller asks the platform again.
        var third = Identifier.GetAdvertisingIdInfoAsync();
        Assert.Equal(2, platform.Fetches);
        platform.Report(new AdvertisingIdInfo(true, "id-2", ConsentStatus.Granted, ""));
        Assert.Equal("id-2", Done(third).Id);
        // Two Granted answers arrived, with id-1 and id-2, but the event was raised once: it
        // follows a change of status, not of identifier.
        Assert.Equal([ConsentStatus.Granted], raised);
        Assert.Equal(ConsentStatus.Granted, Consents.GetConsents(ConsentType.AdvertisingIdentifier).Single().Status);

        var fourth = Identifier.GetAdvertisingIdInfoAsync();
        platform.Report(new AdvertisingIdInfo(true, "id-3", ConsentStatus.Denied, ""));
        Done(fourth);
        // The move from Granted to Denied is a change, so a second event follows and the cached
        // status moves with it.
        Assert.Equal([ConsentStatus.Granted, ConsentStatus.Denied], raised);
        Assert.Equal(ConsentStatus.Denied, Identifier.GetCachedConsentStatus());
    }

    /// <summary>
    /// The reported status stands only when there is an identifier and no error. For example,
    /// Granted with "id" and the error "no platform service" ends as Denied, as does Granted with
    /// an empty or null identifier.
    /// </summary>
    [Theory]
    [InlineData("id", "", ConsentStatus.Granted, ConsentStatus.Granted)]
    [InlineData("id", "", ConsentStatus.Denied, ConsentStatus.Denied)]
    // Nothing usable came back: the identifier cannot be granted.
    [InlineData("id", "no platform service", ConsentStatus.Granted, ConsentStatus.Denied)]
    [InlineData("", "", ConsentStatus.Granted, ConsentStatus.Denied)]
    [InlineData(null, "", ConsentStatus.Granted, ConsentStatus.Denied)]
    public void An_answer_with_an_error_or_without_an_identifier_is_denied(string? id, string error, ConsentStatus reported, ConsentStatus expected)
    {
        using var rig = Rig(services: typeof(ScriptedAdvertisingIdService));
        var fetch = Identifier.GetAdvertisingIdInfoAsync();
        ((ScriptedAdvertisingIdService)Identifier).Report(new AdvertisingIdInfo(true, id, reported, error));
        Assert.Equal(expected, Done(fetch).ConsentStatus);
        // The corrected status is what gets remembered, not the one the platform reported.
        Assert.Equal(expected, Identifier.GetCachedConsentStatus());
    }

    [Fact]
    public void A_failure_to_start_the_fetch_faults_the_wait_and_the_next_call_asks_again()
    {
        using var rig = Rig(services: typeof(ScriptedAdvertisingIdService));
        var platform = (ScriptedAdvertisingIdService)Identifier;
        platform.Throw = true;
        // The exception does not escape the call; it comes back inside a task that has already
        // faulted.
        Assert.True(Identifier.GetAdvertisingIdInfoAsync().IsFaulted);
        platform.Throw = false;
        var next = Identifier.GetAdvertisingIdInfoAsync();
        // The count rises before the throw, so the failed attempt is number one and this retry
        // number two. A failed start must not leave a pending fetch behind, or the retry would
        // join it and the count would stay at one.
        Assert.Equal(2, platform.Fetches);
        // The retry is a live fetch that waits for a report, not the old faulted task handed out
        // again.
        Assert.False(next.IsCompleted);
    }

    /// <summary>
    /// The first value is what the desktop identifier service is set to report, the second the age
    /// answer. Denied from either gives Denied: with "Granted" and "Denied" the identifier would be
    /// allowed, but the age check overrules it.
    /// </summary>
    [Theory]
    [InlineData("Granted", "Granted", ConsentStatus.Granted)]
    [InlineData("Denied", "Granted", ConsentStatus.Denied)]
    [InlineData("Granted", "Denied", ConsentStatus.Denied)]
    public void The_view_answers_from_one_fetch_unless_the_age_check_put_the_player_under_child_protection(string limit, string age, ConsentStatus expected)
    {
        // The answer is static on the fake view, so it is set before the rig starts and asks for
        // consent.
        FakeAgeView.Answer = new ConsentViewResult(new Consent(ConsentType.AgeCompliance, Enum.Parse<ConsentStatus>(age)));
        // The age view is listed last here, yet the identifier's consent is still expected as the
        // last result, since it depends on the age answer.
        using var rig = Rig(views: $$"""{{Views}}, { "consentType": "AgeCompliance", "consentViewTypeName": "{{typeof(FakeAgeView).FullName}}" }""",
            extra: Limit(limit), services: typeof(DesktopAdvertisingIdService));
        var statuses = new List<(ConsentType, string?, ConsentStatus)>();
        Consents.ConsentStatusChanged += (t, id, s) => statuses.Add((t, id, s));
        var result = Done(Consents.AskForConsentAsync(ConsentType.All));
        Assert.True(result.IsSuccess, result.Error);
        // The identifier's consent has no service id: it is raised with an empty one and not stored under it.
        Assert.Equal((ConsentType.AdvertisingIdentifier, "", expected), statuses.Last());
        Assert.Equal(ConsentStatus.Unknown, Consents.GetConsentStatus(""));
        Assert.Equal(new Consent(ConsentType.AdvertisingIdentifier, expected), result.Consents!.Last());
        Assert.Equal(expected, Consents.GetConsents(ConsentType.AdvertisingIdentifier).Single().Status);
        // The combined flags count as asked only when both consents have been answered.
        Assert.True(Consents.DidAskForConsent(ConsentType.Legal | ConsentType.AdvertisingIdentifier));
        // Under child protection nothing is fetched: the identifier service remembers no answer.
        Assert.Equal(age == "Denied" ? ConsentStatus.Unknown : expected, Identifier.GetCachedConsentStatus());
    }

    [Fact]
    public void Without_an_identifier_view_the_consent_is_unavailable_and_the_legal_answer_does_not_stand_for_it()
    {
        // Only the legal view is configured, so the service has no way to ask for the identifier's
        // consent.
        using var rig = Rig(views: $$"""{ "consentType": "Legal", "consentViewTypeName": "{{LegalView}}" }""", services: typeof(DesktopAdvertisingIdService));
        Done(Consents.AskForConsentAsync(ConsentType.Legal));
        Done(Identifier.GetAdvertisingIdInfoAsync());
        // The fetch itself succeeded, but without a view the consent reads Unavailable and not the
        // fetched status.
        Assert.Equal(ConsentStatus.Unavailable, Consents.GetConsents(ConsentType.AdvertisingIdentifier).Single().Status);
        // Legal alone was asked, and one answered flag out of two is not enough.
        Assert.False(Consents.DidAskForConsent(ConsentType.Legal | ConsentType.AdvertisingIdentifier));
    }

    [Fact]
    public void The_desktops_answer_from_a_pool_thread_changes_the_state_only_on_the_main_thread()
    {
        using var rig = Rig(extra: Limit("Denied"), services: typeof(DesktopAdvertisingIdService));
        var fetch = Identifier.GetAdvertisingIdInfoAsync();
        UntilHandedOver();
        // The pool thread has delivered its answer, but until the main thread takes it up the task
        // stays open and the cached status Unknown.
        Assert.False(fetch.IsCompleted);
        Assert.Equal(ConsentStatus.Unknown, Identifier.GetCachedConsentStatus());
        var info = Done(fetch);
        Assert.Equal(ConsentStatus.Denied, info.ConsentStatus);
        Assert.Equal(ConsentStatus.Denied, Identifier.GetCachedConsentStatus());
    }

    [Fact]
    public void The_desktop_identifier_is_made_once_kept_across_starts_and_never_logged()
    {
        using var rig = Rig(services: typeof(DesktopAdvertisingIdService));
        var first = Done(Identifier.GetAdvertisingIdInfoAsync());
        Assert.True(first.IsSupported);
        Assert.Equal("", first.ErrorMessage);
        // The identifier must be a GUID in the hyphenated "D" form, and the next check requires
        // its letters to be lower case.
        Assert.True(Guid.TryParseExact(first.Id, "D", out _));
        Assert.Equal(first.Id!.ToLowerInvariant(), first.Id);
        Assert.Equal(ConsentStatus.Granted, first.ConsentStatus);
        var path = Path.Combine(rig.PersistentPath, DesktopAdvertisingIdService.FileName);
        Assert.True(File.Exists(path), path);
        // The restart goes through a new start of the services, so an equal identifier afterwards
        // must come from the stored file.
        rig.Restart();
        Assert.Equal(first.Id, Done(Identifier.GetAdvertisingIdInfoAsync()).Id);
        // The file holds the bare identifier with nothing around it, not even a line break.
        Assert.Equal(first.Id, File.ReadAllText(path));
        Assert.DoesNotContain(rig.Log.Messages, m => m.Contains(first.Id, StringComparison.Ordinal));
        Assert.Empty(rig.Log.Errors);
    }
}

/// <summary>A platform that answers when the test says, counting its fetches.</summary>
public sealed class ScriptedAdvertisingIdService : AdvertisingIdService
{
    /// <summary>
    /// Counts attempts, including those that throw, because it is raised before the Throw check.
    /// </summary>
    public int Fetches { get; private set; }

    public bool Throw { get; set; }

    /// <summary>
    /// Hands the answer to the base class as a platform callback would; it runs on the calling
    /// thread, here the test's.
    /// </summary>
    public void Report(AdvertisingIdInfo info) => OnAdvertisingIdInfoReceived(info);

    protected override void FetchAdvertisingIdInfo()
    {
        Fetches++;
        if (Throw)
            throw new InvalidOperationException("The platform class is missing.");
    }
}
