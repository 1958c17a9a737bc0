/*
 * Exercises the vendor service against a client that writes to a memory sink: its start record,
 * the bounded queue of waiting events, progression, ads, payments and consent. The constructor
 * attaches the sink and a player id source that reads a field, and each test decides when the id
 * appears and so when the client may start. Assertions pick records by kind and compare their name
 * and values. A separate class alters the resource so that the running platform has no key, and
 * checks that events are then dropped instead of queued.
 */
using Game.Tests.Fakes;
using Game.Tests.Support;
using Project.Analytics;
using Vendors.Analytics;
using Veltrane.Consent;

namespace Game.Tests.Analytics;

using Core = Veltrane.Core;

/// <summary>The analytics vendor's service over its stand-in client: the start, the queue, progression and tracking.</summary>
[Collection("Engine")]
public sealed class AnalyticsVendorTests : IDisposable
{
    private readonly FacadeRig rig = new("", [typeof(FakeConsentService), typeof(AnalyticsConfigsProviderService), typeof(DevToDevAnalyticsService), typeof(AnalyticsEventsWrapper)]);
    private readonly MemoryAnalyticsSink sink = new();
    /// <summary>
    /// Null at first, so a test that never sets it runs with a client that has not started.
    /// </summary>
    private string? playerId;

    public AnalyticsVendorTests()
    {
        DevToDev.Client!.Sink = sink;
        DevToDev.PlayerIdSource = () => playerId;
    }

    public void Dispose() => rig.Dispose();

    private static DevToDevAnalyticsService DevToDev => Core.GetService<DevToDevAnalyticsService>()!;

    /// <summary>
    /// Names in the order the client received them, which lets the queue test check both ends of
    /// what was sent.
    /// </summary>
    private IEnumerable<string> EventNames => sink.Records.Where(r => r.Kind == AnalyticsRecordKind.CustomEvent).Select(r => r.Name);

    [Fact]
    public void The_client_starts_with_the_resources_configuration_and_never_shows_the_key()
    {
        playerId = "A1B2C3";
        DevToDev.TryInitializeSDK();
        var start = sink.Records.Single(r => r.Kind == AnalyticsRecordKind.Started);
        // The record says that a key is set and does not give its text. The flags and the log
        // level are text, while the level is a long.
        Assert.Equal(("A1B2C3", (object?)"set", (object?)"True", (object?)"Warning", (object?)1L),
            (start.Name, start["applicationKey"], start["trackingAvailability"], start["logLevel"], start["currentLevel"]));
        Assert.Equal(rig.Engine.Device.ApplicationVersion, start["applicationVersion"]);
        // Looks through the text values of each record, not just the start record, so the key may
        // not slip out through another kind either.
        Assert.DoesNotContain(sink.Records, r => r.Values.Any(v => v.Value is string text && text.Contains("halvessa-desktop-local", StringComparison.Ordinal)));
        // The SDK object may be held by the project container; if there is no container or no
        // reference in it, the scene is searched.
        Assert.NotNull(Project.ProjectDIContainer.Instance?.GetReference<CustomDevToDevSDK>() ?? rig.Engine.FindObjectOfType<CustomDevToDevSDK>());
    }

    [Fact]
    public void At_most_a_thousand_events_wait_the_oldest_dropped_with_one_warning()
    {
        // With a limit of N this sends e0 to eN+1, two more than fit, so e0 and e1 are dropped.
        // The single warning asserted below shows that the second drop adds no further one.
        for (var i = 0; i < DevToDevAnalyticsService.MaxEnqueuedEvents + 2; i++)
            DevToDev.SendCustomEvent("e" + i, null);
        Assert.Equal(DevToDevAnalyticsService.MaxEnqueuedEvents, DevToDev.EnqueuedEventsCount);
        Assert.Single(rig.Log.Warnings, w => w.Contains("wait for the player id", StringComparison.Ordinal));
        playerId = "P";
        // Queued first, then the start sends the last thousand in order.
        DevToDev.SendCustomEvent("last", null);
        Assert.Equal(DevToDevAnalyticsService.MaxEnqueuedEvents, EventNames.Count());
        // Queueing "last" into the full queue pushed out e2 as well, so the oldest event that
        // reaches the client is e3.
        Assert.Equal(["e3", "e4"], EventNames.Take(2));
        Assert.Equal("last", EventNames.Last());
    }

    /// <summary>
    /// The two rows sit on either side of the boundary: place 2 still passes and place 3 does not.
    /// </summary>
    [Theory]
    [InlineData(2, "True")]
    [InlineData(3, "False")]
    public void A_match_is_a_progression_passed_below_the_fourth_place(int place, string success)
    {
        playerId = "P";
        DevToDev.TryInitializeSDK();
        DevToDev.StartProgressionEvent("default", 1);
        DevToDev.EndProgressionEvent("default", 1, place);
        // Single throws on a second match, so this also proves that one start gives one record.
        // The difficulty widens from int to long.
        Assert.Equal(("default", (object?)1L), sink.Records.Where(r => r.Kind == AnalyticsRecordKind.ProgressionStarted).Select(r => (r.Name, r["difficulty"])).Single());
        Assert.Equal(("default", (object?)success), sink.Records.Where(r => r.Kind == AnalyticsRecordKind.ProgressionFinished).Select(r => (r.Name, r["success"])).Single());
        // Progression has its own record kinds and must not show up as a custom event too.
        Assert.DoesNotContain(sink.Records, r => r.Kind == AnalyticsRecordKind.CustomEvent);
    }

