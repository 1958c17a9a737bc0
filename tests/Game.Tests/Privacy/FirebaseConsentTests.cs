/*
 * Checks what Firebase analytics records when consent changes, and how it treats events,
 * properties, bundles and the session timeout. Most tests run FirebaseService in a rig, with the
 * real ConsentService beside it where answers matter, and read back the file its analytics stream
 * writes. That file only grows during a test, so the expected lists are the whole sequence so far,
 * not just the latest entry. The bundle test needs no engine.
 */
using Game.Tests.Support;
using Vendors.Analytics;
using Vendors.Consent;
using Veltrane.Consent;
using Veltrane.Firebase;

namespace Game.Tests.Privacy;

using static ConsentServiceTests;
using Core = Veltrane.Core;

/// <summary>Firebase analytics as the consent service drives it, and its once-only events and cut properties, read from its stream's file.</summary>
[Collection("Engine")]
public sealed class FirebaseConsentTests
{
    private static FirebaseService Firebase => Core.GetService<FirebaseService>()!;

    /// <summary>
    /// Reads the file anew at each call, so records written since the last check are included.
    /// </summary>
    private static List<AnalyticsRecord> Records(FacadeRig rig) =>
        JsonLinesAnalyticsSink.Read(Path.Combine(rig.PersistentPath, FirebaseService.RecordsPath));

    private static List<string> Consents(FacadeRig rig) => Records(rig).Where(r => r.Kind == AnalyticsRecordKind.Consent).Select(r => r.Name).ToList();

    /// <summary>
    /// The property is stored as the text "true" or "false", hence the cast to string.
    /// </summary>
    private static List<string?> PersonalizedAds(FacadeRig rig) =>
        Records(rig).Where(r => r is { Kind: AnalyticsRecordKind.UserProperty, Name: FirebaseService.PersonalizedAdsProperty }).Select(r => r["value"] as string).ToList();

    [Fact]
    public void The_SDK_hears_no_consent_before_the_player_was_asked_then_follows_every_legal_change()
    {
        using var rig = new FacadeRig(Nodes("denied"), [typeof(ConsentService), typeof(FirebaseService)]);
        var heard = new List<bool>();
        Firebase.HasConsentChanged += heard.Add;
        // Starting up must send nothing, not even a denial, while the player has not been asked.
        Assert.Empty(Consents(rig));
        Assert.False(Firebase.HasAskedForConsent);

        Done(Core.GetService<IConsentService>()!.AskForConsentAsync(ConsentType.Legal));
        // One legal answer feeds two records: the Firebase service's status becomes the SDK
        // consent, and the ads service's status becomes the personalised-ads property.
        Assert.Equal(["denied"], Consents(rig));
        Assert.Equal(["false"], PersonalizedAds(rig));
        // The first consent given is reported even though it equals the initial false.
        Assert.Equal([false], heard);
        Assert.True(Firebase.HasAskedForConsent);

        var closing = Core.GetService<IConsentService>()!.OpenConsentManagementAsync();
        var dialog = rig.Engine.FindObjectOfType<ConsentManagementDialog>()!;
        // Switch 0 is Firebase and switch 1 is ads, so saving must add "granted" to the first list
        // and "true" to the second.
        dialog.Switches[0].Switch.IsOn = true;
        dialog.Switches[1].Switch.IsOn = true;
        dialog.SaveButton!.OnClick.Invoke();
        Done(closing);
        Assert.Equal(["denied", "granted"], Consents(rig));
        Assert.Equal(["false", "true"], PersonalizedAds(rig));
        Assert.Equal([false, true], heard);
        Assert.True(Firebase.HasConsent);

        // Closing without a change re-applies the same consent: the SDK hears it again, the event stays quiet.
        closing = Core.GetService<IConsentService>()!.OpenConsentManagementAsync();
        rig.Engine.FindObjectOfType<ConsentManagementDialog>()!.CloseButton!.OnClick.Invoke();
        Done(closing);
        Assert.Equal(["denied", "granted", "granted"], Consents(rig));
        Assert.Equal([false, true], heard);
    }

