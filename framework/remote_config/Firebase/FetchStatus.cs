namespace Veltrane.Firebase;

/// <summary>Where a <see cref="FirebaseAsyncFetchOperation"/> stands.</summary>
public enum FetchStatus
{
    Ready = 0,
    Running = 1,
    Success = 2,
    Fail = 3,
    Canceled = 4,
}
