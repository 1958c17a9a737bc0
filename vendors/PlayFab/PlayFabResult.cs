namespace Vendors.PlayFab;

/// <summary>The outcome of an awaited call: exactly one of <see cref="Result"/> and <see cref="Error"/> is set.</summary>
public sealed class PlayFabResult<T> where T : class
{
    public T? Result { get; init; }
    public PlayFabError? Error { get; init; }
    public bool IsSuccess => Error == null;
}
