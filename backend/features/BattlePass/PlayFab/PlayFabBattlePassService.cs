using Runtime.Content;
using Veltrane;
using Veltrane.ServerTime;

namespace Tarvik.Backend.BattlePass.PlayFab;

/// <summary>
/// The battle pass's client part the match needs: the player's record from the pushed entry "battlePassUserData"
/// (every push replaces it; a null one while a record is held is refused), the configuration node and the token
/// pool's figures. The season tracks, claims and purchases come with the battle pass's own screens.
/// </summary>
[RegisteredType]
[InitializeAfterServices(typeof(IBackendService), typeof(ServerDateTimeService))]
public class PlayFabBattlePassService : IBattlePassService
{
    public const string UserDataKey = "battlePassUserData";
    private const string Tag = "BattlePass";

    private IBackendService? backendService;
    private PlayFabBattlePassConfigNode? configNode;

    public bool IsInitialized { get; private set; }

    public BattlePassUserData? BattlePassUserData { get; private set; }

    public BattlePassConfig? BattlePassConfig => (configNode ??= LoadNode()).battlePassConfig;

    public event Action<bool>? BattlePassUserDataUpdated;

    public void Initialize()
    {
        backendService = Core.GetService<IBackendService>();
        if (backendService is not null)
            backendService.UserDataEntryReceived += OnUserDataEntryReceived;
        if (backendService?.BackendClientConfig?.allowLazyConfigInitialization != true)
            configNode = LoadNode();
        IsInitialized = true;
    }

    public void Deinitialize()
    {
        IsInitialized = false;
        if (backendService is not null)
            backendService.UserDataEntryReceived -= OnUserDataEntryReceived;
        backendService = null;
    }

    public int GetMaxTokens()
    {
        var max = BattlePassConfig?.maxTokens ?? 0;
        foreach (var multiplier in BattlePassUserData?.maxTokensMultipliers ?? [])
            max *= (int)multiplier.bonusMultiplier;
        return max;
    }

    public float GetTokenRegenerationTime()
    {
        var time = BattlePassConfig?.tokenRegenerationTime ?? 0f;
        foreach (var multiplier in BattlePassUserData?.tokenRegenerationTimeMultipliers ?? [])
            time *= multiplier.bonusMultiplier;
        return time;
    }

    public TimeSpan GetTokensRegenerationTimeLeft()
    {
        var last = BattlePassUserData?.lastTokensCalculationTime.ToUniversalTime() ?? DateTime.MinValue;
        var now = Core.GetService<ServerDateTimeService>()?.CurrentOrLocal ?? EngineBindingNow();
        return last.AddSeconds(GetTokenRegenerationTime()) - now;
    }

    /// <summary>Takes the entry of pushed user data: every readable record replaces the one held.</summary>
    public void OnUserDataEntryReceived(PropertyTree userData)
    {
        if (!userData.ContainsKey(UserDataKey))
            return;
        if (!UserDataEntries.TryRead<BattlePassUserData>(userData, UserDataKey, Tag, wholeNumbersOnly: false, out var received))
        {
            if (userData.GetPropertyTree(UserDataKey) is null && BattlePassUserData is not null)
                Log.Error($"[{Tag}] You are trying to update user data with null value.");
            // A service always holds a record after its first push.
            BattlePassUserData ??= new BattlePassUserData();
            return;
        }
        BattlePassUserData = received;
        BattlePassUserDataUpdated?.Invoke(true);
    }

    private static PlayFabBattlePassConfigNode LoadNode() =>
        Core.Config?.GetDeserializedPropertyTree<PlayFabBattlePassConfigNode>(PlayFabBattlePassConfigNode.ConfigKey) ?? new PlayFabBattlePassConfigNode();

    private static DateTime EngineBindingNow() => Veltrane.Platform.EngineBinding.Clock.GetUtcNow().UtcDateTime;
}
