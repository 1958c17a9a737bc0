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
public class PlayFabTrophyRoadService : BackendFeatureService, ITrophyRoadService
{
    public const string LastSeenTrophiesKey = "PlayFabTrophyRoadService-LastSeenTrophies";

    private ITrophiesService? trophiesService;
    private IDataService? dataService;
    private ContainerBinding? lastSeenBinding;
    private PlayFabTrophyRoadConfigNode? configNode;

    public SmartProperty<int>? LastSeenTrophies { get; private set; }

    protected override BackendHooks? Hooks(IBackendService backend) => BackendHooks.Attach(backend, login: OnLoginSucceeded);

    protected override void Start()
    {
        trophiesService = Core.GetService<ITrophiesService>();
        dataService = Core.Data;
        lastSeenBinding = ContainerBinding.Start(dataService, data => data.DefaultCloudContainerKey,
            container => LastSeenTrophies = dataService!.GetProperty(LastSeenTrophiesKey, 0, container));
    }

    protected override void Stop()
    {
        lastSeenBinding?.Stop();
        lastSeenBinding = null;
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

    private PlayFabTrophyRoadConfigNode Node() =>
        configNode ??= Core.Config?.GetDeserializedPropertyTree<PlayFabTrophyRoadConfigNode>(PlayFabTrophyRoadConfigNode.ConfigKey) ?? new PlayFabTrophyRoadConfigNode();
}