    [Fact]
    public void A_player_asked_without_an_answer_for_Firebase_is_given_no_consent()
    {
        // Renaming the template id leaves the legal answer without an entry for Firebase, while
        // the ads service is still granted. The missing entry must be read as denied, and the ads
        // property must still become "true".
        using var rig = new FacadeRig(Nodes("granted").Replace(FirebaseId, "other"), [typeof(ConsentService), typeof(FirebaseService)]);
        Done(Core.GetService<IConsentService>()!.AskForConsentAsync(ConsentType.Legal));
        Assert.Equal(["denied"], Consents(rig));
        Assert.Equal(["true"], PersonalizedAds(rig));
    }

    [Fact]
    public void Once_only_events_survive_restarts_and_long_property_values_are_cut_to_36()
    {
        using var rig = new FacadeRig("", [typeof(FirebaseService)]);
        // No consent service runs in this rig, so consent is given by hand before anything is
        // logged.
        Firebase.SetConsent(true);
        Firebase.LogEventOnce("tutorial_done");
        Firebase.LogEventOnce("tutorial_done");
        // The value has 37 characters and only the last is "y", so the cut must remove exactly
        // that one; the next value has 36 and must stay whole.
        Firebase.SetUserPropertyString("p37", new string('x', 36) + "y");
        Firebase.SetUserPropertyString("p36", new string('z', 36));
        rig.Restart();
        Firebase.LogEventOnce("tutorial_done");
        // The mark that the event was sent lives in the preferences, which is how the call after
        // the restart still knows to skip it.
        Assert.True(rig.Engine.Preferences.HasKey("event_tutorial_done_tracked"));

        var records = Records(rig);
        // The file spans both runs, so a single record covers all three calls.
        Assert.Single(records, r => r is { Kind: AnalyticsRecordKind.CustomEvent, Name: "tutorial_done" });
        // ToDictionary throws on a repeated name, so this also requires each property to have been
        // recorded only once.
        var properties = records.Where(r => r.Kind == AnalyticsRecordKind.UserProperty).ToDictionary(r => r.Name, r => (string)r["value"]!);
        Assert.Equal(new string('x', 36), properties["p37"]);
        Assert.Equal(new string('z', 36), properties["p36"]);
    }
}

[Collection("Engine")]
public sealed class FirebaseBundleTests
{
    [Fact]
    public void The_bundle_keeps_each_kind_leaves_out_other_types_and_sends_a_null_as_a_null_string()
    {
        // Int, long, float, double, bool, string and null are kept in the order they were added.
        // The vector, char, uint, decimal, DateTime and short are left out, not converted, even
        // where a wider number would hold them.
        var bundle = FirebaseService.CreateBundle(new Dictionary<string, object>
        {
            ["v"] = new System.Numerics.Vector3(1, 2, 3), ["n"] = null!, ["i"] = 7, ["l"] = 7L, ["f"] = 0.5f, ["d"] = 0.5, ["b"] = true, ["s"] = "x",
            ["c"] = 'c', ["u"] = 7u, ["m"] = 1.5m, ["t"] = DateTime.UnixEpoch, ["sh"] = (short)1,
        });
        Assert.Equal([("n", (object?)null), ("i", 7), ("l", 7L), ("f", 0.5f), ("d", 0.5), ("b", true), ("s", "x")], bundle.Select(p => (p.Key, p.Value)));
    }

    [Fact]
    public void The_session_timeout_reaches_the_sdk_in_milliseconds()
    {
        using var rig = new FacadeRig("", [typeof(FirebaseService)]);
        var sink = new MemoryAnalyticsSink();
        var firebase = Core.GetService<FirebaseService>()!;
        // The sink is swapped after the start, so it holds only what follows, and Single can pick
        // out the one SDK call.
        firebase.Client!.Sink = sink;
        ((IFirebaseService)firebase).SetSessionTimeoutDuration(1800);
        var call = sink.Records.Single(r => r.Kind == AnalyticsRecordKind.SdkCall);
        // The duration goes in as 1800 seconds and must arrive as 1800 × 1000 = 1,800,000, as a
        // long.
        Assert.Equal(("setSessionTimeoutDuration", (object?)1_800_000L), (call.Name, call["milliseconds"]));
    }
}
