using Runtime.Content;
using Tarvik.Backend.Trophies;
using Veltrane;
using Veltrane.Data;
using Veltrane.GameBackend;

namespace Tarvik.Backend.TrophyRoad.PlayFab;

/// <summary>
/// The trophy road's rewards from the node "PlayFabTrophyRoadConfig" (none without it) and the trophies the player
/// last saw, a saved value set to the current trophies at every login, so the menu counts up only what came since.
/// </summary>
[RegisteredType]
[InitializeAfterServices(typeof(IBackendService), typeof(ITrophiesService), typeof(IDataService))]
public class PlayFabTrophyRoadService : ITrophyRoadService
{
    public const string LastSeenTrophiesKey = "PlayFabTrophyRoadService-LastSeenTrophies";

    private IBackendService? backendService;
    private ITrophiesService? trophiesService;
    private IDataService? dataService;
    private PlayFabTrophyRoadConfigNode? configNode;

    public bool IsInitialized { get; private set; }

    public SmartProperty<int>? LastSeenTrophies { get; private set; }

    public void Initialize()
    {
        backendService = Core.GetService<IBackendService>();
        trophiesService = Core.GetService<ITrophiesService>();
        dataService = Core.Data;
        if (backendService is not null)
            backendService.LoginSucceeded += OnLoginSucceeded;
        BindLastSeen();
        IsInitialized = true;
    }

    public void Deinitialize()
    {
        IsInitialized = false;
        if (backendService is not null)
            backendService.LoginSucceeded -= OnLoginSucceeded;
        if (dataService is not null)
            dataService.ContainerInitializationSucceeded -= OnContainerInitialized;
        backendService = null;
        trophiesService = null;
        dataService = null;
    }

    public List<RewardData> GetAllRewards() => Node().rewards.Select(r => r.reward ?? new RewardData()).ToList();

    public List<int> GetTrophiesNeeded() => Node().rewards.Select(r => r.trophiesNeeded).ToList();

    public void UpdateLastSeenTrophies()
    {
        if (SetLastSeen())
            dataService?.SaveProperty(LastSeenTrophiesKey);
    }

    // The login only sets it: the start-up saves once its loading has ended.
    private void OnLoginSucceeded(ILoginResult login) => SetLastSeen();

    private bool SetLastSeen()
    {
        if (LastSeenTrophies is null || trophiesService is null)
            return false;
        LastSeenTrophies.Value = trophiesService.TotalTrophies;
        return true;
    }

    private void BindLastSeen()
    {
        if (dataService is null)
            return;
        if (dataService.DefaultCloudContainerKey is { Length: > 0 } container && dataService.IsContainerInitialized(container))
            Bind(container);
        else
            dataService.ContainerInitializationSucceeded += OnContainerInitialized;
    }

    private void OnContainerInitialized(string container)
    {
        if (dataService is null || container != dataService.DefaultCloudContainerKey)
            return;
        dataService.ContainerInitializationSucceeded -= OnContainerInitialized;
        Bind(container);
    }

    private void Bind(string container) => LastSeenTrophies = dataService!.GetProperty(LastSeenTrophiesKey, 0, container);

    private PlayFabTrophyRoadConfigNode Node() =>
        configNode ??= Core.Config?.GetDeserializedPropertyTree<PlayFabTrophyRoadConfigNode>(PlayFabTrophyRoadConfigNode.ConfigKey) ?? new PlayFabTrophyRoadConfigNode();
}
