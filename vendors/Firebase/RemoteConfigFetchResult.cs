namespace Vendors.Firebase;

/// <summary>
/// How a fetch ended. A success carries the activated values: the new ones when <see cref="Fetched"/> (the server
/// sent a newer template), the ones already held when the held template is current. A failure carries the error
/// and the activated values as they were (those of the last successful fetch), as the SDK keeps them.
/// </summary>
public sealed record RemoteConfigFetchResult(bool IsSuccess, bool Fetched, IReadOnlyDictionary<string, string> Values, string? Error)
{
    public static RemoteConfigFetchResult Success(IReadOnlyDictionary<string, string> values, bool fetched = true) => new(true, fetched, values, null);

    public static RemoteConfigFetchResult Failure(IReadOnlyDictionary<string, string> activated, string error) => new(false, false, activated, error);
}
