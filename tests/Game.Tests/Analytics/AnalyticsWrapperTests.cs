/*
 * Tests the analytics wrapper with two receivers at once, the vendor client and Firebase, each
 * writing to its own memory sink. Small fakes stand in for the league, the player profile, the
 * remote configuration and the store, and a test sets their fields before it calls the wrapper. An
 * event gets the common parameters, then goes to the vendor with numbers and to Firebase with
 * numbers as text. The remaining tests cover the user card, which is written when a value changes,
 * the remote switches that hold back purchase events, and the store events the wrapper listens to
 * until it is deinitialised.
 */
using System.Globalization;
using Game.Tests.Support;
using Project.Analytics;
using Tarvik.Backend.ABTests;
using Tarvik.Backend.League;
using Tarvik.Backend.PlayerProfile;
using Tarvik.Backend.Progression;
using Vendors.Analytics;
using Veltrane;
using Veltrane.Firebase;

namespace Game.Tests.Analytics;

using Core = Veltrane.Core;

/// <summary>
/// League fake whose id a test sets; the wrapper sends that id as the rank parameter.
/// </summary>
public sealed class AnalyticsLeague : Game.Tests.Fakes.FakeFeature, ILeagueService
{
    public int LeagueId;

    /// <summary>
    /// Empty accessors satisfy the interface: a handler can be added and removed, but it is not
    /// stored and the event never fires.
    /// </summary>
    public event Action? LeagueChanged { add { } remove { } }

    public int LastSeenPosition { get; set; }

    /// <summary>
    /// Answers at once, on the caller's stack, and with a failure.
    /// </summary>
    public void GetRanking(Action<bool, object?>? callbackFunction) => callbackFunction?.Invoke(false, "not in this test");

    public int GetRemainingTimeInS() => 0;

    public bool IsLeagueEndToShow() => false;

    public int GetCurrentPosition() => 1;

    public int GetCurrentLeagueId() => LeagueId;
}

public sealed class AnalyticsProfile : Game.Tests.Fakes.FakeFeature, IPlayerProfileService
{
    /// <summary>
    /// Null stands for a profile the server has not delivered yet; the refresh test starts that way
    /// and fills it in later.
    /// </summary>
    public PlayerProfileUserData? ServerData;

    public bool IsPayer => false;

    public PlayerProfileFullData? GetLocalPlayerProfileFullData() => null;

    public void GetPlayerProfileFullData(string playerID, Action<bool, object?> callback) => callback(false, "not in this test");

    public PlayerProfileUserData? GetPlayerProfileServerData() => ServerData;
}

/// <summary>Remote values a test sets.</summary>
public sealed class AnalyticsRemoteValues : Game.Tests.Fakes.FakeFeature, IFirebaseRemoteConfigService
{
    /// <summary>
    /// RemoteConfig returns this same dictionary, so a value a test adds is visible at the next
    /// read without a fetch.
    /// </summary>
    public Dictionary<string, string> Values = new();

    public event Action? FirebaseRemoteConfigInitializedSuccessful { add { } remove { } }

    public event Action<IReadOnlyDictionary<string, string>>? RemoteConfigLoadingSucceeded { add { } remove { } }

    public event Action? RemoteConfigLoadingFailed { add { } remove { } }

    public event Action<IReadOnlyDictionary<string, string>, IReadOnlyList<string>>? RemoteConfigUpdated { add { } remove { } }

    public bool IsRemoteConfigInitialized => true;

    public bool IsRemoteConfigLoaded => true;

    public bool IsFetching => false;

    public IReadOnlyDictionary<string, string> RemoteConfig => Values;

    /// <summary>
    /// Does nothing, since the values are already in place and count as loaded.
    /// </summary>
    public void FetchRemoteConfig()
    {
    }

    /// <summary>
    /// Succeeds before it returns; failCallback is never used.
    /// </summary>
    public void FetchRemoteConfig(Action<IReadOnlyDictionary<string, string>>? successCallback, Action? failCallback) => successCallback?.Invoke(Values);

    public Task<IReadOnlyDictionary<string, string>?> FetchRemoteConfigAsync() => Task.FromResult<IReadOnlyDictionary<string, string>?>(Values);

    public string GetCoreDiffKey() => "";
}

/// <summary>A purchase service whose subscription and restore events a test raises.</summary>
public sealed class AnalyticsStore : Game.Tests.Fakes.FakeFeature, Veltrane.Purchases.IInAppPurchasesService
{
    /// <summary>
    /// The four events below keep their handlers in these fields so that Raise can call them.
    /// </summary>
    private Action<Veltrane.Purchases.IPurchase>? started;
    private Action<Veltrane.Purchases.IPurchase>? renewed;
    private Action<Veltrane.Purchases.ProductEventArgs>? ended;
    private Action<Veltrane.Purchases.RestorePurchasesFailedEventArgs>? restoreFailed;

