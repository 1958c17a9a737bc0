namespace Vendors.Analytics;

/// <summary>
/// The analytics vendor's client library as the game sees it, sending nothing off the machine: custom events, the
/// user card's properties, payments and the tracking switch go to a sink. Parameters are the SDK's three kinds:
/// whole numbers (<see cref="long"/>), fractions (<see cref="double"/>) and text; the caller converts to them.
/// Events and payments are delivered only once the client is started and while tracking is allowed, as the SDK
/// sends nothing before; user properties are kept at once, started or not.
/// </summary>
public sealed class AnalyticsClient
{
    private readonly TimeProvider clock;

    public AnalyticsClient(IAnalyticsSink sink, TimeProvider clock)
    {
        Sink = sink ?? throw new ArgumentNullException(nameof(sink));
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
    }

    /// <summary>Where the records go; tests swap in a <see cref="MemoryAnalyticsSink"/>.</summary>
    public IAnalyticsSink Sink { get; set; }

    public bool IsStarted { get; private set; }

    public string? UserId { get; private set; }

    public bool IsTrackingAllowed { get; private set; } = true;

    /// <summary>The most events held while no consent was given yet; the oldest goes first.</summary>
    public const int MaxHeldEvents = 500;

    private readonly List<AnalyticsRecord> held = new();
    private bool? consent;

    /// <summary>
    /// The consent mode of an SDK that waits for it (Firebase's): events wait until the first consent call (at most
    /// <see cref="MaxHeldEvents"/>), are written when it grants and dropped when it denies, and are dropped while
    /// denied. Off, the client delivers whatever consent it was given, as the other SDKs do.
    /// </summary>
    public bool HoldEventsUntilConsent { get; set; }

    /// <summary>Events waiting for the first consent call.</summary>
    public int HeldEventsCount
    {
        get
        {
            lock (held)
                return held.Count;
        }
    }

    /// <summary>Starts the client for a user; a second start is ignored, as the SDK starts once per process.</summary>
    public void Start(string applicationKey, string userId)
    {
        ArgumentException.ThrowIfNullOrEmpty(userId);
        if (IsStarted)
            return;
        IsStarted = true;
        UserId = userId;
        Write(AnalyticsRecordKind.Started, userId, [new("applicationKey", applicationKey ?? "")]);
    }

    /// <summary>
    /// Starts the client with the SDK's configuration; the application key is recorded as "set", never its text, since
    /// the records are readable by anyone at the machine. A second start is ignored.
    /// </summary>
    public void Start(string applicationKey, AnalyticsConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        ArgumentException.ThrowIfNullOrEmpty(configuration.UserId);
        if (IsStarted)
            return;
        IsStarted = true;
        UserId = configuration.UserId;
        IsTrackingAllowed = configuration.TrackingAvailability;
        Write(AnalyticsRecordKind.Started, configuration.UserId,
        [
            new("applicationKey", string.IsNullOrEmpty(applicationKey) ? "" : "set"),
            new("applicationVersion", configuration.ApplicationVersion ?? ""),
            new("trackingAvailability", configuration.TrackingAvailability ? "True" : "False"),
            new("logLevel", configuration.LogLevel.ToString()),
            new("currentLevel", (long)configuration.CurrentLevel),
        ]);
    }

    public void CustomEvent(string name, IReadOnlyList<KeyValuePair<string, object>>? parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (IsStarted && IsTrackingAllowed)
            WriteEvent(new AnalyticsRecord(AnalyticsRecordKind.CustomEvent, clock.GetUtcNow(), name, Checked(parameters ?? [])));
    }

