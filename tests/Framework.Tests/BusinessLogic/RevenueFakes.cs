/*
 * Supplies in-memory doubles of the analytics, attribution, consent, remote-configuration and
 * store services, so that revenue logic can run without a network or a real store. The core
 * creates the service doubles from their types, which is why answers needed at start are set
 * through static properties. After the start a test drives them by hand: it raises events with
 * methods such as Receive, Answer, Update and Renew, and then reads what the code under test
 * logged from the recorded lists. Answers come only when the test gives them, so the order of
 * remote data, purchases and consent changes is under its control.
 */
using Veltrane.Consent;
using Veltrane;
using Veltrane.Advertisements;
using Veltrane.Attribution;
using Veltrane.Firebase;
using Veltrane.Platform;
using Veltrane.Purchases;
using Vendors.Store;

namespace Framework.Tests.BusinessLogic;

/// <summary>Firebase analytics that keeps what it was told; "once" events are remembered in the preferences as the real one does.</summary>
public sealed class FakeFirebase : CoreService, IFirebaseService
{
    /// <summary>
    /// Guarded by its own lock, because events may be logged from threads other than the test's.
    /// </summary>
    private readonly List<(string Name, IReadOnlyDictionary<string, object>? Parameters)> events = new();

    public List<(string Name, string? Value)> UserProperties { get; } = new();

    /// <summary>
    /// Gives a copy taken under the lock, so a test can enumerate it while another thread is still
    /// logging. Later events do not appear in a list already fetched.
    /// </summary>
    public IReadOnlyList<(string Name, IReadOnlyDictionary<string, object>? Parameters)> Events
    {
        get
        {
            lock (events)
                return events.ToArray();
        }
    }

    public IEnumerable<string> Names => Events.Select(e => e.Name);

    public Thread? LastThread { get; private set; }

    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }

    public void LogEvent(string eventName) => LogEvent(eventName, null);

    public void LogEvent(string eventName, IReadOnlyDictionary<string, object>? parameters)
    {
        // Remembers the thread of the latest call, which lets a test check where an event was
        // logged from.
        LastThread = Thread.CurrentThread;
        lock (events)
            events.Add((eventName, parameters));
    }

    /// <summary>
    /// The mark lies in the engine's preferences under a key made of the name, for example
    /// "event_first_ad_tracked" for "first_ad". A new instance over the same preferences therefore
    /// still skips an event logged before.
    /// </summary>
    public void LogEventOnce(string eventName)
    {
        var key = "event_" + eventName + "_tracked";
        if (EngineBinding.Preferences.HasKey(key))
            return;
        LogEvent(eventName);
        // Written after the event, so an event whose logging throws is not marked as tracked.
        EngineBinding.Preferences.SetString(key, "1");
    }

    public void SetUserPropertyString(string name, string? propertyString) => UserProperties.Add((name, propertyString));
}

/// <summary>
/// Attribution whose conversion data is either present at start, taken from the static properties,
/// or comes later when the test calls Receive or Fail.
/// </summary>
public sealed class FakeAttribution : CoreService, IAttributionService
{
    /// <summary>What the next started service reports as its conversion data.</summary>
    public static ConversionStatus StartStatus { get; set; }

    /// <summary>
    /// Static because the core builds the instance itself, so a test can only prepare it
    /// beforehand. RevenueRig.Dispose sets this and StartStatus back for the next test.
    /// </summary>
    public static IReadOnlyDictionary<string, object>? StartData { get; set; }

    public List<string> Events { get; } = new();

    public List<(string Network, AdRevenueMediation Mediation, double Revenue, string Currency, IReadOnlyDictionary<string, string>? Parameters)> AdRevenue { get; } = new();

    public ConversionStatus ConversionDataStatus { get; private set; }

    public IReadOnlyDictionary<string, object>? ConversionData { get; private set; }

    public event Action<IReadOnlyDictionary<string, object>>? ConversionDataReceived;

    public event Action<string>? ConversionDataFailed;

    /// <summary>
    /// Handlers are dropped: the provider counts as started from the beginning, so there is no
    /// later moment to report.
    /// </summary>
    public event Action? AttributionProviderStarted
    {
        add { }
        remove { }
    }

    public bool IsAttributionProviderStarted => true;

    public string UniqueDeviceId => "fake-device";

    public void StartAttributionProvider()
    {
    }

    public void SetCustomUserId(string customUserId)
    {
    }

    /// <summary>
    /// Keeps the name and drops the parameters. Both overloads fill the same list, in call order.
    /// </summary>
    public void SendEvent(string eventName, IReadOnlyDictionary<string, string>? parameters) => Events.Add(eventName);