    /// <summary>Handlers removed so far.</summary>
    public int Handlers { get; private set; }

    public event Action<Veltrane.Purchases.IPurchase>? PurchaseUpdated { add { } remove { } }

    /// <summary>
    /// Each removal raises the count even if the handler was not attached; adding does not count.
    /// That lets a test see that the wrapper let go of its subscriptions.
    /// </summary>
    public event Action<Veltrane.Purchases.IPurchase>? SubscriptionStarted { add => started += value; remove { started -= value; Handlers++; } }

    public event Action<Veltrane.Purchases.IPurchase>? SubscriptionRenewed { add => renewed += value; remove { renewed -= value; Handlers++; } }

    public event Action<Veltrane.Purchases.ProductEventArgs>? SubscriptionEnded { add => ended += value; remove { ended -= value; Handlers++; } }

    public event Action<Veltrane.Purchases.RestorePurchasesFailedEventArgs>? RestorePurchasesFailed { add => restoreFailed += value; remove { restoreFailed -= value; Handlers++; } }

    public Func<string, CancellationToken, Task<Vendors.Store.StorePayment>>? Payment { get; set; }

    public IReadOnlyList<Vendors.Store.StoreTransaction> UnfinishedTransactions => [];

    public Veltrane.Purchases.IProduct? GetProduct(string productId) => null;

    /// <summary>
    /// Never calls onResult, so code that waits for the outcome of a purchase would wait forever
    /// with this fake.
    /// </summary>
    public void Purchase(string productId, Action<Vendors.Store.StorePurchaseResult> onResult)
    {
    }

    public void FinishTransaction(string transactionId)
    {
    }

    public void ReportFulfilled(Vendors.Store.StoreTransaction transaction, string? baseCost)
    {
    }

    /// <summary>
    /// Fires the four events in a fixed order that the subscription test relies on. Events without
    /// handlers are skipped, and the ended event carries just the product id.
    /// </summary>
    public void Raise(Veltrane.Purchases.IPurchase purchase)
    {
        started?.Invoke(purchase);
        renewed?.Invoke(purchase);
        ended?.Invoke(new(purchase.Product.Id));
        restoreFailed?.Invoke(new("simulated", "offline"));
    }
}

/// <summary>The wrapper's common parameters, Firebase conversion, user-card refresh and purchase gate, with the vendor's and Firebase's records.</summary>
[Collection("Engine")]
public sealed class AnalyticsWrapperTests : IDisposable
{
    /// <summary>
    /// A bare JSON member without outer braces, which the rig takes as part of its configuration.
    /// </summary>
    private const string Analytics = """ "analytics": { "iapIdsForAppsflyer": ["gems_1"] } """;

    /// <summary>
    /// The services behind the common parameters are all listed here: trophies, currency, league
    /// and A/B tests. Leaving one out would change the parameter lists the tests expect.
    /// </summary>
    private readonly FacadeRig rig = new(Analytics, [typeof(AnalyticsConfigsProviderService), typeof(DevToDevAnalyticsService), typeof(FirebaseService), typeof(AnalyticsEventsWrapper),
        typeof(Game.Tests.Menu.MenuTrophies), typeof(Game.Tests.Menu.MenuCurrency), typeof(AnalyticsLeague), typeof(FakeABTestsService), typeof(AnalyticsProfile),
        typeof(Game.Tests.Fakes.FakeProgressionService), typeof(AnalyticsRemoteValues), typeof(AnalyticsStore)]);
    private readonly MemoryAnalyticsSink vendor = new();
    private readonly MemoryAnalyticsSink firebase = new();
    /// <summary>
    /// Set from the beginning, so the first event starts the client and is sent at once; the queue
    /// test clears it.
    /// </summary>
    private string? playerId = "P1";

    public AnalyticsWrapperTests()
    {
        DevToDev.Client!.Sink = vendor;
        DevToDev.PlayerIdSource = () => playerId;
        // Firebase gets a separate sink and its consent before a test sends, so its converted
        // values can be compared with those at the vendor.
        Core.GetService<FirebaseService>()!.Client!.Sink = firebase;
        Core.GetService<FirebaseService>()!.SetConsent(true);
    }

    public void Dispose() => rig.Dispose();

    private static AnalyticsEventsWrapper Wrapper => Core.GetService<AnalyticsEventsWrapper>()!;

    private static DevToDevAnalyticsService DevToDev => Core.GetService<DevToDevAnalyticsService>()!;

