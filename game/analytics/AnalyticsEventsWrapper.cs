using System.Globalization;
using System.Text.RegularExpressions;
using Runtime.Content;
using Tarvik.Backend;
using Tarvik.Backend.ABTests;
using Tarvik.Backend.Currencies;
using Tarvik.Backend.DailyMissions;
using Tarvik.Backend.Inventory;
using Tarvik.Backend.League;
using Tarvik.Backend.PlayerProfile;
using Tarvik.Backend.Progression;
using Tarvik.Backend.StorePurchase;
using Tarvik.Backend.Trophies;
using Veltrane;
using Veltrane.Firebase;
using Veltrane.Platform;
using Veltrane.Purchases;

namespace Project.Analytics;

/// <summary>
/// The game's one entry point for analytics: one method per event builds its parameters and hands them to
/// <see cref="SendEvent"/>, which adds the common parameters and routes the event to the analytics vendor and to
/// Firebase (its own copy, numbers as text). It also reports on its own: real-money purchases, items and currency
/// received, completed missions, subscriptions and failed restores, and keeps the vendor's user card current on every
/// push of the player's server data.
/// </summary>
[RegisteredType]
[InitializeAfterServices(typeof(AnalyticsConfigsProviderService), typeof(IBackendStoreService), typeof(IFirebaseService), typeof(DevToDevAnalyticsService))]
public partial class AnalyticsEventsWrapper : ICoreService
{
    public const string BOX_OPEN_NAME = "box_open";
    public const string BENCHMARK_COMPLETED = "benchmark_completed";
    public const string SERVER_REQUEST_NAME = "server_request";
    public const string SERVER_REQUEST_ERROR_NAME = "server_request_error";
    public const string EXCEPTION_NAME = "exception";

    private const int StackTracePiece = 250;

    // Each distinct shortened trace is reported once per process, across restarts of the service.
    private readonly List<string> loggedExceptions = new();
    private readonly List<string> conversionToNumericList = new();

    // What the vendor's user card holds; they survive a restart of the service, as the card does.
    private int lastUpdatedTrophies = -1;
    private int lastUpdatedMaxTrophies = -1;
    private int lastUpdatedMaxTour = -1;

    private DevToDevAnalyticsService? devToDev;
    private IFirebaseService? firebaseService;
    private IBackendStoreService? backendStoreService;
    private IInventoryService? inventoryService;
    private ICurrencyService? currencyService;
    private IBackendService? backendService;
    private IDailyMissionsService? dailyMissionsService;
    private IInAppPurchasesService? inAppPurchasesService;

    public AnalyticsConfig? config;

    public bool IsInitialized { get; private set; }

    /// <summary>Every event routed, with its parameters (the common ones included); for the debug tools and tests.</summary>
    public event Action<string, IReadOnlyDictionary<string, object>>? EventSent;

    public void Initialize()
    {
        config = Core.GetService<AnalyticsConfigsProviderService>()?.config;
        devToDev = Core.GetService<DevToDevAnalyticsService>();
        firebaseService = Core.GetService<IFirebaseService>();
        backendStoreService = Core.GetService<IBackendStoreService>();
        inventoryService = Core.GetService<IInventoryService>();
        currencyService = Core.GetService<ICurrencyService>();
        backendService = Core.GetService<IBackendService>();
        dailyMissionsService = Core.GetService<IDailyMissionsService>();
        inAppPurchasesService = Core.GetService<IInAppPurchasesService>();
        if (backendStoreService is not null)
            backendStoreService.RealMoneyPurchase += PurchaseIap;
        if (inventoryService is not null)
            inventoryService.OnItemReceivedDetailed += OnItemReceived;
        if (currencyService is not null)
            currencyService.OnCurrencyChangedDetailed += OnCurrencyChanged;
        if (backendService is not null)
            backendService.UserDataEntryReceived += RefreshUserData;
        if (dailyMissionsService is not null)
            dailyMissionsService.DailyMissionCompleted += DailyMissionsServiceOnDailyMissionCompleted;
        if (inAppPurchasesService is not null)
        {
            inAppPurchasesService.SubscriptionStarted += InAppPurchasesServiceOnSubscriptionStarted;
            inAppPurchasesService.SubscriptionRenewed += InAppPurchasesServiceOnSubscriptionRenewed;
            inAppPurchasesService.SubscriptionEnded += InAppPurchasesServiceOnSubscriptionEnded;
            inAppPurchasesService.RestorePurchasesFailed += InAppPurchasesServiceOnRestorePurchasesFailed;
        }
        IsInitialized = true;
    }