    public void TrackPurchase(double revenue, string currency, string contentId)
    {
    }

    public void TrackCustomPurchase(double revenue, string currency, string contentId, string purchaseSource)
    {
    }

    public void SetAdditionalData(IReadOnlyDictionary<string, string>? additionalData)
    {
    }

    protected override void Initialize()
    {
        // Data present at start is copied without raising ConversionDataReceived, so a consumer
        // has to read the properties as well as listen to the event.
        ConversionDataStatus = StartStatus;
        ConversionData = StartData;
    }

    protected override void Deinitialize()
    {
    }

    public void SendEvent(string eventName) => Events.Add(eventName);

    public void LogAdRevenue(string monetizationNetwork, AdRevenueMediation mediation, double revenue, string revenueCurrency, IReadOnlyDictionary<string, string>? revenueParameters) =>
        AdRevenue.Add((monetizationNetwork, mediation, revenue, revenueCurrency, revenueParameters));

    /// <summary>
    /// Status and data are set before the event, so a handler that reads the properties sees the
    /// new values.
    /// </summary>
    public void Receive(IReadOnlyDictionary<string, object> data)
    {
        (ConversionDataStatus, ConversionData) = (ConversionStatus.Received, data);
        ConversionDataReceived?.Invoke(data);
    }

    /// <summary>
    /// Changes only the status and tells the listeners. ConversionData keeps what it held, which is
    /// StartData if nothing was received.
    /// </summary>
    public void Fail(string error)
    {
        ConversionDataStatus = ConversionStatus.Failed;
        ConversionDataFailed?.Invoke(error);
    }
}

/// <summary>A player who answered every consent question with yes.</summary>
public sealed class GrantingConsent : IConsentService
{
    public bool IsInitialized { get; private set; }

    public event Action<ConsentType>? ConsentChanged;

    public IReadOnlyCollection<Consent> GetConsents(ConsentType consentType) => [new Consent(consentType, ConsentStatus.Granted)];

    public ConsentStatus GetConsentStatus(string serviceId) => ConsentStatus.Granted;

    public bool DidAskForConsent(ConsentType consentType) => true;

    /// <summary>
    /// Announces a change of the given type without changing an answer: the status stays granted
    /// before and after.
    /// </summary>
    public void Raise(ConsentType type) => ConsentChanged?.Invoke(type);

    public void Initialize() => IsInitialized = true;

    public void Deinitialize() => IsInitialized = false;
}

/// <summary>Remote configuration whose fetches wait until the test answers them.</summary>
public sealed class FakeRemoteConfig : CoreService, IFirebaseRemoteConfigService
{
    /// <summary>
    /// The callbacks of unanswered fetches in call order. A fetch without callbacks is kept too, so
    /// that IsFetching is true for it as well.
    /// </summary>
    private readonly List<(Action<IReadOnlyDictionary<string, string>>? Success, Action? Fail)> pending = new();
    private Dictionary<string, string> values = new(StringComparer.Ordinal);

    private bool initialized;

    /// <summary>Whether the next started service reports itself initialized at its start; otherwise it waits for <see cref="CompleteInitialization"/>.</summary>
    public static bool StartsInitialized { get; set; } = true;

    public int FetchCount { get; private set; }

    public event Action? FirebaseRemoteConfigInitializedSuccessful;

    public event Action<IReadOnlyDictionary<string, string>>? RemoteConfigLoadingSucceeded;

    public event Action? RemoteConfigLoadingFailed;

    public event Action<IReadOnlyDictionary<string, string>, IReadOnlyList<string>>? RemoteConfigUpdated;

    public bool IsRemoteConfigInitialized => initialized;

    public bool IsFetching => pending.Count > 0;

    /// <summary>
    /// Goes by the values, not by an answer having come: after Answer() with no pairs the success
    /// event has been raised, yet this stays false.
    /// </summary>
    public bool IsRemoteConfigLoaded => values.Count > 0;

    /// <summary>
    /// Wraps the callback form: the task ends with the values on success and with null on failure.
    /// Code awaiting it may continue inside the test's call to Answer or FailFetches.
    /// </summary>
    public Task<IReadOnlyDictionary<string, string>?> FetchRemoteConfigAsync()
    {
        var answer = new TaskCompletionSource<IReadOnlyDictionary<string, string>?>();
        FetchRemoteConfig(v => answer.TrySetResult(v), () => answer.TrySetResult(null));
        return answer.Task;
    }

    /// <summary>
    /// Hands out the live dictionary. Update changes that same object, while Answer puts a new one
    /// in its place.
    /// </summary>
    public IReadOnlyDictionary<string, string> RemoteConfig => values;