    private IEnumerable<AnalyticsRecord> Properties => vendor.Records.Where(r => r.Kind == AnalyticsRecordKind.UserProperty);

    /// <summary>
    /// Negative trophies and a negative league id are both sent as zero, while 380 and 4 pass
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(-5, -1, 0L, 0L)]
    [InlineData(380, 4, 380L, 4L)]
    public void The_common_parameters_come_in_order_negatives_as_zero(int trophies, int league, long sentTrophies, long sentRank)
    {
        Core.GetService<Game.Tests.Menu.MenuTrophies>()!.TotalTrophies = trophies;
        Core.GetService<AnalyticsLeague>()!.LeagueId = league;
        // The test with the empty variant comes first on purpose: it must be passed over and
        // shop_layout reported instead.
        Core.GetService<FakeABTestsService>()!.Participation =
            [new() { name = "empty", assignedVariant = "" }, new() { name = "shop_layout", assignedVariant = "B" }];
        Wrapper.MatchmakingFailed("timeout");
        // The order matters here: the event's own parameter, then trophies, rank, the two balances
        // and the test with its group.
        Assert.Equal([("reason", (object)"timeout"), ("trophies", sentTrophies), ("rank", sentRank), ("hard_currency_balance", 80L), ("soft_currency_balance", 1200L),
            ("ab_test_name", "shop_layout"), ("ab_test_group", "B")], vendor.Records.Single(r => r.Kind == AnalyticsRecordKind.CustomEvent).Values.Select(v => (v.Key, v.Value)));
    }

    [Fact]
    public void No_test_with_a_variant_sends_dashes_and_a_key_the_event_holds_stops_the_common_parameters()
    {
        // A participation without a variant counts as none, so both test parameters become a dash.
        Core.GetService<FakeABTestsService>()!.Participation = [new() { name = "empty", assignedVariant = "" }];
        Wrapper.PauseStart(true);
        // Trophies is the first common key, so the clash comes before another one is added. The
        // error is logged, and the event still goes to both receivers with just its own value.
        var parameters = new Dictionary<string, object?> { ["trophies"] = 3 };
        Wrapper.SendEvent("own_trophies", parameters, AnalyticType.ALL);

        var events = vendor.Records.Where(r => r.Kind == AnalyticsRecordKind.CustomEvent).ToList();
        Assert.Equal(("-", "-"), (events[0]["ab_test_name"], events[0]["ab_test_group"]));
        Assert.Equal([("trophies", (object)3L)], events[1].Values.Select(v => (v.Key, v.Value)));
        Assert.Contains(rig.Log.Errors, e => e.StartsWith("[Analytics] AddCommonAttributes error e.Message=", StringComparison.Ordinal));
        Assert.Contains(firebase.Records, r => r.Name == "own_trophies");
    }

    [Fact]
    public void The_firebase_conversion_writes_numbers_as_invariant_text_and_leaves_the_rest()
    {
        var previous = CultureInfo.CurrentCulture;
        // German writes a decimal comma and groups with dots, so a conversion that followed the
        // current culture would give 12.345,5000 and fail.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var parameters = new Dictionary<string, object?> { ["count"] = 7, ["balance"] = 1200L, ["time"] = 2.5f, ["empty"] = "", ["none"] = null, ["flag"] = false, ["price"] = 0.99, ["big"] = 12345.5f };
            Wrapper.ConvertNumericsToStrings(parameters);
            // Ints and longs become plain digits, floats get four decimals and comma grouping, and
            // both null and the empty string become a dash. The bool and the double stay as they
            // are.
            Assert.Equal([("count", (object?)"7"), ("balance", "1200"), ("time", "2.5000"), ("empty", "-"), ("none", "-"), ("flag", false), ("price", 0.99), ("big", "12,345.5000")],
                parameters.Select(p => (p.Key, p.Value)));
        }
        finally
        {
            // Restored even when the assertion throws, so the German culture does not leak into
            // later code on this thread.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void A_queued_event_reaches_the_vendor_with_its_numbers_after_firebase_converted_its_own_copy()
    {
        // Without an id the vendor event waits, while Firebase gets its record immediately.
        playerId = null;
        Wrapper.ServerRequest("GetTime", 0.5f);
        Assert.Equal("0.5000", firebase.Records.Single(r => r.Name == "server_request")["request_time"]);
        Assert.Equal(1, DevToDev.EnqueuedEventsCount);
        playerId = "P1";
        DevToDev.TryInitializeSDK();
        var atVendor = vendor.Records.Single(r => r.Kind == AnalyticsRecordKind.CustomEvent);
        // The queued event still holds 0.5 and 80 as numbers. If both receivers shared one
        // dictionary, the conversion for Firebase would have turned them into text before the
        // queue was sent.
        Assert.Equal((0.5, 80L), (atVendor["request_time"], atVendor["hard_currency_balance"]));
    }

    [Fact]
    public void The_refresh_writes_the_card_once_per_change_and_the_first_refresh_writes_zero_trophies()
    {
        var progression = Core.GetService<Game.Tests.Fakes.FakeProgressionService>()!;
        // The venue is known before the first refresh, yet max_tour is not among the properties
        // until the profile data has arrived.
        progression.Venues = [new VenueData { venueId = 2 }];
        Wrapper.RefreshUserData(null);
        Assert.Equal([("trophies", (object?)0L)], Properties.Select(p => (p.Name, p["value"])));

        // Nothing has changed since the last call, so no second record may appear.
        Wrapper.RefreshUserData(null);
        Assert.Single(Properties);

        // From here the profile is present and the trophies differ from the zero written before.
        // The first of the two refreshes writes three properties and the second writes none.
        Core.GetService<AnalyticsProfile>()!.ServerData = new PlayerProfileUserData { maxTrophies = 420 };
        Core.GetService<Game.Tests.Menu.MenuTrophies>()!.TotalTrophies = 400;
        Wrapper.RefreshUserData(null);
        Wrapper.RefreshUserData(null);
        Assert.Equal([("trophies", (object?)0L), ("trophies", 400L), ("max_trophies", 420L), ("max_tour", 2L)], Properties.Select(p => (p.Name, p["value"])));
    }

    /// <summary>
    /// A null means the remote key is absent, and then the purchase is reported. Debug mode set to
    /// true or payment events set to false each suffice to silence it. The product outside the
    /// configured list is reported as well.
    /// </summary>
    [Theory]
    [InlineData(null, null, "gems_1", true)]
    [InlineData("true", null, "gems_1", false)]
    [InlineData(null, "FALSE", "gems_1", false)]
    [InlineData(null, null, "coins_1", true)]
    public void A_purchase_reports_event_payment_and_attribution_behind_the_gates(string? debugMode, string? paymentEventsOn, string productId, bool reported)
    {
        var remote = Core.GetService<AnalyticsRemoteValues>()!;
        if (debugMode is not null)
            remote.Values["DEBUG_MODE"] = debugMode;
        if (paymentEventsOn is not null)
            remote.Values["PAYMENT_EVENTS_ON"] = paymentEventsOn;
        // Starts the client up front, so the payment record does not depend on an earlier event.
        DevToDev.TryInitializeSDK();
        var attribution = new List<string>();
        var product = new AnalyticsTestProduct(productId);
        // The price is given as text and must arrive as the number 0.99, next to the order id T1.
        Wrapper.PurchaseIap(new Veltrane.Purchases.Purchase(product, "T1", Veltrane.Purchases.PurchaseState.Succeeded, "0.99"));

        Assert.Equal(reported, vendor.Records.Any(r => r is { Kind: AnalyticsRecordKind.CustomEvent, Name: "inapp_purchase" }));
        Assert.Equal(reported, firebase.Records.Any(r => r.Name == "inapp_purchase"));
        // SingleOrDefault gives null when there is no payment and throws when there are two, so a
        // payment sent twice fails the test too.
        var payment = vendor.Records.SingleOrDefault(r => r.Kind == AnalyticsRecordKind.RealPayment);
        Assert.Equal(reported, payment is not null);
        if (payment is not null)
            Assert.Equal((productId, (object?)"T1", (object?)0.99, (object?)"USD"), (payment.Name, payment["orderId"], payment["price"], payment["currency"]));
    }

    [Fact]
    public void The_purchase_services_subscription_and_restore_events_are_reported_until_the_wrapper_stops()
    {
        var store = Core.GetService<AnalyticsStore>()!;
        var purchase = new Veltrane.Purchases.Purchase(new AnalyticsTestProduct("vip"), "T2", Veltrane.Purchases.PurchaseState.Succeeded, "");
        store.Raise(purchase);
        // The restore event has no type value, so the lookup falls through to its success value,
        // which is the text False.
        Assert.Equal([("subscription", (object?)"started"), ("subscription", "renewed"), ("subscription", "ended"), ("restore", "False")],
            vendor.Records.Where(r => r.Kind == AnalyticsRecordKind.CustomEvent).Select(r => (r.Name, r["type"] ?? r["success"])));
        // Stopping the wrapper must detach its handlers: raising again leaves the count at four,
        // and the store has seen four removals.
        Wrapper.Deinitialize();
        store.Raise(purchase);
        Assert.Equal(4, vendor.Records.Count(r => r.Kind == AnalyticsRecordKind.CustomEvent));
        Assert.Equal(4, store.Handlers);
    }
}
