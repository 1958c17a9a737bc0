using Runtime.Content;
using Veltrane;

namespace Tarvik.Backend.FreeRewards.PlayFab;

/// <summary>
/// The watched-video count of the free rewards: taken from the pushed "freeRewardsUserData" and raised locally by
/// every completed rewarded video, so the video chest's progress moves at once.
/// </summary>
[RegisteredType]
[InitializeAfterServices(typeof(IBackendService))]
public class PlayFabFreeRewardsService : IFreeRewardsService
{
    public const string UserDataKey = "freeRewardsUserData";

    private IBackendService? backendService;

    public bool IsInitialized { get; private set; }

    public FreeRewardsUserData? FreeRewardsUserData { get; private set; }

    public event Action<bool>? FreeRewardsUserDataUpdated;

    public void Initialize()
    {
        backendService = Core.GetService<IBackendService>();
        if (backendService is not null)
            backendService.UserDataEntryReceived += OnUserDataEntryReceived;
        IsInitialized = true;
    }

    public void Deinitialize()
    {
        if (backendService is not null)
            backendService.UserDataEntryReceived -= OnUserDataEntryReceived;
        backendService = null;
        IsInitialized = false;
    }

    public int GetWatchedVideosCount() => FreeRewardsUserData?.videosWatched ?? 0;

    public void NotifyVideoWasWatched()
    {
        FreeRewardsUserData ??= new FreeRewardsUserData();
        FreeRewardsUserData.videosWatched++;
        FreeRewardsUserDataUpdated?.Invoke(false);
    }

    public void OnUserDataEntryReceived(PropertyTree userData)
    {
        if (userData.GetPropertyTree(UserDataKey) is null)
            return;
        // An unreadable record counts as none watched, as the backend's next push will settle.
        FreeRewardsUserData = UserDataEntries.TryRead<FreeRewardsUserData>(userData, UserDataKey, "FreeRewards", wholeNumbersOnly: true, out var received)
            ? received
            : new FreeRewardsUserData();
        FreeRewardsUserDataUpdated?.Invoke(true);
    }
}
