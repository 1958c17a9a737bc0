namespace Veltrane.Firebase;

/// <summary>What a platform's native side reports to its remote configuration, each call on the main thread.</summary>
public interface IFirebaseFetchCallbacksHandler<TResult>
{
    void OnInitializeSucceeded();

    void OnFetchSucceeded(TResult fetchData);

    void OnFetchFailed(string error);

    /// <summary>Values published while the game runs.</summary>
    void OnValuesUpdated(TResult fetchData);
}
