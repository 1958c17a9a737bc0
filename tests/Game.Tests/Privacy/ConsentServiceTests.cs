/*
 * Drives ConsentService inside a FacadeRig, which starts the engine from the JSON that Nodes
 * builds. A test makes a request, lets Done run frames until the task ends, then checks the
 * result, the events, the service's own reads and the decisions file. The rig must exist before
 * Service is read, since Service looks the instance up in the running Core. Other test classes
 * import Nodes, Done and the two ids with a static using, so a change to those reaches beyond
 * these tests.
 */
using Game.Tests.Support;
using Vendors.Consent;
using Veltrane.Consent;
using Veltrane.Privacy.Usercentrics;

namespace Game.Tests.Privacy;

using Core = Veltrane.Core;

/// <summary>The consent service over the consent-management stand-in, whose decisions file outlives the run.</summary>
[Collection("Engine")]
public sealed class ConsentServiceTests
{
    /// <summary>
    /// Both ids are template ids of services configured in Nodes; Firebase comes first, ads second
    /// and "att" third, and the tests index results and switches by that order.
    /// </summary>
    internal const string FirebaseId = "84ePioogJ28B-Y";
    internal const string AdsId = "SfwUeV-glvfxTj";
    internal const string LegalView = "Veltrane.Privacy.Usercentrics.UsercentricsConsentView";
    private const string LegalEntry = $$"""{ "consentType": "Legal", "consentViewTypeName": "{{LegalView}}" }""";

    internal static string Nodes(string answer = "denied", string? views = null) => $$"""
        "consent": { "consentTypeViewConfigurations": [ {{views ?? LegalEntry}} ],
          "services": [ { "templateId": "{{FirebaseId}}", "name": "Firebase Analytics" }, { "templateId": "{{AdsId}}", "name": "Personalised ads" },
            { "templateId": "att", "name": "Attribution" } ] },
        "consentStandIn": { "firstLayerAnswer": "{{answer}}" }
        """;

    /// <summary>
    /// Looked up on each read rather than kept in a field, because after a restart the tests must
    /// reach the service that is running then.
    /// </summary>
    private static ConsentService Service => Core.GetService<ConsentService>()!;