    protected override void Initialize()
    {
        if (StartsInitialized)
            CompleteInitialization();
    }

    public void CompleteInitialization()
    {
        // Set before the event, so that a handler asking IsRemoteConfigInitialized gets true.
        initialized = true;
        FirebaseRemoteConfigInitializedSuccessful?.Invoke();
    }

    protected override void Deinitialize()
    {
    }

    public void FetchRemoteConfig() => FetchRemoteConfig(null, null);

    /// <summary>
    /// Nothing is merged: two calls before an answer raise FetchCount to 2, and one Answer serves
    /// both.
    /// </summary>
    public void FetchRemoteConfig(Action<IReadOnlyDictionary<string, string>>? successCallback, Action? failCallback)
    {
        FetchCount++;
        pending.Add((successCallback, failCallback));
    }

    public string GetCoreDiffKey() => "";

    /// <summary>Answers the waiting fetches with these values.</summary>
    public void Answer(params (string Key, string Value)[] answer)
    {
        // Replaces the earlier values as a whole, so keys not named again are gone. A key given
        // twice makes ToDictionary throw.
        values = answer.ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);
        // Walks over a copy, because a callback may start another fetch and so change the list
        // during the loop.
        foreach (var (success, _) in pending.ToArray())
            success?.Invoke(values);
        pending.Clear();
        RemoteConfigLoadingSucceeded?.Invoke(values);
    }

    public void FailFetches()
    {
        // The values stay as they were; a failed fetch does not empty an earlier answer.
        foreach (var (_, fail) in pending.ToArray())
            fail?.Invoke();
        pending.Clear();
        RemoteConfigLoadingFailed?.Invoke();
    }

    /// <summary>The server changed the values while the game runs.</summary>
    public void Update(params (string Key, string Value)[] changed)
    {
        // Merges into the present values and leaves waiting fetches alone. With a=1 and b=2,
        // updating b to 3 and c to 4 gives a=1, b=3, c=4, and the event carries all three values
        // but names only b and c as changed.
        foreach (var (key, value) in changed)
            values[key] = value;
        RemoteConfigUpdated?.Invoke(values, changed.Select(c => c.Key).ToList());
    }
}

/// <summary>
/// A product that is ready at once and has a fixed price of one dollar, so that tests vary only its
/// id and type.
/// </summary>
public sealed record FakeProduct(string Id, ProductType Type) : IProduct
{
    public string StoreId => Id;
    public bool Initialized => true;
    public string Price => "1.00 USD";
    public string TrimmedPrice => "1 USD";
    public double PriceAmount => 1;
    public string CurrencyCode => "USD";
}

/// <summary>A store whose purchase events the test raises.</summary>
public sealed class FakePurchases : CoreService, IInAppPurchasesService
{
    public event Action<IPurchase>? PurchaseUpdated;

    public event Action<IPurchase>? SubscriptionRenewed;

    public Func<string, CancellationToken, Task<StorePayment>>? Payment { get; set; }

    public IReadOnlyList<StoreTransaction> UnfinishedTransactions => [];

    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }

    public IProduct? GetProduct(string productId) => null;

    /// <summary>
    /// Throws so that a test reaching the buying path fails at once. Purchases enter through
    /// Update, Renew or ReportFulfilled instead.
    /// </summary>
    public void Purchase(string productId, Action<StorePurchaseResult> onResult) => throw new NotSupportedException();

    public void FinishTransaction(string transactionId)
    {
    }

    /// <summary>
    /// Turns a store transaction into a succeeded consumable purchase and sends it through Update,
    /// so listeners get it like a purchase the test raises itself. A null base cost becomes an
    /// empty text.
    /// </summary>
    public void ReportFulfilled(StoreTransaction transaction, string? baseCost) =>
        Update(new Purchase(new FakeProduct(transaction.ProductId, ProductType.Consumable), transaction.TransactionId, PurchaseState.Succeeded, baseCost ?? ""));

    public void Update(IPurchase purchase) => PurchaseUpdated?.Invoke(purchase);

    public void Renew(IPurchase purchase) => SubscriptionRenewed?.Invoke(purchase);

    /// <summary>
    /// Each call makes a new transaction id, so two purchases made here count as different ones. To
    /// repeat a transaction, pass the same object to Update twice.
    /// </summary>
    public static IPurchase Bought(string baseCost, ProductType type = ProductType.Consumable, PurchaseState state = PurchaseState.Succeeded, bool restored = false) =>
        new Purchase(new FakeProduct("product", type), Guid.NewGuid().ToString("N"), state, baseCost, restored);
}
