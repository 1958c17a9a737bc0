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

    public void CustomEvent(string name, IReadOnlyList<KeyValuePair<string, object>>? parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (IsStarted && IsTrackingAllowed)
            Write(AnalyticsRecordKind.CustomEvent, name, Checked(parameters ?? []));
    }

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

    public void SetTrackingAllowed(bool allowed)
    {
        IsTrackingAllowed = allowed;
        Write(AnalyticsRecordKind.TrackingAvailability, allowed ? "allowed" : "denied", []);
    }

    /// <summary>Records the consent the game gives the SDK; what it sends afterwards is the SDK's own affair.</summary>
    public void SetConsent(bool granted) => Write(AnalyticsRecordKind.Consent, granted ? "granted" : "denied", []);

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

    private void Write(AnalyticsRecordKind kind, string name, IReadOnlyList<KeyValuePair<string, object>> values) =>
        Sink.Write(new AnalyticsRecord(kind, clock.GetUtcNow(), name, values));
}