    public void Deinitialize()
    {
        if (backendStoreService is not null)
            backendStoreService.RealMoneyPurchase -= PurchaseIap;
        if (inventoryService is not null)
            inventoryService.OnItemReceivedDetailed -= OnItemReceived;
        if (currencyService is not null)
            currencyService.OnCurrencyChangedDetailed -= OnCurrencyChanged;
        if (backendService is not null)
            backendService.UserDataEntryReceived -= RefreshUserData;
        if (dailyMissionsService is not null)
            dailyMissionsService.DailyMissionCompleted -= DailyMissionsServiceOnDailyMissionCompleted;
        if (inAppPurchasesService is not null)
        {
            inAppPurchasesService.SubscriptionStarted -= InAppPurchasesServiceOnSubscriptionStarted;
            inAppPurchasesService.SubscriptionRenewed -= InAppPurchasesServiceOnSubscriptionRenewed;
            inAppPurchasesService.SubscriptionEnded -= InAppPurchasesServiceOnSubscriptionEnded;
            inAppPurchasesService.RestorePurchasesFailed -= InAppPurchasesServiceOnRestorePurchasesFailed;
        }
        backendStoreService = null;
        inventoryService = null;
        currencyService = null;
        backendService = null;
        dailyMissionsService = null;
        inAppPurchasesService = null;
        IsInitialized = false;
    }

    /// <summary>Adds the common parameters (when <paramref name="eventParams"/> is given) and routes the event.</summary>
    public void SendEvent(string eventName, Dictionary<string, object?>? eventParams, AnalyticType analyticType)
    {
        if (eventParams is not null)
            AddCommonAttributes(eventParams);
        // The same dictionary as routed; a value may be null.
        EventSent?.Invoke(eventName, (IReadOnlyDictionary<string, object>)(object)(eventParams ?? new Dictionary<string, object?>()));
        switch (analyticType)
        {
            case AnalyticType.DEV_TO_DEV_ONLY:
                SendDevToDevEvent(eventName, eventParams);
                break;
            case AnalyticType.FIREBASE_ONLY:
                SendFireBaseEvent(eventName, eventParams);
                break;
            case AnalyticType.ALL:
                SendDevToDevEvent(eventName, eventParams);
                SendFireBaseEvent(eventName, eventParams);
                break;
        }
    }

    /// <summary>Hands the event to the vendor unchanged: no common parameters, no conversion.</summary>
    public void SendDevToDevEvent(string eventName, Dictionary<string, object?>? eventParams) => devToDev?.SendCustomEvent(eventName, eventParams);

    /// <summary>The Firebase copy: the event's numbers as text, on a copy, so the vendor keeps its numbers.</summary>
    public void SendFireBaseEvent(string eventName, Dictionary<string, object?>? eventParams)
    {
        var firebase = firebaseService ?? Core.GetService<IFirebaseService>();
        if (firebase is null)
            return;
        if (eventParams is null)
        {
            firebase.LogEvent(eventName);
            return;
        }
        var copy = new Dictionary<string, object?>(eventParams);
        ConvertNumericsToStrings(copy);
        firebase.LogEvent(eventName, (IReadOnlyDictionary<string, object>)(object)copy);
    }

