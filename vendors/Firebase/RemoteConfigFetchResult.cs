namespace Vendors.Firebase;

/// <summary>How a fetch ended: with the values (now the activated ones), or with the error; the activated values
/// of a failed fetch are the last fetched ones, as the SDK keeps them.</summary>
public sealed record RemoteConfigFetchResult(bool IsSuccess, IReadOnlyDictionary<string, string> Values, string? Error)
{
    public static RemoteConfigFetchResult Success(IReadOnlyDictionary<string, string> values) => new(true, values, null);

    public static RemoteConfigFetchResult Failure(IReadOnlyDictionary<string, string> activated, string error) => new(false, activated, error);
}
