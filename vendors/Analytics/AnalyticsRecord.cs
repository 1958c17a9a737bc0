namespace Vendors.Analytics;

/// <summary>What the analytics SDK was told, in the shapes its wire format knows: whole numbers as <see cref="long"/>,
/// fractions as <see cref="double"/>, everything else as text.</summary>
public enum AnalyticsRecordKind
{
    /// <summary>The SDK was started for a user.</summary>
    Started,
    CustomEvent,
    UserProperty,
    RealPayment,
    VirtualCurrencyPayment,
    TrackingAvailability,

    /// <summary>The analytics consent given to the SDK ("granted" or "denied"); unlike the tracking switch it holds nothing back.</summary>
    Consent,

    /// <summary>An operation the game called on a stand-in SDK (its name, then its arguments), beside the events it sends.</summary>
    SdkCall,

    /// <summary>A level or location began (its id, then "difficulty").</summary>
    ProgressionStarted,

    /// <summary>A level or location ended (its id, then "success" "True" or "False").</summary>
    ProgressionFinished,

    /// <summary>An ad was shown: the network, then "revenue" in dollars, "placement" and "unit".</summary>
    AdImpression,

    /// <summary>A tutorial step reached (its number as the name).</summary>
    Tutorial,

    /// <summary>The player connected a social network (its name).</summary>
    SocialConnect,
}

/// <param name="At">When the SDK received it (the clock the client was given).</param>
/// <param name="Name">The event name, the property key, the payment's product, or the user id for <see cref="AnalyticsRecordKind.Started"/>.</param>
/// <param name="Values">The event parameters, or the one "value" of a property; in the order given.</param>
public sealed record AnalyticsRecord(AnalyticsRecordKind Kind, DateTimeOffset At, string Name, IReadOnlyList<KeyValuePair<string, object>> Values)
{
    /// <summary>
    /// For an SDK whose parameters keep their kinds (Firebase's bundle): each value's kind, "int", "long", "float",
    /// "double", "bool" or "string", in the order of <see cref="Values"/>; null for the three-kind SDKs. A "string"
    /// value may be null.
    /// </summary>
    public IReadOnlyList<KeyValuePair<string, string>>? Kinds { get; init; }

    /// <summary>The kind of the value under <paramref name="key"/>, or null.</summary>
    public string? KindOf(string key)
    {
        foreach (var pair in Kinds ?? [])
            if (pair.Key == key)
                return pair.Value;
        return null;
    }

    /// <summary>The value under <paramref name="key"/>, or null.</summary>
    public object? this[string key]
    {
        get
        {
            foreach (var pair in Values)
                if (pair.Key == key)
                    return pair.Value;
            return null;
        }
    }
}