    /// <summary>
    /// Rewrites the dictionary for Firebase: null and "" become "-", ints and longs their decimal text, floats their
    /// text with four decimals ("N4", invariant culture, so one dataset never mixes "0.5000" and "0,5000"); other
    /// text, Booleans, doubles and vectors stay.
    /// </summary>
    public void ConvertNumericsToStrings(Dictionary<string, object?> eventParams)
    {
        conversionToNumericList.Clear();
        foreach (var (key, value) in eventParams)
            if (value is null or "" or int or long or float)
                conversionToNumericList.Add(key);
        foreach (var key in conversionToNumericList)
            eventParams[key] = eventParams[key] switch
            {
                int whole => whole.ToString(CultureInfo.InvariantCulture),
                long whole => whole.ToString(CultureInfo.InvariantCulture),
                float fraction => fraction.ToString("N4", CultureInfo.InvariantCulture),
                _ => "-",
            };
    }

    /// <summary>
    /// The parameters every event carries, in this order, insert-only: "trophies" and "rank" (the league; negatives
    /// as 0; each left out without its service), "hard_currency_balance", "soft_currency_balance" (left out without the
    /// wallet), then "ab_test_name"
    /// and "ab_test_group", the first test the player has a variant in ("-" for none; left out without the A/B-test
    /// feature). A failure (a key the event already holds) is logged and the keys added before it stay.
    /// </summary>
    public void AddCommonAttributes(Dictionary<string, object?> eventParams)
    {
        try
        {
            if (Core.GetService<ITrophiesService>() is { } trophies)
                eventParams.Add("trophies", Math.Max(0, trophies.TotalTrophies));
            if (Core.GetService<ILeagueService>() is { } league)
                eventParams.Add("rank", Math.Max(0, league.GetCurrentLeagueId()));
            // The game always runs a wallet; a test's partial set of services may not.
            if (Core.GetService<ICurrencyService>() is { } currencies)
            {
                eventParams.Add("hard_currency_balance", currencies.GetCurrencyCount(CurrencyDefinedStrings.HardCurrency));
                eventParams.Add("soft_currency_balance", currencies.GetCurrencyCount(CurrencyDefinedStrings.SoftCurrency));
            }
            if (Core.GetService<IABTestsService>() is { } abTests)
            {
                var test = abTests.GetParticipatedTests().FirstOrDefault(t => !string.IsNullOrEmpty(t.assignedVariant));
                eventParams.Add("ab_test_name", test?.name ?? "-");
                eventParams.Add("ab_test_group", test?.assignedVariant ?? "-");
            }
        }
        catch (System.Exception e) when (e is ArgumentException or InvalidOperationException or NullReferenceException)
        {
            EngineBinding.Engine.Log.Error("[Analytics] AddCommonAttributes error e.Message=" + e.Message + " e.StackTrace=" + e.StackTrace);
        }
    }

    /// <summary>
    /// Keeps the vendor's user card current on every push of the player's server data: "trophies" when the count
    /// changed, then "max_trophies" and "max_tour" (the arena of the best trophies) once the profile was pushed.
    /// </summary>
    public void RefreshUserData(PropertyTree? userData)
    {
        if (Core.GetService<ITrophiesService>() is { } trophies && trophies.TotalTrophies != lastUpdatedTrophies)
        {
            lastUpdatedTrophies = trophies.TotalTrophies;
            devToDev?.UpdateUserProperty(DevToDevAnalyticsService.trophiesUserDataKey, lastUpdatedTrophies);
        }
        if (Core.GetService<IPlayerProfileService>()?.GetPlayerProfileServerData() is not { } profile || profile.maxTrophies == lastUpdatedMaxTrophies)
            return;
        lastUpdatedMaxTrophies = profile.maxTrophies;
        devToDev?.UpdateUserProperty(DevToDevAnalyticsService.maxTrophiesUserDataKey, lastUpdatedMaxTrophies);
        if (Core.GetService<IProgressionService>()?.GetVenueDataForTrophies(lastUpdatedMaxTrophies) is not { } venue || venue.venueId == lastUpdatedMaxTour)
            return;
        lastUpdatedMaxTour = venue.venueId;
        devToDev?.UpdateUserProperty(DevToDevAnalyticsService.maxUnlockedTourUserDataKey, lastUpdatedMaxTour);
    }