    /// <summary>
    /// An event whose parameters keep their kinds: int, long, float, double, bool, string or a null string; any
    /// other type is refused, the caller leaves it out.
    /// </summary>
    public void TypedEvent(string name, IReadOnlyList<KeyValuePair<string, object?>>? parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!IsStarted || !IsTrackingAllowed)
            return;
        var values = new List<KeyValuePair<string, object>>();
        var kinds = new List<KeyValuePair<string, string>>();
        foreach (var (key, value) in parameters ?? [])
        {
            var kind = KindName(value) ?? throw new ArgumentException($"The SDK's parameters are int, long, float, double, bool or string; '{key}' holds {value!.GetType().Name}.", nameof(parameters));
            // A null string is a value of its own in the bundle.
            values.Add(new(key, value!));
            kinds.Add(new(key, kind));
        }
        WriteEvent(new AnalyticsRecord(AnalyticsRecordKind.CustomEvent, clock.GetUtcNow(), name, values) { Kinds = kinds });
    }

    /// <summary>The kind name of a typed parameter value, or null for a type the SDK does not take.</summary>
    public static string? KindName(object? value) => value switch
    {
        null or string => "string",
        int => "int",
        long => "long",
        float => "float",
        double => "double",
        bool => "bool",
        _ => null,
    };

    /// <summary>Sets one property of the user card: a long, a double or a string.</summary>
    public void SetUserProperty(string key, object value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        Write(AnalyticsRecordKind.UserProperty, key, Checked([new("value", value)]));
    }

    public void RealPayment(string orderId, double price, string productId, string currencyCode)
    {
        if (IsStarted && IsTrackingAllowed)
            Write(AnalyticsRecordKind.RealPayment, productId ?? "", [new("orderId", orderId ?? ""), new("price", price), new("currency", currencyCode ?? "")]);
    }

    public void VirtualCurrencyPayment(string purchaseId, string purchaseType, long amount, long price, string currency)
    {
        if (IsStarted && IsTrackingAllowed)
            Write(AnalyticsRecordKind.VirtualCurrencyPayment, purchaseId ?? "",
                [new("purchaseType", purchaseType ?? ""), new("amount", amount), new("price", price), new("currency", currency ?? "")]);
    }

    /// <summary>A payment in several game currencies at once: each currency's price under "price_" and its code.</summary>
    public void VirtualCurrencyPayment(string purchaseId, string purchaseType, long amount, IReadOnlyDictionary<string, long> resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        if (!IsStarted || !IsTrackingAllowed)
            return;
        var values = new List<KeyValuePair<string, object>> { new("purchaseType", purchaseType ?? ""), new("amount", amount) };
        foreach (var (currency, price) in resources)
            values.Add(new("price_" + currency, price));
        Write(AnalyticsRecordKind.VirtualCurrencyPayment, purchaseId ?? "", values);
    }

    /// <summary>A location (level, arena) began, with its difficulty.</summary>
    public void StartProgression(string locationId, long difficulty)
    {
        if (IsStarted && IsTrackingAllowed)
            Write(AnalyticsRecordKind.ProgressionStarted, locationId ?? "", [new("difficulty", difficulty)]);
    }

    /// <summary>A location ended, passed or not.</summary>
    public void FinishProgression(string locationId, bool success)
    {
        if (IsStarted && IsTrackingAllowed)
            Write(AnalyticsRecordKind.ProgressionFinished, locationId ?? "", [new("success", success ? "True" : "False")]);
    }

    /// <summary>An ad shown: the network that filled it, its revenue in dollars, the placement and the ad unit.</summary>
    public void AdImpression(string network, double revenueUsd, string placement, string unit)
    {
        if (IsStarted && IsTrackingAllowed)
            Write(AnalyticsRecordKind.AdImpression, network ?? "", [new("revenue", revenueUsd), new("placement", placement ?? ""), new("unit", unit ?? "")]);
    }

    public void Tutorial(long step)
    {
        if (IsStarted && IsTrackingAllowed)
            Write(AnalyticsRecordKind.Tutorial, step.ToString(System.Globalization.CultureInfo.InvariantCulture), []);
    }

    public void SocialConnect(string network)
    {
        if (IsStarted && IsTrackingAllowed)
            Write(AnalyticsRecordKind.SocialConnect, network ?? "", []);
    }

    public void SetTrackingAllowed(bool allowed)
    {
        IsTrackingAllowed = allowed;
        Write(AnalyticsRecordKind.TrackingAvailability, allowed ? "allowed" : "denied", []);
    }

    /// <summary>
    /// Records the consent the game gives the SDK. In <see cref="HoldEventsUntilConsent"/> mode a grant writes the
    /// held events and a denial drops them.
    /// </summary>
    public void SetConsent(bool granted)
    {
        Write(AnalyticsRecordKind.Consent, granted ? "granted" : "denied", []);
        AnalyticsRecord[] release;
        lock (held)
        {
            consent = granted;
            release = granted ? held.ToArray() : [];
            held.Clear();
        }
        foreach (var record in release)
            Sink.Write(record);
    }

    /// <summary>Records an operation the game called on the SDK with its arguments, started or not: set-up calls come before the start.</summary>
    public void SdkCall(string operation, params (string Name, object Value)[] arguments)
    {
        ArgumentException.ThrowIfNullOrEmpty(operation);
        Write(AnalyticsRecordKind.SdkCall, operation, Checked(arguments.Select(a => new KeyValuePair<string, object>(a.Name, a.Value)).ToArray()));
    }

    private static IReadOnlyList<KeyValuePair<string, object>> Checked(IReadOnlyList<KeyValuePair<string, object>> values)
    {
        foreach (var (key, value) in values)
            if (value is not (long or double or string))
                throw new ArgumentException($"The analytics SDK takes long, double or string values; '{key}' holds {value?.GetType().Name ?? "null"}.", nameof(values));
        return values.ToArray();
    }

    private void WriteEvent(AnalyticsRecord record)
    {
        if (HoldEventsUntilConsent)
        {
            lock (held)
            {
                if (consent is false)
                    return;
                if (consent is null)
                {
                    if (held.Count >= MaxHeldEvents)
                        held.RemoveAt(0);
                    held.Add(record);
                    return;
                }
            }
        }
        Sink.Write(record);
    }

    private void Write(AnalyticsRecordKind kind, string name, IReadOnlyList<KeyValuePair<string, object>> values) =>
        Sink.Write(new AnalyticsRecord(kind, clock.GetUtcNow(), name, values));
}