    [Fact]
    public void Ad_impressions_tutorial_social_and_payments_reach_the_client()
    {
        playerId = "P";
        DevToDev.TryInitializeSDK();
        DevToDev.AdImpression("Signage", 0.0125, "arena_billboard", "billboard_1");
        DevToDev.UpdateTutorial(3);
        DevToDev.FacebookConnect();
        // The price dictionary is flattened into one value per currency, with the key built as
        // price_ plus the currency, so SC = 100 becomes price_SC = 100L.
        DevToDev.VirtualCurrencyPayment("chest_1", "shop", 1, new Dictionary<string, int> { ["SC"] = 100, ["HC"] = 5 });
        var impression = sink.Records.Single(r => r.Kind == AnalyticsRecordKind.AdImpression);
        Assert.Equal(("Signage", (object?)0.0125, (object?)"arena_billboard", (object?)"billboard_1"), (impression.Name, impression["revenue"], impression["placement"], impression["unit"]));
        // The tutorial step becomes the name of the record, as text.
        Assert.Equal("3", sink.Records.Single(r => r.Kind == AnalyticsRecordKind.Tutorial).Name);
        Assert.Equal("facebook", sink.Records.Single(r => r.Kind == AnalyticsRecordKind.SocialConnect).Name);
        var payment = sink.Records.Single(r => r.Kind == AnalyticsRecordKind.VirtualCurrencyPayment);
        Assert.Equal(((object?)100L, (object?)5L), (payment["price_SC"], payment["price_HC"]));
        Assert.Equal("USD", DevToDev.GetCurrencyCode());
        // The price text wins when it holds a usable number, so "1.99" gives 1.99. Text that is no
        // number and a price of zero both fall back to the first argument, 0.99.
        Assert.Equal((1.99f, 0.99f, 0.99f), (DevToDev.GetIapPrice(0.99f, "1.99"), DevToDev.GetIapPrice(0.99f, "free"), DevToDev.GetIapPrice(0.99f, "0")));
    }

    [Fact]
    public void A_withdrawal_in_the_dialog_switches_tracking_off_at_once()
    {
        var consent = Core.GetService<FakeConsentService>()!;
        // No player id is set, so the client has not started, yet both answers reach it. Granting
        // first gives the denial something to withdraw, and the sink must show the two changes in
        // that order.
        consent.AnswerFor((DevToDevAnalyticsService.ConsentTemplateId, ConsentStatus.Granted));
        consent.AnswerFor((DevToDevAnalyticsService.ConsentTemplateId, ConsentStatus.Denied));
        Assert.Equal(["allowed", "denied"], sink.Records.Where(r => r.Kind == AnalyticsRecordKind.TrackingAvailability).Select(r => r.Name));
        Assert.False(DevToDev.Client!.IsTrackingAllowed);
    }
}

/// <summary>A build whose resource names no key for the platform.</summary>
[Collection("Engine")]
public sealed class AnalyticsVendorWithoutKeyTests
{
    [Fact]
    public void Without_a_key_the_client_stays_stopped_says_so_once_and_drops_events()
    {
        using var rig = new FacadeRig("", [typeof(AnalyticsConfigsProviderService), typeof(DevToDevAnalyticsService), typeof(AnalyticsEventsWrapper)]);
        var devToDev = Core.GetService<DevToDevAnalyticsService>()!;
        var sink = new MemoryAnalyticsSink();
        devToDev.Client!.Sink = sink;
        // Renames the Desktop entry after the services are built and before the first send. The
        // test therefore relies on the resource being read when the client tries to start, so
        // reading it earlier would break this setup.
        File.WriteAllText(ContentFile(rig), File.ReadAllText(ContentFile(rig)).Replace("\"Desktop\"", "\"Android\""));
        devToDev.PlayerIdSource = () => "P";
        // An id is present, so this send tries to start the client and fails for want of a key.
        // The second send must neither queue nor log the error again.
        devToDev.SendCustomEvent("first", null);
        devToDev.SendCustomEvent("second", null);
        Assert.False(devToDev.IsSDKInitialized);
        // Zero here means the events were discarded; for a missing player id they would have
        // stayed in the queue.
        Assert.Equal(0, devToDev.EnqueuedEventsCount);
        Assert.Empty(sink.Records);
        Assert.Single(rig.Log.Errors, e => e == "[DevToDev] No application key for platform Desktop in the resource \"DevToDevSDK\"; analytics events are not sent.");
    }

    private static string ContentFile(FacadeRig rig) => Path.Combine(rig.Bound.Folder, "content", "Resources", "DevToDevSDK.json");
}