    /// <summary>The result of a request that ends without the player (the stand-ins answer from a pool thread,
    /// handed to the main thread): frames until it has, bounded by real time.</summary>
    internal static T Done<T>(Task<T> task)
    {
        // The limit is wall-clock time because the frames below claim a fixed sixtieth of a second
        // each, however long they really take.
        var limit = System.Diagnostics.Stopwatch.StartNew();
        while (!task.IsCompleted && limit.Elapsed < TimeSpan.FromSeconds(10))
        {
            // The answer waits in a queue for the main thread, which is this one, so blocking on
            // the task instead of running frames would never let it complete.
            Runtime.Engine.Current.Frame(1f / 60f);
            Thread.Sleep(1);
        }
        // A faulted or cancelled task leaves the loop early and also stops here. A failed consent
        // request does not: it completes normally and carries its text in Error.
        Assert.True(task.IsCompletedSuccessfully, "The request has not ended.");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Waits, without running a frame, until a pool thread has queued its answer for the main thread.</summary>
    internal static void UntilHandedOver()
    {
        // Since no frame runs here, the answer is still queued on return, and the caller can act
        // between the hand-over and its delivery.
        var limit = System.Diagnostics.Stopwatch.StartNew();
        while (Veltrane.Utility.ThreadUtility.PendingCount == 0)
        {
            Assert.True(limit.Elapsed < TimeSpan.FromSeconds(10), "No answer was handed to the main thread within 10 s.");
            Thread.Sleep(1);
        }
    }

    private static string DecisionsPath(FacadeRig rig) => Path.Combine(rig.PersistentPath, ConsentSettings.DecisionsFileName);

    /// <summary>
    /// Follows one answer through each place it must show up: the result, both events, the status
    /// reads and the file, and then again after a restart.
    /// </summary>
    [Theory]
    [InlineData("granted", ConsentStatus.Granted)]
    [InlineData("denied", ConsentStatus.Denied)]
    public void An_undecided_player_gets_the_stand_ins_answer_which_the_file_keeps_across_restarts(string answer, ConsentStatus expected)
    {
        using var rig = new FacadeRig(Nodes(answer), [typeof(ConsentService)]);
        var changed = new List<ConsentType>();
        var statuses = new List<(ConsentType, string?, ConsentStatus)>();
        // Both handlers are attached before the request, so the counts below cover everything it
        // raises.
        Service.ConsentChanged += changed.Add;
        Service.ConsentStatusChanged += (t, id, s) => statuses.Add((t, id, s));
        Assert.False(Service.DidAskForConsent(ConsentType.Legal));

        var task = Service.AskForConsentAsync(ConsentType.Legal);
        Assert.True(Done(task).IsSuccess);
        // The second Done returns at once, as the task has already completed.
        Assert.Equal([(FirebaseId, expected), (AdsId, expected), ("att", expected)], Done(task).Consents!.Select(c => (c.ServiceIdentifier, c.Status)));
        Assert.Equal([ConsentType.Legal], changed);
        // The type is announced once, but each service's status separately: one legal answer over
        // three services gives one ConsentChanged and three ConsentStatusChanged.
        Assert.Equal(3, statuses.Count);
        Assert.True(Service.DidAskForConsent(ConsentType.Legal));
        // A union counts as asked only when all its types were: Legal has been,
        // AdvertisingIdentifier has not, so the answer is false.
        Assert.False(Service.DidAskForConsent(ConsentType.Legal | ConsentType.AdvertisingIdentifier));
        Assert.Equal(expected, Service.GetConsentStatus(AdsId));
        Assert.Equal(ConsentStatus.Unknown, Service.GetConsentStatus("never-answered"));
        Assert.True(File.Exists(DecisionsPath(rig)));

        // The service keeps nothing itself: after a restart it is unasked again, and the file answers.
        rig.Restart();
        Assert.False(Service.DidAskForConsent(ConsentType.Legal));
        Assert.Equal(ConsentStatus.Unknown, Service.GetConsentStatus(AdsId));
        // Index 1 is the ads service, the second one in Nodes.
        Assert.Equal(expected, Done(Service.AskForConsentAsync(ConsentType.Legal)).Consents![1].Status);
    }

    [Fact]
    public void An_unasked_player_leaves_the_request_open_and_nothing_applied()
    {
        using var rig = new FacadeRig(Nodes("unasked"), [typeof(ConsentService)]);
        var task = Service.AskForConsentAsync(ConsentType.Legal);
        // Done would run into its time limit here, so a few frames give an answer the chance to
        // arrive, and the task must still be open after them.
        rig.Frames(5);
        Assert.False(task.IsCompleted);
        Assert.False(Service.DidAskForConsent(ConsentType.Legal));
        Assert.Empty(Service.GetConsents(ConsentType.Legal));
        Assert.False(File.Exists(DecisionsPath(rig)));
    }

    [Fact]
    public void The_management_dialog_saves_the_switches_to_the_file_and_close_keeps_what_was_decided()
    {
        using var rig = new FacadeRig(Nodes("denied"), [typeof(ConsentService)]);
        Done(Service.AskForConsentAsync(ConsentType.Legal));
        var changed = new List<ConsentType>();
        // Attached after the first answer, so the list holds only what the dialog causes.
        Service.ConsentChanged += changed.Add;

        var closing = Service.OpenConsentManagementAsync();
        // The dialog can be found without running a frame: it is open by the time the call returns
        // its task.
        var dialog = rig.Engine.FindObjectOfType<ConsentManagementDialog>()!;
        Assert.Equal([FirebaseId, AdsId, "att"], dialog.Switches.Select(s => s.TemplateId));
        // The switches start from the decisions on file, which are all denied here.
        Assert.All(dialog.Switches, s => Assert.False(s.Switch.IsOn));
        // One dialog at a time: a second request fails at once and leaves the first open.
        var second = Service.OpenConsentManagementAsync();
        Assert.Equal(ConsentManagement.DialogBusyError, Done(second).Error);
        Assert.False(closing.IsCompleted);

        // Only the first switch moves, so saving must give Granted for Firebase and leave the
        // other two Denied.
        dialog.Switches[0].Switch.IsOn = true;
        dialog.SaveButton!.OnClick.Invoke();
        Assert.Equal([ConsentStatus.Granted, ConsentStatus.Denied, ConsentStatus.Denied], Done(closing).Consents!.Select(c => c.Status));
        Assert.Equal([ConsentType.Legal], changed);
        Assert.Equal(ConsentStatus.Granted, Service.GetConsentStatus(FirebaseId));
        // The closed dialog is looked for only after two frames, which leaves the engine time to
        // remove it.
        rig.Frames(2);
        Assert.Null(rig.Engine.FindObjectOfType<ConsentManagementDialog>());

        // Switches moved and then closed without saving change nothing.
        var closed = Service.OpenConsentManagementAsync();
        dialog = rig.Engine.FindObjectOfType<ConsentManagementDialog>()!;
        // This is a new dialog, and its first switch shows the Granted saved through the previous
        // one.
        Assert.True(dialog.Switches[0].Switch.IsOn);
        dialog.Switches[0].Switch.IsOn = false;
        dialog.Switches[2].Switch.IsOn = true;
        dialog.CrossButton!.OnClick.Invoke();
        Assert.Equal([ConsentStatus.Granted, ConsentStatus.Denied, ConsentStatus.Denied], Done(closed).Consents!.Select(c => c.Status));

        // The restart drops what the service held, so the same three statuses can now come only
        // from the file, which the unsaved switches must not have reached.
        rig.Restart();
        Assert.Equal([ConsentStatus.Granted, ConsentStatus.Denied, ConsentStatus.Denied],
            Done(Service.AskForConsentAsync(ConsentType.Legal)).Consents!.Select(c => c.Status));
    }

    /// <summary>
    /// The rig is created unstarted so that the broken file is in place before the service and the
    /// SDK run.
    /// </summary>
    [Fact]
    public void A_decisions_file_that_cannot_be_read_is_reported_asked_again_and_kept_aside()
    {
        using var rig = new FacadeRig(Nodes("granted"), [typeof(ConsentService)], start: false);
        Directory.CreateDirectory(Path.GetDirectoryName(DecisionsPath(rig))!);
        // The text is broken twice: the outer brace is never closed, and templateId is a number.
        File.WriteAllText(DecisionsPath(rig), "{\"decisions\": [ {\"templateId\": 3} ]");
        rig.Start();
        var result = Done(Service.AskForConsentAsync(ConsentType.Legal));
        Assert.All(result.Consents!, c => Assert.Equal(ConsentStatus.Granted, c.Status));
        Assert.Contains(rig.Log.Errors, e => e.Contains("cannot be read") && e.Contains("usercentrics.json"));
        // The broken text is kept unchanged under the added ".corrupt" suffix, while the normal
        // path receives a fresh file that loads three decisions without an error.
        Assert.Equal("{\"decisions\": [ {\"templateId\": 3} ]", File.ReadAllText(DecisionsPath(rig) + ".corrupt"));
        Assert.Equal(3, new ConsentDecisionsFile(DecisionsPath(rig)).Load(out var error).Count);
        Assert.Null(error);
    }

    [Fact]
    public void A_decision_that_cannot_be_written_fails_the_request_and_applies_nothing()
    {
        using var rig = new FacadeRig(Nodes("granted"), [typeof(ConsentService)], start: false);
        // A regular file where the SDK's folder should be: no write can succeed, whoever runs the test.
        Directory.CreateDirectory(rig.PersistentPath);
        File.WriteAllText(Path.Combine(rig.PersistentPath, "consent"), "");
        rig.Start();
        var failures = new List<string>();
        Service.AskForConsentFailed += failures.Add;
        var result = Done(Service.AskForConsentAsync(ConsentType.Legal));
        // The result reports two levels: Error holds only the general text, and ConsentErrors
        // holds the cause for each type. The failure event receives the cause, and just once.
        Assert.Equal(ConsentService.CombinedError, result.Error);
        Assert.Contains("cannot be written", result.ConsentErrors![ConsentType.Legal]);
        Assert.Contains("cannot be written", Assert.Single(failures));
        Assert.Empty(Service.GetConsents(ConsentType.Legal));
        // The request was answered (with a failure): the question counts as asked.
        Assert.True(Service.DidAskForConsent(ConsentType.Legal));
    }

    /// <summary>
    /// Two broken setups run in turn. The first rig is disposed before the second starts, because
    /// Service reads the one static Core.
    /// </summary>
    [Fact]
    public void Without_a_consent_node_or_a_legal_view_requests_fail_with_the_texts_callers_read()
    {
        using (var rig = new FacadeRig("", [typeof(ConsentService)]))
        {
            // The missing node is logged during the start, before anything is requested.
            Assert.Contains("'ConsentConfigNode' is not set up. This is required for ConsentService to work.", rig.Log.Errors);
            var failures = new List<string>();
            Service.AskForConsentFailed += failures.Add;
            Assert.Equal(ConsentService.UnsupportedTypeError, Done(Service.AskForConsentAsync(ConsentType.Legal)).Error);
            // An unsupported type reaches the caller twice, as the result's Error and through the
            // event, with the same text.
            Assert.Equal([ConsentService.UnsupportedTypeError], failures);
            Assert.Equal(ConsentService.ManagementNotConfiguredError, Done(Service.OpenConsentManagementAsync()).Error);
            // Asking for nothing asks no view and succeeds.
            var none = Done(Service.AskForConsentAsync(ConsentType.None));
            Assert.True(none.IsSuccess);
            Assert.Empty(none.Consents!);
        }
        // The view's type name resolves to nothing, so the entry is dropped and no supported type
        // is left.
        using (var rig = new FacadeRig(Nodes(views: """{ "consentType": "Legal", "consentViewTypeName": "No.Such.View" }"""), [typeof(ConsentService)]))
        {
            Assert.Contains("ConsentService consent view type 'No.Such.View' not found. Check 'ConsentConfigNode'.", rig.Log.Errors);
            Assert.Equal(ConsentType.None, Service.SupportedConsentTypes);
        }
    }

    [Fact]
    public void Single_type_reads_follow_the_configuration_and_unions_read_empty()
    {
        using var rig = new FacadeRig(Nodes(), [typeof(ConsentService)]);
        // The read answers for exactly one type. None and any union give an empty list, even a
        // union that contains the configured Legal.
        Assert.Empty(Service.GetConsents(ConsentType.All));
        Assert.Empty(Service.GetConsents(ConsentType.None));
        Assert.Empty(Service.GetConsents(ConsentType.Legal | ConsentType.AgeCompliance));
        // No advertising-identifier view is configured: that consent cannot be had.
        Assert.Equal(ConsentStatus.Unavailable, Service.GetConsents(ConsentType.AdvertisingIdentifier).Single().Status);
        // Age compliance has no view either, yet it reads Unknown where the advertising identifier
        // reads Unavailable.
        Assert.Equal(new Consent(ConsentType.AgeCompliance, ConsentStatus.Unknown), Service.GetConsents(ConsentType.AgeCompliance).Single());
        Assert.False(Service.DidAskForConsent(ConsentType.None));
        // One type without a view fails the whole request, so Legal, which does have a view, is
        // not asked and its list stays empty.
        Assert.Equal(ConsentService.UnsupportedTypeError, Done(Service.AskForConsentAsync(ConsentType.All)).Error);
        Assert.Empty(Service.GetConsents(ConsentType.Legal));
    }
}