    /// <summary>"benchmark_completed": the first-run graphics benchmark's result.</summary>
    public void BenchmarkIntroCompleted(string gameVersion, string configNo, int averageFps, int screenWidth, int screenHeight) =>
        SendEvent(BENCHMARK_COMPLETED, new Dictionary<string, object?>
        {
            ["game_version"] = gameVersion,
            ["config_no"] = configNo,
            ["fps"] = averageFps,
            ["screen_width"] = screenWidth,
            ["screen_height"] = screenHeight,
            ["screen_ratio"] = screenHeight / (float)screenWidth,
        }, AnalyticType.ALL);

    /// <summary>"box_open": a chest reward shown or claimed; the level only when it is 0 or more.</summary>
    public void ChestOpenEvent(string boxName, int chestLevel)
    {
        var parameters = new Dictionary<string, object?> { ["box_id"] = boxName };
        if (chestLevel >= 0)
            parameters["box_level"] = chestLevel;
        SendEvent(BOX_OPEN_NAME, parameters, AnalyticType.ALL);
    }

    /// <summary>"server_request": a timed backend call, <paramref name="requestTime"/> in seconds.</summary>
    public void ServerRequest(string requestName, float requestTime) =>
        SendEvent(SERVER_REQUEST_NAME, new Dictionary<string, object?> { ["request_name"] = requestName, ["request_time"] = requestTime }, AnalyticType.ALL);

    /// <summary>"server_request_error": a failed backend call.</summary>
    public void ServerRequestError(string requestName, float requestTime, string errorMessage) =>
        SendEvent(SERVER_REQUEST_ERROR_NAME, new Dictionary<string, object?>
        {
            ["request_name"] = requestName,
            ["request_time"] = requestTime,
            ["error_message"] = errorMessage,
        }, AnalyticType.ALL);

    /// <summary>
    /// "exception", to the vendor only: the stack trace without its file locations and with short namespaces, sent
    /// once per distinct trace in this process, cut into pieces of 250 characters ("stacktrace", "stacktrace2",
    /// "stacktrace3"; the rest is dropped), with the first 250 characters of the message.
    /// </summary>
    public void Exception(string message, string stacktrace)
    {
        var trace = stacktrace ?? "";
        try
        {
            trace = LocationPart().Replace(trace, "");
            trace = Qualifiers().Replace(trace, "$1");
        }
        catch (RegexMatchTimeoutException)
        {
            Log.Error("[Exception] Stacktrace parsing failed");
        }
        if (loggedExceptions.Contains(trace))
            return;
        loggedExceptions.Add(trace);
        var parameters = new Dictionary<string, object?>
        {
            ["message"] = Piece(message ?? "", 0),
            ["stacktrace"] = Piece(trace, 0),
        };
        if (Piece(trace, 1) is { Length: > 0 } second)
            parameters["stacktrace2"] = second;
        if (Piece(trace, 2) is { Length: > 0 } third)
            parameters["stacktrace3"] = third;
        SendEvent(EXCEPTION_NAME, parameters, AnalyticType.DEV_TO_DEV_ONLY);
    }

    private static string Piece(string text, int index)
    {
        var start = index * StackTracePiece;
        return start >= text.Length ? "" : text.Substring(start, Math.Min(StackTracePiece, text.Length - start));
    }

    // "(at Assets/Game/X.cs:42)": the location parts differ between builds, the frames do not.
    [GeneratedRegex(@"\(at.*?\)", RegexOptions.None, matchTimeoutMilliseconds: 1000)]
    private static partial Regex LocationPart();

    // Up to four dotted qualifiers become their last one: "A.B.C.D.E.F.Method()" reads "D.F.Method()".
    [GeneratedRegex(@"([.\w]*?\.){1,4}", RegexOptions.None, matchTimeoutMilliseconds: 1000)]
    private static partial Regex Qualifiers();
}
